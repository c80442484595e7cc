namespace Client.Core;

/// <summary>
/// The scene objects the render back end made for engine objects, by render-object id. The engine names
/// objects by these ids in its control requests. Worlds release tens of thousands of objects at once, so
/// every lookup and removal, by id or by object, takes constant time. One per engine session, in <see cref="RenderBackend"/>.
/// </summary>
public sealed class RenderObjectTable
{
    private readonly Dictionary<int, SceneObject> _objects = [];
    private readonly Dictionary<SceneObject, int> _ids = new(ReferenceEqualityComparer.Instance);

    /// <summary>Every registered id and object, in no particular order.</summary>
    public IEnumerable<KeyValuePair<int, SceneObject>> entries => _objects;

    public void Register(int objId, SceneObject obj)
    {
        ArgumentNullException.ThrowIfNull(obj);
        Remove(objId);
        _objects[objId] = obj;
        _ids[obj] = objId;
    }

    public bool Remove(int objId)
    {
        if (!_objects.Remove(objId, out var obj))
            return false;
        if (_ids.TryGetValue(obj, out var id) && id == objId)
            _ids.Remove(obj);
        return true;
    }

    public bool Contains(int objId) => _objects.ContainsKey(objId);

    public bool TryGet(int objId, out SceneObject obj) => _objects.TryGetValue(objId, out obj!);

    /// <summary>The scene object of the id; an id the table lacks is an error naming it.</summary>
    public SceneObject Get(int objId) =>
        _objects.TryGetValue(objId, out var obj) ? obj : throw new KeyNotFoundException($"No render object has id {objId}.");

    /// <summary>The id under which the scene object is registered, or null when it is not.</summary>
    public int? IdOf(SceneObject obj) => _ids.TryGetValue(obj, out var id) ? id : null;

    public void Clear()
    {
        _objects.Clear();
        _ids.Clear();
    }
}
