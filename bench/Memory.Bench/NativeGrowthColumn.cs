using System.Collections.Concurrent;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Columns;
using BenchmarkDotNet.Reports;
using BenchmarkDotNet.Running;

namespace Memory.Bench;

/// <summary>Adds the native growth columns to a frame-commands benchmark's summary.</summary>
public sealed class NativeGrowthColumnsAttribute() : ColumnConfigBaseAttribute(
    new NativeGrowthColumn(from: 2_000, to: 12_000), new NativeGrowthColumn(from: 12_000, to: 60_000));

/// <summary>
/// Not a timing: how much the C allocator's bytes in use grow per 1,000 frames of the client's commands between two
/// frame numbers, for the case's library. Frames before the first are warm-up (the stand-in's logs fill once within
/// them). Measured once per library, in this process, on a fresh copy of the library for each column.
/// </summary>
public sealed class NativeGrowthColumn(int from, int to) : IColumn
{
    private readonly ConcurrentDictionary<string, double> _growth = new();

    public string Id => $"{nameof(NativeGrowthColumn)}{from}-{to}";
    public string ColumnName => $"Native KB/1k frames ({from / 1000}k-{to / 1000}k)";
    public bool AlwaysShow => true;
    public ColumnCategory Category => ColumnCategory.Custom;
    public int PriorityInCategory => from;
    public bool IsNumeric => true;
    public UnitType UnitType => UnitType.Dimensionless;
    public string Legend => $"Growth of the native heap in use per 1,000 frames from frame {from} to frame {to}";

    public bool IsDefault(Summary summary, BenchmarkCase benchmarkCase) => false;

    public bool IsAvailable(Summary summary) => true;

    public string GetValue(Summary summary, BenchmarkCase benchmarkCase) => GetValue(summary, benchmarkCase, SummaryStyle.Default);

    public string GetValue(Summary summary, BenchmarkCase benchmarkCase, SummaryStyle style)
    {
        var library = (string)benchmarkCase.Parameters[nameof(FrameCommandsBenchmarks.library)];
        return _growth.GetOrAdd(library, Measure).ToString("0.0");
    }

    private double Measure(string library)
    {
        // Another file each time: a library loaded again from the same path would bring back the state it had.
        var copy = Path.Combine(Path.GetTempPath(), $"libbinding-{library}-{Guid.NewGuid():N}.so");
        File.Copy(BindingLibraries.PathOf(library), copy);
        try
        {
            var commands = new StandInFrameCommands(copy);
            commands.Send(from);
            var before = NativeHeap.inUse;
            commands.Send(to - from);
            return (NativeHeap.inUse - before) / 1024.0 / ((to - from) / 1000.0);
        }
        finally
        {
            File.Delete(copy);
        }
    }
}
