using System.Numerics;
using System.Text;
using Raylib_cs;

namespace Engine.Backends.Raylib;

// Inside the namespace, so the engine's types win over raylib's of the same name.
using Engine.Services;
using Rl = Raylib_cs.Raylib;

/// <summary>
/// Keyboard, mouse and typed text from the native window. Positions are converted from the window's
/// top-left logical coordinates to our bottom-left pixels. Backspace and Return also arrive as
/// '\b' and '\n' in the typed text (with key repeat), which is what text fields consume.
/// </summary>
public sealed class RaylibInputSource : IInputSource
{
    public void Sample(InputFrame frame)
    {
        foreach (var (code, key) in RaylibKeyMap.keys)
        {
            frame.SetKey(code, Rl.IsKeyDown(key));
            if (Rl.IsKeyPressed(key)) frame.MarkPressed(code);
            if (Rl.IsKeyReleased(key)) frame.MarkReleased(code);
        }
        foreach (var (code, button) in RaylibKeyMap.mouseButtons)
        {
            frame.SetKey(code, Rl.IsMouseButtonDown(button));
            if (Rl.IsMouseButtonPressed(button)) frame.MarkPressed(code);
            if (Rl.IsMouseButtonReleased(button)) frame.MarkReleased(code);
        }

        var scale = PixelsPerScreenUnit();
        var position = Rl.GetMousePosition() * scale;
        frame.mousePosition = new Vector2(position.X, Rl.GetRenderHeight() - position.Y);
        var delta = Rl.GetMouseDelta() * scale;
        frame.mouseDelta = new Vector2(delta.X, -delta.Y);
        frame.scrollDelta = Rl.GetMouseWheelMoveV();
        ReadText(frame);
    }

    private static Vector2 PixelsPerScreenUnit()
    {
        var width = Math.Max(1, Rl.GetScreenWidth());
        var height = Math.Max(1, Rl.GetScreenHeight());
        return new Vector2((float)Rl.GetRenderWidth() / width, (float)Rl.GetRenderHeight() / height);
    }

    private static void ReadText(InputFrame frame)
    {
        Span<char> chars = stackalloc char[2];
        for (var codePoint = Rl.GetCharPressed(); codePoint != 0; codePoint = Rl.GetCharPressed())
        {
            if (!Rune.IsValid(codePoint)) continue;
            var length = new Rune(codePoint).EncodeToUtf16(chars);
            for (var i = 0; i < length; i++) frame.AddText(chars[i]);
        }
        if (Rl.IsKeyPressed(KeyboardKey.Backspace) || Rl.IsKeyPressedRepeat(KeyboardKey.Backspace)) frame.AddText('\b');
        if (Rl.IsKeyPressed(KeyboardKey.Enter) || Rl.IsKeyPressedRepeat(KeyboardKey.Enter)) frame.AddText('\n');
    }
}
