using System.Collections.Concurrent;
using System.Numerics;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Columns;
using BenchmarkDotNet.Reports;
using BenchmarkDotNet.Running;
using Client.Presentation;
using Engine;

namespace Render.Bench;

/// <summary>
/// A frame of 2,000 debug lines: queueing them and grouping them by colour into instanced draws of up to 1023
/// (<see cref="DrawUtility.Draw"/>), alone (<see cref="Batching"/>) and with the headless frame that lists the
/// draws for the back end (<see cref="Frame"/>). The lines
/// come in 1, 8 or 64 colours, with a retained frame bound beside them. The "Instanced draws" column
/// reports the draw calls the drawer issues for that frame. Once warm a frame may allocate nothing.
/// </summary>
[MemoryDiagnoser]
[InstancedDrawsColumn]
public class DebugDrawingBenchmarks
{
    public const int Lines = 2_000;

    private HeadlessHost _host = null!;
    private DrawUtility _drawer = null!;
    private Color[] _colours = [];

    [Params(1, 8, 64)]
    public int Colours { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost();
        var eye = new SceneObject("Camera");
        eye.transform.position = new Vector3(0, 1, -30);
        eye.AddComponent<Camera>();
        _drawer = new SceneObject("DrawUtility").AddComponent<DrawUtility>();
        _colours = [.. Enumerable.Range(0, Colours).Select(i => new Color(i / (float)Colours, 1 - i / (float)Colours, 0.5f, 1))];
        var box = new SceneObject("Selected");
        box.transform.localScale = new Vector3(2, 1, 3);
        _drawer.DrawFrameBound(box.transform, new vantor.sandbox.binding.sGuid { m_data0 = 1 }, 0);
        for (var i = 0; i < 3; i++)
            Frame(); // grow every list and cache the colours' materials before measuring
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark]
    public int Batching()
    {
        QueueAndDraw();
        RenderPipeline.EndFrame();
        return _drawer.lastDrawCalls;
    }

    [Benchmark]
    public int Frame()
    {
        QueueAndDraw();
        _host.RunFrame();
        return _drawer.lastDrawCalls;
    }

    private void QueueAndDraw()
    {
        for (var i = 0; i < Lines; i++)
        {
            var x = (i % 100) * 0.2f - 10f;
            var y = (i / 100) * 0.2f;
            _drawer.DrawFreeLine(new Vector3(x, y, 0), new Vector3(x + 0.15f, y + 0.1f, 0.1f), Vector3.UnitY, _colours[i % _colours.Length], 0);
        }
        _drawer.Draw();
    }

    /// <summary>The instanced draws one measured frame issues.</summary>
    public int drawCalls => _drawer.lastDrawCalls;
}

/// <summary>Adds the "Instanced draws" column to the debug-drawing benchmark's summary.</summary>
public sealed class InstancedDrawsColumnAttribute() : ColumnConfigBaseAttribute(new InstancedDrawsColumn());

/// <summary>Not a timing: the drawer's instanced draw calls for one frame of the case, counted once per colour count.</summary>
public sealed class InstancedDrawsColumn : IColumn
{
    private readonly ConcurrentDictionary<int, int> _counts = new();

    public string Id => nameof(InstancedDrawsColumn);
    public string ColumnName => "Instanced draws";
    public bool AlwaysShow => true;
    public ColumnCategory Category => ColumnCategory.Custom;
    public int PriorityInCategory => 0;
    public bool IsNumeric => true;
    public UnitType UnitType => UnitType.Dimensionless;
    public string Legend => "Instanced draw calls of one frame: one per colour group and 1023 lines, plus the frame bound's";

    public bool IsDefault(Summary summary, BenchmarkCase benchmarkCase) => false;

    public bool IsAvailable(Summary summary) => true;

    public string GetValue(Summary summary, BenchmarkCase benchmarkCase) => GetValue(summary, benchmarkCase, SummaryStyle.Default);

    public string GetValue(Summary summary, BenchmarkCase benchmarkCase, SummaryStyle style) =>
        _counts.GetOrAdd((int)benchmarkCase.Parameters[nameof(DebugDrawingBenchmarks.Colours)]!, Count).ToString();

    private static int Count(int colours)
    {
        var benchmark = new DebugDrawingBenchmarks { Colours = colours };
        benchmark.Setup();
        try
        {
            benchmark.Frame();
            return benchmark.drawCalls;
        }
        finally
        {
            benchmark.Cleanup();
        }
    }
}
