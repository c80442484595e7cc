namespace Engine;

/// <summary>A UI picture: a texture tinted with a colour, or the plain colour without one.</summary>
public sealed class UiImage : Behaviour
{
    public Texture2D? texture { get; set; }

    public Color color { get; set; } = new(1, 1, 1, 1);
}
