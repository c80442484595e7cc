/*
 * Runs a table of scene changes through the same steps: build a small world, render it until the
 * camera works from its kept list, apply one change, render again and compare with a list built
 * afresh. The changes reach the scene through a World, which holds the camera, the shared
 * materials and the boxes by name. Draws turns a render list into plain values, so two lists can
 * be compared after the renderer has moved on. A second test follows one box that moves before
 * each frame.
 */
using System.Numerics;

namespace Engine.Tests.Rendering;

/// <summary>
/// A camera's list is kept between frames and relists only what changed. After each change the kept list
/// must hold exactly what a list built from nothing holds, and what the change should have made of it.
/// </summary>
public sealed class KeptListTests : RenderTest
{
    private const int HiddenLayer = 5;
    /// <summary>
    /// The camera stands at z = −10 looking along +z, so this is 20 units behind it. A box here
    /// comes into view when the camera turns round.
    /// </summary>
    private static readonly Vector3 s_behind = new(0, 0, -30);

    /// <summary>
    /// What a change may touch. The materials are shared: changing plain affects a, b, child and
    /// out together, while glass starts on c alone.
    /// </summary>
    public sealed class World
    {
        public required Camera camera;
        public required Material plain;
        public required Material glass;
        public required Dictionary<string, MeshRenderer> boxes;
    }

    /// <summary>
    /// Each row holds a label, the change and the names expected in the list afterwards. Write the
    /// names in sorted order, because the test sorts what it finds before comparing. A row whose
    /// names stay the same still tests something: the key, material, matrix, depth or property
    /// block may have changed and must match the fresh list. The row that takes a destroyed box's
    /// slot creates the new box straight after the destruction, with no frame between.
    /// </summary>
    public static TheoryData<string, Action<World>, string[]> Changes => new()
    {
        { "nothing changes", _ => { }, ["a", "b", "c", "child"] },
        { "moves into view", w => w.boxes["out"].transform.position = new Vector3(2, 0, 0), ["a", "b", "c", "child", "out"] },
        { "moves out of view", w => w.boxes["a"].transform.position = s_behind, ["b", "c", "child"] },
        { "its parent moves out of view", w => w.boxes["child"].transform.parent!.position = s_behind, ["a", "b", "c"] },
        { "changes material", w => w.boxes["a"].sharedMaterial = w.glass, ["a", "b", "c", "child"] },
        { "its material's queue changes", w => w.plain.renderQueue = RenderQueue.Transparent + 10, ["a", "b", "c", "child"] },
        { "a material nothing draws changes its queue", _ => Opaque().renderQueue = RenderQueue.Transparent, ["a", "b", "c", "child"] },
        { "changes to a layer the camera does not see", w => w.boxes["b"].sceneObject.layer = HiddenLayer, ["a", "c", "child"] },
        { "gets a property block", w => w.boxes["c"].SetPropertyBlock(Block()), ["a", "b", "c", "child"] },
        { "is destroyed", w => Objects.DestroyImmediate(w.boxes["c"].sceneObject), ["a", "b", "child"] },
        { "is destroyed and its slot taken", w => { Objects.DestroyImmediate(w.boxes["c"].sceneObject); MakeBox("new", Vector3.One, w.plain); }, ["a", "b", "child", "new"] },
        { "is disabled", w => w.boxes["b"].enabled = false, ["a", "c", "child"] },
        { "loses its mesh", w => w.boxes["b"].GetComponent<MeshFilter>()!.sharedMesh = null, ["a", "c", "child"] },
        { "its mesh's bounds move out of view", w => w.boxes["c"].GetComponent<MeshFilter>()!.sharedMesh!.bounds = new Bounds(s_behind, Vector3.One), ["a", "b", "child"] },
        { "moves within view", w => w.boxes["a"].transform.position = new Vector3(-1, 1, 1), ["a", "b", "c", "child"] },
        { "moves within view with a material sorted by depth", w => w.boxes["c"].transform.position = new Vector3(0, 0, 1), ["a", "b", "c", "child"] },
        { "its parent moves within view", w => w.boxes["child"].transform.parent!.position = new Vector3(1, -1, 0), ["a", "b", "c", "child"] },
        { "moves and changes material", w => { w.boxes["a"].transform.position = new Vector3(-1, 0, 0); w.boxes["a"].sharedMaterial = w.glass; }, ["a", "b", "c", "child"] },
        { "the camera turns round", w => w.camera.transform.rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI), ["out"] },
        { "the camera moves closer", w => w.camera.transform.position = new Vector3(0, 0, -6), ["a", "b", "c", "child"] },
        { "the camera and a box move", w => { w.camera.transform.position = new Vector3(0, 1, -8); w.boxes["b"].transform.position = s_behind; }, ["a", "c", "child"] },
        { "the camera moves and a box changes", w => { w.camera.transform.position = new Vector3(0, 0, -8); w.boxes["b"].SetPropertyBlock(Block()); }, ["a", "b", "c", "child"] },
        { "the camera stops seeing a layer", w => w.camera.cullingMask = ~(1 << 0), [] },
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void A_kept_list_matches_a_list_built_from_nothing_after(string change, Action<World> apply, string[] listed)
    {
        var world = MakeWorld();
        RenderOnce(world.camera);
        RenderOnce(world.camera); // the second frame works from the kept list

        apply(world);
        var kept = RenderOnce(world.camera);
        // The draws and the opaque count are copied out before the fresh list is built, so the
        // comparison does not depend on what that build does to the kept list.
        var keptDraws = Draws(kept);
        var keptOpaque = kept.opaqueCount;
        var fresh = RenderPipeline.BuildCameraFrame(world.camera).ListFor(world.camera)!;

        // Both sides are sorted because draws with equal keys may stand in a different order in
        // the two lists. The values are compared exactly, so a depth left from before a camera
        // move fails here.
        Assert.Equal(Draws(fresh).Order(), keptDraws.Order());
        // Catches a draw that stayed on the wrong side of the split, as when a changes from plain
        // to glass.
        Assert.Equal(fresh.opaqueCount, keptOpaque);
        // Sorting away the order above hides a misplaced draw, so the kept list's own order is
        // checked here by key alone; equal keys may follow each other either way.
        Assert.True(keptDraws.Select(d => d.key).SequenceEqual(keptDraws.Select(d => d.key).Order()), $"{change}: the kept list is out of order.");
        Assert.Equal(listed, keptDraws.Select(d => d.name).Distinct().Order());
        // The dictionary still holds boxes the change destroyed, so those are skipped. A box made
        // by the change is not in it and is covered by the names above.
        foreach (var (name, box) in world.boxes.Where(b => !b.Value.isDestroyed))
            Assert.Equal(listed.Contains(name), box.isVisible);
    }

    [Fact]
    public void A_moved_box_keeps_its_place_and_carries_its_new_matrix_frame_after_frame()
    {
        var world = MakeWorld();
        var box = world.boxes["b"];
        for (var frame = 0; frame < 4; frame++)
        {
            box.transform.position = new Vector3(frame, 1, 0);
            // Frame 0 builds the list and later frames work from the kept one. Single throws if
            // the box is missing or listed twice, and since x grows by 1 per frame, a matrix one
            // frame late fails the next check.
            var draw = RenderOnce(world.camera).items.ToArray().Single(d => d.renderer == box);
            Assert.Equal(new Vector3(frame, 1, 0), draw.matrix.Translation);
        }
    }

    private World MakeWorld()
    {
        // The mask sees all layers but the hidden one, so moving a box to that layer takes it out
        // of the list without moving it.
        var camera = MakeCamera(new Vector3(0, 0, -10), cullingMask: ~(1 << HiddenLayer));
        var plain = Opaque();
        var glass = Transparent();
        var boxMesh = BuiltinResources.Load<Mesh>(BuiltinResources.Box)!;
        var boxes = new Dictionary<string, MeshRenderer>
        {
            ["a"] = MakeBox("a", new Vector3(-2, 0, 0), plain),
            ["b"] = MakeBox("b", new Vector3(0, 0, 2), plain),
            ["c"] = MakeBox("c", new Vector3(2, 0, 4), glass),
            ["out"] = MakeBox("out", s_behind, plain),
        };
        // c draws its own mesh, so its bounds can change without moving every box.
        boxes["c"].GetComponent<MeshFilter>()!.sharedMesh = new Mesh(boxMesh);
        // The parent has no renderer, and the rows move the child through it alone, which tests
        // whether a parent's move reaches the child's draw.
        var parent = new SceneObject("parent").transform;
        boxes["child"] = MakeBox("child", new Vector3(0, 1, 0), plain);
        boxes["child"].transform.SetParent(parent);
        return new World { camera = camera, plain = plain, glass = glass, boxes = boxes };
    }

    /// <summary>
    /// Draws records whether a block is present and not what it holds, so the colour has no effect
    /// on the comparison.
    /// </summary>
    private static MaterialPropertyBlock Block()
    {
        var block = new MaterialPropertyBlock();
        block.SetColor("_Color", new Color(1, 0, 0, 1));
        return block;
    }

    /// <summary>
    /// Tuples sort field by field from the left and Vector3 has no ordering, so name, key and
    /// material together must tell the draws of a list apart. Keep the names of the boxes unique
    /// when adding one.
    /// </summary>
    private static (string name, ulong key, int material, Vector3 place, float depth, bool hasBlock, int layer)[] Draws(RenderList list) =>
        [.. list.items.ToArray().Select(d => (d.renderer!.name, d.sortKey, d.material.instanceId, d.matrix.Translation, d.depth, d.properties is not null, d.layer))];
}
