using System.Numerics;
using Engine.Scenes;

namespace Engine.Rendering;

public enum ShadowCastingMode { Off, On, TwoSided, ShadowsOnly }

/// <summary>
/// What every drawable component shares: materials, a property block, shadow flags and its entry in the
/// set of renderers the render list walks. A renderer is a plain component with its own <see cref="enabled"/>
/// rather than a behaviour, so thousands of them cost nothing in the per-frame update passes.
/// </summary>
public abstract partial class Renderer : Component, ITransformFollower
{
    private Material?[] _sharedMaterials = [];
    private bool[] _ownsMaterial = [];
    private MaterialPropertyBlock? _propertyBlock;
    private bool _enabled = true;

    private ShadowCastingMode _shadowCasting = ShadowCastingMode.On;
    private bool _receiveShadows = true;

    /// <summary>The slot in <see cref="RendererRegistry"/>; -1 while not registered.</summary>
    internal int registryIndex = -1;

    /// <summary>
    /// Tells this registration from every other, the slot's earlier and later holders included, so a back end can
    /// remember a renderer between frames without holding it (and what it draws) alive.
    /// </summary>
    internal long registration;

    /// <summary>The place in the registry's list of renderers prepared every frame; -1 when not in it.</summary>
    internal int everyFrameIndex = -1;

    // The link in the list of followers on the transform, which marks them when it moves.
    internal Transform? linkedTransform;
    internal ITransformFollower? nextOnTransform;

    // The mesh found when the renderer was last prepared; the registry keeps where it placed it.
    internal Mesh? preparedMesh;

    /// <summary>The level-of-detail group that may cull this renderer for a camera; null when none.</summary>
    internal LODGroup? lodGroup;

    public bool enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            if (isDestroyed || !sceneObject.activeInHierarchy) return;
            if (value) RendererRegistry.Add(this);
            else RendererRegistry.Remove(this);
        }
    }

    /// <summary>True when the renderer was in some camera's list in the last built frame.</summary>
    public bool isVisible => registryIndex >= 0 && RenderPipeline.Lists(this);

    public ShadowCastingMode shadowCasting
    {
        get => _shadowCasting;
        set
        {
            _shadowCasting = value;
            RendererRegistry.MarkChanged(this);
        }
    }

    public bool receiveShadows
    {
        get => _receiveShadows;
        set
        {
            _receiveShadows = value;
            RendererRegistry.MarkChanged(this);
        }
    }

    /// <summary>The world box the render list culls with.</summary>
    public Bounds bounds => ComputeWorldBounds(cullingTransform.localToWorldMatrix);

    public Material? sharedMaterial
    {
        get => _sharedMaterials.Length > 0 ? _sharedMaterials[0] : null;
        set
        {
            if (_sharedMaterials.Length == 0) sharedMaterials = [value];
            else SetSlot(0, value, owned: false);
        }
    }

    /// <summary>One material per submesh; extra materials draw the last submesh again.</summary>
    public Material?[] sharedMaterials
    {
        get => (Material?[])_sharedMaterials.Clone();
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            _sharedMaterials = (Material?[])value.Clone();
            _ownsMaterial = new bool[value.Length];
            RendererRegistry.MarkChanged(this);
        }
    }

    /// <summary>This renderer's own copy of the first material, made on first access so changes stay local.</summary>
    public Material? material
    {
        get => _sharedMaterials.Length > 0 ? OwnedMaterial(0) : null;
        set => sharedMaterial = value;
    }

    /// <summary>Own copies of every material, made on first access.</summary>
    public Material?[] materials
    {
        get
        {
            for (var i = 0; i < _sharedMaterials.Length; i++) OwnedMaterial(i);
            return (Material?[])_sharedMaterials.Clone();
        }
        set => sharedMaterials = value;
    }

    public int materialCount => _sharedMaterials.Length;

    /// <summary>Copies <paramref name="properties"/> in (null clears), so later changes to the caller's block need another call.</summary>
    public void SetPropertyBlock(MaterialPropertyBlock? properties)
    {
        RendererRegistry.MarkChanged(this);
        if (properties is null || properties.isEmpty)
        {
            _propertyBlock = null;
            return;
        }
        _propertyBlock ??= new MaterialPropertyBlock();
        _propertyBlock.CopyFrom(properties);
    }

    /// <summary>Fills <paramref name="destination"/> with this renderer's overrides (empty when it has none).</summary>
    public void GetPropertyBlock(MaterialPropertyBlock destination)
    {
        if (_propertyBlock is null) destination.Clear();
        else destination.CopyFrom(_propertyBlock);
    }

    public bool HasPropertyBlock() => _propertyBlock is not null;

    internal MaterialPropertyBlock? propertyBlock => _propertyBlock;

    internal Material? MaterialAt(int slot) => _sharedMaterials[slot];

    /// <summary>The transform whose matrix places <see cref="TryGetLocalBounds"/> in the world.</summary>
    /// <remarks>A registered renderer follows its own transform, reached so without a step through its object.</remarks>
    internal virtual Transform cullingTransform => linkedTransform ?? transform;

    /// <summary>Local-space box of what this renderer draws.</summary>
    internal abstract bool TryGetLocalBounds(out Bounds localBounds);

    internal Bounds ComputeWorldBounds(in Matrix4x4 world) =>
        TryGetLocalBounds(out var local) ? local.Transformed(world) : new Bounds { center = world.Translation };

    protected internal override void CopyFrom(Component source)
    {
        // The member-wise copy shares arrays and the block; give the copy its own, sharing the materials themselves.
        _sharedMaterials = (Material?[])_sharedMaterials.Clone();
        _ownsMaterial = (bool[])_ownsMaterial.Clone();
        if (_propertyBlock is not null)
        {
            var block = new MaterialPropertyBlock();
            block.CopyFrom(_propertyBlock);
            _propertyBlock = block;
        }
    }

    internal override void ResetCopiedState()
    {
        base.ResetCopiedState();
        registryIndex = -1;
        everyFrameIndex = -1;
        linkedTransform = null;
        nextOnTransform = null;
        preparedMesh = null;
    }

    Transform? ITransformFollower.followed
    {
        get => linkedTransform;
        set => linkedTransform = value;
    }

    ITransformFollower? ITransformFollower.nextFollower
    {
        get => nextOnTransform;
        set => nextOnTransform = value;
    }

    TransformMoveMarks? ITransformFollower.moveMarks => RendererRegistry.moveMarks;

    int ITransformFollower.moveMark => registryIndex;

    void ITransformFollower.FollowedChanged() => RendererRegistry.MarkChanged(this);

    void ITransformFollower.FollowedMoved() => RendererRegistry.MarkMoved(this);

    internal override void HandleActivated()
    {
        if (_enabled) RendererRegistry.Add(this);
    }

    internal override void HandleDeactivated() => RendererRegistry.Remove(this);

    internal override void HandleDestroying() => RendererRegistry.Remove(this);

    private Material? OwnedMaterial(int slot)
    {
        var shared = _sharedMaterials[slot];
        if (shared is null || _ownsMaterial[slot]) return shared;
        var own = new Material(shared) { name = shared.name + " (Instance)" };
        SetSlot(slot, own, owned: true);
        return own;
    }

    private void SetSlot(int slot, Material? value, bool owned)
    {
        _sharedMaterials[slot] = value;
        _ownsMaterial[slot] = owned;
        RendererRegistry.MarkChanged(this);
    }
}
