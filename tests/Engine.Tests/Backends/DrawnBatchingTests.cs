using System.Numerics;
using Xunit.Abstractions;

namespace Engine.Tests.Backends;

[Collection(WindowFixture.Collection)]
[Trait("Category", "Drawn")]
public sealed class DrawnBatchingTests(WindowFixture window, ITestOutputHelper output)
{
    private const int Centre = DrawnScene.Size / 2;

    [DrawnFact]
    public void Repeated_boxes_of_materials_alike_but_for_colour_draw_once_whatever_colour_their_blocks_give()
    {
        using var scene = new DrawnScene(window);
        scene.camera.orthographic = true;
        scene.camera.orthographicSize = 2;
        var red = DrawnScene.Unlit(new Color(1, 0, 0, 1));
        var green = DrawnScene.Unlit(new Color(0, 1, 0, 1));
        var blue = new MaterialPropertyBlock();
        blue.SetColor("_Color", new Color(0, 0, 1, 1));
        for (var row = 0; row < 4; row++)
            for (var column = 0; column < 4; column++)
            {
                var box = scene.Add("Models/Primitive_Box", (row + column) % 2 == 0 ? red : green, new Vector3(column - 1.5f, row - 1.5f, 0));
                box.transform.localScale = new Vector3(0.5f, 0.5f, 0.5f);
                if (row == 1 && column == 1) box.SetPropertyBlock(blue);
            }

        var picture = scene.Draw();
        const string test = nameof(Repeated_boxes_of_materials_alike_but_for_colour_draw_once_whatever_colour_their_blocks_give);
        for (var row = 0; row < 4; row++)
            for (var column = 0; column < 4; column++)
            {
                Color32 expected = row == 1 && column == 1 ? new(0, 0, 255, 255) : (row + column) % 2 == 0 ? new(255, 0, 0, 255) : new(0, 255, 0, 255);
                picture.AssertNear(expected, 8 + column * 16, 8 + row * 16, 2, test);
            }
        picture.AssertNear(new Color32(0, 0, 0, 255), 16, 16, 0, test);
        var counts = scene.backend.renderer.lastFrameCounts;
        Assert.Equal((16, 1, 1), (counts.items, counts.draws, counts.instancedDraws));
    }

    private static readonly Vector4 s_wholeTexture = new(1, 1, 0, 0);

    // Looks of one lit material whose array holds a white layer 0, layer 1 red on its left half and blue on its right, and
    // a yellow layer 2: block colour × the layer where the tiling and offset put the face's centre + emission.
    private static readonly (string name, Color colour, int layer, Vector4 mainTexST, Color emission, Color32 expected)[] s_looks =
    [
        ("red on white", new Color(1, 0, 0, 1), 0, s_wholeTexture, new Color(0, 0, 0, 1), new Color32(255, 0, 0, 255)),
        ("blue on white", new Color(0, 0, 1, 1), 0, s_wholeTexture, new Color(0, 0, 0, 1), new Color32(0, 0, 255, 255)),
        ("white on yellow", new Color(1, 1, 1, 1), 2, s_wholeTexture, new Color(0, 0, 0, 1), new Color32(255, 255, 0, 255)),
        ("cyan on yellow", new Color(0, 1, 1, 1), 2, s_wholeTexture, new Color(0, 0, 0, 1), new Color32(0, 255, 0, 255)),
        ("black glowing green", new Color(0, 0, 0, 1), 0, s_wholeTexture, new Color(0, 0.5f, 0, 1), new Color32(0, 128, 0, 255)),
        ("a layer past the last", new Color(1, 1, 1, 1), 7, s_wholeTexture, new Color(0, 0, 0, 1), new Color32(255, 255, 0, 255)),
        ("the split layer's left half", new Color(1, 1, 1, 1), 1, new Vector4(0.5f, 1, 0, 0), new Color(0, 0, 0, 1), new Color32(255, 0, 0, 255)),
        ("the split layer's right half", new Color(1, 1, 1, 1), 1, new Vector4(0.5f, 1, 0.5f, 0), new Color(0, 0, 0, 1), new Color32(0, 0, 255, 255)),
    ];

    [DrawnFact]
    public void Boxes_of_one_material_keep_their_blocks_colour_layer_tiling_and_emission_in_one_instanced_draw()
    {
        Assert.True(Texture2DArray.supported);
        using var scene = new DrawnScene(window);
        scene.camera.orthographic = true;
        scene.camera.orthographicSize = 2;
        var ambient = RenderSettings.ambientLight;
        RenderSettings.ambientLight = new Color(1, 1, 1, 1); // lit evenly: colour × layer shows as it is
        var shared = DrawnScene.Lit(new Color(1, 1, 1, 1));
        Color32 white = new(255, 255, 255, 255), yellow = new(255, 255, 0, 255);
        shared.SetTexture("_MainTexArray", Layers((white, white), (new(255, 0, 0, 255), new(0, 0, 255, 255)), (yellow, yellow)));
        for (var i = 0; i < s_looks.Length; i++)
        {
            var (_, colour, layer, mainTexST, emission, _) = s_looks[i];
            var block = new MaterialPropertyBlock();
            block.SetColor("_Color", colour);
            block.SetInt("_TextureIndex", layer);
            block.SetVector("_MainTex_ST", mainTexST);
            block.SetColor("_EmissionColor", emission);
            block.SetVector("_UVParams", new Vector4(1, 1, 0, 1)); // read by no program: it must not split the run
            Box(scene, shared, i).SetPropertyBlock(block);
        }
        Box(scene, shared, s_looks.Length); // no block: the material's own look, layer 0
        // Another array is a texture of the whole draw, not a value of one instance: that box draws on its own.
        var ownArray = new MaterialPropertyBlock();
        Color32 cyan = new(0, 255, 255, 255);
        ownArray.SetTexture("_MainTexArray", Layers((cyan, cyan)));
        Box(scene, shared, s_looks.Length + 1).SetPropertyBlock(ownArray);

        var picture = scene.Draw();
        RenderSettings.ambientLight = ambient;
        const string test = nameof(Boxes_of_one_material_keep_their_blocks_colour_layer_tiling_and_emission_in_one_instanced_draw);
        for (var i = 0; i < s_looks.Length; i++)
            picture.AssertNear(s_looks[i].expected, PixelOf(i).x, PixelOf(i).y, 2, $"{test} ({s_looks[i].name})");
        picture.AssertNear(white, PixelOf(s_looks.Length).x, PixelOf(s_looks.Length).y, 2, test + " (no block)");
        picture.AssertNear(cyan, PixelOf(s_looks.Length + 1).x, PixelOf(s_looks.Length + 1).y, 2, test + " (own array)");
        var counts = scene.backend.renderer.lastFrameCounts;
        Assert.Equal((s_looks.Length + 2, 2, 1), (counts.items, counts.draws, counts.instancedDraws));
    }

    /// <summary>Box <paramref name="i"/> of a grid of half-unit boxes four to a row, filled row by row from the bottom left.</summary>
    private static MeshRenderer Box(DrawnScene scene, Material material, int i)
    {
        var box = scene.Add("Models/Primitive_Box", material, new Vector3(i % 4 - 1.5f, i / 4 - 1f, 0));
        box.transform.localScale = new Vector3(0.5f, 0.5f, 0.5f);
        return box;
    }

    private static (int x, int y) PixelOf(int i) => (8 + i % 4 * 16, 16 + i / 4 * 16);

    /// <summary>An array of 4 × 4 layers, each with its own colour on its left and right half.</summary>
    private static Texture2DArray Layers(params (Color32 left, Color32 right)[] halves)
    {
        var array = new Texture2DArray(4, 4, halves.Length, TextureFormat.RGBA32, mipChain: false);
        for (var layer = 0; layer < halves.Length; layer++)
        {
            var texture = new Texture2D(4, 4, TextureFormat.RGBA32, false);
            texture.SetPixels32([.. Enumerable.Range(0, 16).Select(p => p % 4 < 2 ? halves[layer].left : halves[layer].right)]);
            texture.Apply();
            array.SetLayer(layer, texture);
        }
        return array;
    }

    // The programs work an instance's normals out of its placement: unevenly scaled and mirrored ones included.
    [DrawnTheory]
    [InlineData(BuiltinResources.Box, 1f, 1f, 1f)]
    [InlineData(BuiltinResources.Sphere, 2f, 0.5f, 1f)]
    [InlineData(BuiltinResources.Sphere, -1f, 1f, 1f)]
    public void A_lit_shape_in_an_instanced_run_is_shaded_like_the_same_shape_drawn_alone(string model, float scaleX, float scaleY, float scaleZ)
    {
        using var scene = new DrawnScene(window);
        var white = DrawnScene.Lit(new Color(1, 1, 1, 1));
        var turned = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 4);
        var scale = new Vector3(scaleX, scaleY, scaleZ);
        scene.Add(model, white, Vector3.Zero, turned).transform.localScale = scale;
        scene.camera.transform.position = new Vector3(0, 0, -3);
        scene.AddSun(new Vector3(1, 0, 1));
        var alone = scene.Draw();
        Assert.Equal((1, 0), (scene.backend.renderer.lastFrameCounts.draws, scene.backend.renderer.lastFrameCounts.instancedDraws));

        // Copies hidden behind the first make the same draw part of a run of four; each grows with its distance, so
        // all stand as many pixels across as the first and draw at its level of detail.
        for (var z = 4; z <= 8; z += 2) scene.Add(model, white, new Vector3(0, 0, z), turned).transform.localScale = scale * ((z + 3) / 3f);
        var inRun = scene.Draw();

        var counts = scene.backend.renderer.lastFrameCounts;
        Assert.Equal((4, 1, 1), (counts.items, counts.draws, counts.instancedDraws));
        var test = $"{nameof(A_lit_shape_in_an_instanced_run_is_shaded_like_the_same_shape_drawn_alone)} ({model[7..]} {scale})";
        foreach (var x in (int[])[Centre - 8, Centre + 8])
            inRun.AssertNear(alone.At(x, Centre), x, Centre, 1, test);
    }

    [DrawnFact]
    public void Five_hundred_images_in_rows_of_alternating_textures_draw_once_per_row()
    {
        using var scene = new DrawnScene(window);
        var canvas = new SceneObject("Canvas").AddComponent<Canvas>();
        Sprite[] sprites = [DrawnScene.PlainSprite(new Color32(255, 0, 0, 255)), DrawnScene.PlainSprite(new Color32(0, 255, 0, 255))];
        // The benchmarks' 500-image screen, shrunk to the target: 25 rows of 20 squares, the texture alternating by
        // row, every fourth row under a rect mask.
        for (var r = 0; r < 25; r++)
        {
            var row = DrawnScene.Place(canvas, new Vector2(0, r * 2.5f), new Vector2(60, 2));
            if (r % 4 == 0) row.sceneObject.AddComponent<RectMask>();
            for (var c = 0; c < 20; c++)
                DrawnScene.Place(row, new Vector2(c * 3, 0), new Vector2(2, 2)).sceneObject.AddComponent<Image>().sprite = sprites[r % 2];
        }

        var picture = scene.DrawScreen();
        var drawCalls = scene.backend.renderer.lastUiDrawCalls;
        output.WriteLine($"UI draw calls for 500 images in 25 rows of two alternating textures: {drawCalls}");
        const string test = nameof(Five_hundred_images_in_rows_of_alternating_textures_draw_once_per_row);
        picture.AssertNear(new Color32(255, 0, 0, 255), 1, 1, 8, test);
        picture.AssertNear(new Color32(0, 255, 0, 255), 1, 3, 8, test);
        picture.AssertNear(new Color32(255, 0, 0, 255), 58, 61, 8, test); // the last image, the 500th
        Assert.Equal(canvas.batchCount, drawCalls);
        Assert.InRange(drawCalls, 1, 25);
    }
}
