using Client.Core;
using Engine.Rendering;
using static Client.Device.QuillonBenchmark;

namespace Client.Device;

/// <summary>Applies the device's graphics tier once at host start, before the engine starts.</summary>
public sealed class DeviceQualityMgr : Singleton<DeviceQualityMgr>
{
    /// <summary>Names the tier to start with instead of the measured one.</summary>
    public const string OverrideVariable = "CLIENT_QUALITY";

    /// <summary>The tier <see cref="OverrideVariable"/> names, else the measured one; an unknown level leaves the settings as they are.</summary>
    public void setQualityLevel() => setQualityLevel(Environment.GetEnvironmentVariable(OverrideVariable));

    /// <summary>A named tier is applied without measuring the device (nor touching its cache).</summary>
    internal void setQualityLevel(string? forcedTier)
    {
        if (ForcedTier(forcedTier) is { } forced)
        {
            Apply(forced);
            return;
        }
        Init();
        Apply(m_instance?.Level ?? QualityLevel.Unknow);
        Destroy();
    }

    /// <summary>
    /// The tier a person forces: "Low", "Medium" or "High" in any case, or the quality level it gives, 0, 1 or 2;
    /// null when nothing is forced. Anything else fails, naming the variable and what it takes.
    /// </summary>
    internal static QualityLevel? ForcedTier(string? value)
    {
        if (string.IsNullOrWhiteSpace(value)) return null;
        return value.Trim().ToLowerInvariant() switch
        {
            "low" or "0" => QualityLevel.Low,
            "medium" or "1" => QualityLevel.Medium,
            "high" or "2" => QualityLevel.High,
            _ => throw new InvalidOperationException(
                $"{OverrideVariable} is \"{value}\"; it takes Low, Medium or High, or the quality level 0, 1 or 2."),
        };
    }

    private static void Apply(QualityLevel tier)
    {
        switch (tier)
        {
            case QualityLevel.Low:
                Apply(0, RenderProfile.Low, 300);
                break;
            case QualityLevel.Medium:
                Apply(1, RenderProfile.Medium, 500);
                break;
            case QualityLevel.High:
                Apply(2, RenderProfile.High, 700);
                break;
        }
    }

    private static void Apply(int level, RenderProfile profile, int shaderLod)
    {
        RenderQuality.qualityLevel = level;
        RenderQuality.profile = profile;
        RenderQuality.maximumShaderLod = shaderLod;
    }
}
