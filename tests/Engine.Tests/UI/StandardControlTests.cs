/*
 * Puts each standard control on a screen canvas of its own, feeds it simulated pointer input and
 * runs frames, then checks the state and the parts that result. Place positions a control in
 * screen pixels, At reaches a part by its child path, and Click drives a press and release through
 * the input. Input only takes effect when a frame runs, so assertions follow a frame. The scroll
 * view tests also run frames for layout, since bar visibility and sizes are read from the laid out
 * view.
 */
using System.Numerics;

namespace Engine.Tests.UI;

/// <summary>The standard controls with parts, put under a screen canvas and used through the event system.</summary>
public sealed class StandardControlTests : UiTest
{
    /// <summary>
    /// Both anchors sit at the canvas's bottom-left corner, so the anchored position is in screen
    /// pixels and a later click can use the same numbers.
    /// </summary>
    private static T Place<T>(SceneObject control, Vector2 centre) where T : Component
    {
        control.transform.SetParent(ScreenCanvas().transform, false);
        var shape = control.GetComponent<RectTransform>()!;
        shape.anchorMin = shape.anchorMax = Vector2.Zero;
        shape.anchoredPosition = centre;
        return control.GetComponent<T>()!;
    }

    private static T At<T>(Component root, string path) where T : Component => root.transform.Find(path)!.sceneObject.GetComponent<T>()!;

    /// <summary>
    /// Press and release fall in separate frames, so the control sees the button held in one frame
    /// and let go in the next.
    /// </summary>
    private void Click(Vector2 point)
    {
        Host.input.mousePosition = point;
        Host.input.PressMouseButton(0);
        Host.RunFrame();
        Host.input.ReleaseMouseButton(0);
        Host.RunFrame();
    }

    [Fact]
    public void A_standard_button_toggle_and_slider_answer_the_pointer_and_show_their_parts()
    {
        var button = Place<Button>(StandardControls.CreateButton(), new Vector2(200, 100));
        var clicks = 0;
        button.onClick.AddListener(() => clicks++);
        Assert.Equal("Button", At<Text>(button, "Text").text);
        Click(new Vector2(200, 100));
        Assert.Equal(1, clicks);

        var toggle = Place<Toggle>(StandardControls.CreateToggle(), new Vector2(200, 300));
        Assert.Same(StandardSprites.checkmark, ((Image)toggle.graphic!).sprite);
        Assert.Same(At<Image>(toggle, "Background"), toggle.targetGraphic);
        Assert.True(toggle.isOn);
        // The click lands 70 units left of the toggle's centre. The toggle starts on, so one click
        // has to turn it off.
        Click(new Vector2(130, 300));
        Assert.False(toggle.isOn);

        var slider = Place<Slider>(StandardControls.CreateSlider(), new Vector2(200, 500));
        Assert.Same(StandardSprites.knob, At<Image>(slider, "Handle Slide Area/Handle").sprite);
        Assert.Same(At<RectTransform>(slider, "Fill Area/Fill"), slider.fillRect);
        Click(new Vector2(200, 500)); // the middle of the handle's slide area
        Assert.Equal(0.5f, slider.value, 3);
    }

    [Fact]
    public void A_standard_scroll_view_shows_the_bar_its_content_needs_and_scrolls_with_the_wheel()
    {
        var scroll = Place<ScrollView>(StandardControls.CreateScrollView(), new Vector2(200, 200));
        var content = At<RectTransform>(scroll, "Viewport/Content");
        Assert.Same(content.transform, scroll.content);
        Assert.NotNull(scroll.viewport!.GetComponent<RectMask>());
        Host.RunFrames(2);
        Assert.True(scroll.verticalScrollbar!.sceneObject.activeSelf); // 300 of content in 200
        Assert.False(scroll.horizontalScrollbar!.sceneObject.activeSelf);
        // The visible bar takes its thickness less 3 units from the 200 wide viewport.
        Assert.Equal(200 - (StandardControls.ScrollbarThickness - 3), scroll.viewport.rect.width);
        Assert.Equal(1, scroll.verticalNormalizedPosition, 3);

        scroll.scrollSensitivity = 50;
        scroll.movementType = ScrollView.MovementType.Clamped;
        Host.input.mousePosition = new Vector2(200, 200);
        // One notch down at sensitivity 50 moves the content by 50 of its 300 - 200 = 100 hidden
        // units, so the position goes from 1 (the top) to 0.5.
        Host.input.Scroll(new Vector2(0, -1));
        Host.RunFrame();
        Assert.Equal(0.5f, scroll.verticalNormalizedPosition, 3); // 50 of the 100 hidden
        Assert.Equal(0.5f, scroll.verticalScrollbar.value, 3);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_standard_scroll_view_with_stretched_content_draws_its_first_frame_with_the_right_bars(bool builtDuringUpdate)
    {
        // Stays null until Build runs, which in the second case happens inside the frame below.
        ScrollView? scroll = null;
        void Build() => scroll = Place<ScrollView>(StandardControls.CreateScrollView(), new Vector2(200, 200));
        if (builtDuringUpdate) new SceneObject("builder").AddComponent<OnFirstUpdate>().action = Build;
        else Build();
        Host.RunFrames(1); // a view built during it starts only on the next frame, but is drawn in this one

        // 300 of content stretched across 200: only the vertical bar is needed, and it takes the full height.
        Assert.False(scroll!.horizontalScrollbar!.sceneObject.activeSelf);
        Assert.True(scroll.verticalScrollbar!.sceneObject.activeSelf);
        Assert.Equal(new Vector2(200 - (StandardControls.ScrollbarThickness - 3), 200), scroll.viewport!.rect.size);
        Assert.Equal(200, scroll.verticalScrollbar.GetComponent<RectTransform>()!.rect.height);
        // The handle's share is the visible part of the content: 200 of 300, about 0.667.
        Assert.Equal(200 / 300f, scroll.verticalScrollbar.size, 3);
    }

    /// <summary>
    /// Runs its action inside the first update and then clears it, so later frames don't build a
    /// second view.
    /// </summary>
    private sealed class OnFirstUpdate : Behaviour
    {
        public Action? action;

        protected internal override void Update()
        {
            action?.Invoke();
            action = null;
        }
    }
}
