/*
 * Checks that two boxes sharing one material can show different layers of its texture array, with
 * the layer index coming from each renderer's property block. The layers are plain red and plain
 * blue, so a sample from each box's middle tells which layer it used.
 */
using System.Numerics;
using Xunit.Abstractions;

namespace Engine.Tests.Backends;

[Collection(WindowFixture.Collection)]
[Trait("Category", "Drawn")]
public sealed class DrawnTextureArrayTests(WindowFixture window, ITestOutputHelper output)
{
    private static Texture2D Plain(Color32 colour)
    {
        var texture = new Texture2D(4, 4);
        // The size must match the array's 4 by 4 layers; at four bytes a pixel the buffer holds 64
        // bytes.
        var pixels = new byte[4 * 4 * 4];
        for (var i = 0; i < pixels.Length; i += 4)
            (pixels[i], pixels[i + 1], pixels[i + 2], pixels[i + 3]) = (colour.r, colour.g, colour.b, colour.a);
        texture.LoadRawTextureData(pixels);
        return texture;
    }

    [DrawnFact]
    public void Boxes_of_one_material_show_the_array_layer_their_block_names()
    {
        Assert.True(Texture2DArray.supported);
        using var scene = new DrawnScene(window);
        scene.camera.orthographic = true;
        // The view is 4 units across, or 16 pixels to the unit, so the boxes at x = -1 and 1 are
        // centred on pixels 16 and 48, the two columns sampled below.
        scene.camera.orthographicSize = 2;
        var array = new Texture2DArray(4, 4, 2, TextureFormat.RGBA32, mipChain: true) { name = "layers" };
        array.SetLayer(0, Plain(new Color32(255, 0, 0, 255)));
        array.SetLayer(1, Plain(new Color32(0, 0, 255, 255)));
        var shared = DrawnScene.Lit(new Color(1, 1, 1, 1));
        shared.SetTexture("_MainTexArray", array);
        var ambient = RenderSettings.ambientLight;
        RenderSettings.ambientLight = new Color(1, 1, 1, 1); // lit evenly: the layer's colour shows as it is
        for (var layer = 0; layer < 2; layer++)
        {
            // A block of its own for each box keeps the index off the shared material, where one
            // value would apply to both.
            var block = new MaterialPropertyBlock();
            block.SetInt("_TextureIndex", layer);
            scene.Add("Models/Primitive_Box", shared, new Vector3(layer == 0 ? -1 : 1, 0, 0)).SetPropertyBlock(block);
        }

        var picture = scene.Draw();
        // Put back before the checks, so a failing one does not leave the white light set for
        // later tests.
        RenderSettings.ambientLight = ambient;
        const string test = nameof(Boxes_of_one_material_show_the_array_layer_their_block_names);
        var left = picture.At(DrawnScene.Size / 4, DrawnScene.Size / 2);
        var right = picture.At(DrawnScene.Size * 3 / 4, DrawnScene.Size / 2);
        picture.Check(left.r > 150 && left.b < 60, test, $"layer 0 should be red, is {left}");
        picture.Check(right.b > 150 && right.r < 60, test, $"layer 1 should be blue, is {right}");
        output.WriteLine($"left {left}, right {right}");
    }
}
