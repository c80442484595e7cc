using System.Numerics;

namespace Engine.Tests.Backends;

/// <summary>
/// A crowd's avatars each wear their own copies of a few meshes and materials. Copies that still draw alike go in one
/// instanced draw with their own colours; a copy that differs in anything else, or whose mesh changed, draws apart
/// and shows what it holds itself.
/// </summary>
[Collection(WindowFixture.Collection)]
[Trait("Category", "Drawn")]
public sealed class DrawnCopyBatchingTests(WindowFixture window)
{
    private static readonly Color32 s_red = new(255, 0, 0, 255), s_green = new(0, 255, 0, 255), s_black = new(0, 0, 0, 255);

    /// <summary>
    /// How the sixth of sixteen copies differs from the others, and the draws and instanced draws that leaves. A copy
    /// that sorts as its source does keeps its place among the other copies, so it parts them in two runs; one that
    /// samples another texture, or stands in another queue, sorts apart and leaves the others one run.
    /// </summary>
    public static TheoryData<string, int, int> Differences => new()
    {
        { "nothing but colour", 1, 1 },
        { "a texture", 2, 1 },
        { "another value", 3, 2 },
        { "a value of its own", 3, 2 },
        { "depth writing", 3, 2 },
        { "blending", 3, 2 },
        { "its shader", 3, 2 },
        { "instancing", 3, 2 },
        { "culling", 3, 2 },
        { "a keyword", 3, 2 },
        { "an override tag", 3, 2 },
        { "its render queue", 2, 1 },
        { "its mesh, changed after the copy", 2, 1 },
    };

    [DrawnTheory]
    [MemberData(nameof(Differences))]
    public void Copies_that_draw_alike_go_in_one_instanced_draw_with_their_own_colours(string difference, int draws, int instancedDraws)
    {
        using var scene = new DrawnScene(window);
        scene.camera.orthographic = true;
        scene.camera.orthographicSize = 2;
        var source = DrawnScene.Unlit(new Color(1, 0, 0, 1));
        // Every copy holds this value, so one copy's other value differs in what both hold.
        source.SetFloat("_Cutoff", 0.5f);
        Mesh? sourceMesh = null;
        var boxes = new MeshRenderer[16];
        for (var i = 0; i < boxes.Length; i++)
        {
            var box = scene.Add("Models/Primitive_Box", new Material(source) { color = i % 2 == 0 ? new Color(1, 0, 0, 1) : new Color(0, 1, 0, 1) },
                new Vector3(i % 4 - 1.5f, i / 4 - 1.5f, 0));
            box.transform.localScale = new Vector3(0.5f, 0.5f, 0.5f);
            var filter = box.GetComponent<MeshFilter>()!;
            sourceMesh ??= filter.sharedMesh!;
            filter.sharedMesh = new Mesh(sourceMesh);
            boxes[i] = box;
        }
        Differ(boxes[5], difference);

        var picture = scene.Draw();
        var test = $"{nameof(Copies_that_draw_alike_go_in_one_instanced_draw_with_their_own_colours)}({difference})";
        for (var i = 0; i < boxes.Length; i++)
            if (i != 5) picture.AssertNear(i % 2 == 0 ? s_red : s_green, 8 + i % 4 * 16, 8 + i / 4 * 16, 2, test);
        var counts = scene.backend.renderer.lastFrameCounts;
        Assert.Equal((16, draws, instancedDraws), (counts.items, counts.draws, counts.instancedDraws));
    }

    /// <summary>
    /// A crowd's shirts: copies of one material made in turn with one of two textures (the order the avatars come
    /// in) sort by texture, so each texture's copies go in one instanced draw, whichever order their textures were set in.
    /// </summary>
    [DrawnFact]
    public void Copies_of_one_material_with_two_textures_in_turn_draw_once_per_texture()
    {
        using var scene = new DrawnScene(window);
        scene.camera.orthographic = true;
        scene.camera.orthographicSize = 2;
        var source = new Material(Shader.Find("Unlit/Texture")!);
        Texture[] textures = [DrawnScene.PlainSprite(s_red).texture, DrawnScene.PlainSprite(s_green).texture];
        var tint = new Texture2D(4, 4, TextureFormat.RGBA32, false);
        for (var i = 0; i < 16; i++)
        {
            var copy = new Material(source);
            // Half the copies set a second texture before their own, half after: the order must not part them.
            if (i % 4 < 2) copy.SetTexture("_DetailTex", tint);
            copy.mainTexture = textures[i % 2];
            if (i % 4 >= 2) copy.SetTexture("_DetailTex", tint);
            var box = scene.Add("Models/Primitive_Box", copy, new Vector3(i % 4 - 1.5f, i / 4 - 1.5f, 0));
            box.transform.localScale = new Vector3(0.5f, 0.5f, 0.5f);
        }

        var picture = scene.Draw();
        const string test = nameof(Copies_of_one_material_with_two_textures_in_turn_draw_once_per_texture);
        for (var i = 0; i < 16; i++)
            picture.AssertNear(i % 2 == 0 ? s_red : s_green, 8 + i % 4 * 16, 8 + i / 4 * 16, 2, test);
        var counts = scene.backend.renderer.lastFrameCounts;
        Assert.Equal((16, 2, 2), (counts.items, counts.draws, counts.instancedDraws));
    }

    /// <summary>
    /// Two copies drawn alike, then one of them given another value, set or copied from another material: what was
    /// found of the pair in the last frame must not stick, whichever of the two changed.
    /// </summary>
    [DrawnTheory]
    [InlineData(0, false)]
    [InlineData(1, false)]
    [InlineData(0, true)]
    [InlineData(1, true)]
    public void Copies_drawn_alike_draw_apart_once_either_changes_a_value(int changed, bool copied)
    {
        using var scene = new DrawnScene(window);
        scene.camera.orthographic = true;
        scene.camera.orthographicSize = 2;
        var source = DrawnScene.Unlit(new Color(1, 0, 0, 1));
        source.SetFloat("_Cutoff", 0.5f);
        var pair = new[] { -1f, 1f }.Select(x => scene.Add("Models/Primitive_Box", new Material(source), new Vector3(x, 0, 0)).sharedMaterial!).ToArray();

        var draws = new List<long>();
        foreach (var cutoff in new[] { 0.5f, 0.25f, 0.5f })
        {
            var into = copied ? new Material(source) : pair[changed];
            into.SetFloat("_Cutoff", cutoff);
            if (copied) pair[changed].CopyPropertiesFromMaterial(into);
            scene.Draw();
            draws.Add(scene.backend.renderer.lastFrameCounts.draws);
        }
        Assert.Equal([1, 2, 1], draws);
    }

    /// <summary>
    /// Copies in one instanced draw, drawn once; then one copy's colour changes, set on it, copied into it from another
    /// material, or taken away so the shader's white shows: the next frame shows the new colour, the others keep theirs.
    /// </summary>
    [DrawnTheory]
    [InlineData("set")]
    [InlineData("copied")]
    [InlineData("removed")]
    public void A_copy_drawn_in_a_run_shows_its_colour_changed_since_the_last_frame(string change)
    {
        using var scene = new DrawnScene(window);
        scene.camera.orthographic = true;
        scene.camera.orthographicSize = 2;
        var source = DrawnScene.Unlit(new Color(1, 0, 0, 1));
        var copies = new Material[4];
        for (var i = 0; i < copies.Length; i++)
        {
            copies[i] = new Material(source);
            scene.Add("Models/Primitive_Box", copies[i], new Vector3(i - 1.5f, 0, 0)).transform.localScale = new Vector3(0.5f, 0.5f, 0.5f);
        }
        var test = $"{nameof(A_copy_drawn_in_a_run_shows_its_colour_changed_since_the_last_frame)}({change})";
        scene.Draw().AssertNear(s_red, 8 + 2 * 16, 32, 2, test);

        var white = new Color32(255, 255, 255, 255);
        switch (change)
        {
            case "set": copies[2].color = new Color(0, 1, 0, 1); break;
            case "copied": copies[2].CopyPropertiesFromMaterial(new Material(source) { color = new Color(0, 1, 0, 1) }); break;
            default: copies[2].CopyPropertiesFromMaterial(new Material(source.shader)); break;
        }
        var picture = scene.Draw();
        picture.AssertNear(change == "removed" ? white : s_green, 8 + 2 * 16, 32, 2, test);
        foreach (var other in new[] { 0, 1, 3 })
            picture.AssertNear(s_red, 8 + other * 16, 32, 2, test);
        Assert.Equal(1, scene.backend.renderer.lastFrameCounts.instancedDraws);
    }

    [DrawnFact]
    public void A_copy_keeps_the_shape_it_was_copied_with_when_its_source_changes_after()
    {
        using var scene = new DrawnScene(window);
        scene.camera.orthographic = true;
        scene.camera.orthographicSize = 2;
        var material = DrawnScene.Unlit(new Color(1, 0, 0, 1));
        var box = scene.Add("Models/Primitive_Box", material, new Vector3(-1, 0, 0));
        var source = new Mesh(box.GetComponent<MeshFilter>()!.sharedMesh!);
        box.GetComponent<MeshFilter>()!.sharedMesh = source;
        scene.Add("Models/Primitive_Box", material, new Vector3(1, 0, 0)).GetComponent<MeshFilter>()!.sharedMesh = new Mesh(source);
        const string test = nameof(A_copy_keeps_the_shape_it_was_copied_with_when_its_source_changes_after);
        scene.Draw().AssertNear(s_red, 48, 32, 2, test);

        // The source shrinks to a sliver; the copy beside it stays a whole box.
        source.vertices = Array.ConvertAll(source.vertices, v => v * 0.05f);
        var picture = scene.Draw();
        picture.AssertNear(s_black, 22, 32, 0, test);
        picture.AssertNear(s_red, 48, 32, 2, test);
        picture.AssertNear(s_red, 40, 24, 2, test);
    }

    private static void Differ(MeshRenderer box, string difference)
    {
        var material = box.sharedMaterial!;
        switch (difference)
        {
            case "nothing but colour": break;
            case "a texture": material.mainTexture = new Texture2D(4, 4, TextureFormat.RGBA32, false); break;
            case "another value": material.SetFloat("_Cutoff", 0.25f); break;
            case "a value of its own": material.SetFloat("_Glossiness", 0.25f); break;
            case "depth writing": material.zWrite = false; break;
            case "blending": material.blendMode = BlendMode.Additive; break;
            case "its shader": material.shader = Shader.Find("Unlit/Texture")!; break;
            case "instancing": material.enableInstancing = !material.enableInstancing; break;
            case "its render queue": material.renderQueue = 2001; break;
            case "culling": material.cull = CullMode.Front; break;
            case "a keyword": material.EnableKeyword("_ALPHATEST_ON"); break;
            case "an override tag": material.SetOverrideTag("RenderType", "TransparentCutout"); break;
            case "its mesh, changed after the copy":
                var mesh = box.GetComponent<MeshFilter>()!.sharedMesh!;
                mesh.vertices = mesh.vertices;
                break;
            default: throw new ArgumentOutOfRangeException(nameof(difference), difference, "No such difference.");
        }
    }
}
