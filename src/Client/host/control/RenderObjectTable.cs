using Engine;

namespace Client.Host.Control;

/// <summary>
/// The scene objects the render back end made for engine objects, by render-object id, in the order made.
/// The engine names objects by these ids in its control requests.
/// </summary>
public static class RenderObjectTable
{
    private static readonly OrderedDictionary<int, SceneObject> s_objects = [];

    public static IEnumerable<KeyValuePair<int, SceneObject>> entries => s_objects;

    public static void Register(int objId, SceneObject obj) => s_objects[objId] = obj ?? throw new ArgumentNullException(nameof(obj));

    public static bool Remove(int objId) => s_objects.Remove(objId);

    public static bool Contains(int objId) => s_objects.ContainsKey(objId);

    public static bool TryGet(int objId, out SceneObject obj) => s_objects.TryGetValue(objId, out obj!);

    /// <summary>The scene object of the id; an id the table lacks is an error naming it.</summary>
    public static SceneObject Get(int objId) =>
        s_objects.TryGetValue(objId, out var obj) ? obj : throw new KeyNotFoundException($"No render object has id {objId}.");

    /// <summary>The id under which the scene object is registered, or null when it is not.</summary>
    public static int? IdOf(SceneObject obj)
    {
        foreach (var (id, registered) in s_objects)
        {
            if (registered == obj)
                return id;
        }
        return null;
    }

    public static void Clear() => s_objects.Clear();
}
