using Client.Host;
using Client.Shell;

namespace Client.Shell.Device;

/// <summary>The device's rating: 1 high, 2 medium, 3 low.</summary>
public interface IDeviceBenchmark
{
    int Run();
}

/// <summary>Rates a desktop by its processor count, the one fact every desktop reports cheaply.</summary>
public sealed class ProcessorBenchmark : IDeviceBenchmark
{
    public int Run() => Environment.ProcessorCount switch
    {
        >= 8 => 1,
        >= 4 => 2,
        _ => 3,
    };
}

/// <summary>Applies the render quality that suits the device, once at host start.</summary>
public sealed class DeviceQualityMgr : Singleton<DeviceQualityMgr>
{
    public IDeviceBenchmark benchmark { get; set; } = new ProcessorBenchmark();

    /// <summary>Levels other than 1 to 3 leave the settings as they are.</summary>
    public void setQualityLevel()
    {
        switch (benchmark.Run())
        {
            case 1:
                Apply(2, RenderProfile.High, 700);
                break;
            case 2:
                Apply(1, RenderProfile.Medium, 500);
                break;
            case 3:
                Apply(0, RenderProfile.Low, 300);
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
