using System.Numerics;
using System.Text;

namespace Engine.Services;

/// <summary>
/// What an <see cref="IInputSource"/> reports for one frame: the held states, and the frame's events in the order
/// they happened. The engine clears it before each sample and derives press and release edges from the held
/// states and the events, so keys that went down and up between two samples are not lost.
/// </summary>
public sealed class InputFrame
{
    /// <summary>One past the highest <see cref="KeyCode"/> value.</summary>
    public const int KeySlots = 510;

    public const int MaxTouches = 10;

    internal readonly bool[] held = new bool[KeySlots];
    internal readonly bool[] pressed = new bool[KeySlots];
    internal readonly bool[] released = new bool[KeySlots];
    internal readonly Touch[] touches = new Touch[MaxTouches];
    internal readonly StringBuilder text = new();
    internal readonly InputEventQueue events = new("frame's input");

    /// <summary>Pointer position in screen space: pixels, origin bottom-left, y up.</summary>
    public Vector2 mousePosition { get; set; }

    /// <summary>Pointer movement since the previous frame in pixels (y up); also moves while the cursor is locked.</summary>
    public Vector2 mouseDelta { get; set; }

    /// <summary>Wheel movement this frame, the sum of its wheel events; y is the usual vertical wheel.</summary>
    public Vector2 scrollDelta { get; private set; }

    public int touchCount { get; private set; }

    public void SetKey(KeyCode key, bool isHeld) => held[Slot(key)] = isHeld;

    /// <summary>
    /// Appends what happened next: a press or release also counts as the frame's edge (a repeat does not), a
    /// character joins the frame's text and a wheel turn its scrolling.
    /// </summary>
    public void Add(in InputEvent inputEvent)
    {
        if (!events.Add(inputEvent))
            return;
        switch (inputEvent.kind)
        {
            case InputEventKind.KeyDown or InputEventKind.PointerDown when !inputEvent.repeat:
                pressed[Slot(inputEvent.key)] = true;
                break;
            case InputEventKind.KeyUp or InputEventKind.PointerUp:
                released[Slot(inputEvent.key)] = true;
                break;
            case InputEventKind.Character when Rune.IsValid(inputEvent.codePoint):
                AppendRune(inputEvent.codePoint);
                break;
            case InputEventKind.Wheel:
                scrollDelta += inputEvent.delta;
                break;
        }
    }

    public void AddTouch(Touch touch)
    {
        if (touchCount == MaxTouches)
            throw new InvalidOperationException($"At most {MaxTouches} touches are tracked per frame.");
        touches[touchCount++] = touch;
    }

    /// <summary>Forgets the previous frame's report; held keys are reported again by the source.</summary>
    internal void Clear()
    {
        Array.Clear(held);
        Array.Clear(pressed);
        Array.Clear(released);
        text.Clear();
        events.Clear();
        touchCount = 0;
        mouseDelta = default;
        scrollDelta = default;
    }

    private void AppendRune(int codePoint)
    {
        Span<char> units = stackalloc char[2];
        text.Append(units[..new Rune(codePoint).EncodeToUtf16(units)]);
    }

    internal static int Slot(KeyCode key)
    {
        int slot = (int)key;
        if ((uint)slot >= KeySlots)
            throw new ArgumentOutOfRangeException(nameof(key), key, "Not a key code the engine knows.");
        return slot;
    }
}
