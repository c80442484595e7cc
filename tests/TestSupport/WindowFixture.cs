using Engine;
using Engine.Backends.Raylib;

namespace TestSupport;

/// <summary>
/// One hidden window for every drawn test of an assembly: the native library allows a single window per
/// process. Each test project binds it to a collection of its own (xunit wants collections defined in the
/// test assembly) named <see cref="Collection"/>.
/// </summary>
public sealed class WindowFixture : IDisposable
{
    public const string Collection = "Drawn";
    public const int Width = 160;
    public const int Height = 120;

    private RaylibBackend? _backend;

    public RaylibBackend backend => _backend ??= RaylibBackend.Install(Width, Height, "drawn tests", hidden: true);

    /// <summary>
    /// Draws through the window: its window and GPU resources, with the test host's input, cursor, clock and clipboard,
    /// and <paramref name="renderer"/> (the back end's own, or the host's when the test draws frames itself).
    /// The host's disposal returns the engine to headless.
    /// </summary>
    public void UseWith(HeadlessHost host, IRenderer renderer) =>
        EngineServices.Use(backend.window, host.input, host.cursor, renderer, backend.resources, host.clock, host.clipboard);

    /// <summary>What <paramref name="target"/> holds, one colour a pixel, row 0 at the bottom.</summary>
    public Color32[] ReadBack(RenderTexture target)
    {
        var rgba = new byte[target.width * target.height * 4];
        backend.resources.ReadPixels(target, 0, 0, target.width, target.height, rgba);
        var pixels = new Color32[target.width * target.height];
        for (var i = 0; i < pixels.Length; i++)
            pixels[i] = new Color32(rgba[4 * i], rgba[4 * i + 1], rgba[4 * i + 2], rgba[4 * i + 3]);
        return pixels;
    }

    /// <summary>
    /// The screen canvases drawn over a frame cleared to <paramref name="background"/>, read back at
    /// <paramref name="width"/> by <paramref name="height"/>, row 0 at the bottom.
    /// </summary>
    public Color32[] DrawScreenCanvasesOver(Color background, int width, int height)
    {
        var target = new RenderTexture(width, height);
        var node = new SceneObject("Backdrop");
        var camera = node.AddComponent<Camera>();
        try
        {
            camera.clearFlags = CameraClearFlags.SolidColor;
            camera.backgroundColor = background;
            camera.targetTexture = target;
            camera.Render();
            CanvasRegistry.UpdateCanvases();
            backend.renderer.DrawScreenCanvases(target);
            return ReadBack(target);
        }
        finally
        {
            camera.targetTexture = null;
            target.Release();
            Objects.Destroy(node);
        }
    }

    /// <summary>
    /// The leak check, while the window is still up: with every test's scene gone and collected, no GPU
    /// object may be alive but the back end's own. Then shut-down must free everything, the back end's own
    /// objects and anything a test still holds included. Both run once, at the end: the native window layer
    /// cannot be relied on to open a second window in one process (it crashed now and then doing so).
    /// </summary>
    public void Dispose()
    {
        if (_backend is null) return;
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        var leaks = _backend.ListLeaks();
        var registry = _backend.registry;
        _backend.Dispose();
        _backend = null;
        if (leaks.Count != 0)
            throw new InvalidOperationException("GPU objects alive at shut-down: " + string.Join(", ", leaks));
        if (registry.liveCount != 0)
            throw new InvalidOperationException("GPU objects alive after shut-down: " + string.Join(", ", registry.DescribeLive()));
    }
}
