using System.Numerics;
using System.Text;
using Raylib_cs;

namespace Engine.Backends.Raylib;

// Inside the namespace, so the engine's types win over raylib's of the same name.
using Engine.Services;
using Rl = Raylib_cs.Raylib;

/// <summary>
/// Keeps every press, release, typed character, wheel turn and pointer movement between two input samples, in
/// the order they happened. They come from the window library's callbacks (<see cref="WindowEventHook"/>), which
/// see each one as it arrives. Where those cannot be reached the native library's polled state is all there is:
/// it only compares each poll of the window's events with the one before, and empties its key and character
/// queues at every poll, so whatever happened between the frame's polls would be gone by the sample, and the
/// order between kinds within one poll is lost. <see cref="Latch"/> then keeps what each poll changed and the
/// input source drains it once a frame as events, presses first, then text, then releases. Keys come from the
/// library's key queue, which holds a press even when the key is up again; the pointer's buttons have no queue, so
/// the X server's device events show the clicks whose press and release reached the window in one poll
/// (<see cref="MergedClickWatch"/>).
/// </summary>
internal sealed class RaylibInputLatch : IDisposable
{
    // Native key numbers stay below this (the highest is the keyboard menu key, 348).
    private const int NativeKeySlots = 512;

    private readonly bool[] _pressed = new bool[InputFrame.KeySlots];
    private readonly bool[] _released = new bool[InputFrame.KeySlots];
    private readonly byte[] _queued = new byte[NativeKeySlots];
    private readonly StringBuilder _text = new();
    private readonly MergedClickWatch[] _clicks = new MergedClickWatch[RaylibKeyMap.mouseButtons.Length];
    private readonly X11RawButtons? _deviceButtons;
    private readonly WindowEventHook? _hook;
    private Vector2 _mouseDelta;
    private Vector2 _scroll;

    public RaylibInputLatch()
    {
        _hook = WindowEventHook.TryInstall(out var unhooked);
        if (_hook is not null) return;
        Log.Warning($"The window's input events cannot be followed one by one ({unhooked}): within one frame, text typed and clicks made may be handled out of order.");
        _deviceButtons = X11RawButtons.TryOpen(out var problem);
        if (_deviceButtons is null)
            Log.Info($"Pointer buttons come from the window alone ({problem}): a click shorter than a frame may be missed.");
    }

    /// <summary>True when the events come from the window library's callbacks, in the order they happened.</summary>
    public bool ordered => _hook is not null;

    /// <summary>True while a device click waits for one more poll to show whether the window saw it.</summary>
    public bool confirmingClicks
    {
        get
        {
            foreach (var click in _clicks)
                if (click.awaitingPoll) return true;
            return false;
        }
    }

    /// <summary>Reads the window's pending events now and keeps what they changed.</summary>
    public void Poll()
    {
        Rl.PollInputEvents();
        Latch();
    }

    /// <summary>Keeps what the last poll of the window's events changed; call after every poll.</summary>
    public void Latch()
    {
        _mouseDelta += Rl.GetMouseDelta();
        if (_hook is not null) return;
        QueueKeyPresses();
        foreach (var (code, key) in RaylibKeyMap.keys)
            LatchKey(code, key);
        LatchMouseButtons();
        LatchText();
        _scroll += Rl.GetMouseWheelMoveV();
    }

    /// <summary>Hands what was kept since the last drain to <paramref name="frame"/> and forgets it.</summary>
    public void DrainInto(InputFrame frame)
    {
        if (_hook is not null)
        {
            foreach (var inputEvent in _hook.events) frame.Add(inputEvent);
            _hook.Clear();
        }
        else
        {
            DrainPolled(frame);
        }
        // Screen movement is y down, ours y up.
        var delta = _mouseDelta * WindowEventHook.PixelsPerScreenUnit();
        frame.mouseDelta = new Vector2(delta.X, -delta.Y);
        _mouseDelta = default;
    }

    /// <summary>What the polls kept, as events: every press, then the typed text, then every release and the wheel.</summary>
    private void DrainPolled(InputFrame frame)
    {
        var at = WindowEventHook.PointerInPixels();
        var modifiers = HeldModifiers();
        for (var slot = 0; slot < InputFrame.KeySlots; slot++)
            if (_pressed[slot]) frame.Add(IsButton(slot) ? InputEvent.PointerDown(slot - (int)KeyCode.Mouse0, at, modifiers) : InputEvent.KeyDown((KeyCode)slot, modifiers));
        foreach (var rune in _text.ToString().EnumerateRunes()) frame.Add(InputEvent.Typed(rune.Value));
        for (var slot = 0; slot < InputFrame.KeySlots; slot++)
            if (_released[slot]) frame.Add(IsButton(slot) ? InputEvent.PointerUp(slot - (int)KeyCode.Mouse0, at, modifiers) : InputEvent.KeyUp((KeyCode)slot, modifiers));
        if (_scroll != Vector2.Zero) frame.Add(InputEvent.Wheel(_scroll, at));
        Array.Clear(_pressed);
        Array.Clear(_released);
        _text.Clear();
        _scroll = default;
    }

    private static bool IsButton(int slot) => slot is >= (int)KeyCode.Mouse0 and <= (int)KeyCode.Mouse6;

    private static KeyModifiers HeldModifiers()
    {
        var modifiers = KeyModifiers.None;
        if (Rl.IsKeyDown(KeyboardKey.LeftShift) || Rl.IsKeyDown(KeyboardKey.RightShift)) modifiers |= KeyModifiers.Shift;
        if (Rl.IsKeyDown(KeyboardKey.LeftControl) || Rl.IsKeyDown(KeyboardKey.RightControl)) modifiers |= KeyModifiers.Control;
        if (Rl.IsKeyDown(KeyboardKey.LeftAlt) || Rl.IsKeyDown(KeyboardKey.RightAlt)) modifiers |= KeyModifiers.Alt;
        if (Rl.IsKeyDown(KeyboardKey.LeftSuper) || Rl.IsKeyDown(KeyboardKey.RightSuper)) modifiers |= KeyModifiers.Command;
        return modifiers;
    }

    /// <summary>
    /// The key queue holds presses even when the key was let go again within the same poll, one entry a press,
    /// so a key tapped several times within one poll counts each time.
    /// </summary>
    private void QueueKeyPresses()
    {
        Array.Clear(_queued);
        for (var key = Rl.GetKeyPressed(); key != 0; key = Rl.GetKeyPressed())
        {
            if ((uint)key < NativeKeySlots) _queued[key]++;
        }
    }

    private void LatchKey(KeyCode code, KeyboardKey key)
    {
        var queued = _queued[(int)key];
        var pressed = queued > 0 || Rl.IsKeyPressed(key);
        Record(code, pressed, Rl.IsKeyReleased(key) || (queued > 0 && !Rl.IsKeyDown(key)));
        // Text fields consume Backspace and Return as characters, one per press, with key repeat.
        var typed = Math.Max(queued, pressed || Rl.IsKeyPressedRepeat(key) ? 1 : 0);
        if (key == KeyboardKey.Backspace) _text.Append('\b', typed);
        else if (key == KeyboardKey.Enter) _text.Append('\n', typed);
    }

    private void LatchMouseButtons()
    {
        var buttons = RaylibKeyMap.mouseButtons;
        for (var i = 0; i < buttons.Length; i++)
        {
            var (code, button) = buttons[i];
            var pressed = Rl.IsMouseButtonPressed(button);
            var released = Rl.IsMouseButtonReleased(button);
            if (_clicks[i].Poll(pressed || released || Rl.IsMouseButtonDown(button)) && Rl.IsCursorOnScreen())
                pressed = released = true;
            Record(code, pressed, released);
        }
        if (_deviceButtons is null) return;
        while (_deviceButtons.TryTake(out var xButton, out var down))
        {
            var slot = SlotOfXButton(xButton);
            if (slot < 0) continue;
            if (down) _clicks[slot].DevicePressed();
            else _clicks[slot].DeviceReleased();
        }
    }

    /// <summary>Where an X button number sits in <see cref="RaylibKeyMap.mouseButtons"/>; −1 for the wheel's.</summary>
    private static int SlotOfXButton(int xButton) => xButton switch
    {
        1 => 0,
        3 => 1,
        2 => 2,
        8 => 3,
        9 => 4,
        _ => -1,
    };

    public void Dispose()
    {
        _hook?.Dispose();
        _deviceButtons?.Dispose();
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
