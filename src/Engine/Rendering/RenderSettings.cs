namespace Engine.Rendering;

public enum FogMode { Linear }

/// <summary>The scene-wide lighting and atmosphere every camera's frame picks up.</summary>
public static class RenderSettings
{
    public static Color ambientLight { get; set; }
    public static Material? skybox { get; set; }
    public static bool fog { get; set; }
    public static FogMode fogMode { get; set; }
    public static Color fogColor { get; set; }
    public static float fogStartDistance { get; set; }
    public static float fogEndDistance { get; set; }

    /// <summary>The directional light the sky's sun disc follows and the shadow map is cast from.</summary>
    public static Light? sun { get; set; }

    /// <summary>Shadows are cast up to this distance from the camera.</summary>
    public static float shadowDistance { get; set; }

    static RenderSettings() => Reset();

    /// <summary>Back to the defaults a new scene starts with.</summary>
    public static void Reset()
    {
        ambientLight = new Color(0.2f, 0.2f, 0.2f, 1f);
        skybox = null;
        fog = false;
        fogMode = FogMode.Linear;
        fogColor = new Color(0.5f, 0.5f, 0.5f, 1f);
        fogStartDistance = 0f;
        fogEndDistance = 300f;
        sun = null;
        shadowDistance = 50f;
    }
}
