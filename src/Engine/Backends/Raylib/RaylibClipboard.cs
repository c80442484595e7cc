using Engine.Services;

namespace Engine.Backends.Raylib;

using Rl = Raylib_cs.Raylib;

/// <summary>The window system's clipboard, as UTF-8 text.</summary>
public sealed class RaylibClipboard : IClipboard
{
    public string text
    {
        get => Rl.GetClipboardText_() ?? "";
        set => Rl.SetClipboardText(value ?? "");
    }
}
