using Engine;

namespace Client.Presentation;

/// <summary>
/// A scene manager found among the scene's components on first use and kept while it lives; searched
/// again once it is gone, so a manager of a newly loaded scene is found too.
/// </summary>
internal sealed class SceneComponentLookup<T> where T : Component
{
    private readonly List<T> _found = [];
    private T? _cached;

    public T? Find()
    {
        if (Objects.IsAlive(_cached))
            return _cached;
        SceneManager.FindAll(_found, includeInactive: true);
        _cached = _found.Count > 0 ? _found[0] : null;
        _found.Clear();
        return _cached;
    }
}
