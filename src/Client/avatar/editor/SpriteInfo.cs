namespace Client.Avatar.Editor;

/// <summary>An icon waiting for its asset bundle: the image whose sprite is awaited and the icon path to load into it.</summary>
public sealed class SpriteInfo(Image sprite, string spritePath)
{
    public Image sprite { get; } = sprite;

    public string spritePath { get; } = spritePath;
}
