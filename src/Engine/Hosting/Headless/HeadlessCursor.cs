using System.Numerics;

namespace Engine;

/// <summary>A cursor with nothing to draw; it remembers what it was set to.</summary>
public sealed class HeadlessCursor : ICursor
{
    public bool Visible { get; set; } = true;

    public CursorLockMode LockState { get; set; }

    public Texture2D? Picture { get; private set; }

    public Vector2 Hotspot { get; private set; }

    public void SetPicture(Texture2D? picture, Vector2 hotspot)
    {
        Picture = picture;
        Hotspot = hotspot;
    }
}
