using System.Numerics;

namespace Engine.Scenes;

/// <summary>
/// Position, rotation and scale of an object relative to its parent, and its place in the hierarchy.
/// World matrices are cached and recomputed on first use after a change; a change marks the subtree dirty,
/// and a node that is already dirty stops the walk because its descendants are dirty too. Nothing here
/// allocates per frame.
/// </summary>
/// <remarks>
/// The local values, the version and the flags live in this transform's entry of the <see cref="TransformStore"/>,
/// so that a frame's moves of many objects walk compact memory; the world matrices, read far less often than a
/// batch of moves writes, stay here.
/// </remarks>
public sealed partial class Transform : Component
{
    private TransformState[] _page;
    private int _pageIndex;

    // The entry's number in the store; -1 once this transform is destroyed and keeps a private copy.
    private int _storeIndex;

    private Matrix4x4 _localToWorld = Matrix4x4.Identity;
    private Quaternion _worldRotation = Quaternion.Identity;
    private Vector3 _worldScale = Vector3.One;
    private Matrix4x4 _worldToLocal = Matrix4x4.Identity;

    internal Transform()
    {
        _storeIndex = TransformStore.Take(out _page, out _pageIndex);
    }

    /// <summary>This transform's entry in the <see cref="TransformStore"/>; stale (never live) once it is destroyed.</summary>
    public TransformSlot slot => _storeIndex >= 0 ? new(_storeIndex, state.generation) : default;

    /// <summary>Bumped whenever the world placement may have changed; consumers compare it to skip unchanged objects.</summary>
    public int version => state.version;

    /// <summary>Set on any change to this transform or an ancestor; users clear it when they have reacted.</summary>
    public bool hasChanged
    {
        get => state.Has(TransformFlags.HasChanged);
        set => state.Set(TransformFlags.HasChanged, value);
    }

    public Vector3 localPosition
    {
        get => state.localPosition;
        set
        {
            if (state.localPosition == value)
                return;
            state.localPosition = value;
            Changed();
        }
    }

    /// <summary>Rotation relative to the parent; stored normalised (a zero quaternion becomes the identity).</summary>
    public Quaternion localRotation
    {
        get => state.localRotation;
        set
        {
            var turn = MathEx.NormalizeSafe(value);
            if (state.localRotation == turn)
                return;
            state.localRotation = turn;
            Changed();
        }
    }

    public Vector3 localScale
    {
        get => state.localScale;
        set
        {
            if (state.localScale == value)
                return;
            state.localScale = value;
            Changed();
        }
    }

    /// <summary>Local rotation as Euler degrees (z, then x, then y), each in [0, 360).</summary>
    public Vector3 localEulerAngles
    {
        get => MathEx.ToEuler(state.localRotation);
        set => localRotation = MathEx.Euler(value);
    }

    public Matrix4x4 localToWorldMatrix
    {
        get
        {
            if (worldDirty)
                UpdateWorld();
            return _localToWorld;
        }
    }

    /// <summary>Inverse of <see cref="localToWorldMatrix"/>; an axis scaled by zero maps to zero instead of NaN.</summary>
    public Matrix4x4 worldToLocalMatrix
    {
        get
        {
            if (inverseDirty)
                UpdateInverse();
            return _worldToLocal;
        }
    }

    /// <summary>Sets position and rotation in one go, invalidating the subtree once.</summary>
    public void SetLocalPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        ref var entry = ref state;
        var turn = MathEx.NormalizeSafe(rotation);
        if (entry.localPosition == position && entry.localRotation == turn)
            return;
        entry.localPosition = position;
        entry.localRotation = turn;
        Changed();
    }

    /// <summary>Sets position, rotation and scale in one go, invalidating the subtree once.</summary>
    public void SetLocalPose(Vector3 position, Quaternion rotation, Vector3 scale)
    {
        ref var entry = ref state;
        var turn = MathEx.NormalizeSafe(rotation);
        if (entry.localPosition == position && entry.localRotation == turn && entry.localScale == scale)
            return;
        entry.localPosition = position;
        entry.localRotation = turn;
        entry.localScale = scale;
        Changed();
    }

    internal override void HandleDestroying()
    {
        base.HandleDestroying();
        LeaveStore();
    }

    /// <summary>Also when the engine's state is reset, which destroys without callbacks: the slot must go stale with the transform.</summary>
    internal override void MarkDestroyed()
    {
        base.MarkDestroyed();
        LeaveStore();
    }

    private ref TransformState state => ref _page[_pageIndex];

    private bool worldDirty => state.Has(TransformFlags.WorldDirty);

    private bool inverseDirty => state.Has(TransformFlags.InverseDirty);

    private bool bothDirty => (state.flags & TransformFlags.BothDirty) == TransformFlags.BothDirty;

    /// <summary>Gives the store entry back, keeping the last values in a private copy for whatever still reads them.</summary>
    private void LeaveStore()
    {
        if (_storeIndex < 0)
            return;
        var kept = new[] { state };
        TransformStore.Release(_storeIndex);
        (_page, _pageIndex, _storeIndex) = (kept, 0, -1);
    }

    private void Changed()
    {
        ref var entry = ref state;
        if ((entry.flags & TransformFlags.MarksOthers) == 0)
        {
            // Most moving objects are leaves without a follower to call: their entry is all there is to mark.
            entry.MarkMovedAlone();
            return;
        }
        entry.flags |= TransformFlags.HasChanged;
        Invalidate();
    }

    private void Invalidate()
    {
        // Cleaning a node cleans its ancestors first, so a node dirty in both caches has a dirty subtree.
        if (bothDirty)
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
            if (node.bothDirty)
                continue;
            node.MarkDirty();
            // Pushed last first, so that they are marked in sibling order; one already stale has a stale subtree.
            var children = node._children.withHoles;
            for (var i = children.Length - 1; i >= 0; i--)
            {
                if (children[i] is { bothDirty: false } child)
                    pending.Push(child);
            }
        }
    }

    /// <summary>Called only while not both dirty, so the entry's mark step bumps the version and marks a lone follower.</summary>
    private void MarkDirty()
    {
        ref var entry = ref state;
        entry.MarkMovedAlone();
        if (entry.loneFollowerMarks is null)
            CallFollowersMoved();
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
        if (_parent is null || !_parent.worldDirty)
            UpdateOwnWorld();
        else
            CleanFromTheTop(inverse: false);
    }

    private void UpdateInverse()
    {
        if (_parent is null || !_parent.inverseDirty)
            UpdateOwnInverse();
        else
            CleanFromTheTop(inverse: true);
    }

    /// <summary>Cleans this node's dirty ancestors from the top down, without recursion: a chain of any depth is safe.</summary>
    private void CleanFromTheTop(bool inverse)
    {
        var chain = s_dirtyChain ??= new Stack<Transform>();
        var baseCount = chain.Count;
        for (var node = this; node is not null && (inverse ? node.inverseDirty : node.worldDirty); node = node._parent)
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
        ref var entry = ref state;
        var local = MathEx.TRS(entry.localPosition, entry.localRotation, entry.localScale);
        if (_parent is null)
        {
            _localToWorld = local;
            _worldRotation = entry.localRotation;
            _worldScale = entry.localScale;
        }
        else
        {
            // Row vectors: the local transform applies first, then the parent's.
            _localToWorld = local * _parent.localToWorldMatrix;
            _worldRotation = _parent._worldRotation * entry.localRotation;
            _worldScale = _parent._worldScale * entry.localScale;
        }
        entry.flags &= ~TransformFlags.WorldDirty;
    }

    /// <summary>Needs the parent clean.</summary>
    private void UpdateOwnInverse()
    {
        ref var entry = ref state;
        var inverseLocal = MathEx.InverseTRS(entry.localPosition, entry.localRotation, entry.localScale);
        _worldToLocal = _parent is null ? inverseLocal : _parent.worldToLocalMatrix * inverseLocal;
        entry.flags &= ~TransformFlags.InverseDirty;
    }
}
