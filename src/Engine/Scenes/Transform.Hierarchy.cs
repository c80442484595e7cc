namespace Engine.Scenes;

public sealed partial class Transform
{
    private readonly SiblingList _children = new();
    private Transform? _parent;

    public Transform? parent
    {
        get => _parent;
        set => SetParent(value);
    }

    public int childCount => _children.Count;

    /// <summary>The top of this hierarchy (itself when it has no parent).</summary>
    public Transform root
    {
        get
        {
            var node = this;
            while (node._parent is not null)
                node = node._parent;
            return node;
        }
    }

    public Transform GetChild(int index)
    {
        if ((uint)index >= (uint)_children.Count)
            throw new ArgumentOutOfRangeException(nameof(index), index, $"'{name}' has {_children.Count} children.");
        return _children[index];
    }

    /// <summary>
    /// Moves this transform under <paramref name="newParent"/> (null: to the top of its scene). With
    /// <paramref name="worldPositionStays"/> the world position, rotation and scale are kept; otherwise the local values are.
    /// </summary>
    public void SetParent(Transform? newParent, bool worldPositionStays = true)
    {
        if (newParent == _parent)
            return;
        sceneObject.ThrowIfDestroyed();
        if (newParent is not null)
        {
            newParent.sceneObject.ThrowIfDestroyed();
            // A transform without children can only be its own ancestor directly: building a chain stays linear.
            if (newParent == this || (_children.Count > 0 && newParent.IsChildOf(this)))
                throw new ArgumentException($"Cannot put '{name}' under '{newParent.name}': it would become its own ancestor.", nameof(newParent));
        }

        var worldPosition = position;
        var worldRotation = rotation;
        var worldScale = lossyScale;
        var follower = sceneObject.GetComponent<IParentShapeFollower>();
        var shapeBefore = follower?.ParentShape() ?? default;

        var oldParent = _parent;
        LeaveSiblings();
        _parent = newParent;
        if (newParent is null)
            sceneObject.scene.roots.Add(this);
        else
        {
            newParent._children.Add(this);
            if (newParent.sceneObject.sceneOrNull != sceneObject.sceneOrNull)
                sceneObject.MoveToScene(newParent.sceneObject.scene);
        }
        Reshaped(oldParent);
        ForceInvalidate();

        if (worldPositionStays)
        {
            state.localScale = newParent is null ? worldScale : MathEx.DivideSafe(worldScale, newParent.lossyScale);
            rotation = worldRotation;
            position = worldPosition;
        }
        follower?.ParentShapeChanged(shapeBefore, worldPositionStays);
        sceneObject.RefreshActivation();
    }

    /// <summary>True when <paramref name="ancestor"/> is this transform or one of its ancestors.</summary>
    public bool IsChildOf(Transform ancestor)
    {
        for (var node = this; node is not null; node = node._parent)
        {
            if (node == ancestor)
                return true;
        }
        return false;
    }

    public int GetSiblingIndex() => Siblings?.IndexOf(this) ?? 0;

    /// <summary>Moves this transform among its siblings; the index is clamped to the valid range.</summary>
    public void SetSiblingIndex(int index)
    {
        var siblings = Siblings;
        if (siblings is null)
            return;
        LeaveSiblings();
        siblings.Insert(Math.Clamp(index, 0, siblings.Count), this);
    }

    public void SetAsFirstSibling() => SetSiblingIndex(0);

    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);

    /// <summary>Finds a descendant by a path of child names ("a/b/c"), one level per name; null when missing.</summary>
    public Transform? Find(string relativePath)
    {
        ArgumentNullException.ThrowIfNull(relativePath);
        // Walked segment by segment over the text itself: callers look paths up every frame.
        var node = this;
        foreach (var range in relativePath.AsSpan().Split('/'))
        {
            var part = relativePath.AsSpan(range);
            if (part.IsEmpty)
                continue;
            node = node.DirectChild(part);
            if (node is null)
                return null;
        }
        return node;
    }

    /// <summary>Finds the first descendant with this name, depth first, at any depth; null when missing.</summary>
    public Transform? FindChildByName(string childName)
    {
        var walk = Walk();
        walk.MoveNext();
        while (walk.MoveNext())
        {
            if (walk.Current.name == childName)
                return walk.Current;
        }
        return null;
    }

    /// <summary>This transform and its descendants, parents first; safe at any depth.</summary>
    public HierarchyWalk Walk() => new(this);

    internal SiblingList children => _children;

    /// <summary>This transform's slot in its <see cref="SiblingList"/>; -1 while it is in none.</summary>
    internal int siblingSlot { get; set; } = -1;

    /// <summary>Attaches a freshly built copy without the checks and activation of <see cref="SetParent"/>.</summary>
    internal void AttachBuilt(Transform? newParent, Scene? scene)
    {
        var oldParent = _parent;
        _parent = newParent;
        if (newParent is null)
            scene?.roots.Add(this);
        else
            newParent._children.Add(this);
        Reshaped(oldParent);
        ForceInvalidate();
    }

    internal void DetachFromHierarchy()
    {
        var oldParent = _parent;
        LeaveSiblings();
        _parent = null;
        Reshaped(oldParent);
    }

    internal void CopyLocalFrom(Transform source)
    {
        ref var entry = ref state;
        ref readonly var from = ref source.state;
        entry.localPosition = from.localPosition;
        entry.localRotation = from.localRotation;
        entry.localScale = from.localScale;
        ForceInvalidate();
    }

    private void LeaveSiblings() => Siblings?.Remove(this);

    private SiblingList? Siblings => _parent?._children ?? sceneObject.sceneOrNull?.roots;

    private Transform? DirectChild(ReadOnlySpan<char> childName)
    {
        foreach (var child in _children)
        {
            if (childName.SequenceEqual(child.name))
                return child;
        }
        return null;
    }

    private void ForceInvalidate()
    {
        state.flags &= ~TransformFlags.BothDirty;
        Invalidate();
    }

    /// <summary>After this transform changed parents: keeps the entries' flags for having a parent and children true.</summary>
    private void Reshaped(Transform? oldParent)
    {
        state.Set(TransformFlags.HasParent, _parent is not null);
        oldParent?.ChildrenChanged();
        _parent?.ChildrenChanged();
    }

    private void ChildrenChanged() => state.Set(TransformFlags.HasChildren, _children.Count > 0);
}
