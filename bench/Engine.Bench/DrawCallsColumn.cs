using System.Collections.Concurrent;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Columns;
using BenchmarkDotNet.Reports;
using BenchmarkDotNet.Running;

namespace Engine.Bench;

/// <summary>Adds the "Draw calls" column to a canvas benchmark's summary.</summary>
public sealed class DrawCallsColumnAttribute() : ColumnConfigBaseAttribute(new DrawCallsColumn());

/// <summary>
/// Not a timing: the draw calls the benchmark's canvas costs, one per batch (the figure the back end's UI draw
/// counter reads when it draws the canvas). Counted once per benchmark class, on a canvas built for the purpose.
/// </summary>
public sealed class DrawCallsColumn : IColumn
{
    private readonly ConcurrentDictionary<Type, int> _counts = new();

    public string Id => nameof(DrawCallsColumn);
    public string ColumnName => "Draw calls";
    public bool AlwaysShow => true;
    public ColumnCategory Category => ColumnCategory.Custom;
    public int PriorityInCategory => 0;
    public bool IsNumeric => true;
    public UnitType UnitType => UnitType.Dimensionless;
    public string Legend => "UI draw calls of the canvas, one per batch";

    public bool IsDefault(Summary summary, BenchmarkCase benchmarkCase) => false;

    public bool IsAvailable(Summary summary) => true;

    public string GetValue(Summary summary, BenchmarkCase benchmarkCase) => GetValue(summary, benchmarkCase, SummaryStyle.Default);

    public string GetValue(Summary summary, BenchmarkCase benchmarkCase, SummaryStyle style) =>
        _counts.GetOrAdd(benchmarkCase.Descriptor.Type, Count).ToString();

    private static int Count(Type benchmark)
    {
        var instance = (CanvasUpdateBenchmark)Activator.CreateInstance(benchmark)!;
        instance.Setup();
        try
        {
            return instance.drawCalls;
        }
        finally
        {
            instance.Cleanup();
        }
    }
}
