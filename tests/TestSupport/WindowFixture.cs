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
    /// Draws through the window: its window and GPU resources, with the test host's input, cursor and clock,
    /// and <paramref name="renderer"/> (the back end's own, or the host's when the test draws frames itself).
    /// The host's disposal returns the engine to headless.
    /// </summary>
    public void UseWith(HeadlessHost host, IRenderer renderer) =>
        EngineServices.Use(backend.window, host.input, host.cursor, renderer, backend.resources, host.clock);

    /// <summary>Shuts the back end down (the next test opens a new window) and returns its registry to inspect.</summary>
    public GpuObjectRegistry ShutDown()
    {
        var registry = backend.registry;
        _backend!.Dispose();
        _backend = null;
        return registry;
    }

    /// <summary>
    /// The leak check, while the window is still up: with every test's scene gone and collected, no GPU
    /// object may be alive but the back end's own. Shut-down frees everything, so checking after it could never fail.
    /// </summary>
    public void Dispose()
    {
        if (_backend is null) return;
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        var leaks = _backend.ListLeaks();
        ShutDown();
        if (leaks.Count != 0)
            throw new InvalidOperationException("GPU objects alive at shut-down: " + string.Join(", ", leaks));
    }
}
