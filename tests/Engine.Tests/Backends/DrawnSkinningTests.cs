using System.Numerics;
using Engine.Backends.Raylib;

namespace Engine.Tests.Backends;

[Collection(WindowFixture.Collection)]
[Trait("Category", "Drawn")]
public sealed class DrawnSkinningTests(WindowFixture window)
{
    private static readonly ShaderKind[] s_meshKinds =
        [ShaderKind.Standard, ShaderKind.Triplanar, ShaderKind.Water, ShaderKind.UnlitColor, ShaderKind.UnlitTexture, ShaderKind.UnlitTransparent, ShaderKind.Sprite];

    /// <summary>
    /// The software renderer does the work of every branch, so a rigid draw must find no bone blend in its program;
    /// a skinned draw of any kind finds one.
    /// </summary>
    [DrawnFact]
    public void Rigid_programs_hold_no_bone_blend_and_skinned_ones_do()
    {
        var programs = window.backend.resources.programs;
        (ShaderKind kind, MeshUse use)[] inFog = [(ShaderKind.Standard, MeshUse.RunInFog), (ShaderKind.Standard, MeshUse.MergedInFog), (ShaderKind.Standard, MeshUse.MergedMoving)];
        var rigid = s_meshKinds.SelectMany(kind => new[] { (kind, use: MeshUse.Single), (kind, use: MeshUse.Run) }).Concat(inFog)
            .Select(draw => (name: $"{draw.kind} {draw.use}", program: programs.MeshProgram(draw.kind, draw.use, SurfaceFeatures.None)))
            .Concat([(name: "depth", program: programs.depth), (name: "depth instanced", program: programs.depthInstanced)]);
        Assert.All(rigid, entry => Assert.False(entry.program.Has(Uniform.bones), $"{entry.name} blends bones"));
        var skinned = s_meshKinds.Select(kind => (name: $"{kind}", program: programs.MeshProgram(kind, MeshUse.Skinned, SurfaceFeatures.None)))
            .Append((name: "depth", program: programs.depthSkinned));
        Assert.All(skinned, entry => Assert.True(entry.program.Has(Uniform.bones), $"skinned {entry.name} blends no bones"));
    }

    /// <summary>
    /// A skinned box placed by its bone stands on a rigid ground of another material: it is drawn where the bone
    /// puts it, the ground around it keeps its own placement, and its shadow falls from where the bone puts it.
    /// </summary>
    [DrawnFact]
    public void Skinned_box_on_rigid_ground_is_drawn_and_casts_its_shadow_where_its_bone_puts_it()
    {
        using var scene = new DrawnScene(window);
        scene.Add("Models/Primitive_Plane", DrawnScene.Lit(new Color(1, 1, 1, 1)), Vector3.Zero);
        // In its bind pose the box sinks half into the ground, and its shadow ends at x ≈ 1.5.
        DrawnScene.AddSkinned("Models/Primitive_Box", DrawnScene.Lit(new Color(1, 0, 0, 1)), new Vector3(0, 1, 0));
        var sun = scene.AddSun(new Vector3(1, -1, 0));
        sun.shadows = LightShadows.Hard;
        RenderSettings.sun = sun;
        scene.camera.transform.position = new Vector3(0, 6, -6);
        scene.camera.transform.LookAt(Vector3.Zero, Vector3.UnitY);

        var picture = scene.Draw();
        const string test = nameof(Skinned_box_on_rigid_ground_is_drawn_and_casts_its_shadow_where_its_bone_puts_it);
        var top = At(picture, scene, new Vector3(0, 1.5f, 0));
        var shadowed = At(picture, scene, new Vector3(1.8f, 0, 0));
        var open = At(picture, scene, new Vector3(-2f, 0, 0));
        picture.Check(top.r > 100 && top.g < 40, test, $"the box's top should be red where the bone lifts it, is {top}");
        picture.Check(Picture.Brightness(open) > 170 && open.r - open.g < 10, test, $"open ground should be lit white, is {open}");
        picture.Check(Picture.Brightness(shadowed) < 40, test, $"the lifted box's shadow should reach here, is {shadowed}");
    }

    /// <summary>
    /// A skinned box small enough on screen to draw at a coarse level of detail still goes where its bone puts it,
    /// as a far player's body must follow the bones that walk it.
    /// </summary>
    [DrawnFact]
    public void A_skinned_box_at_a_coarse_level_of_detail_is_drawn_where_its_bone_puts_it()
    {
        using var scene = new DrawnScene(window);
        scene.camera.orthographic = true;
        scene.camera.orthographicSize = 10;
        var skinned = DrawnScene.AddSkinned("Models/Primitive_Box", DrawnScene.Unlit(new Color(1, 0, 0, 1)), Vector3.Zero);
        skinned.bones[0].localScale = new Vector3(3, 3, 3);
        const string test = nameof(A_skinned_box_at_a_coarse_level_of_detail_is_drawn_where_its_bone_puts_it);
        scene.Draw().AssertNear(new Color32(255, 0, 0, 255), 32, 32, 2, test);

        skinned.bones[0].position = new Vector3(5, 0, 0);
        var moved = scene.Draw();
        moved.AssertNear(new Color32(0, 0, 0, 255), 32, 32, 2, test);
        moved.AssertNear(new Color32(255, 0, 0, 255), 48, 32, 2, test);
    }

    /// <summary>
    /// A coarse level's cells are cut from the mesh's bind pose, which a posed body leaves behind: a skinned draw goes
    /// whole at any size, where a rigid one of the same mesh and size goes coarse.
    /// </summary>
    [DrawnFact]
    public void A_skinned_draw_goes_whole_at_a_size_where_a_rigid_one_goes_coarse()
    {
        const string sphere = "Models/Primitive_Sphere";
        var whole = BuiltinResources.Load<Mesh>(sphere)!.triangles.Length / 3;
        long TrianglesDrawn(bool skinned)
        {
            using var scene = new DrawnScene(window);
            scene.camera.orthographic = true;
            scene.camera.orthographicSize = 10;
            var material = DrawnScene.Unlit(new Color(1, 0, 0, 1));
            if (skinned) DrawnScene.AddSkinned(sphere, material, Vector3.Zero);
            else scene.Add(sphere, material, Vector3.Zero);
            scene.Draw();
            return scene.backend.renderer.lastFrameCounts.triangles;
        }

        Assert.Equal(whole, TrianglesDrawn(skinned: true));
        Assert.InRange(TrianglesDrawn(skinned: false), 1, whole - 1);
    }

    private static Color32 At(Picture picture, DrawnScene scene, Vector3 world)
    {
        var screen = scene.camera.WorldToScreenPoint(world);
        return picture.At((int)screen.X, (int)screen.Y);
    }
}
