namespace Engine.Backends.Raylib;

/// <summary>A GPU object we created and must free on the main thread.</summary>
internal interface IGpuObject : IDisposable
{
    /// <summary>What it is, for leak reports ("mesh 'Box' (2 parts)").</summary>
    string description { get; }

    /// <summary>The engine object it mirrors; once that is collected the copy is unused.</summary>
    bool ownerAlive { get; }

    /// <summary>The engine object it mirrors while that is alive; null for the back end's own programs and targets.</summary>
    object? engineObject { get; }
}

/// <summary>
/// Every live GPU object, so shut-down can free what is left, <see cref="Services.IRenderer.UnloadUnusedAssets"/>
/// can drop copies whose engine object is gone, and tests can assert nothing leaked.
/// </summary>
public sealed class GpuObjectRegistry
{
    private readonly HashSet<IGpuObject> _live = new(ReferenceEqualityComparer.Instance);

    public int liveCount => _live.Count;

    public IReadOnlyList<string> DescribeLive() => [.. _live.Select(o => o.description)];

    internal IReadOnlyList<string> DescribeLive(Func<IGpuObject, bool> which) => [.. _live.Where(which).Select(o => o.description)];

    internal void Add(IGpuObject gpuObject) => _live.Add(gpuObject);

    internal void Remove(IGpuObject gpuObject) => _live.Remove(gpuObject);

    /// <summary>Frees the copies of engine objects that have been collected; returns how many.</summary>
    public int DisposeOrphans()
    {
        var orphans = _live.Where(o => !o.ownerAlive).ToList();
        foreach (var orphan in orphans) orphan.Dispose();
        return orphans.Count;
    }

    public void DisposeAll()
    {
        foreach (var gpuObject in _live.ToList()) gpuObject.Dispose();
    }
}
