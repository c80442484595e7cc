using Engine;
using Tessarel;
using vantor.sandbox.binding;
using Client.Core;
using Client.Render;

namespace Client.Terrain;

/// <summary>
/// The terrain host: shows the engine's voxel terrain as a solid and a water volume over the two memory blocks
/// the engine owns, hands the volume handles back and forwards collider rebuilds to the engine, which owns the
/// colliders. The player build meshes the solid at once and then stops all terrain meshing; the editor meshes
/// over frames and follows the editor's switches. The brush tools live in the other parts of this class.
/// </summary>
public sealed partial class TerrainManager : BehaviourSingleton<TerrainManager>
{
    private readonly Dictionary<SceneObject, VolumeNode> _dirtyNodes = [];
    private cObject? _bindingObj;
    private bool _isSolidActive = true;
    private bool _isWaterActive = true;
    private float _time;

    // The voxel nodes know no terrain host: whichever host is current rebuilds the colliders of their meshes.
    static TerrainManager() =>
        OctreeNode.TerrainNodeMeshSynced += static (volumeObject, volumeHandle, nodeHandle) =>
            Instance?.rebuildNodeVolumeCollider(volumeObject, volumeHandle, nodeHandle);

    /// <summary>Passes the game's running state to the terrain host, when there is one.</summary>
    public static bool isRunning
    {
        set => Instance?.ApplyRunning(value);
    }

    public TerrainVolume? terrainVolume { get; private set; }
    public TerrainWaterVolume? waterVolume { get; private set; }
    public SceneObject? terrainObj { get; set; }
    public bool isEditorSolid { get; private set; } = true;
    public bool isEditorWater { get; private set; }
    public bool isSolidActive => _isSolidActive;
    public bool isWaterActive => _isWaterActive;
    public bool isGeneratingSolid { get; set; }
    public bool isGeneratingWater { get; set; }
    public bool isGenerating { get; set; }

    /// <summary>The pending collider requests, per volume object.</summary>
    public IReadOnlyDictionary<SceneObject, VolumeNode> dirtyNodes => _dirtyNodes;

    /// <summary>The volume the brush edits: the chosen one while it is shown, otherwise none.</summary>
    public Volume? currentVolume =>
        isEditorSolid && _isSolidActive ? Alive(terrainVolume)
        : isEditorWater && _isWaterActive ? Alive(waterVolume)
        : null;

    public SceneObject CreateTerrain(cObject bindingObj, int size, int height, int depth)
    {
        _bindingObj = bindingObj;
        terrainObj = new SceneObject("Terrain");
        GenerateTerrain(size, height, depth);
        return terrainObj;
    }

    /// <summary>Builds both volumes over the stored engine object's blocks; nothing for a missing or placeholder component.</summary>
    public void GenerateTerrain(int size, int height, int depth)
    {
        if (_bindingObj is null)
            return;
        _dirtyNodes.Clear();
        _time = Time.realtimeSinceStartup;
        if (_bindingObj._sTerrainComponent is not { isEmptyPlaceholder: false } component)
            return;
        BuildSolid(component, TerrainRegion.Solid(size, height, depth));
        BuildWater(component, terrainVolume!.data!.enclosingRegion);
        if (Setting.OnlyPlayer)
            return;
        activeSolid(_isSolidActive);
        activeWater(_isWaterActive);
    }

    public void ClearTerrain()
    {
        if (terrainObj is null)
            return;
        if (Alive(terrainVolume) is { } solid)
            Objects.Destroy(solid.sceneObject);
        if (Alive(waterVolume) is { } water)
            Objects.Destroy(water.sceneObject);
        terrainVolume = null;
        waterVolume = null;
    }

    /// <summary>Forgets what a released engine-linked object held: its collider requests, and the terrain itself when it is the one.</summary>
    public void onReleaseObject(SceneObject obj)
    {
        if (obj.GetComponent<SandboxObjectManager>() is null)
            return;
        _dirtyNodes.Remove(obj);
        if (obj == terrainObj)
            terrainObj = null;
    }

    /// <summary>Re-points both volumes at new native volumes; their meshes are dropped and built again.</summary>
    public void updateVolume(int solidHandle, int waterHandle)
    {
        if (Alive(terrainVolume) is { data: { } solidData } solid)
        {
            solidData.volumeHandle = (uint)solidHandle;
            solid.RequestFlushInternalData();
            isGenerating = isGeneratingSolid = true;
            activeSolid(true);
            Subscribe(solid, onSolidMeshComplete);
        }
        if (Alive(waterVolume) is { data: { } waterData } water)
        {
            waterData.volumeHandle = (uint)waterHandle;
            water.RequestFlushInternalData();
            isGeneratingWater = isGenerating = true;
            Subscribe(water, onWaterMeshComplete);
        }
    }

    public void editorSolid(bool solid)
    {
        isEditorSolid = solid;
        isEditorWater = !solid;
    }

    public void setSolidActive(bool active)
    {
        _isSolidActive = active;
        activeSolid(active);
    }

    public void setWaterActive(bool active)
    {
        _isWaterActive = active;
        activeWater(active);
    }

    public void activeSolid(bool active) => Show(Alive(terrainVolume), active);

    public void activeWater(bool active) => Show(Alive(waterVolume), active);

    private void BuildSolid(sTerrainComponent component, Region region)
    {
        var solid = BuildVolume<TerrainVolumeData, TerrainVolume>(region, component.memoryDataSize, component.memoryDataBase, 8,
            handle => component.setVolumeHandle(handle), static data => TerrainVolumeGenerator.GenerateFloor(data, -1, 1, 1, 0), TerrainVolume.CreateSceneObject);
        solid.bindingObject = _bindingObj;
        terrainVolume = solid;
        if (Setting.OnlyPlayer)
        {
            var solidHandle = RequiredHandle(solid);
            solid.SyncMaxOctree();
            notifyMeshChange();
            solid.SyncOctreeEnable = false;
            component.rebuildVolumeForce(solidHandle);
            return;
        }
        isGenerating = isGeneratingSolid = true;
        Subscribe(solid, onSolidMeshComplete);
    }

    private void BuildWater(sTerrainComponent component, Region region)
    {
        var water = BuildVolume<TerrainWaterVolumeData, TerrainWaterVolume>(region, component.waterMemoryDataSize, component.waterMemoryDataBase, 1,
            handle => component.setVolumeWaterHandle(handle), static data => TerrainVolumeGenerator.GenerateFloor(data, 0), TerrainWaterVolume.CreateSceneObject);
        water.bindingObject = _bindingObj;
        waterVolume = water;
        isGeneratingWater = isGenerating = true;
        Subscribe(water, onWaterMeshComplete);
    }

    /// <summary>
    /// One volume over one of the engine's blocks, whose data size is read first: the data over the block (whose
    /// length must match the region), its handle sent to the engine, the block filled when the engine delivered it
    /// empty (data size 0), and the volume's scene object with a renderer and a collider under "Terrain".
    /// </summary>
    private TVolume BuildVolume<TData, TVolume>(Region region, int dataSize, nint block, int voxelSize, Action<uint> sendHandle, Action<TData> fillEmpty,
        Func<TData, bool, bool, SceneObject> createSceneObject)
        where TData : VolumeData, new()
        where TVolume : Volume
    {
        var data = VolumeData.CreateVolumeDataFromMemory<TData>(
            region, block, TerrainRegion.BlockLength(region, dataSize, voxelSize), VolumeData.WritePermissions.ReadWrite);
        if (data.volumeHandle is { } handle)
            sendHandle(handle);
        if (dataSize == 0)
            fillEmpty(data);
        return Place(createSceneObject(data, true, true)).GetComponent<TVolume>()!;
    }

    private SceneObject Place(SceneObject volumeObject)
    {
        volumeObject.transform.SetParent(terrainObj!.transform, false);
        return volumeObject;
    }

    private void onWaterMeshComplete()
    {
        isGeneratingWater = false;
        isGenerating = isGeneratingSolid;
        var now = Time.realtimeSinceStartup;
        Log.Info("start water =" + (int)_time + ",end" + now + ",ss=" + (now - _time).ToString("0.00", System.Globalization.CultureInfo.InvariantCulture));
        if (!isGenerating)
            SandboxHost.Current?.TerrainBusyEnd();
        if (Alive(waterVolume) is not { } water)
            return;
        if (!Setting.OnlyPlayer && !RuntimeValue.isRunning)
        {
            water.data?.CommitChanges();
            activeWater(_isWaterActive);
        }
        else
        {
            water.SyncOctreeEnable = false;
        }
        water.OnMeshSyncComplete -= onWaterMeshComplete;
    }

    private void onSolidMeshComplete()
    {
        if (isGeneratingSolid)
        {
            isGeneratingSolid = false;
            isGenerating = isGeneratingWater;
            if (!isGenerating)
                SandboxHost.Current?.TerrainBusyEnd();
            if (Alive(terrainVolume) is { } volume)
            {
                if (Setting.OnlyPlayer || RuntimeValue.isRunning)
                    volume.SyncOctreeEnable = false;
                else
                {
                    volume.data?.CommitChanges();
                    activeSolid(_isSolidActive);
                }
            }
        }
        SandboxHost.Current?.AddAction(RebuildWholeSolidCollider);
    }

    private void RebuildWholeSolidCollider()
    {
        if (Alive(terrainVolume) is { } solid && _bindingObj?._sTerrainComponent is { } component)
            component.rebuildVolumeForce(RequiredHandle(solid));
    }

    private void ApplyRunning(bool running)
    {
        if (Setting.OnlyPlayer)
            return;
        if (!running)
        {
            activeSolid(_isSolidActive);
            activeWater(_isWaterActive);
            return;
        }
        activeSolid(true);
        activeWater(true);
        editingTools?.HideForGame();
        if (Alive(terrainVolume) is { isMeshSyncronized: false } solid)
        {
            solid.SyncMaxOctree();
            solid.SyncOctreeEnable = false;
            notifyMeshChange();
        }
        if (Alive(waterVolume) is { } water)
        {
            water.OnMeshSyncComplete -= onWaterMeshComplete;
            water.SyncMaxOctree();
            onWaterMeshComplete();
        }
    }

    private static void Subscribe(Volume volume, Volume.MeshSyncAction handler)
    {
        volume.OnMeshSyncComplete -= handler;
        volume.OnMeshSyncComplete += handler;
    }

    /// <summary>Children on or off, then the volume's renderer and collider; the volume itself keeps running.</summary>
    private static void Show(Volume? volume, bool active)
    {
        if (volume is null)
            return;
        var transform = volume.transform;
        for (var i = 0; i < transform.childCount; i++)
            transform.GetChild(i).sceneObject.SetActive(active);
        if (volume.GetComponent<VolumeRenderer>() is { } renderer)
            renderer.enabled = active;
        if (volume.GetComponent<VolumeCollider>() is { } collider)
            collider.enabled = active;
    }

    private static uint RequiredHandle(Volume volume) =>
        volume.data?.volumeHandle ?? throw new InvalidOperationException($"The terrain volume '{volume.sceneObject.name}' has no native volume.");

    /// <summary>A destroyed volume counts as none.</summary>
    private static T? Alive<T>(T? volume) where T : Volume => Objects.IsAlive(volume) ? volume : null;
}
