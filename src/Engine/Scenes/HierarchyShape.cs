namespace Engine.Scenes;

/// <summary>
/// The descendants of one transform as they were last looked at, depth first (a parent before its children,
/// siblings in order), each with the name it had. Looking again walks the subtree and compares it in place, so a
/// child added, removed, moved or renamed anywhere below bumps <see cref="version"/>, while an unchanged hierarchy
/// allocates nothing: the animator checks its bones' hierarchy so every frame and binds them again only on a change.
/// </summary>
internal sealed class HierarchyShape
{
    private readonly Stack<Transform> _pending = new();
    private Transform[] _nodes = [];
    private string[] _names = [];

    /// <summary>The number of descendants.</summary>
    public int count { get; private set; }

    /// <summary>Bumped whenever a walk found the descendants or their names changed.</summary>
    public int version { get; private set; }

    public Transform NodeAt(int index) => _nodes[index];

    public string NameAt(int index) => _names[index];

    /// <summary>Walks the descendants of <paramref name="root"/> again, bumping <see cref="version"/> when anything differs.</summary>
    public void Refresh(Transform root)
    {
        bool changed = false;
        int seen = 0;
        _pending.Clear();
        PushChildren(root);
        while (_pending.TryPop(out var node))
        {
            var name = node.name;
            if (seen == _nodes.Length)
                Grow();
            if (seen >= count || _nodes[seen] != node || !string.Equals(_names[seen], name, StringComparison.Ordinal))
            {
                changed = true;
                _nodes[seen] = node;
                _names[seen] = name;
            }
            seen++;
            PushChildren(node);
        }
        if (seen != count)
        {
            changed = true;
            // Objects that left the hierarchy are not kept alive by the record of it.
            Array.Clear(_nodes, seen, _nodes.Length - seen);
            Array.Clear(_names, seen, _names.Length - seen);
            count = seen;
        }
        if (changed)
            version++;
    }

    private void PushChildren(Transform node)
    {
        for (int i = node.childCount - 1; i >= 0; i--)
            _pending.Push(node.GetChild(i));
    }

    private void Grow()
    {
        int size = Math.Max(16, _nodes.Length * 2);
        Array.Resize(ref _nodes, size);
        Array.Resize(ref _names, size);
    }
}
