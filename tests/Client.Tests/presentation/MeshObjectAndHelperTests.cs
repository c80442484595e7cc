using System.Numerics;
using vantor.sandbox.binding;
using Client.Presentation;
using Client.Render;
using Client.Tests.Binding;
using Client.Tests.Render;
using Engine;

namespace Client.Tests.Presentation;

/// <summary>Skinned mesh objects built from an engine mesh's bones, and the small scene helpers.</summary>
public sealed class MeshObjectAndHelperTests : RenderTest
{
    /// <summary>
    /// Bones are added in argument order, so a bone's position in the list is the index that a
    /// later Parent refers to; -1 means no parent bone.
    /// </summary>
    private static sMeshResource Resource(int submeshes, params (string Name, int Parent, Matrix4x4 BindPose)[] bones)
    {
        var guid = StandIn.NewGuid();
        // Each submesh reuses the one triangle: 2 submeshes give indices 0,1,2,0,1,2 with triangle
        // counts 1,1.
        var triangles = Enumerable.Repeat(new[] { 0, 1, 2 }, submeshes).SelectMany(t => t).ToArray();
        var native = MeshResource(guid, [0, 0, 0, 0, 1, 0, 1, 0, 0], triangles, triangleCounts: [.. Enumerable.Repeat(1, submeshes)]);
        foreach (var (name, parent, bindPose) in bones)
            AddBone(native, name, parent, bindPose);
        CallInt("createMesh", Args().Add(guid));
        return sMeshResource.createInstance(native, false);
    }

    [Fact]
    public void The_scale_of_a_matrix_is_the_length_of_each_of_its_first_three_columns()
    {
        // System.Numerics keeps translation in the fourth row, so 5, 6, 7 must come out as the
        // position and leave the lengths 2, 3, 4 untouched.
        var m = new Matrix4x4(2, 0, 0, 0, 0, 3, 0, 0, 0, 0, 4, 0, 5, 6, 7, 1);
        Assert.Equal(new Vector3(2, 3, 4), MeshObjectApi.extractScale(m));
        Assert.Equal(new Vector3(5, 6, 7), MeshObjectApi.extractPosition(m));
        var turned = Matrix4x4.CreateFromQuaternion(MathEx.Euler(0, 90, 0));
        Assert.True(MathEx.Angle(MathEx.Euler(0, 90, 0), MeshObjectApi.extractRotation(turned)) < 0.1f);
    }

    [Fact]
    public void Bones_hang_from_their_parents_in_index_order_and_a_later_parent_leaves_a_bone_at_the_root()
    {
        var node = Node("Skinned");
        node.transform.position = new Vector3(1, 2, 3);
        node.transform.localScale = new Vector3(2, 2, 2);
        node.AddComponent<MeshRenderer>().sharedMaterials = [new Material(Shader.Find("Standard")!), new Material(Shader.Find("Standard")!)];
        // Read before the update, because the MeshRenderer is gone afterwards.
        var before = node.GetComponent<MeshRenderer>()!.sharedMaterials;
        // Toe names bone 3, heel, which exists in the list but is built after it; heel names knee,
        // which is already built.
        var resource = Resource(2, ("hip", -1, Matrix4x4.Identity), ("knee", 0, Matrix4x4.CreateTranslation(0, 1, 0)), ("toe", 3, Matrix4x4.Identity), ("heel", 1, Matrix4x4.Identity));

        MeshObjectApi.UpdateSkinnedMeshObject(node, resource);

        var renderer = node.GetComponent<SkinnedMeshRenderer>()!;
        Assert.Null(node.GetComponent<MeshRenderer>());
        Assert.NotNull(node.GetComponent<AnimatedObjectComponent>());
        Assert.Equal(["hip", "knee", "toe", "heel"], renderer.bones.Select(b => b!.name));
        Assert.Same(renderer.bones[0], renderer.rootBone);
        Assert.Equal((node.transform, renderer.bones[0]), (renderer.bones[0]!.parent, renderer.bones[1]!.parent));
        Assert.Null(renderer.bones[2]!.parent); // its parent, bone 3, did not exist yet
        var hip = renderer.bones[0]!;
        Assert.Equal((new Vector3(1, 2, 3), new Vector3(2, 2, 2)), (hip.position, hip.lossyScale));
        // The bone sits at the inverse of its bind pose: +1 on y becomes -1, doubled by the node's
        // scale to -2, so 2 - 2 gives y = 0.
        Assert.Equal(new Vector3(1, 0, 3), renderer.bones[1]!.position, new Near());
        Assert.Equal(2, renderer.sharedMaterials.Length);
        // The skinned renderer gets its own material instances, so changing them leaves the
        // earlier ones alone.
        Assert.All(renderer.sharedMaterials.Zip(before), pair => Assert.NotSame(pair.Second, pair.First));
        // Toe has no parent, so destroying the node would not take it along; it has to be removed
        // by hand.
        Engine.Scenes.Objects.DestroyImmediate(renderer.bones[2]!.sceneObject);
    }

    [Fact]
    public void Without_a_renderer_every_submesh_takes_the_default_material_and_no_bones_leave_no_root()
    {
        var holder = Manager<ResourceManager>();
        var node = Node("Bare");

        MeshObjectApi.UpdateSkinnedMeshObject(node, Resource(3));

        var renderer = node.GetComponent<SkinnedMeshRenderer>()!;
        // One material slot per submesh, with the default filling in because the node had no
        // renderer to take materials from.
        Assert.Equal(3, renderer.sharedMaterials.Length);
        Assert.All(renderer.sharedMaterials, m => Assert.Same(holder.m_defaultMaterial, m));
        Assert.Null(holder.m_defaultMaterial!.mainTexture);
        Assert.Empty(renderer.bones);
        Assert.Null(renderer.rootBone);
    }

    [Fact]
    public void A_parent_index_beyond_the_bones_ends_the_build_and_keeps_the_bones_made()
    {
        var node = Node("Broken");
        node.AddComponent<MeshRenderer>();
        // Index 7 lies outside the two-bone list and throws, unlike a parent that is merely built
        // later. Hip was made before knee failed and is not rolled back.
        var error = Assert.Throws<ArgumentOutOfRangeException>(() =>
            MeshObjectApi.UpdateSkinnedMeshObject(node, Resource(1, ("hip", -1, Matrix4x4.Identity), ("knee", 7, Matrix4x4.Identity))));
        Assert.Contains("parent 7", error.Message);
        Assert.NotNull(node.transform.Find("hip"));
    }

    /// <summary>
    /// A filled segment costs 3 vertices and an unfilled one 4: 360 segments give 1080 or 1440.
    /// Half of 360 draws 179 segments, hence 179 * 3 = 537.
    /// </summary>
    [Theory]
    [InlineData(1f, 360, true, 360, 1080)]
    [InlineData(0.5f, 360, true, 179, 537)]
    [InlineData(0f, 360, true, 0, 0)]
    [InlineData(1f, 0, true, 0, 0)]
    [InlineData(1f, 360, false, 360, 1440)]
    public void A_sector_draws_its_fill_of_the_turn_in_segments_of_their_own(float fill, int segments, bool filled, int drawn, int vertices)
    {
        var canvas = Node("Canvas").AddComponent<Canvas>();
        var sector = new SceneObject("Sector");
        sector.transform.SetParent(canvas.transform, false);
        var graphic = sector.AddComponent<DrawSector>();
        graphic.segments = segments;
        graphic.fill = filled;
        graphic.FillAmount = fill;

        // Canvases must update after the properties are set and before segmentCount is read.
        CanvasRegistry.UpdateCanvases();

        // A negative segmentCount counts as nothing drawn.
        Assert.Equal(drawn, Math.Max(0, graphic.segmentCount));
        graphic.Rebuild();
        Assert.Equal(vertices, graphic.mesh.currentVertCount);
    }

    [Fact]
    public void The_listener_of_an_object_is_one_and_a_new_click_callback_replaces_the_old()
    {
        var node = Node("Background");
        var first = EventTriggerListener.Get(node);
        Assert.Same(first, EventTriggerListener.Get(node));
        var clicks = new List<string>();
        first.onClick = _ => clicks.Add("first");
        first.onClick = go => clicks.Add(go.name);

        // Null event data is enough, since the callback receives the listener's own object.
        first.OnPointerClick(null!);
        first.OnPointerDown(null!); // no callback: nothing happens

        Assert.Equal(["Background"], clicks);
    }

    /// <summary>
    /// Compares positions that went through a matrix inverse and scaling, where exact float
    /// equality could fail. The constant hash keeps vectors that count as equal from hashing
    /// differently.
    /// </summary>
    private sealed class Near : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) < 1e-4f;
        public int GetHashCode(Vector3 v) => 0;
    }
}
