namespace Engine.Services;

/// <summary>The system clipboard's text, shared with other programs.</summary>
public interface IClipboard
{
    /// <summary>The text on the clipboard; empty when it holds none.</summary>
    string text { get; set; }
}
