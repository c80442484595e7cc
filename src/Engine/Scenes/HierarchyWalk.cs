namespace Engine.Scenes;

/// <summary>
/// A transform and its descendants, each parent before its children and siblings in order, walked with a
/// stack of its own instead of the call stack, so a hierarchy of any depth is safe. A node's children are
/// read when the walk moves past it: what the caller did to the node (a callback adding or removing a
/// child) is seen. <see cref="SkipChildren"/> leaves out the current node's descendants. A walk is used in place
/// (<c>var walk = node.Walk(); while (walk.MoveNext())</c>), never copied: a copy would hand the same stack back twice.
/// </summary>
public struct HierarchyWalk
{
    // Walks run on every activation change, so their stacks are reused; a walk nested in a callback of another
    // takes a stack of its own. A walk left before its end leaves its stack to the collector.
    [ThreadStatic]
    private static Stack<Stack<Transform>>? s_spareStacks;

    private Stack<Transform>? _pending;
    private Transform? _current;
    private bool _skip;

    internal HierarchyWalk(Transform root)
    {
        _pending = s_spareStacks is { Count: > 0 } spare ? spare.Pop() : new Stack<Transform>();
        _pending.Push(root);
    }

    public readonly Transform Current => _current ?? throw new InvalidOperationException("The walk has not started.");

    public void SkipChildren() => _skip = true;

    public bool MoveNext()
    {
        if (_pending is null)
            return false;
        if (_current is not null && !_skip)
        {
            var children = _current.children;
            for (var i = children.Count - 1; i >= 0; i--)
                _pending.Push(children[i]);
        }
        _skip = false;
        if (_pending.TryPop(out _current))
            return true;
        (s_spareStacks ??= new Stack<Stack<Transform>>()).Push(_pending);
        _pending = null;
        return false;
    }
}
