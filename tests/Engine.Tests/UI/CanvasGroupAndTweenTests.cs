/*
 * Checks that group alpha reaches the batched vertices and that tweens move, scale and fade over
 * frames and end on their exact targets. Group changes are applied by calling
 * CanvasRegistry.UpdateCanvases directly, while the tween tests advance the host's clock, on which
 * 60 frames make one second. Alphas reduces a canvas's vertices to their distinct alpha bytes,
 * which the group and fade tests compare.
 */
using System.Numerics;

namespace Engine.Tests.UI;

public sealed class CanvasGroupAndTweenTests : UiTest
{
    /// <summary>
    /// Distinct keeps the first-seen order, so the values follow the vertex order, and graphics of
    /// equal alpha merge into one entry.
    /// </summary>
    private static byte[] Alphas(Canvas canvas) => canvas.vertices.ToArray().Select(v => v.color.a).Distinct().ToArray();

    [Fact]
    public void Group_alpha_multiplies_down_the_hierarchy_into_the_batched_vertex_colours()
    {
        var canvas = ScreenCanvas();
        var outer = Add<CanvasGroup>(canvas, "outer", new Vector2(100, 100));
        outer.alpha = 0.5f;
        var image = Add<Image>(outer, "image", new Vector2(10, 10));
        var inner = Add<CanvasGroup>(outer, "inner", new Vector2(50, 50));
        inner.alpha = 0.5f;
        var faded = Add<Image>(inner, "faded", new Vector2(10, 10));
        faded.color = new Color(1, 1, 1, 0.8f);

        CanvasRegistry.UpdateCanvases();
        Assert.Equal([128, 51], Alphas(canvas)); // 255 × 0.5; 204 × 0.5 × 0.5
        Assert.Equal(255, image.mesh.vertices[0].color.a); // the graphic's own stream keeps its colour

        // The inner group now counts alone: 204 × 0.5 = 102, while the image directly under outer
        // stays at 128.
        inner.ignoreParentGroups = true;
        CanvasRegistry.UpdateCanvases();
        Assert.Equal([128, 102], Alphas(canvas));

        // A disabled group no longer multiplies, so the image returns to 255; the faded one
        // already ignored outer and keeps 102.
        outer.enabled = false;
        var builds = canvas.batchBuilds;
        CanvasRegistry.UpdateCanvases();
        Assert.Equal([255, 102], Alphas(canvas));
        Assert.Equal(builds + 1, canvas.batchBuilds);
        // A further update without a change must not build the batches again.
        CanvasRegistry.UpdateCanvases();
        Assert.Equal(builds + 1, canvas.batchBuilds);
    }

    [Fact]
    public void A_fade_of_a_group_reaches_the_vertices_frame_by_frame_and_ends_exactly()
    {
        var canvas = ScreenCanvas();
        var group = Add<CanvasGroup>(canvas, "group", new Vector2(100, 100));
        Add<Image>(group, "image", new Vector2(10, 10));
        Tween.Fade(group, 0f, 1f);

        Host.RunFrames(30);
        Assert.Equal(0.5f, group.alpha, 3);
        // Half of 255 is 127.5, so a slight deviation in the tweened alpha decides which way the
        // byte rounds.
        Assert.InRange(Alphas(canvas).Single(), 127, 128);
        // That makes 61 frames, one more than the second needs, so the fade is certainly past its
        // end and must rest at exactly 0.
        Host.RunFrames(31);
        Assert.Equal(0f, group.alpha);
        Assert.Equal(0, Alphas(canvas).Single());
    }

    /// <summary>
    /// The second value is the eased progress at half time. InQuad gives 0.5² = 0.25, so x is 100 +
    /// 200 × 0.25 = 150, y is 10 and the scale is 1.5.
    /// </summary>
    [Theory]
    [InlineData(Ease.Linear, 0.5f)]
    [InlineData(Ease.InQuad, 0.25f)]
    [InlineData(Ease.OutQuad, 0.75f)]
    [InlineData(Ease.InOutCubic, 0.5f)]
    public void Moves_and_scales_of_a_rect_follow_their_easing_over_the_frames(Ease ease, float halfway)
    {
        var rect = Add<RectTransform>(ScreenCanvas(), "moving", new Vector2(10, 10), new Vector2(100, 0));
        var done = 0;
        Tween.MoveAnchored(rect, new Vector2(300, 40), 1f, ease).OnComplete(() => done++);
        Tween.Scale(rect.transform, new Vector3(3, 3, 1), 1f, ease);

        Host.RunFrames(30); // half a second on the 60-frame clock
        Assert.Equal(100 + 200 * halfway, rect.anchoredPosition.X, 1);
        Assert.Equal(40 * halfway, rect.anchoredPosition.Y, 1);
        Assert.Equal(1 + 2 * halfway, rect.localScale.X, 2);
        // Completion must be reported once, after the end and not on the way there.
        Assert.Equal(0, done);

        Host.RunFrames(31);
        Assert.Equal(new Vector2(300, 40), rect.anchoredPosition);
        Assert.Equal(new Vector3(3, 3, 1), rect.localScale);
        Assert.Equal(1, done);
    }

    [Fact]
    public void A_move_keeps_to_the_anchors_and_stops_when_the_rect_is_destroyed()
    {
        var canvas = ScreenCanvas();
        var parent = Add<RectTransform>(canvas, "parent", new Vector2(200, 200));
        var rect = Add<RectTransform>(parent, "moving", new Vector2(10, 10));
        var move = Tween.MoveAnchored(rect, new Vector2(50, 0), 1f);
        Host.RunFrames(30);
        parent.sizeDelta = new Vector2(400, 400); // the anchor point moves; the anchored position stays the tween's
        Host.RunFrames(1);
        Assert.Equal(50 * 31 / 60f, rect.anchoredPosition.X, 1);

        Objects.DestroyImmediate(rect.sceneObject);
        // The tween gets one frame to notice that its target is gone; it has to stop by itself, as
        // nothing here cancels it.
        Host.RunFrames(1);
        Assert.False(move.isPlaying);
    }
}
