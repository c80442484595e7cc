using System.Diagnostics;
using System.Globalization;
using Engine;
using Client.Core;

namespace Client.Device;

/// <summary>The two times, in milliseconds, that sort a device into high, medium and low.</summary>
public sealed record QuillonBenchmarkJudger(float HighTime, float LowTime)
{
    public const string ResourceName = "BenchmarkJudger";

    /// <summary>Our thresholds for the synthetic scene, registered unless the content brings its own.</summary>
    public static readonly QuillonBenchmarkJudger Standard = new(8, 20);
}

/// <summary>The measured load: recorded once, then executed until the GPU has finished it.</summary>
public interface IBenchmarkWorkload : IDisposable
{
    void Execute();
}

/// <summary>
/// Times a fixed off-screen scene and sorts the device by it. The result is cached per device model in
/// "BenchmarkCache" in the storage folder, so the measurement runs only when the cache is unusable. The
/// scene's meshes, textures, materials and targets are built here once; <see cref="SyntheticSceneWorkload"/>
/// records the draws over them.
/// </summary>
public sealed class QuillonBenchmark
{
    public enum QualityLevel { Unknow = 0, High = 1, Medium = 2, Low = 3 }

    public const int TimedRuns = 20;
    private const int SetSize = 4;

    // The measured scene, built once by Prepare; the meshes, maps and materials are left to go with the instance.
    internal readonly List<Mesh> m_mesh = new(SetSize);
    internal readonly List<Texture2D> m_albedo = new(SetSize);
    internal readonly List<Texture2D> m_normal = new(SetSize);
    internal readonly List<Texture2D> m_roughness = new(SetSize);
    internal readonly List<Material> m_matOpaque = new(SetSize);
    internal readonly List<Material> m_matTransparnt = new(SetSize);
    internal IBenchmarkWorkload? m_benchmarkCommandBuffer;
    internal RenderTexture? m_screenRT;
    internal RenderTexture? m_bloomFullRT;
    internal RenderTexture? m_bloomHalfRT;
    internal RenderTexture? m_bloomQuarter;
    internal QuillonBenchmarkJudger? m_judger;
    internal float m_timeInMS;
    internal QualityLevel m_level;
#pragma warning disable IDE1006 // the benchmark's own name for its cache file, beside its other parts
    public const string m_cacheFileName = "BenchmarkCache";
#pragma warning restore IDE1006
    internal bool m_hasCache;
    internal bool m_prepare;

    private readonly string _deviceModel;

    static QuillonBenchmark()
    {
        if (!BuiltinResources.Exists(QuillonBenchmarkJudger.ResourceName))
            BuiltinResources.Register(QuillonBenchmarkJudger.ResourceName, () => QuillonBenchmarkJudger.Standard);
    }

    private QuillonBenchmark(string deviceModel) => _deviceModel = deviceModel;

    /// <summary>Records the measured load over the built scene; replaced by tests, whose engine has no GPU to time.</summary>
    public static Func<QuillonBenchmark, IBenchmarkWorkload> commandBufferFactory { get; set; } = static benchmark => new SyntheticSceneWorkload(benchmark);

    /// <summary>The device model the cache is kept for.</summary>
    public static Func<string> deviceModel { get; set; } = DeviceID.DeviceModel;

    /// <summary>The current instance, or null.</summary>
    public static QuillonBenchmark? m_instance { get; private set; }

    public float Time => m_timeInMS;

    public QualityLevel Level => m_level;

    public static string CachePath => RuntimeValue.StoragePath + "/" + m_cacheFileName;

    /// <summary>Reads the cache, or measures and caches when the cache gives nothing valid.</summary>
    public static void Init()
    {
        if (m_instance is not null)
            return;
        var made = new QuillonBenchmark(deviceModel());
        made.m_hasCache = made.ReadCache();
        if (!made.m_hasCache)
        {
            Log.Info("Benchmark run, because cache invaild");
            made.Run();
            made.WriteCache();
        }
        m_instance = made;
    }

    /// <summary>Releases the workload and its targets when they were built; the meshes, textures and materials go with the instance.</summary>
    public static void Destroy()
    {
        if (m_instance is { m_prepare: true } built)
        {
            built.m_benchmarkCommandBuffer?.Dispose();
            built.m_screenRT?.Release();
            built.m_bloomFullRT?.Release();
            built.m_bloomHalfRT?.Release();
            built.m_bloomQuarter?.Release();
        }
        m_instance = null;
    }

    /// <summary>Below the high time is high, below the low time medium, else low.</summary>
    public static QualityLevel Judge(float timeInMs, QuillonBenchmarkJudger judger) =>
        timeInMs < judger.HighTime ? QualityLevel.High
        : timeInMs < judger.LowTime ? QualityLevel.Medium
        : QualityLevel.Low;

    private bool ReadCache()
    {
        Log.Info(CachePath);
        if (!File.Exists(CachePath))
        {
            Log.Info("Benchmark cache file doesn't exist");
            return false;
        }
        var lines = File.ReadAllText(CachePath).Split('\n');
        if (lines.Length != 3)
        {
            Log.Error("Benchmark cache file parse error");
            return false;
        }
        if (lines[0] != _deviceModel)
            return false;
        if (!TryLevel(lines[1], out var level))
        {
            Log.Error("Benchmark cache level info parse error");
            return false;
        }
        if (!float.TryParse(lines[2], NumberStyles.Float, CultureInfo.CurrentCulture, out var time))
        {
            Log.Error("Benchmark cache timeMS info parse error - " + lines[2]);
            return false;
        }
        m_level = level;
        m_timeInMS = time;
        Log.Info("Benchmark cache read success");
        return true;
    }

    /// <summary>A level's exact name or a number; "Unknow" and 0 name the level that changes nothing.</summary>
    private static bool TryLevel(string text, out QualityLevel level)
    {
        level = QualityLevel.Unknow;
        if (Enum.IsDefined(typeof(QualityLevel), text))
            return Enum.TryParse(text, ignoreCase: false, out level);
        if (!int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var number))
            return false;
        level = (QualityLevel)number;
        return true;
    }

    /// <summary>
    /// The four grids; four random textures each for albedo, normal and roughness; the opaque and
    /// transparent material of each set; the screen-sized target with its three bloom targets; then the
    /// recorded draws and the thresholds.
    /// </summary>
    private void Prepare()
    {
        foreach (var (vertices, side) in SyntheticSceneWorkload.Grids)
            m_mesh.Add(SyntheticSceneWorkload.GridMesh(vertices, side));
        for (var k = 0; k < SetSize; k++)
        {
            m_albedo.Add(SyntheticSceneWorkload.RandomTexture());
            m_normal.Add(SyntheticSceneWorkload.RandomTexture());
            m_roughness.Add(SyntheticSceneWorkload.RandomTexture());
        }
        var opaque = SyntheticSceneWorkload.OpaqueBase();
        var transparent = SyntheticSceneWorkload.TransparentBase(opaque);
        for (var k = 0; k < SetSize; k++)
        {
            m_matOpaque.Add(SyntheticSceneWorkload.WithMaps(opaque, m_albedo[k], m_normal[k], m_roughness[k]));
            m_matTransparnt.Add(SyntheticSceneWorkload.WithMaps(transparent, m_albedo[k], m_normal[k], m_roughness[k]));
        }
        var (width, height) = (Math.Max(4, Screen.width), Math.Max(4, Screen.height));
        m_screenRT = new RenderTexture(width, height, 16, RenderTextureFormat.ARGB32) { name = "BenchmarkScreen" };
        m_bloomFullRT = new RenderTexture(width, height, 0) { name = "BenchmarkBloomFull" };
        m_bloomHalfRT = new RenderTexture(width / 2, height / 2, 0) { name = "BenchmarkBloomHalf" };
        m_bloomQuarter = new RenderTexture(width / 4, height / 4, 0) { name = "BenchmarkBloomQuarter" };
        m_benchmarkCommandBuffer = commandBufferFactory(this);
        m_judger = BuiltinResources.Load<QuillonBenchmarkJudger>(QuillonBenchmarkJudger.ResourceName);
        m_prepare = true;
    }

    /// <summary>Builds the scene when it is not built; one warm-up, then the average of twenty runs in whole milliseconds; without thresholds the level stays unknown.</summary>
    private void Run()
    {
        if (!m_prepare)
            Prepare();
        var workload = m_benchmarkCommandBuffer!;
        workload.Execute();
        var clock = Stopwatch.StartNew();
        for (var i = 0; i < TimedRuns; i++)
            workload.Execute();
        clock.Stop();
        m_timeInMS = clock.ElapsedMilliseconds / (float)TimedRuns;
        if (m_judger is null)
        {
            Log.Error($"Benchmark thresholds '{QuillonBenchmarkJudger.ResourceName}' are missing: the device's quality is left as it is.");
            m_level = QualityLevel.Unknow;
            return;
        }
        m_level = Judge(m_timeInMS, m_judger);
    }

    /// <summary>Three lines, with no line feed after the last: the model, the level's name and the time.</summary>
    private void WriteCache()
    {
        ReplacingFile.WriteAllText(CachePath, _deviceModel + "\n" + m_level + "\n" + m_timeInMS.ToString(CultureInfo.CurrentCulture));
    }
}
