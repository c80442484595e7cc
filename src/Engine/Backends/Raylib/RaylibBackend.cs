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
        input = new RaylibInputSource();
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
    public static bool DisplayAvailable => VirtualDisplay.Ensure();

    /// <summary>Opens a window (hidden for tests) and makes the engine draw into it.</summary>
    public static RaylibBackend Install(int width, int height, string title, bool hidden = false, IClock? clock = null)
    {
        var window = new RaylibWindow(width, height, title, hidden);
        try
        {
            var backend = new RaylibBackend(window);
            EngineServices.Use(window, backend.input, backend.cursor, backend.renderer, clock ?? new SystemClock());
            GpuResources.current = backend.resources;
            return backend;
        }
        catch
        {
            window.Dispose();
            throw;
        }
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        if (GpuResources.current == resources) GpuResources.Reset();
        if (EngineServices.Renderer == renderer) EngineServices.UseHeadless();
        resources.Dispose();
        window.Dispose();
    }
}
