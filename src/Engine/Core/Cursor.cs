using System.Numerics;

namespace Engine;

/// <summary>The pointer's visibility, confinement and picture, through <see cref="EngineServices.Cursor"/>.</summary>
public static class Cursor
{
    public static bool visible
    {
        get => EngineServices.cursor.visible;
        set => EngineServices.cursor.visible = value;
    }

    public static CursorLockMode lockState
    {
        get => EngineServices.cursor.lockState;
        set => EngineServices.cursor.lockState = value;
    }

    /// <summary>Shows <paramref name="picture"/> as the pointer with its hot spot <paramref name="hotspot"/> pixels from the top-left; null for the system pointer.</summary>
    public static void SetCursor(Texture2D? picture, Vector2 hotspot) => EngineServices.cursor.SetPicture(picture, hotspot);
}
