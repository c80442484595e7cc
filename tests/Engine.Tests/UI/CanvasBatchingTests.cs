using System.Numerics;

namespace Engine.Tests.UI;

public sealed class CanvasBatchingTests : UiTest
{
    [Fact]
    public void Graphics_batch_by_texture_in_drawing_order_and_rebuild_only_on_change()
    {
        var canvas = ScreenCanvas();
        var texture = Texture(4, 4);
        var a = Add<RawImage>(canvas, "a", new Vector2(10, 10));
        var b = Add<RawImage>(canvas, "b", new Vector2(10, 10));
        var c = Add<RawImage>(canvas, "c", new Vector2(10, 10));
        a.texture = b.texture = texture;
        Host.RunFrames(1);
        Assert.Equal(2, canvas.batchCount);
        Assert.Equal((texture, (Texture?)null), (canvas.batches[0].texture, canvas.batches[1].texture));
        var builds = canvas.batchBuilds;
        var version = a.meshVersion;

        Host.RunFrames(3);
        Assert.Equal((builds, version), (canvas.batchBuilds, a.meshVersion));

        b.color = new Color(1, 0, 0, 1);
        Host.RunFrames(1);
        Assert.Equal((builds + 1, version), (canvas.batchBuilds, a.meshVersion));

        c.transform.SetSiblingIndex(1);
        Host.RunFrames(1);
        Assert.Equal(3, canvas.batchCount);
        c.sceneObject.SetActive(false);
        Host.RunFrames(1);
        Assert.Equal(1, canvas.batchCount);
    }

    [Fact]
    public void Masks_clip_their_children_nested_masks_to_the_overlap_and_a_switched_off_mask_not_at_all()
    {
        var canvas = ScreenCanvas();
        var outer = Add<RectMask>(canvas, "outer", new Vector2(100, 100), new Vector2(200, 200));
        var inner = Add<Mask>(outer, "inner", new Vector2(100, 100), new Vector2(30, 30));
        var innerGraphic = inner.sceneObject.AddComponent<PlainGraphic>();
        inner.showMaskGraphic = false;
        var image = Add<Image>(inner, "image", new Vector2(400, 400));
        Host.RunFrames(1);

        // Outer spans (150…250)², inner (130…230)² (placed from outer's corner): the image shows in (150…230)².
        Assert.Equal(80 * 80, Area(canvas.vertices, canvas.indices), 1);
        Assert.Equal(1, canvas.batchCount);
        foreach (var v in canvas.vertices) Assert.InRange(v.position.X, 150 - 1e-3f, 230 + 1e-3f);

        inner.enabled = false;
        Host.RunFrames(1);
        Assert.Equal(80 * 80 + 100 * 100, Area(canvas.vertices, canvas.indices), 1); // the mask graphic and the image, each cut to the outer mask
        outer.enabled = false;
        innerGraphic.enabled = false;
        Host.RunFrames(1);
        Assert.Equal(400 * 400, Area(canvas.vertices, canvas.indices), 1);
        Assert.True(image.isActiveAndEnabled);
    }

    [Fact]
    public void Screen_canvases_draw_in_sorting_order_and_world_canvases_apart()
    {
        var top = ScreenCanvas("top");
        top.sortingOrder = 5;
        var bottom = ScreenCanvas("bottom");
        var world = ScreenCanvas("world");
        world.renderMode = RenderMode.WorldSpace;
        var hidden = ScreenCanvas("hidden");
        hidden.enabled = false;
        Host.RunFrames(1);
        Assert.Equal([bottom, top], CanvasRegistry.screenCanvases.ToArray());
        Assert.Equal([world], CanvasRegistry.worldCanvases.ToArray());
    }
}
