using System.Numerics;

namespace Engine.Rendering;

/// <summary>The pointer's visibility, confinement and picture, through the installed back end's cursor.</summary>
public static class Cursor
{
    public static bool visible
    {
        get => GraphicsBackend.cursor.visible;
        set => GraphicsBackend.cursor.visible = value;
    }

    public static CursorLockMode lockState
    {
        get => GraphicsBackend.cursor.lockState;
        set => GraphicsBackend.cursor.lockState = value;
    }

    /// <summary>Shows <paramref name="picture"/> as the pointer with its hot spot <paramref name="hotspot"/> pixels from the top-left; null for the system pointer.</summary>
    public static void SetCursor(Texture2D? picture, Vector2 hotspot) => GraphicsBackend.cursor.SetPicture(picture, hotspot);
}
