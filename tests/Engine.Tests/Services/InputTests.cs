using System.Numerics;
using Engine.Tests.Scenes;

namespace Engine.Tests.Services;

public sealed class InputTests : EngineTest
{
    [Fact]
    public void Held_keys_report_down_once_then_held_then_up_once()
    {
        Host.input.Press(KeyCode.W);
        Host.RunFrame();
        Assert.Equal((true, true, false), State(KeyCode.W));
        Assert.Equal(1f, Input.GetAxis("Vertical"));

        Host.RunFrame();
        Assert.Equal((false, true, false), State(KeyCode.W));

        Host.input.Release(KeyCode.W);
        Host.RunFrame();
        Assert.Equal((false, false, true), State(KeyCode.W));
        Assert.Equal(0f, Input.GetAxis("Vertical"));

        Host.RunFrame();
        Assert.Equal((false, false, false), State(KeyCode.W));
    }

    [Fact]
    public void A_tap_inside_one_frame_is_seen_going_down_and_up()
    {
        Host.input.Tap(KeyCode.Escape);
        Host.input.PressMouseButton(1);
        Host.RunFrame();
        Assert.Equal((true, true, true), State(KeyCode.Escape));
        Assert.True(Input.GetMouseButtonDown(1));
        Assert.True(Input.anyKeyDown);

        Host.RunFrame();
        Assert.Equal((false, false, false), State(KeyCode.Escape));
        Assert.True(Input.GetMouseButton(1));
        Assert.False(Input.GetMouseButtonDown(1));
    }

    [Fact]
    public void A_click_inside_one_frame_is_seen_down_held_and_up_in_that_frame()
    {
        Host.input.TapMouseButton(0);
        Host.RunFrame();
        Assert.Equal((true, true, true), MouseState(0));

        Host.RunFrame();
        Assert.Equal((false, false, false), MouseState(0));
    }

    [Fact]
    public void A_click_while_the_button_is_held_is_still_seen_as_its_own_release_and_press()
    {
        Host.input.PressMouseButton(0);
        Host.RunFrame();
        Host.input.ReleaseMouseButton(0);
        Host.input.PressMouseButton(0);
        Host.RunFrame();
        Assert.Equal((true, true, true), MouseState(0));

        Host.RunFrame();
        Assert.Equal((false, true, false), MouseState(0));
    }

    [Fact]
    public void Mouse_text_and_touches_last_one_frame_and_positions_stay()
    {
        Host.input.mousePosition = new Vector2(100, 50);
        Host.RunFrame();
        Host.input.mousePosition = new Vector2(110, 40);
        Host.input.Scroll(new Vector2(0, 1));
        Host.input.Type("hé");
        Host.input.AddTouch(new Touch(3, new Vector2(5, 6), Vector2.Zero, TouchPhase.Began));
        Host.RunFrame();

        Assert.Equal(new Vector2(110, 40), Input.mousePosition);
        Assert.Equal(new Vector2(10, -10), Input.mouseDelta);
        Assert.Equal(1f, Input.GetAxis("Mouse X"), 1e-5f);
        Assert.Equal(1f, Input.GetAxis("Mouse ScrollWheel"));
        Assert.Equal("hé", Input.inputString);
        Assert.Equal(1, Input.touchCount);
        Assert.Equal(3, Input.GetTouch(0).fingerId);

        Host.RunFrame();
        Assert.Equal(new Vector2(110, 40), Input.mousePosition);
        Assert.Equal(Vector2.Zero, Input.mouseDelta);
        Assert.Equal("", Input.inputString);
        Assert.Equal(0, Input.touchCount);
        Assert.Throws<ArgumentOutOfRangeException>(() => Input.GetTouch(0));
    }

    [Fact]
    public void Unknown_axes_and_buttons_are_named_in_the_error()
    {
        Assert.Contains("'Jump'", Assert.Throws<ArgumentException>(() => Input.GetAxis("Jump")).Message);
        Assert.Throws<ArgumentOutOfRangeException>(() => Input.GetMouseButton(7));
    }

    private static (bool Down, bool Held, bool Up) State(KeyCode key)
        => (Input.GetKeyDown(key), Input.GetKey(key), Input.GetKeyUp(key));

    private static (bool Down, bool Held, bool Up) MouseState(int button)
        => (Input.GetMouseButtonDown(button), Input.GetMouseButton(button), Input.GetMouseButtonUp(button));
}
