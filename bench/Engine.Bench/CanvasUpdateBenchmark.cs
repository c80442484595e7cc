using BenchmarkDotNet.Attributes;

namespace Engine.Bench;

/// <summary>
/// The canvas update of a frame, on a screen canvas that a subclass fills: with nothing changed, and (in the
/// subclass) with one widget changed. <see cref="DrawCalls"/> reports the batches (draw calls) the canvas costs.
/// </summary>
[MemoryDiagnoser]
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

    /// <summary>Not a timing: the number of draw calls, printed for the report.</summary>
    [Benchmark]
    public int DrawCalls()
    {
        CanvasRegistry.UpdateCanvases();
        return _canvas.batchCount;
    }

    protected abstract void Build(Canvas canvas);
}
