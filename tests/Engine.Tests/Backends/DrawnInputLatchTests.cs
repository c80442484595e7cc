using Engine.Services;
using System.Diagnostics;
using Engine.Backends.Raylib;
using Rl = Raylib_cs.Raylib;

namespace Engine.Tests.Backends;

/// <summary>
/// Presses and releases sent to the real window by the X server, each falling between two frames' samples,
/// reach the frame after them as down, held and up at once.
/// </summary>
[Collection(WindowFixture.Collection)]
[Trait("Category", "Drawn")]
public sealed class DrawnInputLatchTests(WindowFixture window) : IDisposable
{
    private static readonly TimeSpan s_generous = TimeSpan.FromSeconds(20);
    private readonly HeadlessHost _host = new(step: 0.1);

    public void Dispose() => _host.Dispose();

    [DrawnFact]
    public void A_click_pressed_and_released_within_one_long_frame_is_seen_in_the_next()
    {
        var backend = Windowed();
        var clicker = new SceneObject("clicker").AddComponent<ClickInsideFrame>();
        clicker.windowId = WindowId();
        _host.RunFrame();
        Assert.True(clicker.clicked, clicker.log.ToString());

        _host.RunFrame();
        Assert.Equal((true, true, true), MouseState(0));
        _host.RunFrame();
        Assert.Equal((false, false, false), MouseState(0));
        GC.KeepAlive(backend);
    }

    [DrawnFact]
    public void A_device_click_of_one_millisecond_inside_a_long_frame_is_seen_down_held_and_up()
    {
        var backend = Windowed();
        Rl.ClearWindowState(Raylib_cs.ConfigFlags.HiddenWindow);
        try
        {
            var id = WindowId();
            // The pointer rests on the window first, as a person's does before clicking.
            Xdotool("mousemove", "--window", id, "40", "40");
            _host.RunUntil(() => Rl.IsCursorOnScreen(), maxFrames: 200);
            var clicker = new SceneObject("device clicker").AddComponent<DeviceClickInsideFrame>();
            _host.RunFrame();
            var frames = _host.RunUntil(() => Input.GetMouseButtonDown(0) || Input.GetMouseButtonUp(0), maxFrames: 50);

            Assert.True(MouseState(0) == (true, true, true), $"frame {frames}: {MouseState(0)}; {clicker.log}");
            _host.RunFrame();
            Assert.Equal((false, false, false), MouseState(0));
        }
        finally
        {
            Rl.SetWindowState(Raylib_cs.ConfigFlags.HiddenWindow);
        }
        GC.KeepAlive(backend);
    }

    [DrawnFact]
    public void A_key_tapped_for_one_millisecond_between_frames_is_seen_down_held_and_up_in_one_frame()
    {
        Windowed();
        var id = WindowId();
        var log = Xdotool("key", "--window", id, "--delay", "1", "grave");
        var frames = _host.RunUntil(() => Input.GetKeyDown(KeyCode.BackQuote) || Input.GetKeyUp(KeyCode.BackQuote), maxFrames: 200);

        Assert.True((Input.GetKeyDown(KeyCode.BackQuote), Input.GetKey(KeyCode.BackQuote), Input.GetKeyUp(KeyCode.BackQuote)) == (true, true, true),
            $"frame {frames}: down {Input.GetKeyDown(KeyCode.BackQuote)}, held {Input.GetKey(KeyCode.BackQuote)}, up {Input.GetKeyUp(KeyCode.BackQuote)}; {log}");
    }

    [DrawnFact]
    public void A_key_tapped_three_times_within_one_poll_types_three_times()
    {
        Windowed();
        var tapper = new SceneObject("tapper").AddComponent<TapInsideFrame>();
        tapper.windowId = WindowId();
        _host.RunFrame();
        var frames = _host.RunUntil(() => Input.inputString.Length > 0, maxFrames: 50);

        Assert.True(Input.inputString == "\b\b\b", $"frame {frames}: typed {Input.inputString.Replace("\b", "\\b")}; {tapper.log}");
    }

    [DrawnFact]
    public void Text_typed_a_click_and_more_text_within_one_frame_reach_the_next_frame_in_that_order()
    {
        var backend = Windowed();
        Assert.True(backend.window.inputLatch.ordered, "the window's events should come one by one from its callbacks");
        var burst = new SceneObject("burst").AddComponent<BurstInsideFrame>();
        burst.windowId = WindowId();
        _host.RunFrame();
        var frames = _host.RunUntil(() => Input.events.Length > 0, maxFrames: 50);

        var seen = new System.Text.StringBuilder();
        foreach (var inputEvent in Input.events)
        {
            if (inputEvent.kind == InputEventKind.Character) seen.Append((char)inputEvent.codePoint);
            else if (inputEvent.kind == InputEventKind.PointerDown) seen.Append('[');
            else if (inputEvent.kind == InputEventKind.PointerUp) seen.Append(']');
        }
        Assert.True(seen.ToString() == "ab[]cd", $"frame {frames}: saw {seen}; {burst.log}");
    }

    [DrawnFact]
    public void A_pointer_dragged_with_the_button_held_is_followed_frame_by_frame()
    {
        var backend = Windowed();
        Rl.ClearWindowState(Raylib_cs.ConfigFlags.HiddenWindow);
        try
        {
            var id = WindowId();
            Xdotool("mousemove", "--window", id, "40", "40");
            _host.RunUntil(() => Rl.IsCursorOnScreen(), maxFrames: 200);
            _host.RunFrames(3);
            var start = Input.mousePosition;
            Xdotool("mousedown", "--window", id, "1");
            var pressed = _host.RunUntil(() => Input.GetMouseButton(0), maxFrames: 200);
            Xdotool("mousemove", "--window", id, "120", "90");
            var moved = _host.RunUntil(() => Input.mousePosition != start, maxFrames: 200);
            var (held, at) = (Input.GetMouseButton(0), Input.mousePosition);
            Xdotool("mouseup", "--window", id, "1");
            _host.RunUntil(() => !Input.GetMouseButton(0), maxFrames: 200);

            Assert.True(held && at.X - start.X > 60, $"pressed after {pressed} frames, moved after {moved}: from {start} to {at}, held {held}");
        }
        finally
        {
            Rl.SetWindowState(Raylib_cs.ConfigFlags.HiddenWindow);
        }
        GC.KeepAlive(backend);
    }

    /// <summary>The window's own input, renderer and wait, with the test host's clock, so frames can be stepped.</summary>
    private RaylibBackend Windowed()
    {
        var backend = window.backend;
        EngineServices.Use(backend.window, backend.input, _host.cursor, backend.renderer, backend.resources, _host.clock, _host.clipboard);
        // Whatever earlier tests left in the window's queues is drained before the test's own events.
        _host.RunFrames(2);
        return backend;
    }

    private static (bool Down, bool Held, bool Up) MouseState(int button)
        => (Input.GetMouseButtonDown(button), Input.GetMouseButton(button), Input.GetMouseButtonUp(button));

    private static string WindowId()
    {
        var found = Xdotool("search", "--name", "^drawn tests$").Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.True(found.Length > 0, "xdotool found no window named 'drawn tests'.");
        return found[0].Trim();
    }

    /// <summary>Runs xdotool against this process's display and returns what it printed; fails the test if it fails.</summary>
    internal static string Xdotool(params string[] arguments)
    {
        Assert.True(SystemSetup.Bring("pointer", out var problem), problem);
        var start = new ProcessStartInfo("xdotool") { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var argument in arguments) start.ArgumentList.Add(argument);
        using var process = Process.Start(start) ?? throw new InvalidOperationException("xdotool could not be started.");
        var output = process.StandardOutput.ReadToEndAsync();
        var errors = process.StandardError.ReadToEndAsync();
        Assert.True(process.WaitForExit(s_generous), $"xdotool {string.Join(' ', arguments)} did not finish in {s_generous}.");
        var text = $"xdotool {string.Join(' ', arguments)}: {output.Result}{errors.Result}";
        Assert.True(process.ExitCode == 0, text);
        return output.Result;
    }

    /// <summary>Within one frame and without polling the window: "ab" typed, a click, "cd" typed.</summary>
    private sealed class BurstInsideFrame : Behaviour
    {
        public string windowId = "";
        public readonly System.Text.StringBuilder log = new();
        private bool _done;

        protected internal override void Update()
        {
            if (_done) return;
            _done = true;
            log.AppendLine(Xdotool("type", "--window", windowId, "--delay", "1", "ab"));
            log.AppendLine(Xdotool("mousedown", "--window", windowId, "1", "mouseup", "--window", windowId, "1"));
            log.AppendLine(Xdotool("type", "--window", windowId, "--delay", "1", "cd"));
            Thread.Sleep(100);
        }
    }

    /// <summary>Within one frame and without polling the window: Backspace tapped three times, a millisecond apart.</summary>
    private sealed class TapInsideFrame : Behaviour
    {
        public string windowId = "";
        public readonly System.Text.StringBuilder log = new();
        private bool _tapped;

        protected internal override void Update()
        {
            if (_tapped) return;
            _tapped = true;
            log.AppendLine(Xdotool("key", "--window", windowId, "--delay", "1", "BackSpace", "BackSpace", "BackSpace"));
            Thread.Sleep(100);
        }
    }

    /// <summary>
    /// Within one frame and without polling the window: a real device's left click held for 1 ms, then a wait
    /// long enough for both events to reach the window, which will read them in one poll.
    /// </summary>
    private sealed class DeviceClickInsideFrame : Behaviour
    {
        public readonly System.Text.StringBuilder log = new();
        private bool _clicked;

        protected internal override void Update()
        {
            if (_clicked) return;
            _clicked = true;
            log.AppendLine(Xdotool("mousedown", "1", "sleep", "0.001", "mouseup", "1"));
            Thread.Sleep(100);
        }
    }

    /// <summary>
    /// Within one frame: presses the left button and waits until the window has read the press, then releases it
    /// and waits until the release is read, the way the loop's own polls inside a long frame would see them.
    /// </summary>
    private sealed class ClickInsideFrame : Behaviour
    {
        public string windowId = "";
        public bool clicked;
        public readonly System.Text.StringBuilder log = new();

        protected internal override void Update()
        {
            if (clicked) return;
            log.AppendLine(Xdotool("mousedown", "--window", windowId, "1"));
            clicked = PollUntil(held: true);
            log.AppendLine(Xdotool("mouseup", "--window", windowId, "1"));
            clicked &= PollUntil(held: false);
        }

        private bool PollUntil(bool held)
        {
            var clock = Stopwatch.StartNew();
            while (clock.Elapsed < s_generous)
            {
                EngineServices.input.Poll();
                if (Rl.IsMouseButtonDown(Raylib_cs.MouseButton.Left) == held) return true;
                Thread.Sleep(1);
            }
            log.AppendLine($"the window never saw the left button {(held ? "down" : "up")} within {s_generous}");
            return false;
        }
    }
}
