namespace Engine.Scenes;

/// <summary>
/// The children of one transform, or the roots of one scene, in sibling order. Worlds release thousands of
/// objects at once, in any order, so taking one out must not search or shift the rest: each transform
/// remembers its slot, and leaving makes a hole. Holes are closed up, in order, only when something needs
/// the exact positions (an index, an insertion) or when they outnumber the live siblings, so a batch of
/// removals costs time in proportion to the list once in total. Holes at the end are dropped at once.
/// Enumeration passes over holes, so siblings may be removed (or added at the end) while it runs; closing
/// the holes or inserting during an enumeration moves the siblings under it, and the enumeration throws.
/// </summary>
internal sealed class SiblingList
{
    private Transform?[] _slots = [];
    private int _used;
    private int _count;
    private int _layout;

    public int Count => _count;

    public Transform this[int index]
    {
        get
        {
            if ((uint)index >= (uint)_count)
                throw new ArgumentOutOfRangeException(nameof(index), index, $"There are {_count} siblings.");
            CloseHoles();
            return _slots[index]!;
        }
    }

    /// <summary>
    /// The siblings in order with the holes between them (null), read without closing them: for a walk that only
    /// visits every sibling and changes none of the lists.
    /// </summary>
    public ReadOnlySpan<Transform?> withHoles => _slots.AsSpan(0, _used);

    /// <summary>The last sibling, found without closing holes: the end never holds one.</summary>
    public Transform last => _count > 0 ? _slots[_used - 1]! : throw new InvalidOperationException("There are no siblings.");

    public void Add(Transform transform)
    {
        ThrowIfPlaced(transform);
        if (_used == _slots.Length)
            MakeRoom();
        Place(transform, _used++);
        _count++;
    }

    /// <summary>Puts <paramref name="transform"/> at <paramref name="index"/> (0 to <see cref="Count"/>), moving the later siblings up.</summary>
    public void Insert(int index, Transform transform)
    {
        if ((uint)index > (uint)_count)
            throw new ArgumentOutOfRangeException(nameof(index), index, $"There are {_count} siblings.");
        ThrowIfPlaced(transform);
        CloseHoles();
        if (_used == _slots.Length)
            MakeRoom();
        Array.Copy(_slots, index, _slots, index + 1, _used - index);
        _used++;
        _count++;
        for (int slot = _used - 1; slot > index; slot--)
            _slots[slot]!.siblingSlot = slot;
        Place(transform, index);
        _layout++;
    }

    /// <summary>Takes <paramref name="transform"/> out in constant time; false when it is not one of these siblings.</summary>
    public bool Remove(Transform transform)
    {
        if (!Contains(transform))
            return false;
        _slots[transform.siblingSlot] = null;
        transform.siblingSlot = -1;
        _count--;
        while (_used > 0 && _slots[_used - 1] is null)
            _used--;
        return true;
    }

    /// <summary>The position of <paramref name="transform"/> among the siblings; -1 when it is not one of them.</summary>
    public int IndexOf(Transform transform)
    {
        if (!Contains(transform))
            return -1;
        CloseHoles();
        return transform.siblingSlot;
    }

    public Transform[] ToArray()
    {
        var result = new Transform[_count];
        int next = 0;
        for (int slot = 0; slot < _used; slot++)
        {
            if (_slots[slot] is { } sibling)
                result[next++] = sibling;
        }
        return result;
    }

    public Enumerator GetEnumerator()
    {
        if (HolesOutnumberSiblings)
            CloseHoles();
        return new Enumerator(this);
    }

    private bool HolesOutnumberSiblings => _used - _count > _count;

    private bool Contains(Transform transform)
    {
        int slot = transform.siblingSlot;
        return (uint)slot < (uint)_used && ReferenceEquals(_slots[slot], transform);
    }

    private void ThrowIfPlaced(Transform transform)
    {
        if (transform.siblingSlot >= 0)
            throw new InvalidOperationException($"'{transform.name}' already has a place among siblings; it must leave it first.");
    }

    private void Place(Transform transform, int slot)
    {
        _slots[slot] = transform;
        transform.siblingSlot = slot;
    }

    /// <summary>Frees the end of a full array: by closing holes when they are many, by growing it otherwise.</summary>
    private void MakeRoom()
    {
        if (HolesOutnumberSiblings)
            CloseHoles();
        else
            Array.Resize(ref _slots, Math.Max(4, _slots.Length * 2));
    }

    /// <summary>Moves the live siblings down over the holes, keeping their order.</summary>
    private void CloseHoles()
    {
        if (_used == _count)
            return;
        int next = 0;
        for (int slot = 0; slot < _used; slot++)
        {
            if (_slots[slot] is { } sibling)
                Place(sibling, next++);
        }
        Array.Clear(_slots, next, _used - next);
        _used = next;
        _layout++;
    }

    /// <summary>The siblings in order, passing over holes; see the class for what may change while it runs.</summary>
    public struct Enumerator
    {
        private readonly SiblingList _list;
        private readonly int _layout;
        private int _slot;

        internal Enumerator(SiblingList list)
        {
            _list = list;
            _layout = list._layout;
            _slot = -1;
            Current = null!;
        }

        public Transform Current { get; private set; }

        public bool MoveNext()
        {
            if (_list._layout != _layout)
                throw new InvalidOperationException("Siblings were moved while they were being enumerated.");
            while (++_slot < _list._used)
            {
                if (_list._slots[_slot] is { } sibling)
                {
                    Current = sibling;
                    return true;
                }
            }
            return false;
        }
    }
}
