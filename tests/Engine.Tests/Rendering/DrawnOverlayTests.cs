using System.Numerics;
using Engine.Tests.Backends;

namespace Engine.Tests.Rendering;

/// <summary>A lit material's overlay picture lies over its albedo inside its UV window only, and not at all once removed.</summary>
[Collection(WindowFixture.Collection)]
[Trait("Category", "Drawn")]
public sealed class DrawnOverlayTests(WindowFixture window)
{
    /// <summary>The window covers one half of the quad's UVs, along u or along v: that half is red, the other stays white.</summary>
    [DrawnTheory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_overlay_covers_the_window_of_the_uvs_and_leaves_the_rest_of_the_surface_as_it_was(bool alongU)
    {
        using var scene = new DrawnScene(window);
        scene.AddSun(new Vector3(0, 0, 1));
        var material = DrawnScene.Lit(new Color(1, 1, 1, 1));
        var red = new Texture2D(2, 2);
        red.SetPixels32([.. Enumerable.Repeat(new Color32(255, 0, 0, 255), 4)]);
        red.Apply();
        material.SetTexture(Shader.OverlayTextureProperty, red);
        material.SetVector(Shader.OverlayRectProperty, alongU ? new Vector4(0, 0, 0.5f, 1) : new Vector4(0, 0, 1, 0.5f));
        scene.Add("Models/Primitive_Quad", material, Vector3.Zero).transform.localScale = new Vector3(4, 4, 1);
        var test = $"{nameof(The_overlay_covers_the_window_of_the_uvs_and_leaves_the_rest_of_the_surface_as_it_was)}_{(alongU ? "u" : "v")}";
        // u grows to the right and v upwards on the quad as the camera sees it.
        var (inside, outside) = alongU ? (new Vector3(-1, 0, 0), new Vector3(1, 0, 0)) : (new Vector3(0, -1, 0), new Vector3(0, 1, 0));

        var covered = scene.Draw();
        var (overlaid, white) = (Sample(scene, covered, inside), Sample(scene, covered, outside));
        covered.Check(overlaid.r > 120 && overlaid.g < 40, test, $"the overlay's window should be red, is {overlaid}");
        covered.Check(white.g > 120, test, $"outside the window the surface should stay white, is {white}");

        material.SetTexture(Shader.OverlayTextureProperty, null);
        var bare = scene.Draw();
        var insideBare = Sample(scene, bare, inside);
        bare.Check(insideBare.g > 120, test, $"without an overlay the surface is white, is {insideBare}");
    }

    private static Color32 Sample(DrawnScene scene, Picture picture, Vector3 at)
    {
        var screen = scene.camera.WorldToScreenPoint(at);
        return picture.At((int)screen.X, (int)screen.Y);
    }
}
