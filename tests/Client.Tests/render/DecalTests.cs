using System.Numerics;
using vantor.sandbox.binding;
using Client.Render;
using Client.Tests.Binding;
using Client.Callbacks;
using Client.Core;

namespace Client.Tests.Render;

public sealed unsafe class DecalTests : RenderTest
{
    /// <summary>
    /// For scale (2, 4), Fill gives 1/2 and 1/4 while Tile passes 2 and 4 through. The offset lands
    /// unchanged in the last two components in both modes.
    /// </summary>
    [Theory]
    [InlineData(eDecalMode.Fill, 0.5f, 0.25f)]
    [InlineData(eDecalMode.Tile, 2f, 4f)]
    public void Fill_mode_inverts_the_scale_and_tile_mode_repeats_it(eDecalMode mode, float x, float y) =>
        Assert.Equal(new Vector4(x, y, 0.1f, 0.2f), Decals.OffsetTiling(mode, new sVector2(2, 4), new sVector2(0.1f, 0.2f)));

    [Theory]
    [InlineData(90f, 1f, 0f)]
    [InlineData(180f, 0f, -1f)]
    [InlineData(0f, 0f, 1f)]
    public void The_rotation_goes_as_its_sine_and_cosine(float degrees, float sin, float cos)
    {
        // Compared to five decimals, since the float sine of 180 degrees is not exactly zero.
        var rotation = Decals.Rotation(degrees);
        Assert.Equal(sin, rotation.X, 5);
        Assert.Equal(cos, rotation.Y, 5);
    }

    [Fact]
    public void A_decal_copies_its_parents_mesh_and_keeps_its_own_material()
    {
        var parent = Primitive();
        var (first, firstComponent) = Decal(parent);
        var (second, _) = Decal(parent);
        // Both values are set before updateDecal, and on the first decal alone, so the second
        // stays as the control.
        StandIn.SetValue(firstComponent, "sDecalComponent::get_decalMode", (int)eDecalMode.Tile);
        StandIn.SetValue(firstComponent, "sDecalComponent::IsActive", (byte)1);
        Call("updateDecal", Args().Add(first));

        var firstMesh = DecalMesh(first);
        Assert.Same(NodeOf(parent).GetComponent<MeshFilter>()!.sharedMesh, firstMesh.GetComponent<MeshFilter>()!.sharedMesh);
        // The mesh node hangs under the parent object, not under the decal's own node.
        Assert.Same(NodeOf(parent).transform, firstMesh.transform.parent);
        Assert.True(firstMesh.GetComponent<MeshRenderer>()!.sharedMaterial!.IsKeywordEnabled("TILE_MODE"));
        Assert.False(DecalMesh(second).GetComponent<MeshRenderer>()!.sharedMaterial!.IsKeywordEnabled("TILE_MODE"));
        // Neither the sibling nor the shared resource may pick up the keyword, which shows that
        // the first decal changed a material of its own.
        Assert.False(Client.Presentation.MaterialManager.Shared.DecalMaterial.IsKeywordEnabled("TILE_MODE"));
    }

    /// <summary>A turned decal keeps its turn on an engine mesh given to it later, and unturned it shows that mesh itself.</summary>
    [Fact]
    public void A_turned_decal_turns_the_uvs_of_the_mesh_it_lies_on_and_of_one_given_later()
    {
        var (decal, component) = Decal(Primitive());
        StandIn.SetValue(component, "sDecalComponent::get_decalRotation", 90f);
        Call("updateDecal", Args().Add(decal));
        var guid = StandIn.NewGuid();
        MeshResource(guid, [0, 0, 0, 0, 1, 0, 1, 0, 0], [0, 1, 2], uvs: [0, 0, 0, 1, 1, 0]);
        var given = CallInt("createMesh", Args().Add(guid));
        // The rotation is not sent again here: the quarter turn from the earlier updateDecal has
        // to be applied to the new mesh.
        Call("updateDecalMesh", Args().Add(decal).Add(given));

        var shown = DecalMesh(decal).GetComponent<MeshFilter>()!.sharedMesh!;
        var engineMesh = RenderBackend.Current.meshes.Find(given)!.m_mesh!;
        // The turned uvs must go into a copy, because the engine's mesh can be shown by other
        // objects too.
        Assert.NotSame(engineMesh, shown);
        // A quarter turn about the image's middle maps (u, v) to (v, 1 - u): (0, 0) becomes (0,
        // 1), (0, 1) becomes (1, 1) and (1, 0) becomes (0, 0). Rounding removes the float error of
        // the cosine.
        Assert.Equal([new Vector2(0, 1), new Vector2(1, 1), new Vector2(0, 0)], shown.ReadUv().ToArray().Select(uv => new Vector2(MathF.Round(uv.X, 4), MathF.Round(uv.Y, 4))));
        Assert.Equal(engineMesh.ReadVertices().ToArray(), shown.ReadVertices().ToArray());

        // A full turn counts as no turn, so the copy is given up and the engine's mesh is shown
        // again.
        StandIn.SetValue(component, "sDecalComponent::get_decalRotation", 360f);
        Call("updateDecal", Args().Add(decal));
        Assert.Same(engineMesh, DecalMesh(decal).GetComponent<MeshFilter>()!.sharedMesh);
    }

    [Fact]
    public void Sort_and_transform_updates_skip_an_unknown_id_and_go_on()
    {
        var parent = Primitive();
        var (first, _) = Decal(parent);
        var (last, _) = Decal(parent);
        // A quarter turn about Z carries the up axis (0, 1, 0) to (-1, 0, 0), hence the -1
        // expected in X below.
        NodeOf(last).transform.rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2);
        // The unknown id stands in the middle, so the last decal is reached only if the loop goes
        // on past it, and it must still get the 5 at its own position.
        int[] ids = [first, 999_999, last];
        int[] order = [3, 4, 5];
        // The callbacks get raw addresses, so both arrays stay pinned for the calls, and the count
        // of 3 must match their lengths.
        fixed (int* i = ids)
        fixed (int* o = order)
        {
            Call("updateDecalRenderSort", Args().Add(3).Add((nint)i).Add((nint)o));
            Call("updateDecalTransform", Args().Add(3).Add((nint)i));
        }

        Assert.Empty(Errors());
        Assert.Equal(5, DecalMesh(last).GetComponent<DecalMesh>()!.renderPriority);
        var up = DecalMesh(last).GetComponent<MeshRenderer>()!.sharedMaterial!.GetVector("_DecalWorldUp");
        Assert.Equal(-1f, up.X, 5);
    }

    [Fact]
    public void Destroying_a_decal_removes_its_id_its_nodes_and_its_links()
    {
        var parent = Primitive();
        var (decal, _) = Decal(parent);
        // Both nodes are fetched before the destroy, since their id and links are gone afterwards.
        var controller = NodeOf(decal);
        var mesh = DecalMesh(decal);
        Call("destroyDecal", Args().Add(decal));
        // One frame passes before the checks, so that a destruction left to the frame's end has
        // happened.
        Headless.RunFrames(1);

        Assert.False(RenderBackend.Current.objects.Contains(decal));
        Assert.False(Engine.Scenes.Objects.IsAlive(mesh));
        Assert.False(RenderBackend.Current.decals.m_dicDecalControllerToDecalMesh.ContainsKey(controller));
        Assert.False(RenderBackend.Current.decals.m_dicDecalToParent.ContainsKey(controller));
    }

    /// <summary>
    /// The scale is set before createDecal; at (1, 1) Fill and Tile give the same tiling. The
    /// component is returned so that a test can change its values and call updateDecal again.
    /// </summary>
    private static (int Id, nint Component) Decal(int parent)
    {
        var (obj, _) = EngineObject(eSandboxType.kType_cDecalObject, "sticker");
        var component = StandIn.AddComponent(obj, eSandboxType.kType_sDecalComponent);
        StandIn.SetValue(component, "sDecalComponent::__return_first_param_get_decalScale", new sVector2(1, 1));
        return (CallInt("createDecal", Args().Add(obj).Add(parent)), component);
    }

    /// <summary>
    /// Needs the id of a living decal with a mesh node; the result is taken as not null.
    /// </summary>
    private static SceneObject DecalMesh(int decal) => RenderBackend.Current.decals.DecalMeshOf(NodeOf(decal))!;
}
