using System.Diagnostics;
using App;

namespace App.Bench;

/// <summary>
/// A picture of what a case shows once it has settled, as a person sees it, so a change to the renderer can be
/// compared by eye with the picture before it: the case starts as its benchmark does, outside the benchmark's host.
/// Given a count of frames, it runs that many first and prints what they cost on average: wall time, the main
/// thread's CPU and the process's, the update and list-build phases, the main thread's bytes (on average, how many frames allocated and the most one did), and the median frame's wall time, which a busy moment of the machine moves
/// less than the mean: a quick pair of figures for comparing two builds between benchmark runs.
/// </summary>
internal static class CaseScreenshot
{
    /// <summary>The command line's first word that asks for a picture; then the case's name, the PNG's path and optionally a count of frames.</summary>
    public const string Command = "--screenshot";

    public static void Take(string scenario, string path, int frames)
    {
        Environment.SetEnvironmentVariable(FrameFigures.JobVariable, "screenshot");
        var benchmark = new AppFrameBenchmarks { Scenario = Enum.Parse<AppScenario>(scenario) };
        benchmark.Setup();
        try
        {
            if (frames > 0) Console.WriteLine($"{scenario}: {Measure(benchmark, frames)}");
            FrameCapture.SaveNextFrame(benchmark.backend, path);
            benchmark.Frame();
            Console.WriteLine($"{scenario}: {benchmark.backend.renderer.lastFrameCounts}");
        }
        finally
        {
            benchmark.Cleanup();
        }
    }

    private static string Measure(AppFrameBenchmarks benchmark, int frames)
    {
        var times = new double[frames];
        var (update, lists) = (0L, 0L);
        var (mainThread, process, clock) = (ProcessCpu.ThreadTime(), ProcessCpu.Time(), Stopwatch.StartNew());
        var bytes = GC.GetAllocatedBytesForCurrentThread();
        var (worst, allocating) = (0L, 0);
        for (var i = 0; i < frames; i++)
        {
            var start = clock.Elapsed.TotalMilliseconds;
            var before = GC.GetAllocatedBytesForCurrentThread();
            benchmark.Frame();
            var frameBytes = GC.GetAllocatedBytesForCurrentThread() - before;
            (worst, allocating) = (Math.Max(worst, frameBytes), allocating + (frameBytes > 0 ? 1 : 0));
            times[i] = clock.Elapsed.TotalMilliseconds - start;
            (update, lists) = (update + FramePhases.updateTicks, lists + FramePhases.listBuildTicks);
        }
        bytes = GC.GetAllocatedBytesForCurrentThread() - bytes;
        var wall = clock.Elapsed.TotalMilliseconds / frames;
        var mainThreadCpu = (ProcessCpu.ThreadTime() - mainThread).TotalMilliseconds / frames;
        var processCpu = (ProcessCpu.Time() - process).TotalMilliseconds / frames;
        Array.Sort(times);
        var perFrame = (long ticks) => ticks * 1000.0 / Stopwatch.Frequency / frames;
        return $"{frames} frames: {wall:0.00} ms/frame (median {times[frames / 2]:0.00}), main thread CPU {mainThreadCpu:0.00} ms/frame, process CPU {processCpu:0.00} ms/frame, "
            + $"update {perFrame(update):0.00} ms/frame, lists {perFrame(lists):0.00} ms/frame, main thread {bytes / (double)frames:0.#} B/frame, "
            + $"{allocating} allocating frames, the worst {worst} B";
    }
}
