using Client.Core;

namespace Client.Device;

/// <summary>Applies the device's graphics tier once at host start, before the engine starts.</summary>
public sealed class DeviceQualityMgr : Singleton<DeviceQualityMgr>
{
    /// <summary>An unknown level leaves the settings as they are.</summary>
    public void setQualityLevel()
    {
        QuillonBenchmark.Init();
        switch (QuillonBenchmark.m_instance?.Level)
        {
            case QuillonBenchmark.QualityLevel.Low:
                Apply(0, RenderProfile.Low, 300);
                break;
            case QuillonBenchmark.QualityLevel.Medium:
                Apply(1, RenderProfile.Medium, 500);
                break;
            case QuillonBenchmark.QualityLevel.High:
                Apply(2, RenderProfile.High, 700);
                break;
        }
        QuillonBenchmark.Destroy();
    }

    private static void Apply(int level, RenderProfile profile, int shaderLod)
    {
        RenderQuality.qualityLevel = level;
        RenderQuality.profile = profile;
        RenderQuality.maximumShaderLod = shaderLod;
    }
}
