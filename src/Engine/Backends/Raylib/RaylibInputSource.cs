using System.Numerics;

namespace Engine.Backends.Raylib;

// Inside the namespace, so the engine's types win over raylib's of the same name.
using Engine.Services;
using Rl = Raylib_cs.Raylib;

/// <summary>
/// Keyboard, mouse and typed text from the native window. Positions are converted from the window's
/// top-left logical coordinates to our bottom-left pixels. Presses, releases, text, moves and wheel turns come from
/// the window's <see cref="RaylibInputLatch"/> as the frame's ordered events, so those that began and ended between
/// two frames still reach the frame, each in its place.
/// Backspace and Return also arrive as '\b' and '\n' in the typed text (with key repeat), which is what
/// text fields consume.
/// </summary>
public sealed class RaylibInputSource : IInputSource
{
    private readonly RaylibInputLatch _latch;

    internal RaylibInputSource(RaylibInputLatch latch) => _latch = latch;

    public void Sample(InputFrame frame)
    {
        // The freshest state, so a press made while the last frame was drawn counts in this one.
        _latch.Poll();
        // A click whose press and release reached the window in that poll is settled by the next one.
        if (_latch.confirmingClicks) _latch.Poll();
        foreach (var (code, key) in RaylibKeyMap.keys)
            frame.SetKey(code, Rl.IsKeyDown(key));
        foreach (var (code, button) in RaylibKeyMap.mouseButtons)
            frame.SetKey(code, Rl.IsMouseButtonDown(button));

        frame.mousePosition = WindowEventHook.PointerInPixels();
        _latch.DrainInto(frame);
    }

    public void Poll() => _latch.Poll();
}
