namespace Client.Core;

/// <summary>
/// The scene objects the render back end made for engine objects, by render-object id. The engine names
/// objects by these ids in its control requests. Worlds release tens of thousands of objects at once, so
/// every lookup and removal, by id or by object, takes constant time. One per engine session, in <see cref="RenderBackend"/>.
/// </summary>
/// <remarks>
/// The back end hands out ids from 1 up and never reuses one, so the ids in use are dense: a lookup, which the
/// engine's moves make for every moving object every frame, reads an array indexed by the id. The dictionary holds
/// every entry all the same, so an id far beyond the ones in use (the table is public and takes any id) costs no
/// array of its size; every id below the array's length is in the array too. Each array entry keeps the object's
/// transform beside it, so a move reaches the transform without a step through its object, and a second array keeps
/// the transform's slot in the <see cref="TransformStore"/>, so a batch of moves walks two compact arrays and most moves
/// never reach the transform at all. An object's transform is destroyed with it and never without it, and its slot
/// goes stale then: a live slot is a live transform.
/// </remarks>
public sealed class RenderObjectTable
{
    private const int FirstDenseLength = 256;

    private readonly Dictionary<int, SceneObject> _objects = [];
    private readonly Dictionary<SceneObject, int> _ids = new(ReferenceEqualityComparer.Instance);
    private DenseEntry[] _dense = new DenseEntry[FirstDenseLength];
    private TransformSlot[] _slots = new TransformSlot[FirstDenseLength];

    /// <summary>Every registered id and object, in no particular order.</summary>
    public IEnumerable<KeyValuePair<int, SceneObject>> entries => _objects;

    public void Register(int objId, SceneObject obj)
    {
        ArgumentNullException.ThrowIfNull(obj);
        Remove(objId);
        _objects[objId] = obj;
        _ids[obj] = objId;
        if ((uint)objId >= (uint)_dense.Length && objId >= 0 && objId < 2 * (_objects.Count + FirstDenseLength))
            GrowDense(objId);
        if ((uint)objId < (uint)_dense.Length)
            Place(objId, obj);
    }

    public bool Remove(int objId)
    {
        if (!_objects.Remove(objId, out var obj))
            return false;
        if ((uint)objId < (uint)_dense.Length)
        {
            _dense[objId] = default;
            _slots[objId] = default;
        }
        if (_ids.TryGetValue(obj, out var id) && id == objId)
            _ids.Remove(obj);
        return true;
    }

    public bool Contains(int objId) => TryGet(objId, out _);

    public bool TryGet(int objId, out SceneObject obj)
    {
        if ((uint)objId < (uint)_dense.Length)
        {
            obj = _dense[objId].obj!;
            return obj is not null;
        }
        return _objects.TryGetValue(objId, out obj!);
    }

    /// <summary>The transform of the id's object when the table holds it and it has not been destroyed.</summary>
    public bool TryGetLiveTransform(int objId, out Transform transform)
    {
        var live = TransformStore.IsLive(SlotOf(objId));
        transform = live ? TransformOf(objId) : null!;
        return live;
    }

    /// <summary>The store slot of the id's object's transform; a slot never live when the table lacks the id.</summary>
    public TransformSlot SlotOf(int objId)
    {
        if ((uint)objId < (uint)_slots.Length)
            return _slots[objId];
        return _objects.TryGetValue(objId, out var obj) ? obj.transform.slot : default;
    }

    /// <summary>
    /// The store slots of the transforms of ids below its length, by id; the default, never live, where the table holds
    /// no object. Ids past it are found through <see cref="SlotOf"/>. A registration may replace the array: a span taken
    /// before it misses what it registered.
    /// </summary>
    public ReadOnlySpan<TransformSlot> denseSlots => _slots;

    /// <summary>The transform of an id the table holds (see <see cref="TryGetLiveTransform"/>).</summary>
    private Transform TransformOf(int objId) =>
        (uint)objId < (uint)_dense.Length ? _dense[objId].transform! : _objects[objId].transform;

    /// <summary>The scene object of the id; an id the table lacks is an error naming it.</summary>
    public SceneObject Get(int objId) =>
        TryGet(objId, out var obj) ? obj : throw new KeyNotFoundException($"No render object has id {objId}.");

    /// <summary>The id under which the scene object is registered, or null when it is not.</summary>
    public int? IdOf(SceneObject obj) => _ids.TryGetValue(obj, out var id) ? id : null;

    public void Clear()
    {
        _objects.Clear();
        _ids.Clear();
        Array.Clear(_dense);
        Array.Clear(_slots);
    }

    /// <summary>Grows the array past <paramref name="objId"/> and copies in the entries of ids it now covers.</summary>
    private void GrowDense(int objId)
    {
        var old = _dense.Length;
        var length = Math.Max(objId + 1, 2 * old);
        Array.Resize(ref _dense, length);
        Array.Resize(ref _slots, length);
        foreach (var (id, obj) in _objects)
            if (id >= old && id < length)
                Place(id, obj);
    }

    private void Place(int objId, SceneObject obj)
    {
        _dense[objId] = new DenseEntry(obj, obj.transform);
        _slots[objId] = obj.transform.slot;
    }

    private readonly record struct DenseEntry(SceneObject? obj, Transform? transform);
}
