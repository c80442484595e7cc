using Engine.Services;

namespace Engine.Hosting;

/// <summary>A clipboard of this process alone: it keeps the text it was given.</summary>
public sealed class HeadlessClipboard : IClipboard
{
    private string _text = "";

    public string text
    {
        get => _text;
        set => _text = value ?? "";
    }
}
