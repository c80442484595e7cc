/*
 * Checks scroll view movement: positions set from code, spring-back, dragging with and without
 * inertia, the wheel, and a linked scrollbar. View builds the hierarchy of scroll view, masked
 * viewport and content, and the tests then move the content directly or feed pointer input through
 * Frame and the base class's press and release. The content hangs from its top-left corner, so
 * scrolling right makes its anchored x negative and scrolling down makes y positive. The expected
 * numbers depend on that convention and on the 100×100 view.
 */
using System.Numerics;

namespace Engine.Tests.UI;

/// <summary>Hands each drag on to the scroll view above it, as an item of a list does.</summary>
public sealed class DragToParent : Behaviour, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    /// <summary>
    /// The search for a handler starts at the parent. Started at this object, it would find this
    /// component again and call it without end.
    /// </summary>
    public void OnBeginDrag(PointerEventData eventData) => ExecuteEvents.ExecuteHierarchy(Parent(), eventData, ExecuteEvents.beginDragHandler);

    public void OnDrag(PointerEventData eventData) => ExecuteEvents.ExecuteHierarchy(Parent(), eventData, ExecuteEvents.dragHandler);

    public void OnEndDrag(PointerEventData eventData) => ExecuteEvents.ExecuteHierarchy(Parent(), eventData, ExecuteEvents.endDragHandler);

    /// <summary>
    /// Relies on the object having a parent; as a root it would fail here.
    /// </summary>
    private SceneObject Parent() => transform.parent!.sceneObject;
}

public sealed class ScrollViewTests : UiTest
{
    private static readonly Vector2 s_centre = new(100, 100);

    /// <summary>A 100×100 view over 50..150 with a stretched, masked viewport, and a content of the given size hung from its top-left corner.</summary>
    private static (ScrollView scroll, RectTransform content) View(Vector2 contentSize, ScrollView.MovementType movement)
    {
        var scroll = Add<ScrollView>(ScreenCanvas(), "Scroll View", new Vector2(100, 100), s_centre);
        var viewport = Add<RectTransform>(scroll, "Viewport", Vector2.Zero);
        viewport.anchorMin = Vector2.Zero;
        viewport.anchorMax = Vector2.One;
        // The same top-left corner as the content's anchor and pivot, so that a content position
        // of zero means both top-left corners meet.
        viewport.pivot = new Vector2(0, 1);
        viewport.sceneObject.AddComponent<Image>();
        viewport.sceneObject.AddComponent<RectMask>();
        var content = Add<RectTransform>(viewport, "Content", contentSize);
        // With anchor and pivot on one corner, the anchored position is exactly how far the
        // content has been scrolled, whatever its size.
        content.anchorMin = content.anchorMax = content.pivot = new Vector2(0, 1);
        content.anchoredPosition = Vector2.Zero;
        scroll.viewport = viewport;
        scroll.content = content.transform;
        scroll.movementType = movement;
        return (scroll, content);
    }

    /// <summary>
    /// The pointer is moved first, so the frame that follows sees it in its new place.
    /// </summary>
    private void Frame(Vector2 pointer)
    {
        Host.input.mousePosition = pointer;
        Host.RunFrame();
    }


    /// <summary>
    /// Content of 300 in a view of 100 leaves 200 to scroll on each axis. Position (0.5, 0.25)
    /// gives x = -0.5 × 200 = -100 and y = (1 - 0.25) × 200 = 150, as 1 is the top. The last row
    /// asks for more than the range and is held at the far end.
    /// </summary>
    public static TheoryData<Vector2, Vector2, Vector2> Positions => new()
    {
        { new Vector2(0, 1), new Vector2(0, 1), Vector2.Zero },
        { new Vector2(0.5f, 0.25f), new Vector2(0.5f, 0.25f), new Vector2(-100, 150) },
        { new Vector2(1, 0), new Vector2(1, 0), new Vector2(-200, 200) },
        { new Vector2(2, -1), new Vector2(1, 0), new Vector2(-200, 200) },
    };

    [Theory]
    [MemberData(nameof(Positions))]
    public void A_normalised_position_places_the_content_and_reads_back(Vector2 set, Vector2 read, Vector2 anchored)
    {
        var (scroll, content) = View(new Vector2(300, 300), ScrollView.MovementType.Clamped);
        scroll.normalizedPosition = set;
        Assert.Equal(anchored, content.anchoredPosition);
        Assert.Equal(read, scroll.normalizedPosition);
        // Moving the content directly must show in the normalised position as well: 50 / 200 =
        // 0.25 across, and 1 - 100 / 200 = 0.5 down.
        content.anchoredPosition = new Vector2(-50, 100);
        Assert.Equal(new Vector2(0.25f, 0.5f), scroll.normalizedPosition);
    }

    [Fact]
    public void Content_that_fits_stays_where_its_pivot_puts_it_and_keeps_the_position_asked_for()
    {
        var (scroll, content) = View(new Vector2(100, 40), ScrollView.MovementType.Elastic);
        scroll.verticalNormalizedPosition = 0;
        // Content 40 high in a view of 100 has no scroll range to work a position out from, so the
        // value asked for has to be remembered.
        Assert.Equal(0, scroll.verticalNormalizedPosition);
        Assert.Equal(Vector2.Zero, content.anchoredPosition); // at the top, where its pivot is
        // Gives the elastic movement time to pull the content away from its place, if it were
        // going to.
        Host.RunFrames(5);
        Assert.Equal(Vector2.Zero, content.anchoredPosition);
    }

    [Theory]
    [InlineData(ScrollView.MovementType.Elastic)]
    [InlineData(ScrollView.MovementType.Clamped)]
    [InlineData(ScrollView.MovementType.Unrestricted)]
    public void Content_pulled_past_its_top_springs_back_stops_or_stays_by_movement_type(ScrollView.MovementType movement)
    {
        var (scroll, content) = View(new Vector2(100, 300), movement);
        scroll.horizontal = false;
        // Pulls the content's top edge 50 below the top of the view, where a scroll from 0 to 200
        // could never put it.
        content.anchoredPosition = new Vector2(0, -50);
        Host.RunFrame();
        var afterOne = content.anchoredPosition.Y;
        var frames = new List<float>();
        for (var i = 0; i < 60; i++)
        {
            Host.RunFrame();
            frames.Add(content.anchoredPosition.Y);
        }
        switch (movement)
        {
            case ScrollView.MovementType.Elastic:
                Assert.InRange(afterOne, -49.9f, -0.1f); // on its way, not there in one frame
                Assert.All(frames, y => Assert.True(y <= 0, $"overshot to {y}"));
                // Equal to its own sorted copy, so the content never moves back down on the way up
                // to 0.
                Assert.Equal(frames.Order(), frames);
                Assert.Equal(0, frames[^1], 1);
                break;
            case ScrollView.MovementType.Clamped:
                Assert.Equal(0, afterOne);
                break;
            default:
                // Unrestricted movement has no bounds to return to, so the content rests where it
                // was put for the whole run.
                Assert.Equal(-50, frames[^1]);
                break;
        }
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_released_drag_glides_on_slowing_down_only_with_inertia(bool inertia)
    {
        var (scroll, content) = View(new Vector2(100, 300), ScrollView.MovementType.Elastic);
        scroll.inertia = inertia;
        PressAt(s_centre);
        // Seven small moves, one a frame, give the view a steady pointer speed to glide on with
        // after the release.
        for (var y = 110f; y <= 140; y += 5) Frame(new Vector2(100, y));
        var released = content.anchoredPosition.Y;
        Assert.Equal(30, released); // the drag began 10 up, at the threshold
        ReleaseAt(new Vector2(100, 140));
        var speeds = new List<float>();
        for (var i = 0; i < 10; i++)
        {
            // The pointer stays still from here on, so whatever still moves the content is the
            // glide.
            Frame(new Vector2(100, 140));
            speeds.Add(scroll.velocity.Y);
        }
        if (!inertia)
        {
            Assert.Equal(released, content.anchoredPosition.Y);
            return;
        }
        Assert.True(content.anchoredPosition.Y > released + 10, $"glided only to {content.anchoredPosition.Y}");
        Assert.All(speeds, s => Assert.True(s > 0));
        // Matching the descending order means that the speed never rises from one frame to the
        // next.
        Assert.Equal(speeds.OrderDescending(), speeds);
        Host.RunUntil(() => scroll.velocity == Vector2.Zero);
        // 200 is the end of the range, 300 of content less 100 of view, so the glide must stop
        // without leaving the content out of bounds.
        Assert.InRange(content.anchoredPosition.Y, released, 200);
    }

    /// <summary>
    /// With a sensitivity of 20, one notch down moves the content up by 20. In the last row the
    /// vertical axis is off, so the same notch goes to the horizontal one and shifts the content
    /// left, to -20.
    /// </summary>
    [Theory]
    [InlineData(true, true, 0, -1, 0, 20)]
    [InlineData(true, true, 0, 1, 0, 0)] // already at the top: clamped
    [InlineData(false, true, 0, -1, -20, 0)] // a vertical wheel scrolls a horizontal view
    public void The_wheel_moves_the_content_by_the_sensitivity(bool vertical, bool horizontal, float wheelX, float wheelY, float x, float y)
    {
        var (scroll, content) = View(new Vector2(300, 300), ScrollView.MovementType.Clamped);
        scroll.vertical = vertical;
        scroll.horizontal = horizontal;
        scroll.scrollSensitivity = 20;
        var moved = new List<Vector2>();
        scroll.onValueChanged.AddListener(moved.Add);
        // The listener is already attached, so this frame, with no wheel turned, must not report a
        // change, or the count at the end would be off.
        Host.RunFrame();
        Host.input.Scroll(new Vector2(wheelX, wheelY));
        Frame(s_centre);
        Assert.Equal(new Vector2(x, y), content.anchoredPosition);
        // A notch that is clamped away moves nothing and therefore must not notify either.
        Assert.Equal(x == 0 && y == 0 ? 0 : 1, moved.Count);
    }

    [Fact]
    public void A_drag_on_a_button_in_the_content_forwarded_through_the_events_moves_the_view_and_clicks_nothing()
    {
        var (scroll, content) = View(new Vector2(100, 300), ScrollView.MovementType.Clamped);
        // Without inertia the content stays where the drag leaves it, so the position after the
        // release can be compared exactly.
        scroll.inertia = false;
        var button = Add<Button>(content, "Button", new Vector2(100, 30), new Vector2(50, -50));
        button.sceneObject.AddComponent<Image>();
        button.sceneObject.AddComponent<DragToParent>();
        var clicks = 0;
        button.onClick.AddListener(() => clicks++);
        PressAt(s_centre);
        // 12 up from the press is past the drag threshold of 10, so the drag begins at 112. The
        // next frame's 132 then moves the content by 132 - 112 = 20.
        Frame(new Vector2(100, 112));
        Frame(new Vector2(100, 132));
        Assert.Equal(20, content.anchoredPosition.Y);
        ReleaseAt(new Vector2(100, 132));
        Assert.Equal(0, clicks);
        Assert.Equal(20, content.anchoredPosition.Y);
    }

    [Theory]
    [InlineData(ScrollView.ScrollbarVisibility.Permanent, 40, true, 100)]
    [InlineData(ScrollView.ScrollbarVisibility.AutoHide, 40, false, 100)]
    [InlineData(ScrollView.ScrollbarVisibility.AutoHide, 300, true, 100)]
    [InlineData(ScrollView.ScrollbarVisibility.AutoHideAndExpandViewport, 40, false, 100)]
    [InlineData(ScrollView.ScrollbarVisibility.AutoHideAndExpandViewport, 300, true, 85)]
    public void A_vertical_scrollbar_shows_by_its_visibility_and_an_expanding_viewport_gives_it_room(
        ScrollView.ScrollbarVisibility visibility, float contentHeight, bool shown, float viewportWidth)
    {
        // A width of 80 still fits the viewport when it is narrowed to 85, so the scrollbar's
        // effect on the width is the only one in play.
        var (scroll, _) = View(new Vector2(80, contentHeight), ScrollView.MovementType.Clamped);
        // The bar is 10 wide, and the anchors below stretch it along the view's right edge, where
        // a height delta of 0 means full height. With the spacing of 5 it takes 15 from an
        // expanding viewport, leaving 85.
        var bar = Add<Scrollbar>(scroll, "Scrollbar Vertical", new Vector2(10, 0));
        var shape = bar.GetComponent<RectTransform>()!;
        shape.anchorMin = new Vector2(1, 0);
        shape.anchorMax = Vector2.One;
        shape.pivot = Vector2.One;
        bar.handleRect = Add<RectTransform>(bar, "Handle", Vector2.Zero);
        bar.direction = SlideDirection.BottomToTop;
        scroll.verticalScrollbar = bar;
        scroll.verticalScrollbarVisibility = visibility;
        scroll.verticalScrollbarSpacing = 5;
        Host.RunFrames(2);
        Assert.Equal(shown, bar.sceneObject.activeSelf);
        Assert.Equal(viewportWidth, scroll.viewport!.rect.width);
        // Content that fits has nothing to scroll, so value and size are checked only for the
        // height of 300, where the view shows 100 / 300 of it and starts at the top, value 1.
        if (contentHeight <= 100) return;
        Assert.Equal((1f, 1 / 3f), (bar.value, bar.size), new ApproxPair());
        bar.value = 0; // the bar drives the view
        Assert.Equal(0, scroll.verticalNormalizedPosition, 4);
    }

    private sealed class ApproxPair : IEqualityComparer<(float, float)>
    {
        public bool Equals((float, float) a, (float, float) b) => MathF.Abs(a.Item1 - b.Item1) < 1e-4f && MathF.Abs(a.Item2 - b.Item2) < 1e-4f;

        /// <summary>
        /// Pairs that are equal within the tolerance must share a hash code, and a constant is the
        /// simple way to ensure it.
        /// </summary>
        public int GetHashCode((float, float) obj) => 0;
    }
}
