using System.Numerics;

namespace Engine.Backends.Raylib;

// Inside the namespace, so the engine's types win over raylib's of the same name.
using Engine.Services;
using Rl = Raylib_cs.Raylib;

/// <summary>
/// Keyboard, mouse and typed text from the native window. Positions are converted from the window's
/// top-left logical coordinates to our bottom-left pixels. Presses, releases and text come from the window's
/// <see cref="RaylibInputLatch"/>, so those that began and ended between two frames still reach the frame.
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

        var scale = PixelsPerScreenUnit();
        var position = Rl.GetMousePosition() * scale;
        frame.mousePosition = new Vector2(position.X, Rl.GetRenderHeight() - position.Y);
        _latch.DrainInto(frame, scale);
    }

    public void Poll() => _latch.Poll();

    private static Vector2 PixelsPerScreenUnit()
    {
        var width = Math.Max(1, Rl.GetScreenWidth());
        var height = Math.Max(1, Rl.GetScreenHeight());
        return new Vector2((float)Rl.GetRenderWidth() / width, (float)Rl.GetRenderHeight() / height);
    }
}
