/*
 * Checks that input made between frames becomes per-frame state. A test feeds the fake device
 * Host.input, runs a frame so that the events are sampled, then reads the static Input class; what
 * is fed in shows up only after that frame. Down, up, text, scroll and touches last for one frame,
 * while held keys and buttons and the pointer position carry over. Two tests go below this path:
 * one fills an InputEventQueue directly, the other calls Input.Sample and EventSystem.Process
 * itself to measure allocation.
 */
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

        // Nothing new is fed in, so the down flag has to expire by itself while the key stays
        // held.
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
        // Press and release both happen before the frame samples them. Comparing only the key's
        // state at two frame ends would miss the tap, so held is expected to be true for this
        // frame as well.
        Host.input.Tap(KeyCode.Escape);
        Host.input.PressMouseButton(1);
        Host.RunFrame();
        Assert.Equal((true, true, true), State(KeyCode.Escape));
        Assert.True(Input.GetMouseButtonDown(1));
        Assert.True(Input.anyKeyDown);

        Host.RunFrame();
        Assert.Equal((false, false, false), State(KeyCode.Escape));
        // The mouse button was pressed without a release, so unlike the tapped key it is still
        // held one frame later.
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
        // The button is down at both frame ends, so only the events in between show that a second
        // click began. The frame reports both edges, and the next one falls back to plain held.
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
        // This first frame fixes the earlier position, so the next delta is (110 - 100, 40 - 50) =
        // (10, -10) rather than a jump from wherever the pointer started.
        Host.input.mousePosition = new Vector2(100, 50);
        Host.RunFrame();
        Host.input.mousePosition = new Vector2(110, 40);
        Host.input.Scroll(new Vector2(0, 1));
        Host.input.Type("hé");
        Host.input.AddTouch(new Touch(3, new Vector2(5, 6), Vector2.Zero, TouchPhase.Began));
        Host.RunFrame();

        Assert.Equal(new Vector2(110, 40), Input.mousePosition);
        Assert.Equal(new Vector2(10, -10), Input.mouseDelta);
        // Ten pixels of movement read as 1 on this axis, a factor of 0.1, while one scroll step
        // reads as 1 unscaled.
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
    public void The_frames_events_keep_the_order_they_were_made_in_with_the_modifiers_held_then()
    {
        Host.input.mousePosition = new Vector2(5, 6);
        Host.input.Type("a");
        Host.input.Press(KeyCode.LeftShift);
        Host.input.TapMouseButton(1);
        Host.input.Release(KeyCode.LeftShift);
        Host.input.Scroll(new Vector2(0, 2));
        Host.RunFrame();

        // Modifiers are those in force just before the event: pressing Shift is expected without
        // the Shift modifier, releasing it with, and the wheel turned afterwards without.
        Assert.Equal(
            [
                InputEvent.PointerMove(new Vector2(5, 6)), InputEvent.Typed('a'), InputEvent.KeyDown(KeyCode.LeftShift),
                InputEvent.PointerDown(1, new Vector2(5, 6), KeyModifiers.Shift), InputEvent.PointerUp(1, new Vector2(5, 6), KeyModifiers.Shift),
                InputEvent.KeyUp(KeyCode.LeftShift, KeyModifiers.Shift), InputEvent.Wheel(new Vector2(0, 2), new Vector2(5, 6)),
            ],
            Input.events.ToArray());
        Assert.Equal(("a", 2f, true), (Input.inputString, Input.mouseScrollDelta.Y, Input.GetMouseButtonUp(1)));

        Host.RunFrame();
        Assert.Equal(0, Input.events.Length);
    }

    [Fact]
    public void An_event_over_the_cap_is_dropped_with_one_warning_for_each_run_that_overflows()
    {
        // Recording has to start before the queue overflows, or the warning would be missed.
        using var log = LogRecorder.Start();
        var queue = new InputEventQueue("test queue", capacity: 2);
        // With room for two, 'a' and 'b' stay and 'c' and 'd' are dropped: the newest events are
        // lost, not the oldest, and two drops give one warning.
        for (var i = 0; i < 4; i++) queue.Add(InputEvent.Typed('a' + i));

        Assert.Equal("ab", string.Concat(queue.Events.ToArray().Select(e => (char)e.codePoint)));
        Assert.Equal(2, queue.Dropped);
        var warning = Assert.Single(log.Entries);
        Assert.Equal(LogLevel.Warning, warning.Level);
        Assert.Contains("test queue holds 2 input events", warning.Message);

        // Clear empties the queue and re-arms the warning but keeps the running drop total: one
        // more drop makes 2 + 1 = 3, and the log now holds two entries.
        queue.Clear();
        for (var i = 0; i < 3; i++) queue.Add(InputEvent.Typed('x'));
        Assert.Equal((2, 3L, 2), (queue.Count, queue.Dropped, log.Entries.Count));
    }

    [Fact]
    public void A_steady_frame_of_keys_clicks_and_moves_allocates_nothing_in_sampling_and_the_ui_events()
    {
        var source = new TestInputSource();
        void Burst(int i)
        {
            source.Tap(KeyCode.W);
            source.mousePosition = new Vector2(i % 50, 10);
            source.TapMouseButton(0);
            Input.Sample(source);
            EventSystem.Process();
        }
        // Warm-up bursts take the one-time allocations, such as buffers growing to their working
        // size, before the measurement starts.
        for (var i = 0; i < 3; i++) Burst(i);

        var before = GC.GetAllocatedBytesForCurrentThread();
        // Numbering goes on from the warm-up, so the pointer moves to a new x in each burst and a
        // move event is part of what is measured.
        for (var i = 0; i < 20; i++) Burst(i + 3);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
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
