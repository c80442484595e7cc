using System.Numerics;

namespace Engine.Tests.Backends;

/// <summary>
/// Runs of small rigid copies that move are drawn from copies placed in the world each frame, several runs of one
/// look in one draw: the picture must be the one their instanced draws make, each copy with its own colour, where
/// it stands now, at its own level of detail, and copies of another look apart.
/// </summary>
[Collection(WindowFixture.Collection)]
[Trait("Category", "Drawn")]
public sealed class DrawnMovingMergeTests(WindowFixture window)
{
    private static readonly Color32 s_background = new(0, 0, 0, 255);
    private static readonly Color32 s_red = new(255, 0, 0, 255);
    private static readonly Color32 s_blue = new(0, 0, 255, 255);

    [DrawnFact]
    public void Moving_copies_of_two_meshes_and_many_colours_draw_in_one_draw_the_picture_their_instances_draw()
    {
        using var scene = new DrawnScene(window);
        RenderSettings.sun = scene.AddSun(new Vector3(0.5f, -0.7f, 1));
        var white = DrawnScene.Lit(new Color(1, 1, 1, 1));
        var shapes = new List<MeshRenderer>();
        Color[] colours = [new(1, 0, 0, 1), new(0, 1, 0, 1), new(0, 0, 1, 1), new(1, 1, 0, 1), new(1, 0, 1, 1), new(0, 1, 1, 1)];
        for (var i = 0; i < colours.Length; i++)
        {
            var shape = scene.Add(i % 2 == 0 ? "Models/Primitive_Box" : "Models/Primitive_Sphere", white,
                new Vector3(i % 3 * 1.4f - 1.4f, i / 3 * 1.4f - 0.7f, i), Quaternion.CreateFromYawPitchRoll(0.4f * i, 0.3f, 0.2f * i));
            shape.transform.localScale = Vector3.One * (0.8f + 0.2f * i);
            shape.SetPropertyBlock(ColourBlock(colours[i]));
            shapes.Add(shape);
        }
        // Far away: a few pixels across, so it stands at a coarse level of detail.
        var far = scene.Add("Models/Primitive_Sphere", white, new Vector3(0, 1.5f, 60));
        far.transform.localScale = Vector3.One * 4;
        far.SetPropertyBlock(ColourBlock(new Color(1, 1, 1, 1)));
        shapes.Add(far);

        scene.Draw();
        var instanced = scene.Draw();
        Assert.True(scene.backend.renderer.lastFrameCounts.instancedDraws > 0, "held still, the copies draw instanced");
        // A ten-thousandth of a metre: a move no pixel shows.
        foreach (var shape in shapes) shape.transform.position += new Vector3(0, 0, 1e-4f);
        var merged = scene.Draw();

        var counts = scene.backend.renderer.lastFrameCounts;
        Assert.Equal((shapes.Count, 1, 0), (counts.items, counts.draws, counts.instancedDraws));
        const string test = nameof(Moving_copies_of_two_meshes_and_many_colours_draw_in_one_draw_the_picture_their_instances_draw);
        var differing = merged.CountDiffering(instanced, 6);
        merged.Check(differing <= 3, test, $"{differing} pixels differ from the instanced picture");
    }

    [DrawnFact]
    public void A_far_moving_copy_stands_at_its_coarse_level_beside_a_near_one()
    {
        using var scene = new DrawnScene(window);
        RenderSettings.sun = scene.AddSun(new Vector3(0, 0, 1));
        var white = DrawnScene.Lit(new Color(1, 1, 1, 1));
        var near = scene.Add("Models/Primitive_Sphere", white, new Vector3(-1, 0, 0));
        DrawMoving(scene, near);
        DrawMoving(scene, near);
        var nearAlone = scene.backend.renderer.lastFrameCounts.triangles;
        // Four times the size at twelve times the distance: about 3.7 of the target's 64 pixels across.
        var far = scene.Add("Models/Primitive_Sphere", white, new Vector3(6, 0, 55));
        far.transform.localScale = Vector3.One * 4;
        scene.Draw();
        var instanced = scene.Draw();
        var merged = DrawMoving(scene, near, far);

        var counts = scene.backend.renderer.lastFrameCounts;
        Assert.Equal((1, 0), (counts.draws, counts.instancedDraws));
        Assert.True(counts.triangles - nearAlone < nearAlone * 0.6, $"the far copy drew {counts.triangles - nearAlone} triangles, the near one {nearAlone}");
        const string test = nameof(A_far_moving_copy_stands_at_its_coarse_level_beside_a_near_one);
        var differing = merged.CountDiffering(instanced, 6);
        merged.Check(differing <= 2, test, $"{differing} pixels differ from the instanced picture");
        var (farX, farY) = PixelOf(scene, far.transform.position);
        merged.Check(Picture.Brightness(merged.At(farX, farY)) > 40, test, $"the far copy's centre is {merged.At(farX, farY)}");
    }

    public static TheoryData<string, Action<MeshRenderer, Material>, Color32, int> Looks => new()
    {
        { "only its colour", (box, _) => box.SetPropertyBlock(ColourBlock(new Color(0, 0, 1, 1))), s_blue, 1 },
        { "another texture", (box, white) => box.sharedMaterial = new Material(white) { mainTexture = DrawnScene.PlainSprite(new Color32(0, 255, 0, 255)).texture }, new(0, 255, 0, 255), 2 },
        { "an emission", (box, _) => box.SetPropertyBlock(Glowing()), new(0, 128, 0, 255), 2 },
    };

    [DrawnTheory]
    [MemberData(nameof(Looks))]
    public void A_moving_copy_that_differs_by_more_than_its_colour_draws_apart(string difference, Action<MeshRenderer, Material> differ, Color32 expected, int draws)
    {
        using var scene = new DrawnScene(window);
        scene.ViewAlbedosFlat();
        var white = DrawnScene.Lit(new Color(1, 1, 1, 1));
        var left = FlatBox(scene, white, new Vector3(-1, 0, 0));
        left.SetPropertyBlock(ColourBlock(new Color(1, 0, 0, 1)));
        var right = FlatBox(scene, white, new Vector3(1, 0, 0));
        differ(right, white);
        DrawMoving(scene, left, right);
        var picture = DrawMoving(scene, left, right);

        var test = $"{nameof(A_moving_copy_that_differs_by_more_than_its_colour_draws_apart)}_{difference.Replace(' ', '_')}";
        picture.AssertNear(s_red, 16, 32, 2, test);
        picture.AssertNear(expected, 48, 32, 2, test);
        var counts = scene.backend.renderer.lastFrameCounts;
        Assert.Equal((draws, 0), (counts.draws, counts.instancedDraws));
    }

    [DrawnFact]
    public void The_merge_shows_each_copy_where_it_now_is_as_copies_come_and_go()
    {
        using var scene = new DrawnScene(window);
        scene.ViewAlbedosFlat();
        var white = DrawnScene.Lit(new Color(1, 1, 1, 1));
        const string test = nameof(The_merge_shows_each_copy_where_it_now_is_as_copies_come_and_go);
        var red = FlatBox(scene, white, new Vector3(-1.5f, 1, 0));
        red.SetPropertyBlock(ColourBlock(new Color(1, 0, 0, 1)));
        var blue = FlatBox(scene, white, new Vector3(-1.5f, -1, 0));
        blue.SetPropertyBlock(ColourBlock(new Color(0, 0, 1, 1)));
        scene.Draw();
        // Each frame both step right by 12 pixels: each shows where it now stands, and nothing where it stood.
        for (var step = 1; step <= 3; step++)
        {
            red.transform.position += new Vector3(0.75f, 0, 0);
            blue.transform.position += new Vector3(0.75f, 0, 0);
            var picture = scene.Draw();
            var (x, was) = (8 + step * 12, 8 + (step - 1) * 12);
            picture.AssertNear(s_red, x, 48, 2, test);
            picture.AssertNear(s_blue, x, 16, 2, test);
            picture.AssertNear(s_background, was, 48, 0, test);
            picture.AssertNear(s_background, was, 16, 0, test);
            Assert.Equal((1, 0), (scene.backend.renderer.lastFrameCounts.draws, scene.backend.renderer.lastFrameCounts.instancedDraws));
        }

        // Five more join in the middle row, moving; then all but one of them go.
        var joined = Enumerable.Range(0, 5).Select(i => FlatBox(scene, white, new Vector3(i * 0.75f - 1.5f, 0, 0))).ToList();
        scene.Draw();
        var grown = DrawMoving(scene, [red, blue, .. joined]);
        for (var i = 0; i < joined.Count; i++) grown.AssertNear(new Color32(255, 255, 255, 255), 8 + i * 12, 32, 2, test);
        grown.AssertNear(s_red, 44, 48, 2, test);
        foreach (var gone in joined.Skip(1)) Objects.DestroyImmediate(gone.sceneObject);
        var shrunk = DrawMoving(scene, red, blue, joined[0]);
        shrunk.AssertNear(new Color32(255, 255, 255, 255), 8, 32, 2, test);
        for (var i = 1; i < joined.Count; i++) shrunk.AssertNear(s_background, 8 + i * 12, 32, 0, test);
        shrunk.AssertNear(s_blue, 44, 16, 2, test);
        Assert.Equal((1, 0), (scene.backend.renderer.lastFrameCounts.draws, scene.backend.renderer.lastFrameCounts.instancedDraws));
    }

    [DrawnFact]
    public void Copies_past_what_16_bit_indices_reach_go_in_a_second_draw_and_the_farthest_still_show()
    {
        using var scene = new DrawnScene(window);
        scene.ViewAlbedosFlat();
        var white = DrawnScene.Lit(new Color(1, 1, 1, 1));
        // 961 vertices a copy, large enough on screen to stand whole: 68 copies fill the 65,536 vertices 16-bit
        // indices reach, so the two farthest of 70 go in a draw of their own.
        var grid = Grid(31, 2.2f);
        var copies = new MeshRenderer[70];
        for (var i = 0; i < copies.Length; i++)
        {
            var far = i >= 68;
            copies[i] = scene.Add(grid, white, new Vector3(far ? 0.9f : 0, 0, i * 0.01f));
            copies[i].SetPropertyBlock(ColourBlock(far ? new Color(0, 0, 1, 1) : new Color(1, 0, 0, 1)));
        }
        scene.Draw();
        var instanced = scene.Draw();
        var merged = DrawMoving(scene, copies);

        var counts = scene.backend.renderer.lastFrameCounts;
        Assert.Equal((2, 0), (counts.draws, counts.instancedDraws));
        const string test = nameof(Copies_past_what_16_bit_indices_reach_go_in_a_second_draw_and_the_farthest_still_show);
        // The nearer copies end 1.1 m right of the centre; the farthest show from there to the view's edge.
        merged.AssertNear(s_red, 32, 32, 2, test);
        merged.AssertNear(s_blue, 58, 32, 2, test);
        var differing = merged.CountDiffering(instanced, 6);
        merged.Check(differing <= 2, test, $"{differing} pixels differ from the instanced picture");
    }

    private float _nudge = 1e-4f;

    /// <summary>Moves each by a ten-thousandth of a metre and back by turns, which no pixel shows, and draws the frame.</summary>
    private Picture DrawMoving(DrawnScene scene, params MeshRenderer[] moving)
    {
        foreach (var renderer in moving) renderer.transform.position += new Vector3(0, 0, _nudge);
        _nudge = -_nudge;
        return scene.Draw();
    }

    /// <summary>A box half a metre across, 8 of the flat view's pixels.</summary>
    private static MeshRenderer FlatBox(DrawnScene scene, Material material, Vector3 position)
    {
        var box = scene.Add("Models/Primitive_Box", material, position);
        box.transform.localScale = Vector3.One * 0.5f;
        return box;
    }

    /// <summary>A square <paramref name="size"/> metres across facing the camera, of <paramref name="side"/> × <paramref name="side"/> vertices.</summary>
    private static Mesh Grid(int side, float size)
    {
        var vertices = new Vector3[side * side];
        for (var y = 0; y < side; y++)
            for (var x = 0; x < side; x++)
                vertices[y * side + x] = new Vector3((x / (side - 1f) - 0.5f) * size, (y / (side - 1f) - 0.5f) * size, 0);
        var triangles = new List<int>();
        for (var y = 0; y + 1 < side; y++)
            for (var x = 0; x + 1 < side; x++)
            {
                var corner = y * side + x;
                triangles.AddRange([corner, corner + side, corner + side + 1, corner, corner + side + 1, corner + 1]);
            }
        return new Mesh { name = $"grid {side}", vertices = vertices, normals = [.. Enumerable.Repeat(new Vector3(0, 0, -1), vertices.Length)], triangles = [.. triangles] };
    }

    private static (int x, int y) PixelOf(DrawnScene scene, Vector3 world)
    {
        var screen = scene.camera.WorldToScreenPoint(world);
        return ((int)screen.X, (int)screen.Y);
    }

    private static MaterialPropertyBlock ColourBlock(Color colour)
    {
        var block = new MaterialPropertyBlock();
        block.SetColor("_Color", colour);
        return block;
    }

    private static MaterialPropertyBlock Glowing()
    {
        var block = ColourBlock(new Color(0, 0, 0, 1));
        block.SetColor("_EmissionColor", new Color(0, 0.5f, 0, 1));
        return block;
    }
}
