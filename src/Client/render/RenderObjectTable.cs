using Engine;

namespace Client.Render;

/// <summary>
/// The scene objects the render back end made for engine objects, by render-object id, in the order made.
/// The engine names objects by these ids in its control requests. One per engine session, in <see cref="RenderBackend"/>.
/// </summary>
public sealed class RenderObjectTable
{
    private readonly OrderedDictionary<int, SceneObject> _objects = [];

    public IEnumerable<KeyValuePair<int, SceneObject>> entries => _objects;

    public void Register(int objId, SceneObject obj) => _objects[objId] = obj ?? throw new ArgumentNullException(nameof(obj));

    public bool Remove(int objId) => _objects.Remove(objId);

    public bool Contains(int objId) => _objects.ContainsKey(objId);

    public bool TryGet(int objId, out SceneObject obj) => _objects.TryGetValue(objId, out obj!);

    /// <summary>The scene object of the id; an id the table lacks is an error naming it.</summary>
    public SceneObject Get(int objId) =>
        _objects.TryGetValue(objId, out var obj) ? obj : throw new KeyNotFoundException($"No render object has id {objId}.");

    /// <summary>The id under which the scene object is registered, or null when it is not.</summary>
    public int? IdOf(SceneObject obj)
    {
        foreach (var (id, registered) in _objects)
        {
            if (registered == obj)
                return id;
        }
        return null;
    }

    public void Clear() => _objects.Clear();
}
