using Engine.Hosting;
using Engine.Resources;
using Engine.Services;

namespace Engine.Backends.Raylib;

/// <summary>
/// Opens the window and installs the windowed services: window, input, cursor, renderer and GPU
/// resources. Disposing frees every GPU object, closes the window and returns the engine to headless.
/// </summary>
public sealed class RaylibBackend : IDisposable
{
    private bool _disposed;

    private RaylibBackend(RaylibWindow window)
    {
        this.window = window;
        registry = new GpuObjectRegistry();
        resources = new RaylibGpuResources(registry);
        resources.programs = new RaylibPrograms(registry);
        input = new RaylibInputSource(window.inputLatch);
        cursor = new RaylibCursor();
        renderer = new RaylibRenderer(window, resources, cursor);
    }

    public RaylibWindow window { get; }
    public RaylibInputSource input { get; }
    public RaylibCursor cursor { get; }
    public RaylibRenderer renderer { get; }
    public RaylibGpuResources resources { get; }
    public GpuObjectRegistry registry { get; }

    /// <summary>True when a window can be opened here: a display is set, or a virtual one could be started.</summary>
    public static bool displayAvailable => VirtualDisplay.Ensure();

    /// <summary>Opens a window (hidden for tests) and makes the engine draw into it.</summary>
    public static RaylibBackend Install(int width, int height, string title, bool hidden = false, IClock? clock = null)
    {
        var window = new RaylibWindow(width, height, title, hidden);
        try
        {
            var backend = new RaylibBackend(window);
            EngineServices.Use(window, backend.input, backend.cursor, backend.renderer, backend.resources, clock ?? new SystemClock(), new RaylibClipboard());
            return backend;
        }
        catch
        {
            window.Dispose();
            throw;
        }
    }

    /// <summary>
    /// Frees the copies whose engine objects are gone and describes the copies of engine objects still alive,
    /// leaving out the back end's own objects and the shared built-in assets, which live for the whole run.
    /// Called once every scene is gone and collected, before shut-down (which frees everything), each one it
    /// names leaked.
    /// </summary>
    public IReadOnlyList<string> ListLeaks()
    {
        renderer.UnloadUnusedAssets();
        return registry.DescribeLive(o => o.engineObject is { } owner && !BuiltinResources.IsSharedAsset(owner));
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        if (EngineServices.renderer == renderer || EngineServices.gpu == resources) EngineServices.UseHeadless();
        resources.Dispose();
        window.Dispose();
    }
}
