using System.Numerics;
using System.Text;
using Raylib_cs;

namespace Engine.Backends.Raylib;

// Inside the namespace, so the engine's types win over raylib's of the same name.
using Engine.Services;
using Rl = Raylib_cs.Raylib;

/// <summary>
/// Keeps every press, release, typed character, wheel turn and pointer movement between two input samples.
/// The native library only compares each poll of the window's events with the one before, and empties its key
/// and character queues at every poll, so whatever happened between the frame's polls would be gone by the
/// sample. <see cref="Latch"/> runs after every poll; the input source drains what it kept once a frame.
/// </summary>
internal sealed class RaylibInputLatch
{
    // Native key numbers stay below this (the highest is the keyboard menu key, 348).
    private const int NativeKeySlots = 512;

    private readonly bool[] _pressed = new bool[InputFrame.KeySlots];
    private readonly bool[] _released = new bool[InputFrame.KeySlots];
    private readonly bool[] _queued = new bool[NativeKeySlots];
    private readonly StringBuilder _text = new();
    private Vector2 _mouseDelta;
    private Vector2 _scroll;

    /// <summary>Reads the window's pending events now and keeps what they changed.</summary>
    public void Poll()
    {
        Rl.PollInputEvents();
        Latch();
    }

    /// <summary>Keeps what the last poll of the window's events changed; call after every poll.</summary>
    public void Latch()
    {
        QueueKeyPresses();
        foreach (var (code, key) in RaylibKeyMap.keys)
            LatchKey(code, key);
        foreach (var (code, button) in RaylibKeyMap.mouseButtons)
            Record(code, Rl.IsMouseButtonPressed(button), Rl.IsMouseButtonReleased(button));
        LatchText();
        _mouseDelta += Rl.GetMouseDelta();
        _scroll += Rl.GetMouseWheelMoveV();
    }

    /// <summary>Hands what was kept since the last drain to <paramref name="frame"/> and forgets it.</summary>
    /// <param name="pixelsPerScreenUnit">The window's scale from its logical units to pixels.</param>
    public void DrainInto(InputFrame frame, Vector2 pixelsPerScreenUnit)
    {
        for (var slot = 0; slot < InputFrame.KeySlots; slot++)
        {
            if (_pressed[slot]) frame.MarkPressed((KeyCode)slot);
            if (_released[slot]) frame.MarkReleased((KeyCode)slot);
        }
        Array.Clear(_pressed);
        Array.Clear(_released);
        if (_text.Length > 0) frame.AddText(_text.ToString());
        _text.Clear();
        // Screen movement is y down, ours y up.
        var delta = _mouseDelta * pixelsPerScreenUnit;
        frame.mouseDelta = new Vector2(delta.X, -delta.Y);
        frame.scrollDelta = _scroll;
        _mouseDelta = default;
        _scroll = default;
    }

    /// <summary>The key queue holds presses even when the key was let go again within the same poll.</summary>
    private void QueueKeyPresses()
    {
        Array.Clear(_queued);
        for (var key = Rl.GetKeyPressed(); key != 0; key = Rl.GetKeyPressed())
        {
            if ((uint)key < NativeKeySlots) _queued[key] = true;
        }
    }

    private void LatchKey(KeyCode code, KeyboardKey key)
    {
        var queued = _queued[(int)key];
        var pressed = queued || Rl.IsKeyPressed(key);
        Record(code, pressed, Rl.IsKeyReleased(key) || (queued && !Rl.IsKeyDown(key)));
        // Text fields consume Backspace and Return as characters, with key repeat.
        if (!pressed && !Rl.IsKeyPressedRepeat(key)) return;
        if (key == KeyboardKey.Backspace) _text.Append('\b');
        else if (key == KeyboardKey.Enter) _text.Append('\n');
    }

    private void Record(KeyCode code, bool pressed, bool released)
    {
        _pressed[(int)code] |= pressed;
        _released[(int)code] |= released;
    }

    private void LatchText()
    {
        Span<char> chars = stackalloc char[2];
        for (var codePoint = Rl.GetCharPressed(); codePoint != 0; codePoint = Rl.GetCharPressed())
        {
            if (!Rune.IsValid(codePoint)) continue;
            var length = new Rune(codePoint).EncodeToUtf16(chars);
            _text.Append(chars[..length]);
        }
    }
}
