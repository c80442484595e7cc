using Engine.Rendering;

namespace Client.Device;

/// <summary>The renderer's quality switches, as start-up and the device quality set them: they write the engine's own.</summary>
public static class RenderQuality
{
    /// <summary>0 (low) to 3; the global initialisation sets 3 before the device quality refines it.</summary>
    public static int qualityLevel
    {
        get => QualitySettings.qualityLevel;
        set => QualitySettings.qualityLevel = value;
    }

    public static RenderProfile profile
    {
        get => QualitySettings.renderProfile;
        set => QualitySettings.renderProfile = value;
    }

    /// <summary>The most detailed shader level the renderer uses.</summary>
    public static int maximumShaderLod
    {
        get => QualitySettings.maximumShaderLod;
        set => QualitySettings.maximumShaderLod = value;
    }
}
