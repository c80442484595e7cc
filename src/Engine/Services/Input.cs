using System.Numerics;

namespace Engine.Services;

/// <summary>
/// Keyboard, mouse and touch state for the current frame, sampled once at the start of the frame from the
/// installed back end's <see cref="IInputSource"/>, as states and as the frame's ordered <see cref="events"/>. Mouse
/// buttons are the key codes Mouse0–Mouse6. The back key of handheld devices is <see cref="KeyCode.Escape"/>.
/// </summary>
public static partial class Input
{
    private static readonly InputFrame s_frame = new();
    // What the source reported as held last frame; edges are derived from it, not from the synthesised held state.
    private static readonly bool[] s_sourceHeld = new bool[InputFrame.KeySlots];
    private static readonly bool[] s_held = new bool[InputFrame.KeySlots];
    private static readonly bool[] s_down = new bool[InputFrame.KeySlots];
    private static readonly bool[] s_up = new bool[InputFrame.KeySlots];
    private static string s_inputString = "";
    private static bool s_anyKey;
    private static bool s_anyKeyDown;

    /// <summary>Pointer position in screen space: pixels, origin bottom-left.</summary>
    public static Vector2 mousePosition => s_frame.mousePosition;

    /// <summary>Pointer movement this frame in pixels.</summary>
    public static Vector2 mouseDelta => s_frame.mouseDelta;

    public static Vector2 mouseScrollDelta => s_frame.scrollDelta;

    /// <summary>
    /// This frame's keys, typed characters, pointer presses, releases, moves and wheel turns, in the order they
    /// happened. Whoever acts on several kinds (a text field and the button beside it, a page) reads them here, so a
    /// click comes after the text typed before it and before the text typed after it.
    /// </summary>
    public static ReadOnlySpan<InputEvent> events => s_frame.events.Events;

    /// <summary>Text typed this frame.</summary>
    public static string inputString => s_inputString;

    public static int touchCount => s_frame.touchCount;

    public static bool anyKey => s_anyKey;

    public static bool anyKeyDown => s_anyKeyDown;

    public static bool mousePresent => true;

    /// <summary>True while the key is held (also in a frame where it went down and up again).</summary>
    public static bool GetKey(KeyCode key) => s_held[InputFrame.Slot(key)];

    /// <summary>True in the frame the key went down.</summary>
    public static bool GetKeyDown(KeyCode key) => s_down[InputFrame.Slot(key)];

    /// <summary>True in the frame the key went up.</summary>
    public static bool GetKeyUp(KeyCode key) => s_up[InputFrame.Slot(key)];

    public static bool GetMouseButton(int button) => GetKey(MouseKey(button));

    public static bool GetMouseButtonDown(int button) => GetKeyDown(MouseKey(button));

    public static bool GetMouseButtonUp(int button) => GetKeyUp(MouseKey(button));

    public static Touch GetTouch(int index)
    {
        if ((uint)index >= (uint)s_frame.touchCount)
            throw new ArgumentOutOfRangeException(nameof(index), index, $"There are {s_frame.touchCount} touches this frame.");
        return s_frame.touches[index];
    }

    /// <summary>Reads this frame's state from the source and works out which keys went down and up.</summary>
    internal static void Sample(IInputSource source)
    {
        s_frame.Clear();
        source.Sample(s_frame);
        s_anyKey = false;
        s_anyKeyDown = false;
        for (int i = 0; i < InputFrame.KeySlots; i++)
        {
            bool isHeld = s_frame.held[i];
            bool wasHeld = s_sourceHeld[i];
            s_sourceHeld[i] = isHeld;
            s_down[i] = s_frame.pressed[i] || (isHeld && !wasHeld);
            s_up[i] = s_frame.released[i] || (!isHeld && wasHeld);
            // A press and release inside one frame still counts as held for that frame.
            s_held[i] = isHeld || (s_frame.pressed[i] && s_frame.released[i]);
            s_anyKey |= s_held[i];
            s_anyKeyDown |= s_down[i];
        }
        s_inputString = s_frame.text.Length == 0 ? "" : s_frame.text.ToString();
    }

    internal static void Reset()
    {
        s_frame.Clear();
        s_frame.mousePosition = default;
        Array.Clear(s_sourceHeld);
        Array.Clear(s_held);
        Array.Clear(s_down);
        Array.Clear(s_up);
        s_inputString = "";
        s_anyKey = s_anyKeyDown = false;
    }

    private static KeyCode MouseKey(int button)
    {
        if ((uint)button > 6)
            throw new ArgumentOutOfRangeException(nameof(button), button, "Mouse buttons are numbered 0 to 6.");
        return KeyCode.Mouse0 + button;
    }
}
