using System.Numerics;
using Engine.Rendering;

namespace Engine.Hosting;

/// <summary>A cursor with nothing to draw; it remembers what it was set to.</summary>
public sealed class HeadlessCursor : ICursor
{
    public bool visible { get; set; } = true;

    public CursorLockMode lockState { get; set; }

    public Texture2D? picture { get; private set; }

    public Vector2 hotspot { get; private set; }

    public void SetPicture(Texture2D? picture, Vector2 hotspot)
    {
        this.picture = picture;
        this.hotspot = hotspot;
    }
}
