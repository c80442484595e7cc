using System.Numerics;

namespace Engine.Scenes;

/// <summary>
/// Position, rotation and scale of an object relative to its parent, and its place in the hierarchy.
/// World matrices are cached and recomputed on first use after a change; a change marks the subtree dirty,
/// and a node that is already dirty stops the walk because its descendants are dirty too. Nothing here
/// allocates per frame.
/// </summary>
public sealed partial class Transform : Component
{
    private Vector3 _localPosition;
    private Quaternion _localRotation = Quaternion.Identity;
    private Vector3 _localScale = Vector3.One;

    // What a move writes and cleaning reads lies together, the inverse (seldom asked for) after it.
    private Matrix4x4 _localToWorld = Matrix4x4.Identity;
    private Quaternion _worldRotation = Quaternion.Identity;
    private Vector3 _worldScale = Vector3.One;
    private Matrix4x4 _worldToLocal = Matrix4x4.Identity;
    private bool _worldDirty = true;
    private bool _inverseDirty = true;

    internal Transform()
    {
    }

    /// <summary>Bumped whenever the world placement may have changed; consumers compare it to skip unchanged objects.</summary>
    public int version { get; private set; }

    /// <summary>Set on any change to this transform or an ancestor; users clear it when they have reacted.</summary>
    public bool hasChanged { get; set; } = true;

    public Vector3 localPosition
    {
        get => _localPosition;
        set
        {
            _localPosition = value;
            Changed();
        }
    }

    /// <summary>Rotation relative to the parent; stored normalised (a zero quaternion becomes the identity).</summary>
    public Quaternion localRotation
    {
        get => _localRotation;
        set
        {
            _localRotation = MathEx.NormalizeSafe(value);
            Changed();
        }
    }

    public Vector3 localScale
    {
        get => _localScale;
        set
        {
            _localScale = value;
            Changed();
        }
    }

    /// <summary>Local rotation as Euler degrees (z, then x, then y), each in [0, 360).</summary>
    public Vector3 localEulerAngles
    {
        get => MathEx.ToEuler(_localRotation);
        set => localRotation = MathEx.Euler(value);
    }

    public Matrix4x4 localToWorldMatrix
    {
        get
        {
            if (_worldDirty)
                UpdateWorld();
            return _localToWorld;
        }
    }

    /// <summary>Inverse of <see cref="localToWorldMatrix"/>; an axis scaled by zero maps to zero instead of NaN.</summary>
    public Matrix4x4 worldToLocalMatrix
    {
        get
        {
            if (_inverseDirty)
                UpdateInverse();
            return _worldToLocal;
        }
    }

    /// <summary>Sets position and rotation in one go, invalidating the subtree once.</summary>
    public void SetLocalPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        _localPosition = position;
        _localRotation = MathEx.NormalizeSafe(rotation);
        Changed();
    }

    private void Changed()
    {
        hasChanged = true;
        Invalidate();
    }

    private void Invalidate()
    {
        // Cleaning a node cleans its ancestors first, so a node dirty in both caches has a dirty subtree.
        if (_worldDirty && _inverseDirty)
            return;
        if (_children.Count == 0)
        {
            // Most moving objects are leaves: nothing below them to walk.
            MarkDirty();
            return;
        }
        var pending = s_invalidating ??= new Stack<Transform>();
        var baseCount = pending.Count;
        pending.Push(this);
        while (pending.Count > baseCount)
        {
            var node = pending.Pop();
            if (node._worldDirty && node._inverseDirty)
                continue;
            node.MarkDirty();
            var children = node._children;
            for (var i = children.Count - 1; i >= 0; i--)
                pending.Push(children[i]);
        }
    }

    private void MarkDirty()
    {
        _worldDirty = true;
        _inverseDirty = true;
        version++;
        hasChanged = true;
        MarkFollowersMoved();
    }

    /// <summary>The nodes still to invalidate; one per thread, so a change allocates nothing once grown.</summary>
    [ThreadStatic]
    private static Stack<Transform>? s_invalidating;

    /// <summary>The dirty ancestors being cleaned, top last; one per thread, so cleaning allocates nothing once grown.</summary>
    [ThreadStatic]
    private static Stack<Transform>? s_dirtyChain;

    // A node whose parent is clean (every root) cleans itself without walking its chain.
    private void UpdateWorld()
    {
        if (_parent is null || !_parent._worldDirty)
            UpdateOwnWorld();
        else
            CleanFromTheTop(inverse: false);
    }

    private void UpdateInverse()
    {
        if (_parent is null || !_parent._inverseDirty)
            UpdateOwnInverse();
        else
            CleanFromTheTop(inverse: true);
    }

    /// <summary>Cleans this node's dirty ancestors from the top down, without recursion: a chain of any depth is safe.</summary>
    private void CleanFromTheTop(bool inverse)
    {
        var chain = s_dirtyChain ??= new Stack<Transform>();
        var baseCount = chain.Count;
        for (var node = this; node is not null && (inverse ? node._inverseDirty : node._worldDirty); node = node._parent)
            chain.Push(node);
        while (chain.Count > baseCount)
        {
            var node = chain.Pop();
            if (inverse)
                node.UpdateOwnInverse();
            else
                node.UpdateOwnWorld();
        }
    }

    /// <summary>Needs the parent clean.</summary>
    private void UpdateOwnWorld()
    {
        var local = MathEx.TRS(_localPosition, _localRotation, _localScale);
        if (_parent is null)
        {
            _localToWorld = local;
            _worldRotation = _localRotation;
            _worldScale = _localScale;
        }
        else
        {
            // Row vectors: the local transform applies first, then the parent's.
            _localToWorld = local * _parent.localToWorldMatrix;
            _worldRotation = _parent._worldRotation * _localRotation;
            _worldScale = _parent._worldScale * _localScale;
        }
        _worldDirty = false;
    }

    /// <summary>Needs the parent clean.</summary>
    private void UpdateOwnInverse()
    {
        var inverseLocal = MathEx.InverseTRS(_localPosition, _localRotation, _localScale);
        _worldToLocal = _parent is null ? inverseLocal : _parent.worldToLocalMatrix * inverseLocal;
        _inverseDirty = false;
    }
}
