/*
 * Checks the snapshot arithmetic by calling it directly, then the snapshot and UI-order callbacks
 * through the engine's own entries. A callback test packs ids and the address of a pinned array
 * into the arguments, and reads the result back from that array, the scene nodes or the logged
 * errors. The UI tests at the end work on live nodes registered with the render backend, so their
 * ids resolve as the engine's would.
 */
using vantor.sandbox.binding;
using Client.Render;
using Client.UI;
using Client.Callbacks;
using Client.Core;

namespace Client.Tests.Render;

public sealed unsafe class SnapshotAndUiTests : RenderTest
{
    /// <summary>
    /// The smaller of the two ratios scales both sides, and fractions are dropped. For 3 × 7 into
    /// 100 × 100 the ratio is 100 / 7, so the width is 42.86, cut to 42, and the left margin is
    /// (100 - 42) / 2 = 29.
    /// </summary>
    [Theory]
    [InlineData(256, 128, 100, 100, 100, 50, 0, 25)]
    [InlineData(300, 100, 100, 100, 100, 33, 0, 33)]
    [InlineData(3, 7, 100, 100, 42, 100, 29, 0)]
    public void A_texture_snapshot_fits_the_buffer_in_single_precision_and_centres(int tw, int th, int w, int h, int fw, int fh, int x0, int y0) =>
        Assert.Equal((fw, fh, x0, y0), Snapshots.Fit(tw, th, w, h));

    /// <summary>
    /// The planes lie at a tenth of the size and ten times the size, but no nearer than 0.01 and 1:
    /// a size of 0.05 would give 0.005 and 0.5, and both are raised.
    /// </summary>
    [Theory]
    [InlineData(1f, 0.1f, 10f)]
    [InlineData(0.05f, 0.01f, 1f)]
    [InlineData(0f, 0.01f, 1f)]
    public void A_mesh_snapshot_scales_its_clip_planes_to_the_mesh(float size, float near, float far) =>
        Assert.Equal((near, far), Snapshots.ClipPlanes(size));

    [Theory]
    [InlineData(255, 0, 0, 255, unchecked((int)0xFFFF0000))]
    [InlineData(0, 0, 255, 128, unchecked((int)0x800000FF))]
    public void Pixels_pack_alpha_red_green_blue(byte r, byte g, byte b, byte a, int packed) =>
        Assert.Equal(packed, Snapshots.Pack(new Color32(r, g, b, a)));

    [Fact]
    public void A_texture_snapshot_writes_zero_outside_the_fitted_image()
    {
        // The resource claims 1 × 1 but its PNG is 4 × 2, and the decoded size is the one fitted:
        // 10 × 5 in the buffer, starting at row (10 - 5) / 2 = 2.
        var texture = CallInt("createTexture", Args().Add(TextureResource(20, 1, 1, Png(4, 2, new Color32(255, 0, 0, 255)))));
        var buffer = new int[10 * 10];
        // With -1 everywhere, a zero found later must have been written by the callback.
        Array.Fill(buffer, -1);
        fixed (int* data = buffer)
            Call("getTextureSnapshot", Args().Add(texture).Add(10).Add(10).Add((nint)data));
        Assert.All(buffer[..(10 * 2)], pixel => Assert.Equal(0, pixel)); // rows 0 and 1 lie below the 10 × 5 image
    }

    [Fact]
    public void A_failing_objects_snapshot_restores_every_layer_and_leaves_no_camera()
    {
        var camera = Node("scene camera").AddComponent<Camera>();
        camera.sceneObject.tag = Tags.MainCamera;
        var id = Primitive();
        // A layer other than the default shows whether the old value really came back.
        NodeOf(id).layer = 3;
        var buffer = new int[1];
        int[] ids = [id];
        fixed (int* i = ids)
        fixed (int* data = buffer)
            Call("getObjectsSnapshot", Args().Add((nint)i).Add(1).Add(0).Add(0).Add((nint)data).Add(new sVector3()).Add(new sVector3()));

        Assert.NotEmpty(Errors()); // a 0 × 0 target cannot be made
        Assert.Equal(3, NodeOf(id).layer);
        Assert.Null(SceneObject.Find(Snapshots.CameraName));
    }

    [Fact]
    public void Snapshots_of_unknown_ids_leave_the_buffer_untouched()
    {
        var buffer = new[] { 7 };
        int[] ids = [999_999];
        // Both arrays stay pinned until the last call returns, since the callbacks get bare
        // addresses.
        fixed (int* i = ids)
        fixed (int* data = buffer)
        {
            Call("getMeshSnapshot", Args().Add(-1).Add(1).Add(1).Add((nint)data));
            Call("getTextureSnapshot", Args().Add(999_999).Add(1).Add(1).Add((nint)data));
            Call("getObjectsSnapshot", Args().Add((nint)i).Add(1).Add(1).Add(1).Add((nint)data).Add(new sVector3()).Add(new sVector3()));
        }
        Assert.Equal(7, buffer[0]);
    }

    [Theory]
    [InlineData(255, 0, 0, 255, unchecked((int)0xFF0000FF))]
    [InlineData(255, 255, 255, 0, 0)]
    public void The_average_colour_packs_red_first_over_the_pixels_that_show(byte r, byte g, byte b, byte a, int packed)
    {
        // The fourth pixel is fully transparent and must not count: averaged over four pixels, red
        // would drop from 255 to 191. In the second case no pixel shows, so the result is 0
        // although the hidden colour is white.
        var texture = new Texture2D(2, 2, TextureFormat.RGBA32, false);
        texture.SetPixels32([new(r, g, b, a), new(r, g, b, a), new(r, g, b, a), new(0, 0, 0, 0)]);
        Assert.Equal(packed, UiHooks.PackRgba(TexturePixels.AverageColor(texture)));
    }

    /// <summary>The player build has no UI editor selection: widgets linked to the engine are ordered all the same.</summary>
    [Fact]
    public void Sibling_order_applies_to_every_linked_ui_node_and_skipped_ids_still_count()
    {
        var parent = Node("panel");
        for (var i = 0; i < 7; i++)
            new SceneObject($"other {i}").transform.SetParent(parent.transform);
        var widgets = Enumerable.Range(0, 3).Select(_ => Widget(parent)).ToArray();
        // The unknown id uses up position 1, so the last widget belongs at 7 + 2 = 9 and not at 8.
        int[] ids = [widgets[0].Id, 999_999, widgets[2].Id];
        fixed (int* i = ids)
            Call("updateMutilSibilingIndex", Args().Add(3).Add((nint)i));
        Assert.Equal(7, widgets[0].Node.transform.GetSiblingIndex());
        Assert.Equal(9, widgets[2].Node.transform.GetSiblingIndex());

        // A joystick has two children of its own ahead of the widgets, so index 1 among the
        // widgets is sibling 2 + 1 = 3.
        var joystick = Node("joystick");
        joystick.AddComponent<VariableJoystick>();
        new SceneObject("background").transform.SetParent(joystick.transform);
        new SceneObject("area").transform.SetParent(joystick.transform);
        var handle = Widget(joystick);
        Widget(joystick);
        Call("updateSingleSibilingIndex", Args().Add(handle.Id).Add(1));
        Assert.Equal(3, handle.Node.transform.GetSiblingIndex());
    }

    [Fact]
    public void A_ui_parent_whose_node_was_destroyed_gives_way_to_the_default()
    {
        var parentId = Primitive();
        var (parentObject, _) = EngineObject();
        // The parent is found in steps: the child's transform names a parent object, and that
        // object's render component holds the id of a registered node.
        var render = Client.Tests.Binding.StandIn.AddComponent(parentObject, eSandboxType.kType_sRenderComponent);
        Client.Tests.Binding.StandIn.SetValue(render, "sRenderComponent::platformId", parentId);
        var (child, _) = EngineObject();
        var transform = Client.Tests.Binding.StandIn.AddComponent(child, eSandboxType.kType_sTransform);
        Client.Tests.Binding.StandIn.SetValue(transform, "sTransform::parentObject", parentObject);
        var fallback = Node("default");
        var bindingChild = cObject.createInstance(child, false);

        Assert.Same(NodeOf(parentId), RenderObjectFactory.GetUiParentObject(bindingChild, fallback));
        // The engine records still hold the id after this, so only a check that the node is alive
        // can lead to the fallback.
        Engine.Scenes.Objects.DestroyImmediate(NodeOf(parentId));
        Assert.Same(fallback, RenderObjectFactory.GetUiParentObject(bindingChild, fallback));
    }

    private static (int Id, SceneObject Node) Widget(SceneObject parent)
    {
        var node = new SceneObject("widget");
        node.transform.SetParent(parent.transform);
        node.AddComponent<SandboxObjectManager>();
        return (RenderBackend.Current.Register(node), node);
    }
}
