/*
 * Checks the layout arithmetic of RectTransform and the helpers that convert between screen, world
 * and local points. Most tests build a small parent and child on a screen canvas, set anchors,
 * pivot, size delta and anchored position, and compare the resolved rect or corners with figures
 * worked out by hand. Results are mostly read straight after the setters, with no frame run
 * between. Only the canvas scaler test runs frames, so that the scaler can apply its settings.
 */
using System.Numerics;

namespace Engine.Tests.UI;

public sealed class RectTransformTests : UiTest
{
    // Parent: 200×100 with its pivot at the centre, so its rect runs (-100, -50) to (100, 50).
    [Theory]
    [InlineData(0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0, 0, 40, 20, /* rect */ -20, -10, 40, 20, /* local */ 0, 0)]
    [InlineData(0f, 0f, 0f, 0f, 0f, 0f, 10, 5, 40, 20, 0, 0, 40, 20, -90, -45)]
    [InlineData(1f, 1f, 1f, 1f, 1f, 1f, -10, -5, 40, 20, -40, -20, 40, 20, 90, 45)]
    [InlineData(0f, 0f, 1f, 1f, 0.5f, 0.5f, 0, 0, 0, 0, -100, -50, 200, 100, 0, 0)]
    [InlineData(0f, 0f, 1f, 1f, 0f, 1f, 0, 0, -20, -10, 0, -90, 180, 90, -100, 50)]
    [InlineData(0f, 0.5f, 1f, 0.5f, 0.5f, 0f, 0, 3, -40, 30, -80, 0, 160, 30, 0, 3)]
    public void A_rect_resolves_from_its_anchors_pivot_position_and_size_delta(
        float minX, float minY, float maxX, float maxY, float pivotX, float pivotY, float posX, float posY, float deltaX, float deltaY,
        float x, float y, float width, float height, float localX, float localY)
    {
        // Size is the anchor span times the parent's size plus the size delta, and the rect starts
        // at minus pivot times size. In the fifth case that is 200 - 20 by 100 - 10, so 180×90
        // starting at (0, -90) for pivot (0, 1). The local position is the pivot's point within
        // the anchor span plus the anchored position, here the parent's top-left corner, (-100,
        // 50).
        var parent = Add<RectTransform>(ScreenCanvas(), "parent", new Vector2(200, 100));
        var child = Add<RectTransform>(parent, "child", Vector2.Zero);
        child.anchorMin = new Vector2(minX, minY);
        child.anchorMax = new Vector2(maxX, maxY);
        child.pivot = new Vector2(pivotX, pivotY);
        child.sizeDelta = new Vector2(deltaX, deltaY);
        // Set last, once the anchors and pivot it is measured from are in place. The closing
        // assert checks that it reads back unchanged.
        child.anchoredPosition = new Vector2(posX, posY);

        Assert.Equal(new Rect(x, y, width, height), child.rect);
        Assert.Equal(new Vector3(localX, localY, 0), child.transform.localPosition);
        Assert.Equal(new Vector2(posX, posY), child.anchoredPosition);
    }

    /// <summary>How a panel built on its own, filling its parent, with a bar 5 above its bottom, gets under a 200×100 parent centred on (300, 200).</summary>
    public static TheoryData<string> Reparentings => new() { "moved under the parent", "copied under the parent" };

    [Theory]
    [MemberData(nameof(Reparentings))]
    public void A_panel_put_under_a_parent_keeps_its_anchored_layout_in_the_parent(string how)
    {
        var parent = Add<RectTransform>(ScreenCanvas(), "parent", new Vector2(200, 100), new Vector2(300, 200));
        // Built with no parent at all, so the stretched anchors have nothing to stretch over until
        // the panel arrives under one.
        var built = new SceneObject("panel").AddComponent<RectTransform>();
        built.anchorMin = Vector2.Zero;
        built.anchorMax = Vector2.One;
        var bar = new SceneObject("bar").AddComponent<RectTransform>();
        bar.transform.SetParent(built.transform, false);
        // Anchor and pivot are both at the bottom centre, so the anchored position (0, 5) is the
        // gap between the two bottom edges.
        bar.anchorMin = bar.anchorMax = bar.pivot = new Vector2(0.5f, 0);
        bar.sizeDelta = new Vector2(40, 10);
        bar.anchoredPosition = new Vector2(0, 5);

        // The moved case goes on with the object just built, while the copied case gets a new tree
        // whose bar has to be looked up again by name below.
        var panel = how == "moved under the parent" ? built : Objects.Instantiate(built, parent.transform);
        if (how == "moved under the parent")
            panel.transform.SetParent(parent.transform, false);

        // The parent covers 200..400 by 150..250, and the panel's anchors span it from corner to
        // corner.
        Assert.Equal(WorldRect(parent), WorldRect(panel));
        var placedBar = panel.transform.Find("bar")!.GetComponent<RectTransform>()!;
        // The parent's bottom centre is (300, 150). Half of the width 40 to the left gives 280,
        // and 5 up gives 155.
        Assert.Equal(new Rect(280, 155, 40, 10), WorldRect(placedBar));
    }

    /// <summary>
    /// Takes the rect from the bottom-left corner (index 0) and the top-right corner (index 2), so
    /// it only describes shapes that are not rotated.
    /// </summary>
    private static Rect WorldRect(RectTransform shape)
    {
        Span<Vector3> corners = stackalloc Vector3[4];
        shape.GetWorldCorners(corners);
        return new Rect(corners[0].X, corners[0].Y, corners[2].X - corners[0].X, corners[2].Y - corners[0].Y);
    }

    [Fact]
    public void Children_keep_their_anchored_positions_and_stretch_when_the_parent_resizes()
    {
        var parent = Add<RectTransform>(ScreenCanvas(), "parent", new Vector2(200, 100));
        var corner = Add<RectTransform>(parent, "corner", new Vector2(10, 10));
        corner.anchorMin = corner.anchorMax = Vector2.One;
        corner.anchoredPosition = new Vector2(-5, -5);
        var fill = Add<RectTransform>(parent, "fill", new Vector2(-10, -10));
        fill.anchorMin = Vector2.Zero;
        fill.anchorMax = Vector2.One;

        // No frame runs before the reads below, so the children must follow the resize at once.
        parent.sizeDelta = new Vector2(400, 300);

        Assert.Equal(new Vector2(-5, -5), corner.anchoredPosition);
        // The parent now runs from (-200, -150) to (200, 150), so 5 in from its top-right corner
        // is (195, 145).
        Assert.Equal(new Vector3(195, 145, 0), corner.transform.localPosition);
        // A size delta of -10 on a full stretch leaves 400 - 10 by 300 - 10, centred on the pivot.
        Assert.Equal(new Rect(-195, -145, 390, 290), fill.rect);
        fill.SetSizeWithCurrentAnchors(RectTransform.Axis.Horizontal, 100);
        // The width is reached through the size delta alone: 100 wanted less the 400 spanned by
        // the anchors is -300. The vertical delta is untouched.
        Assert.Equal((100f, new Vector2(-300, -10)), (fill.rect.width, fill.sizeDelta));
    }

    [Fact]
    public void World_corners_run_bottom_left_top_left_top_right_bottom_right_and_a_zero_scale_gives_zero()
    {
        var rect = Add<RectTransform>(ScreenCanvas(), "r", new Vector2(40, 20), new Vector2(100, 200));
        // A quarter turn counterclockwise takes an offset (x, y) from the pivot to (-y, x). The
        // bottom-left corner at (-20, -10) goes to (10, -20), which is (110, 180) in the world.
        // The corners keep their index when turned, so index 0 is no longer at the bottom left.
        rect.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2);
        Span<Vector3> corners = stackalloc Vector3[4];
        rect.GetWorldCorners(corners);
        Vector3[] turned = [new(110, 180, 0), new(90, 180, 0), new(90, 220, 0), new(110, 220, 0)];
        // Compared with a tolerance because the quarter turn is not exact in floating point.
        for (var i = 0; i < 4; i++) Assert.True(Vector3.Distance(turned[i], corners[i]) < 1e-3f, $"corner {i}: {corners[i]}");

        // A zero scale folds the corners onto the pivot and leaves no inverse to map a point back
        // with. The conversion is still expected to succeed and give zero, not NaN.
        rect.localScale = Vector3.Zero;
        rect.GetWorldCorners(corners);
        foreach (var corner in corners) Assert.Equal(new Vector3(100, 200, 0), corner);
        Assert.True(RectTransformUtility.ScreenPointToLocalPointInRectangle(rect, new Vector2(105, 205), null, out var local));
        Assert.Equal(Vector2.Zero, local);
    }

    [Fact]
    public void Screen_points_map_into_rects_with_and_without_a_camera_edges_included()
    {
        var canvas = ScreenCanvas();
        var rect = Add<RectTransform>(canvas, "r", new Vector2(100, 50), new Vector2(200, 100));
        // The anchored position places the pivot, so moving the pivot to the corner makes the rect
        // cover 200..300 by 100..150. Local points then count from its bottom left: (250, 110)
        // becomes (50, 10).
        rect.pivot = Vector2.Zero;

        Assert.True(RectTransformUtility.ScreenPointToLocalPointInRectangle(rect, new Vector2(250, 110), null, out var local));
        Assert.Equal(new Vector2(50, 10), local);
        Assert.True(RectTransformUtility.RectangleContainsScreenPoint(rect, new Vector2(300, 150)));
        Assert.True(RectTransformUtility.RectangleContainsScreenPoint(rect, new Vector2(200, 100)));
        Assert.False(RectTransformUtility.RectangleContainsScreenPoint(rect, new Vector2(300.5f, 120)));
        // Without a camera, world units are screen pixels and the depth of 7 is dropped.
        Assert.Equal(new Vector2(200, 100), RectTransformUtility.WorldToScreenPoint(null, new Vector3(200, 100, 7)));

        var camera = new SceneObject("Camera").AddComponent<Camera>();
        camera.transform.position = new Vector3(0, 0, -10);
        var world = new SceneObject("World").AddComponent<RectTransform>();
        world.sizeDelta = new Vector2(2, 2);
        // The world origin lies on the camera's axis, so it projects to the middle of the 1280×720
        // screen. Casting that point back must land on the origin again, within rounding.
        var centre = RectTransformUtility.WorldToScreenPoint(camera, Vector3.Zero);
        Assert.Equal(new Vector2(640, 360), centre);
        Assert.True(RectTransformUtility.ScreenPointToWorldPointInRectangle(world, centre, camera, out var hit));
        Assert.True(hit.Length() < 1e-3f, $"hit {hit}");
        Assert.True(RectTransformUtility.RectangleContainsScreenPoint(world, centre, camera));
        Assert.False(RectTransformUtility.RectangleContainsScreenPoint(world, new Vector2(10, 10), camera));
    }

    [Fact]
    public void A_screen_canvas_spans_the_screen_over_its_scaler_factor()
    {
        var canvas = ScreenCanvas();
        var scaler = canvas.sceneObject.AddComponent<CanvasScaler>();
        scaler.scaleFactor = 2;
        // The scaler's new settings show on the canvas only after a frame, so each change below is
        // followed by one too.
        Host.RunFrames(1);
        // 1280×720 pixels over a factor of 2 leave 640×360 canvas units, and the local scale of 2
        // stretches these back over the screen.
        Assert.Equal((2f, new Rect(0, 0, 640, 360)), (canvas.scaleFactor, canvas.rectTransform.rect));
        Assert.Equal(new Vector3(2, 2, 1), canvas.transform.localScale);

        scaler.uiScaleMode = CanvasScaler.ScaleMode.ScaleWithScreenSize;
        // The ratios to the screen are 1280 / 640 = 2 for the width and 720 / 180 = 4 for the
        // height. They differ on purpose, so that the match modes give different factors.
        scaler.referenceResolution = new Vector2(640, 180);
        scaler.matchWidthOrHeight = 0.5f;
        Host.RunFrames(1);
        // Twice the width and four times the height, blended half-way in log space: 2^1.5.
        Assert.Equal(MathF.Pow(2, 1.5f), canvas.scaleFactor, 4);

        // Expanding keeps the whole reference in view, shrinking fills the screen with it; the blend then counts for nothing.
        foreach (var (mode, factor) in new[] { (CanvasScaler.ScreenMatchMode.Expand, 2f), (CanvasScaler.ScreenMatchMode.Shrink, 4f) })
        {
            // Expand takes the smaller ratio, 2, and Shrink the larger, 4, although the match
            // value is still at 0.5.
            scaler.screenMatchMode = mode;
            Host.RunFrames(1);
            Assert.Equal(factor, canvas.scaleFactor, 4);
        }
    }

    [Fact]
    public void The_nearest_canvas_and_the_root_canvas_are_found_above_a_graphic()
    {
        var root = ScreenCanvas();
        var nested = Add<Canvas>(root, "nested", new Vector2(10, 10));
        var image = Add<Image>(nested, "image", new Vector2(10, 10));
        Assert.Equal((nested, root), (image.canvas, nested.rootCanvas));
        nested.overrideSorting = true;
        // A canvas that overrides sorting counts as its own root, even though it still sits under
        // another one.
        Assert.Equal(nested, nested.rootCanvas);
    }
}
