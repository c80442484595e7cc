using System.Numerics;
using System.Text;

namespace Engine.Services;

/// <summary>
/// What an <see cref="IInputSource"/> reports for one frame. The engine clears it before each sample and
/// derives press and release edges from the held states; sources whose keys can go down and up between two
/// samples also mark those edges explicitly so they are not lost.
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

    /// <summary>Pointer position in screen space: pixels, origin bottom-left, y up.</summary>
    public Vector2 mousePosition { get; set; }

    /// <summary>Pointer movement since the previous frame in pixels (y up); also moves while the cursor is locked.</summary>
    public Vector2 mouseDelta { get; set; }

    /// <summary>Wheel movement this frame; y is the usual vertical wheel.</summary>
    public Vector2 scrollDelta { get; set; }

    public int touchCount { get; private set; }

    public void SetKey(KeyCode key, bool isHeld) => held[Slot(key)] = isHeld;

    /// <summary>Marks a press that happened since the last sample, even if the key is up again already.</summary>
    public void MarkPressed(KeyCode key) => pressed[Slot(key)] = true;

    /// <summary>Marks a release that happened since the last sample, even if the key is down again already.</summary>
    public void MarkReleased(KeyCode key) => released[Slot(key)] = true;

    /// <summary>Appends text typed since the last sample.</summary>
    public void AddText(char character) => text.Append(character);

    public void AddText(string typed) => text.Append(typed);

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
        touchCount = 0;
        mouseDelta = default;
        scrollDelta = default;
    }

    internal static int Slot(KeyCode key)
    {
        int slot = (int)key;
        if ((uint)slot >= KeySlots)
            throw new ArgumentOutOfRangeException(nameof(key), key, "Not a key code the engine knows.");
        return slot;
    }
}
