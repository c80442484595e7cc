using System.Numerics;
using Xunit.Abstractions;

namespace Engine.Tests.Backends;

[Collection(WindowFixture.Collection)]
[Trait("Category", "Drawn")]
public sealed class DrawnBatchingTests(WindowFixture window, ITestOutputHelper output)
{
    private const int Centre = DrawnScene.Size / 2;

    [DrawnFact]
    public void Repeated_boxes_draw_once_per_material_and_a_box_with_its_own_block_alone()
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
        const string test = nameof(Repeated_boxes_draw_once_per_material_and_a_box_with_its_own_block_alone);
        for (var row = 0; row < 4; row++)
            for (var column = 0; column < 4; column++)
            {
                Color32 expected = row == 1 && column == 1 ? new(0, 0, 255, 255) : (row + column) % 2 == 0 ? new(255, 0, 0, 255) : new(0, 255, 0, 255);
                picture.AssertNear(expected, 8 + column * 16, 8 + row * 16, 2, test);
            }
        picture.AssertNear(new Color32(0, 0, 0, 255), 16, 16, 0, test);
        var counts = scene.backend.renderer.lastFrameCounts;
        Assert.Equal((16, 3, 2), (counts.items, counts.draws, counts.instancedDraws));
    }

    [DrawnFact]
    public void A_lit_box_in_an_instanced_run_is_shaded_like_the_same_box_drawn_alone()
    {
        using var scene = new DrawnScene(window);
        var white = DrawnScene.Lit(new Color(1, 1, 1, 1));
        var turned = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 4);
        scene.Add("Models/Primitive_Box", white, Vector3.Zero, turned);
        scene.camera.transform.position = new Vector3(0, 0, -3);
        scene.AddSun(new Vector3(1, 0, 1));
        var alone = scene.Draw();
        Assert.Equal((1, 0), (scene.backend.renderer.lastFrameCounts.draws, scene.backend.renderer.lastFrameCounts.instancedDraws));

        // Copies hidden behind the first make the same draw part of a run of four.
        for (var z = 4; z <= 8; z += 2) scene.Add("Models/Primitive_Box", white, new Vector3(0, 0, z), turned);
        var inRun = scene.Draw();

        var counts = scene.backend.renderer.lastFrameCounts;
        Assert.Equal((4, 1, 1), (counts.items, counts.draws, counts.instancedDraws));
        const string test = nameof(A_lit_box_in_an_instanced_run_is_shaded_like_the_same_box_drawn_alone);
        foreach (var x in (int[])[Centre - 8, Centre + 8])
            inRun.AssertNear(alone.At(x, Centre), x, Centre, 1, test);
    }

    [DrawnFact]
    public void Five_hundred_images_in_rows_of_alternating_textures_draw_once_per_row()
    {
        using var scene = new DrawnScene(window);
        var canvas = new SceneObject("Canvas").AddComponent<Canvas>();
        Sprite[] sprites = [Plain(new Color32(255, 0, 0, 255)), Plain(new Color32(0, 255, 0, 255))];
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

    private static Sprite Plain(Color32 colour)
    {
        var texture = new Texture2D(4, 4, TextureFormat.RGBA32, false) { filterMode = FilterMode.Point };
        texture.SetPixels32(Enumerable.Repeat(colour, 16).ToArray());
        texture.Apply();
        return Sprite.Create(texture, new Rect(0, 0, 4, 4), new Vector2(0.5f, 0.5f));
    }
}
