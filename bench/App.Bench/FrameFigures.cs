using System.Diagnostics;
using System.Globalization;
using Engine.Services;

namespace App.Bench;

/// <summary>
/// What a case's frames cost its own process beyond what the diagnosers see: the bytes the main thread allocated
/// (the memory diagnoser counts every thread, and the web view's and the platform's threads allocate on their own),
/// how many frames allocated anything on it and the most one frame did, the process's CPU time (every thread of it; the browser engine runs
/// in processes of its own) and the main thread's own, and the main thread's time before drawing: the frame's work and its render lists' build. Counted over every measured frame, warm-up included, and written when the case ends to a
/// file the benchmark host reads its columns from.
/// </summary>
internal sealed class FrameFigures
{
    public const string FolderVariable = "APP_BENCH_FIGURES";
    public const string JobVariable = "APP_BENCH_JOB";

    private long _mainThreadBytes;
    private long _worstFrameBytes;
    private int _allocatingFrames;
    private int _frames;
    private TimeSpan _cpuAtStart;
    private TimeSpan _mainThreadCpuAtStart;
    private long _updateTicks;
    private long _listBuildTicks;

    /// <summary>Starts counting from the next frame: what came before is forgotten.</summary>
    public void Begin()
    {
        (_mainThreadBytes, _worstFrameBytes, _allocatingFrames, _frames, _updateTicks, _listBuildTicks) = (0, 0, 0, 0, 0, 0);
        _cpuAtStart = ProcessCpu.Time();
        _mainThreadCpuAtStart = ProcessCpu.ThreadTime();
    }

    /// <summary>Counts one frame that allocated <paramref name="bytes"/> on the main thread, and the phases it took.</summary>
    public void Count(long bytes)
    {
        _mainThreadBytes += bytes;
        _worstFrameBytes = Math.Max(_worstFrameBytes, bytes);
        _updateTicks += FramePhases.updateTicks;
        _listBuildTicks += FramePhases.listBuildTicks;
        _frames++;
        if (bytes > 0)
            _allocatingFrames++;
    }

    /// <summary>Where the case of <paramref name="scenario"/> in the job of <paramref name="job"/> keeps its figures.</summary>
    public static string CaseName(string scenario, string? job) => job is null ? scenario : scenario + "-" + job;

    public void Write(string scenario)
    {
        if (_frames == 0)
            return;
        var cpu = (ProcessCpu.Time() - _cpuAtStart).TotalMilliseconds / _frames;
        var mainThreadCpu = (ProcessCpu.ThreadTime() - _mainThreadCpuAtStart).TotalMilliseconds / _frames;
        var lines = new[]
        {
            (_mainThreadBytes / (double)_frames).ToString("0.#", CultureInfo.InvariantCulture),
            $"{_allocatingFrames}/{_frames}",
            cpu.ToString("0.00", CultureInfo.InvariantCulture),
            MillisecondsPerFrame(_updateTicks),
            MillisecondsPerFrame(_listBuildTicks),
            mainThreadCpu.ToString("0.00", CultureInfo.InvariantCulture),
            _worstFrameBytes.ToString(CultureInfo.InvariantCulture),
        };
        File.WriteAllLines(PathOf(CaseName(scenario, Environment.GetEnvironmentVariable(JobVariable))), lines);
    }

    private string MillisecondsPerFrame(long ticks) =>
        (ticks * 1000.0 / Stopwatch.Frequency / _frames).ToString("0.000", CultureInfo.InvariantCulture);

    /// <summary>The figure at <paramref name="line"/> of the case's file; "?" when the case wrote none.</summary>
    public static string Read(string caseName, int line)
    {
        var path = PathOf(caseName);
        return File.Exists(path) && File.ReadAllLines(path) is { } lines && line < lines.Length ? lines[line] : "?";
    }

    private static string PathOf(string caseName) =>
        Path.Combine(Environment.GetEnvironmentVariable(FolderVariable)
            ?? throw new InvalidOperationException($"{FolderVariable} names no folder for the frame figures; run the benchmarks through App.Bench's Program."),
            caseName + ".txt");
}
