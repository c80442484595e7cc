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

/// <summary>The measured load: built once, then executed until the GPU has finished it.</summary>
public interface IBenchmarkWorkload : IDisposable
{
    void Execute();
}

/// <summary>
/// Times a fixed off-screen scene and sorts the device by it. The result is cached per device model in
/// "BenchmarkCache" in the storage folder, so the measurement runs only when the cache is unusable.
/// </summary>
public sealed class QuillonBenchmark
{
    public enum QualityLevel { Unknow = 0, High = 1, Medium = 2, Low = 3 }

    public const string CacheFileName = "BenchmarkCache";
    public const int TimedRuns = 20;

    private static QuillonBenchmark? s_instance;

    private readonly string _deviceModel;
    private IBenchmarkWorkload? _workload;

    static QuillonBenchmark()
    {
        if (!BuiltinResources.Exists(QuillonBenchmarkJudger.ResourceName))
            BuiltinResources.Register(QuillonBenchmarkJudger.ResourceName, () => QuillonBenchmarkJudger.Standard);
    }

    private QuillonBenchmark(string deviceModel) => _deviceModel = deviceModel;

    /// <summary>The measured load; replaced by tests, whose engine has no GPU to time.</summary>
    public static Func<IBenchmarkWorkload> workloadFactory { get; set; } = static () => new SyntheticSceneWorkload();

    /// <summary>The device model the cache is kept for.</summary>
    public static Func<string> deviceModel { get; set; } = DeviceID.DeviceModel;

    public static QuillonBenchmark? m_instance => s_instance;

    public float Time { get; private set; }

    public QualityLevel Level { get; private set; }

    public bool HasCache { get; private set; }

    public static string CachePath => RuntimeValue.StoragePath + "/" + CacheFileName;

    /// <summary>Reads the cache, or measures and caches when the cache gives nothing valid.</summary>
    public static void Init()
    {
        if (s_instance is not null)
            return;
        var made = new QuillonBenchmark(deviceModel());
        made.HasCache = made.ReadCache();
        if (!made.HasCache)
        {
            Log.Info("Benchmark run, because cache invaild");
            made.Run();
            made.WriteCache();
        }
        s_instance = made;
    }

    public static void Destroy()
    {
        s_instance?._workload?.Dispose();
        s_instance = null;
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
        Level = level;
        Time = time;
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

    /// <summary>One warm-up, then the average of twenty runs in whole milliseconds; without thresholds the level stays unknown.</summary>
    private void Run()
    {
        _workload ??= workloadFactory();
        var judger = BuiltinResources.Load<QuillonBenchmarkJudger>(QuillonBenchmarkJudger.ResourceName);
        _workload.Execute();
        var clock = Stopwatch.StartNew();
        for (var i = 0; i < TimedRuns; i++)
            _workload.Execute();
        clock.Stop();
        Time = clock.ElapsedMilliseconds / (float)TimedRuns;
        if (judger is null)
        {
            Log.Error($"Benchmark thresholds '{QuillonBenchmarkJudger.ResourceName}' are missing: the device's quality is left as it is.");
            Level = QualityLevel.Unknow;
            return;
        }
        Level = Judge(Time, judger);
    }

    /// <summary>Three lines, with no line feed after the last: the model, the level's name and the time.</summary>
    private void WriteCache()
    {
        ReplacingFile.WriteAllText(CachePath, _deviceModel + "\n" + Level + "\n" + Time.ToString(CultureInfo.CurrentCulture));
    }
}
