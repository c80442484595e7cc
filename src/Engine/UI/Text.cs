namespace Engine;

/// <summary>A UI text element.</summary>
public sealed class Text : Behaviour
{
    private string _text = "";

    public string text
    {
        get => _text;
        set => _text = value ?? "";
    }

    public Color color { get; set; } = new(1, 1, 1, 1);
}
