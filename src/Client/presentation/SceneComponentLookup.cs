namespace Client.Presentation;

/// <summary>
/// A scene manager found among the scene's components on first use and kept while it lives; searched
/// again once it is gone, so a manager of a newly loaded scene is found too. The manager is held weakly:
/// one that is gone must not keep what it referenced (a world's textures) alive.
/// </summary>
internal sealed class SceneComponentLookup<T> where T : Component
{
    private readonly List<T> _found = [];
    private readonly WeakReference<T?> _cached = new(null);

    public T? Find()
    {
        if (_cached.TryGetTarget(out var cached) && Objects.IsAlive(cached))
            return cached;
        SceneManager.FindAll(_found, includeInactive: true);
        var found = _found.Count > 0 ? _found[0] : null;
        _found.Clear();
        _cached.SetTarget(found);
        return found;
    }
}
