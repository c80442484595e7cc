using System.Numerics;
using Raylib_cs;

namespace Engine.Backends.Raylib;

// Inside the namespace, so the engine's types win over raylib's of the same name.
using Engine.Rendering;
using Rl = Raylib_cs.Raylib;

/// <summary>
/// The pointer. Locked disables it (hidden, held, deltas only). Confined has no native equivalent
/// and behaves like None. A custom picture hides the system pointer and is drawn at the pointer each
/// frame, its hot spot (pixels from the picture's top-left) on the pointer's tip.
/// </summary>
public sealed class RaylibCursor : ICursor
{
    private bool _visible = true;
    private CursorLockMode _lockState;

    public Texture2D? picture { get; private set; }
    public Vector2 hotspot { get; private set; }

    public bool visible
    {
        get => _visible;
        set
        {
            _visible = value;
            ApplyVisibility();
        }
    }

    public CursorLockMode lockState
    {
        get => _lockState;
        set
        {
            if (value == _lockState) return;
            _lockState = value;
            if (value == CursorLockMode.Locked) Rl.DisableCursor();
            else Rl.EnableCursor();
            ApplyVisibility();
        }
    }

    public void SetPicture(Texture2D? picture, Vector2 hotspot)
    {
        this.picture = picture;
        this.hotspot = hotspot;
        ApplyVisibility();
    }

    private void ApplyVisibility()
    {
        if (_lockState == CursorLockMode.Locked) return;
        if (_visible && picture is null) Rl.ShowCursor();
        else Rl.HideCursor();
    }

    /// <summary>Draws the picture over the finished frame (top-left screen coordinates, as the native 2D layer uses).</summary>
    internal void DrawPicture(RaylibGpuResources resources)
    {
        if (picture is null || !_visible || _lockState == CursorLockMode.Locked || !Rl.IsCursorOnScreen()) return;
        var texture = new Raylib_cs.Texture2D
        {
            Id = resources.TextureFor(picture),
            Width = picture.width,
            Height = picture.height,
            Mipmaps = 1,
            Format = PixelFormat.UncompressedR8G8B8A8,
        };
        var at = Rl.GetMousePosition() - hotspot;
        // Our texture rows start at the bottom; a negative source height draws them top row first.
        var source = new Rectangle(0, 0, picture.width, -picture.height);
        Rl.DrawTextureRec(texture, source, at, Raylib_cs.Color.White);
    }
}
