using BenchmarkDotNet.Columns;
using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Jobs;
using BenchmarkDotNet.Reports;
using BenchmarkDotNet.Running;

namespace App.Bench;

/// <summary>
/// Short runs of two builds of the App: the optimised one and the debug one that <c>dotnet run --project src/App</c>
/// runs, whose code the JIT does not optimise, so an allocation the optimiser would remove shows there. The columns of
/// <see cref="FrameFigures"/> beside them: the main thread's bytes per frame, its allocating frames, the process's CPU
/// per frame, the main thread's time before drawing and its CPU time. A case's build (the App with the platform and the native
/// libraries) is given longer than the default on a busy machine.
/// </summary>
public sealed class AppFrameConfig : ManualConfig
{
    private static readonly TimeSpan s_buildTimeout = TimeSpan.FromMinutes(10);

    /// <summary>
    /// When set to a count, the optimised build alone runs that many rounds, each a job of its own: every case runs
    /// once per round before the next round starts, so cases compared with each other alternate on a busy machine.
    /// </summary>
    public const string RoundsVariable = "APP_BENCH_ROUNDS";

    public AppFrameConfig()
    {
        if (int.TryParse(Environment.GetEnvironmentVariable(RoundsVariable), out var rounds) && rounds > 0)
        {
            AddJob(Enumerable.Range(1, rounds).Select(round => Build("Release", $"Release-{round}")).ToArray());
            WithOrderer(new RoundOrderer());
        }
        else
            AddJob(Build("Release"), Build("Debug"));
        WithBuildTimeout(s_buildTimeout);
        AddColumn(
            new FrameFigureColumn(0, "Main-thread B/frame", "Bytes the main thread allocated per frame (GC.GetAllocatedBytesForCurrentThread)", numeric: true),
            new FrameFigureColumn(6, "Worst frame B", "The most bytes one frame allocated on the main thread", numeric: true),
            new FrameFigureColumn(1, "Allocating frames", "Frames that allocated on the main thread, of all measured frames", numeric: false),
            new FrameFigureColumn(2, "CPU ms/frame", "The process's user and system CPU time per frame, every thread (/proc/self/stat)", numeric: true),
            new FrameFigureColumn(3, "Update ms/frame", "The main thread's work before drawing: input, behaviours, the engine's callbacks, posted work", numeric: true),
            new FrameFigureColumn(4, "Lists ms/frame", "The main thread's build of the render lists, the canvases' update included", numeric: true),
            new FrameFigureColumn(5, "Main CPU ms/frame", "The main thread's own user and system CPU time per frame, the renderer's vertex work on it included, and the benchmark host's own work between iterations (/proc/thread-self/stat)", numeric: true));
    }

    private static Job Build(string configuration, string? id = null) => Job.ShortRun
        .WithCustomBuildConfiguration(configuration)
        .WithEnvironmentVariable(FrameFigures.JobVariable, id ?? configuration)
        .WithId(id ?? configuration);
}

internal sealed class FrameFigureColumn(int line, string name, string legend, bool numeric) : IColumn
{
    public string Id => nameof(FrameFigureColumn) + line;
    public string ColumnName => name;
    public bool AlwaysShow => true;
    public ColumnCategory Category => ColumnCategory.Custom;
    public int PriorityInCategory => line;
    public bool IsNumeric => numeric;
    public UnitType UnitType => UnitType.Dimensionless;
    public string Legend => legend;

    public bool IsDefault(Summary summary, BenchmarkCase benchmarkCase) => false;

    public bool IsAvailable(Summary summary) => true;

    public string GetValue(Summary summary, BenchmarkCase benchmarkCase) => GetValue(summary, benchmarkCase, SummaryStyle.Default);

    public string GetValue(Summary summary, BenchmarkCase benchmarkCase, SummaryStyle style) =>
        FrameFigures.Read(FrameFigures.CaseName(benchmarkCase.Parameters[nameof(AppFrameBenchmarks.Scenario)].ToString()!, benchmarkCase.Job.Id), line);
}
