using BenchmarkDotNet.Attributes;

namespace Engine.Bench;

/// <summary>
/// The canvas update of a frame, on a screen canvas that a subclass fills: with nothing changed, and (in the
/// subclass) with one widget changed. The "Draw calls" column reports the batches (draw calls) the canvas costs.
/// </summary>
[MemoryDiagnoser]
[DrawCallsColumn]
public abstract class CanvasUpdateBenchmark
{
    private HeadlessHost _host = null!;
    private Canvas _canvas = null!;

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost();
        _canvas = new SceneObject("Canvas").AddComponent<Canvas>();
        Build(_canvas);
        CanvasRegistry.UpdateCanvases();
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark(Baseline = true)]
    public void NothingChanged() => CanvasRegistry.UpdateCanvases();

    /// <summary>The canvas's draw calls once it is up to date.</summary>
    public int drawCalls => _canvas.batchCount;

    protected abstract void Build(Canvas canvas);
}

/// <summary>
/// A canvas update benchmark with one label that changes text on each measured frame, alternating between the text it
/// was built with and another, so both texts' glyphs are in the atlas and only layout and batching cost.
/// </summary>
public abstract class OneTextChangeBenchmark : CanvasUpdateBenchmark
{
    private const string Other = "Changed label";

    private Text _changing = null!;
    private string _built = "";
    private int _frame;

    [Benchmark]
    public void OneTextChanges()
    {
        _changing.text = (_frame++ & 1) == 0 ? _built : Other;
        CanvasRegistry.UpdateCanvases();
    }

    /// <summary>Names the label that changes, once the canvas is built, and puts both its texts' glyphs in the atlas.</summary>
    protected void ChangeEachFrame(Text label)
    {
        _changing = label;
        _built = label.text;
        CanvasRegistry.UpdateCanvases();
        label.text = Other;
    }
}
