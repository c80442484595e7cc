using Engine.Backends.Raylib;

namespace Engine.Tests.Backends;

/// <summary>A test that draws in a real (hidden) window; it skips itself when no display is available.</summary>
public sealed class DrawnFactAttribute : FactAttribute
{
    public DrawnFactAttribute()
    {
        if (!RaylibBackend.DisplayAvailable)
            Skip = "Drawn test: " + VirtualDisplay.Problem;
    }
}

/// <summary>The theory form of <see cref="DrawnFactAttribute"/>.</summary>
public sealed class DrawnTheoryAttribute : TheoryAttribute
{
    public DrawnTheoryAttribute()
    {
        if (!RaylibBackend.DisplayAvailable)
            Skip = "Drawn test: " + VirtualDisplay.Problem;
    }
}

[CollectionDefinition(Name)]
public sealed class DrawnCollection : ICollectionFixture<WindowFixture>
{
    public const string Name = "Drawn";
}

/// <summary>One hidden window for every drawn test: the native library allows a single window per process.</summary>
public sealed class WindowFixture : IDisposable
{
    private RaylibBackend? _backend;

    public RaylibBackend backend => _backend ??= RaylibBackend.Install(160, 120, "drawn tests", hidden: true);

    /// <summary>Shuts the back end down (the next test opens a new window) and returns its registry to inspect.</summary>
    public GpuObjectRegistry ShutDown()
    {
        var registry = backend.registry;
        _backend!.Dispose();
        _backend = null;
        return registry;
    }

    public void Dispose()
    {
        if (_backend is null) return;
        // Shutting the back end down must leave no GPU object behind.
        var registry = ShutDown();
        if (registry.liveCount != 0)
            throw new InvalidOperationException("GPU objects alive after shut-down: " + string.Join(", ", registry.DescribeLive()));
    }
}
