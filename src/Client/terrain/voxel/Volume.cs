using System.Numerics;
using Engine;
using Tessarel.Impl;

namespace Tessarel;

/// <summary>
/// Shows one volume data object: every frame it keeps a tree of scene objects, one per octree node, in step
/// with the native octree, within a budget of node mesh syncs, and says when its meshes have caught up.
/// </summary>
public abstract class Volume : Behaviour
{
    public delegate void MeshSyncAction();

    /// <summary>Data object id → the id of the volume that shows it.</summary>
    private static readonly Dictionary<int, int> s_volumeDataAndVolumes = [];
    private static int s_nextInstanceId;
    private static readonly int s_volumeSizeId = Shader.PropertyToID("_VolumeSize");

    private VolumeData? _data;
    private bool _isMeshSyncronized;
    private int _previousLayer = -1;
    private bool _flushRequested;

    public event MeshSyncAction? OnMeshSyncComplete;
    public event MeshSyncAction? OnMeshSyncLost;

    public int instanceId { get; } = Interlocked.Increment(ref s_nextInstanceId);

    public uint maxSyncOperationsInPlayMode { get; set; } = 16;
    public uint maxSyncOperationsInEditMode { get; set; } = 16;

    public SceneObject? rootOctreeNodeObject { get; private set; }

    /// <summary>Whether the per-frame update syncs the octree.</summary>
    public bool SyncOctreeEnable { get; set; } = true;

    public VolumeData? data
    {
        get => _data;
        set
        {
            if (ReferenceEquals(value, _data))
                return;
            UnregisterVolumeData();
            _data = value;
            RegisterVolumeData();
            _flushRequested = true;
        }
    }

    /// <summary>A change raises <see cref="OnMeshSyncComplete"/> or <see cref="OnMeshSyncLost"/> while running.</summary>
    public bool isMeshSyncronized
    {
        get => _isMeshSyncronized;
        private set
        {
            if (value == _isMeshSyncronized)
                return;
            _isMeshSyncronized = value;
            if (!Application.isPlaying)
                return;
            if (value)
                OnMeshSyncComplete?.Invoke();
            else
                OnMeshSyncLost?.Invoke();
        }
    }

    /// <summary>The next per-frame update destroys the node tree so that it is built again from the native octree.</summary>
    public void RequestFlushInternalData() => _flushRequested = true;

    /// <summary>Syncs the whole octree at once, however many nodes that takes.</summary>
    public void SyncMaxOctree()
    {
        _flushRequested = false;
        while (true)
        {
            var budget = uint.MaxValue;
            if (SynchronizeOctree(ref budget))
                break;
        }
        isMeshSyncronized = true;
    }

    /// <summary>One sync step within <paramref name="availableSyncOperations"/> node mesh syncs; true when up to date with budget to spare.</summary>
    protected internal virtual bool SynchronizeOctree(ref uint availableSyncOperations)
    {
        var handle = _data!.volumeHandle!.Value;
        var renderer = LodRenderer();
        var collider = GetComponent<VolumeCollider>();
        var eye = CameraUtils.getCurrentCameraPosition();
        // The quality level may let the far nodes draw coarser (the highest draws every node at its finest); a change
        // of level applies at the next sync, as the library picks the levels anew on every update.
        var detail = LevelDetail();
        _syncedDetail = detail;
        TessarelDLL.SetLodRange(handle, 0, detail.coarsestLevel);
        var upToDate = TessarelDLL.UpdateVolume(handle, eye.X, eye.Y, eye.Z, (renderer?.lodThreshold ?? defaultLodThreshold) * detail.detail);
        if (TessarelDLL.HasRootOctreeNode(handle) == 1)
        {
            var root = TessarelDLL.GetRootOctreeNode(handle);
            rootOctreeNodeObject ??= OctreeNode.CreateOctreeNode(root, sceneObject);
            OctreeNode.syncNode(ref availableSyncOperations, rootOctreeNodeObject, root, sceneObject);
            if (renderer is { hasChanged: true })
                OctreeNode.syncNodeWithVolumeRenderer(rootOctreeNodeObject, renderer, true);
            if (collider is { hasChanged: true })
                OctreeNode.syncNodeWithVolumeCollider(rootOctreeNodeObject, collider, true);
        }
        if (renderer is not null)
            renderer.hasChanged = false;
        if (collider is not null)
            collider.hasChanged = false;
        return upToDate && availableSyncOperations > 0;
    }

    /// <summary>The renderer whose threshold picks the level of detail.</summary>
    protected virtual VolumeRenderer? LodRenderer() => GetComponent<VolumeRenderer>();

    /// <summary>The level-of-detail threshold when the volume has no renderer.</summary>
    protected virtual float defaultLodThreshold => 1.0f;

    protected override void Awake() => RegisterVolumeData();

    protected override void OnEnable() => _flushRequested = true;

    protected override void Update()
    {
        if (_flushRequested)
        {
            FlushInternalData();
            return;
        }
        if (sceneObject.layer != _previousLayer)
        {
            sceneObject.SetLayerRecursively(sceneObject.layer);
            _previousLayer = sceneObject.layer;
        }
        if (GetComponent<VolumeRenderer>()?.material is { } material && _data is not null)
        {
            var size = _data.enclosingSize;
            material.SetVector(s_volumeSizeId, new Vector4(size.x, size.y, size.z, 0));
            material.SetMatrix("_World2Volume", transform.worldToLocalMatrix);
        }
        if (SyncOctreeEnable && _data is { volumeHandle: not null })
        {
            var budget = Application.isPlaying ? maxSyncOperationsInPlayMode : maxSyncOperationsInEditMode;
            isMeshSyncronized = SynchronizeOctree(ref budget);
        }
        else if (_data is { volumeHandle: not null } && _syncedDetail is { } synced && synced != LevelDetail())
        {
            // A volume synced once and then left (the player's) follows a change of quality level all at once.
            SyncMaxOctree();
        }
    }

    /// <summary>The terrain detail of the quality level the last sync picked the nodes' levels at; none before the first.</summary>
    private (int coarsestLevel, float detail)? _syncedDetail;

    private static (int coarsestLevel, float detail) LevelDetail() => (QualitySettings.level.terrainCoarsestLevel, QualitySettings.level.terrainDetail);

    protected override void OnDisable() => _data?.ShutdownTessarelVolume();

    protected override void OnDestroy() => UnregisterVolumeData();

    /// <summary>Every child object is collected first, then destroyed, so the walk does not trip over the removals.</summary>
    private void FlushInternalData()
    {
        var children = new List<SceneObject>(transform.childCount);
        for (var i = 0; i < transform.childCount; i++)
            children.Add(transform.GetChild(i).sceneObject);
        foreach (var child in children)
            Utility.DestroyOrDestroyImmediate(child);
        rootOctreeNodeObject = null;
        _flushRequested = false;
    }

    private void RegisterVolumeData()
    {
        if (_data is null)
            return;
        if (s_volumeDataAndVolumes.TryGetValue(_data.instanceId, out var shownBy))
        {
            if (shownBy != instanceId)
                Log.Warning("Multiple use of volume data detected! Did you attempt to duplicate or clone an existing volume? Volume " + shownBy
                    + " and volume " + instanceId + " both show volume data " + _data.instanceId + ".");
        }
        else
        {
            s_volumeDataAndVolumes.Add(_data.instanceId, instanceId);
        }
    }

    private void UnregisterVolumeData()
    {
        if (_data is not null && s_volumeDataAndVolumes.TryGetValue(_data.instanceId, out var shownBy) && shownBy == instanceId)
            s_volumeDataAndVolumes.Remove(_data.instanceId);
    }

    /// <summary>A new scene object with the volume kind, its data and, when asked, a renderer and a collider.</summary>
    protected static SceneObject CreateSceneObject<TVolume, TRenderer, TCollider>(string name, VolumeData data, bool addRenderer, bool addCollider)
        where TVolume : Volume, new()
        where TRenderer : VolumeRenderer, new()
        where TCollider : VolumeCollider, new()
    {
        var sceneObject = new SceneObject(name);
        sceneObject.GetOrAddComponent<TVolume>().data = data;
        if (addRenderer)
            sceneObject.AddComponent<TRenderer>();
        if (addCollider)
            sceneObject.AddComponent<TCollider>();
        return sceneObject;
    }
}
