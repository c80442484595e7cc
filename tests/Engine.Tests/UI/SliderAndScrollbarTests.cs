/*
 * Checks the value rules of Slider and Scrollbar, how they place their fill or handle, and how
 * presses and drags change them. Control builds a 200×20 control and returns the part to link as
 * fill or handle; a test then sets direction, range or size before the value. Pointer tests move
 * along the control's middle line, so only x matters. As the control starts at x 100, a pointer at
 * x stands for the fraction (x - 100) / 200 along it.
 */
using System.Numerics;

namespace Engine.Tests.UI;

public sealed class SliderAndScrollbarTests : UiTest
{
    /// <summary>A 200×20 control over x 100..300, y 90..110, with a child rectangle stretched over it holding <paramref name="part"/>.</summary>
    private static (T control, RectTransform part) Control<T>(string part) where T : Selectable, new()
    {
        var control = Add<T>(ScreenCanvas(), typeof(T).Name, new Vector2(200, 20), new Vector2(200, 100));
        control.sceneObject.AddComponent<Image>();
        var area = Add<RectTransform>(control, "Area", Vector2.Zero);
        area.anchorMin = Vector2.Zero;
        area.anchorMax = Vector2.One;
        // The part's parent is stretched over the control, so the part's anchors are fractions of
        // the control itself, which is what the tests compare.
        return (control, Add<RectTransform>(area, part, Vector2.Zero));
    }

    /// <summary>
    /// y 100 is the middle of the control, so the pointer never leaves it vertically.
    /// </summary>
    private void Frame(float x)
    {
        Host.input.mousePosition = new Vector2(x, 100);
        Host.RunFrame();
    }

    private void PressAt(float x) => PressAt(new Vector2(x, 100));

    private void ReleaseAt(float x) => ReleaseAt(new Vector2(x, 100));

    /// <summary>
    /// Rounding takes 3.6 to 4 when whole numbers are asked for. 12 and -7 lie outside their ranges
    /// and end at the nearer limit, 10 and -5.
    /// </summary>
    public static TheoryData<float, float, bool, float, float> SliderValues => new()
    {
        { 0, 10, false, 3.6f, 3.6f },
        { 0, 10, true, 3.6f, 4 },
        { 0, 10, true, 12, 10 },
        { -5, 5, false, -7, -5 },
        { 2, 4, false, 3, 3 },
    };

    [Theory]
    [MemberData(nameof(SliderValues))]
    public void A_slider_clamps_its_value_to_the_range_and_rounds_whole_numbers(float min, float max, bool whole, float input, float expected)
    {
        var (slider, _) = Control<Slider>("Fill");
        slider.minValue = min;
        slider.maxValue = max;
        slider.wholeNumbers = whole;
        slider.value = input;
        Assert.Equal(expected, slider.value, 4);
        // The range is never empty in these cases, so the division holds: 3 between 2 and 4 gives
        // 0.5.
        Assert.Equal((expected - min) / (max - min), slider.normalizedValue, 4);
    }

    [Fact]
    public void Slider_listeners_hear_each_change_once_and_not_a_change_made_without_notifying()
    {
        var (slider, _) = Control<Slider>("Fill");
        var heard = new List<float>();
        slider.onValueChanged.AddListener(heard.Add);
        slider.value = 0.5f;
        // Sets the value it already has, so it must not be heard a second time.
        slider.value = 0.5f;
        // The value has to be stored although nobody is told. Otherwise it would still be 0.5, the
        // new maximum below would clamp nothing, and 0.6 would never be heard.
        slider.SetValueWithoutNotify(0.7f);
        slider.maxValue = 0.6f; // clamps the value, which is a change
        Assert.Equal([0.5f, 0.6f], heard);
    }

    /// <summary>
    /// At value 0.25 the fill covers a quarter of the control, measured from where the direction
    /// starts. Right to left that is 0.75..1 on x, and top to bottom 0.75..1 on y. The other axis
    /// stays fully covered.
    /// </summary>
    public static TheoryData<SlideDirection, Vector2, Vector2> FillAnchors => new()
    {
        { SlideDirection.LeftToRight, new Vector2(0, 0), new Vector2(0.25f, 1) },
        { SlideDirection.RightToLeft, new Vector2(0.75f, 0), new Vector2(1, 1) },
        { SlideDirection.BottomToTop, new Vector2(0, 0), new Vector2(1, 0.25f) },
        { SlideDirection.TopToBottom, new Vector2(0, 0.75f), new Vector2(1, 1) },
    };

    [Theory]
    [MemberData(nameof(FillAnchors))]
    public void A_slider_fill_grows_from_the_start_of_its_direction(SlideDirection direction, Vector2 anchorMin, Vector2 anchorMax)
    {
        var (slider, fill) = Control<Slider>("Fill");
        slider.direction = direction;
        slider.fillRect = fill;
        slider.value = 0.25f;
        Assert.Equal((anchorMin, anchorMax), (fill.anchorMin, fill.anchorMax));
    }

    [Theory]
    [InlineData(SlideDirection.LeftToRight, 0.25f, 0.75f, 0.75f)]
    [InlineData(SlideDirection.RightToLeft, 0.75f, 0.25f, 0.75f)]
    public void Pressing_a_slider_jumps_to_the_pointer_and_dragging_follows_it(SlideDirection direction, float pressed, float dragged, float handleAnchor)
    {
        var (slider, handle) = Control<Slider>("Handle");
        slider.direction = direction;
        slider.handleRect = handle;
        handle.sizeDelta = new Vector2(10, 0);
        // x 150 is a quarter of the way along: 0.25 left to right, 0.75 right to left. The handle
        // is still at the start of its direction, so the value has to jump.
        PressAt(150);
        Assert.Equal(pressed, slider.value, 3);
        Frame(250);
        Assert.Equal(dragged, slider.value, 3);
        // The pointer at 250 is three quarters along in screen terms, so the handle is anchored at
        // 0.75 in both directions although the values differ.
        Assert.Equal(new Vector2(handleAnchor, 0), handle.anchorMin);
    }

    /// <summary>
    /// Five steps allow 0, 0.25, 0.5, 0.75 and 1. 0.3 × 4 = 1.2 rounds to 1, giving 0.25, and 0.4 ×
    /// 4 = 1.6 rounds to 2, giving 0.5. Two steps leave just the ends, and 0 steps means no
    /// snapping, only clamping.
    /// </summary>
    public static TheoryData<int, float, float> Steps => new()
    {
        { 0, 0.3f, 0.3f },
        { 5, 0.3f, 0.25f },
        { 5, 0.4f, 0.5f },
        { 2, 0.6f, 1 },
        { 0, 1.5f, 1 },
        { 0, -0.5f, 0 },
    };

    [Theory]
    [MemberData(nameof(Steps))]
    public void A_scrollbar_value_stays_within_0_and_1_and_snaps_to_its_steps(int steps, float input, float expected)
    {
        var (bar, _) = Control<Scrollbar>("Handle");
        bar.numberOfSteps = steps;
        bar.value = input;
        Assert.Equal(expected, bar.value, 4);
    }

    /// <summary>
    /// The handle can travel 1 - size, so it starts at value × 0.8: for 0.5 that is 0.4, and it
    /// ends 0.2 further on. In the reversed directions value 0 sits at the far end, 0.8..1.
    /// </summary>
    [Theory]
    [InlineData(SlideDirection.LeftToRight, 0.5f, 0.4f, 0.6f)]
    [InlineData(SlideDirection.RightToLeft, 0, 0.8f, 1)]
    [InlineData(SlideDirection.TopToBottom, 0, 0.8f, 1)]
    [InlineData(SlideDirection.BottomToTop, 1, 0.8f, 1)]
    public void A_scrollbar_handle_covers_its_size_at_its_value(SlideDirection direction, float value, float from, float to)
    {
        var (bar, handle) = Control<Scrollbar>("Handle");
        bar.direction = direction;
        bar.handleRect = handle;
        bar.size = 0.2f;
        bar.value = value;
        // Axis 0 is horizontal, so only the anchors along the bar's own direction are compared.
        var axis = (int)direction.Axis();
        Assert.Equal((from, to), (axis == 0 ? handle.anchorMin.X : handle.anchorMin.Y, axis == 0 ? handle.anchorMax.X : handle.anchorMax.Y));
    }

    /// <summary>
    /// One press pages by the handle's size, 0.2, from 0.4. Left to right the handle covers x
    /// 164..204, so 280 pages up to 0.6 and 110 down to 0.2. Right to left it covers 196..236, and
    /// 280 lies toward value 0, giving 0.2.
    /// </summary>
    [Theory]
    [InlineData(SlideDirection.LeftToRight, 280, 0.6f)]
    [InlineData(SlideDirection.LeftToRight, 110, 0.2f)]
    [InlineData(SlideDirection.RightToLeft, 280, 0.2f)]
    public void A_press_on_the_track_beside_the_handle_pages_toward_the_pointer(SlideDirection direction, float x, float expected)
    {
        var (bar, handle) = Control<Scrollbar>("Handle");
        bar.direction = direction;
        bar.handleRect = handle;
        bar.size = 0.2f;
        bar.value = 0.4f;
        PressAt(x);
        Assert.Equal(expected, bar.value, 3);
    }

    [Fact]
    public void Dragging_a_scrollbar_handle_moves_the_value_by_the_pointer_and_notifies()
    {
        var (bar, handle) = Control<Scrollbar>("Handle");
        bar.handleRect = handle;
        bar.size = 0.2f; // the handle spans x 100..140 at value 0
        var heard = new List<float>();
        bar.onValueChanged.AddListener(heard.Add);
        // The press is on the handle, so it must not page. The distance to the centre is kept
        // during the drag, so the handle does not jump to the pointer.
        PressAt(130); // 10 right of the handle's centre
        Frame(210); // the handle's centre at 200, its start at 180: 80 of the 160 it can travel
        Assert.Equal(0.5f, bar.value, 3);
        // The release is far past the end of the bar, yet the value must stay where the last drag
        // frame left it.
        ReleaseAt(400);
        Assert.Equal(0.5f, bar.value, 3);
        Assert.Equal(0.5f, heard[^1], 3);
    }
}
