using System.Numerics;
using Engine.Tests.Backends;

namespace Engine.Tests.Rendering;

/// <summary>A lit material's overlay picture lies over its albedo inside its UV window only, and not at all once removed.</summary>
[Collection(WindowFixture.Collection)]
[Trait("Category", "Drawn")]
public sealed class DrawnOverlayTests(WindowFixture window)
{
    [DrawnFact]
    public void The_overlay_covers_the_window_of_the_uvs_and_leaves_the_rest_of_the_surface_as_it_was()
    {
        using var scene = new DrawnScene(window);
        scene.AddSun(new Vector3(0, 0, 1));
        var material = DrawnScene.Lit(new Color(1, 1, 1, 1));
        var red = new Texture2D(2, 2);
        red.SetPixels32([.. Enumerable.Repeat(new Color32(255, 0, 0, 255), 4)]);
        red.Apply();
        material.SetTexture("_OverlayTex", red);
        material.SetVector("_OverlayRect", new Vector4(0, 0, 0.5f, 1)); // the quad's left half
        scene.Add("Models/Primitive_Quad", material, Vector3.Zero).transform.localScale = new Vector3(4, 4, 1);
        const string Test = nameof(The_overlay_covers_the_window_of_the_uvs_and_leaves_the_rest_of_the_surface_as_it_was);

        var covered = scene.Draw();
        var (left, right) = (Sample(scene, covered, -1), Sample(scene, covered, 1));
        covered.Check(left.r > 120 && left.g < 40, Test, $"the overlay's window should be red, is {left}");
        covered.Check(right.g > 120, Test, $"outside the window the surface should stay white, is {right}");

        material.SetTexture("_OverlayTex", null);
        var bare = scene.Draw();
        var leftBare = Sample(scene, bare, -1);
        bare.Check(leftBare.g > 120, Test, $"without an overlay the surface is white, is {leftBare}");
    }

    private static Color32 Sample(DrawnScene scene, Picture picture, float x)
    {
        var at = scene.camera.WorldToScreenPoint(new Vector3(x, 0, 0));
        return picture.At((int)at.X, (int)at.Y);
    }
}
