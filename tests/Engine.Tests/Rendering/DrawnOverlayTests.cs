using System.Numerics;
using Engine.Tests.Backends;

namespace Engine.Tests.Rendering;

/// <summary>
/// A lit material's overlay picture lies over its albedo inside its UV window only, and not at all once removed, nor on
/// the materials drawn beside it without one.
/// </summary>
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
        var red = Plain(new Color32(255, 0, 0, 255));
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

    /// <summary>
    /// Four lit materials in one frame, evenly lit so each pixel shows its albedo: a plain one, one with an overlay,
    /// one sampling an albedo array and one with both (its overlay over the left half). Each shows what it has and
    /// nothing of its neighbours'.
    /// </summary>
    [DrawnFact]
    public void Materials_with_and_without_an_overlay_or_an_albedo_array_each_show_their_own_surface_in_one_frame()
    {
        using var scene = new DrawnScene(window);
        scene.ViewAlbedosFlat();
        var red = Plain(new Color32(255, 0, 0, 255));
        var array = new Texture2DArray(2, 2, 1, TextureFormat.RGBA32, mipChain: false) { name = "blue layer" };
        array.SetLayer(0, Plain(new Color32(0, 0, 255, 255)));
        (bool overlay, bool layered)[] surfaces = [(false, false), (true, false), (false, true), (true, true)];
        for (var i = 0; i < surfaces.Length; i++)
        {
            var material = DrawnScene.Lit(new Color(1, 1, 1, 1));
            if (surfaces[i].overlay)
            {
                material.SetTexture(Shader.OverlayTextureProperty, red);
                material.SetVector(Shader.OverlayRectProperty, surfaces[i].layered ? new Vector4(0, 0, 0.5f, 1) : new Vector4(0, 0, 1, 1));
            }
            if (surfaces[i].layered) material.SetTexture("_MainTexArray", array);
            scene.Add("Models/Primitive_Quad", material, new Vector3(i - 1.5f, 0, 0));
        }

        var picture = scene.Draw();
        const string test = nameof(Materials_with_and_without_an_overlay_or_an_albedo_array_each_show_their_own_surface_in_one_frame);
        // A metre is 16 pixels: the plain, overlaid and layered quads cover columns 0–15, 16–31 and 32–47, the last
        // one 48–55 under its overlay and 56–63 bare.
        (int column, Color32 colour)[] expected =
        [
            (8, new Color32(255, 255, 255, 255)), (24, new Color32(255, 0, 0, 255)), (40, new Color32(0, 0, 255, 255)),
            (52, new Color32(255, 0, 0, 255)), (60, new Color32(0, 0, 255, 255)),
        ];
        foreach (var (column, colour) in expected)
            picture.AssertNear(colour, column, DrawnScene.Size / 2, 4, test);
    }

    private static Texture2D Plain(Color32 colour)
    {
        var texture = new Texture2D(2, 2);
        texture.SetPixels32([.. Enumerable.Repeat(colour, 4)]);
        texture.Apply();
        return texture;
    }

    private static Color32 Sample(DrawnScene scene, Picture picture, Vector3 at)
    {
        var screen = scene.camera.WorldToScreenPoint(at);
        return picture.At((int)screen.X, (int)screen.Y);
    }
}
