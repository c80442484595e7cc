using System.Numerics;

namespace Engine.Rendering;

public enum CursorLockMode
{
    None,
    /// <summary>Hidden and held in place; only movement deltas are reported.</summary>
    Locked,
    /// <summary>Kept inside the window.</summary>
    Confined,
}

/// <summary>The pointer's appearance and confinement.</summary>
public interface ICursor
{
    bool visible { get; set; }

    CursorLockMode lockState { get; set; }

    /// <summary>Shows <paramref name="picture"/> at the pointer, <paramref name="hotspot"/> pixels from its top-left; null restores the system pointer.</summary>
    void SetPicture(Texture2D? picture, Vector2 hotspot);
}
