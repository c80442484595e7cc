using System.Numerics;
using vantor.sandbox.binding;
using Client.Host;
using Engine;

namespace Client.Terrain;

/// <summary>
/// The terrain host: keeps the engine terrain's solid and water volumes and the editor's brush settings.
/// The engine's terrain editor drives it through the control interface.
/// </summary>
public sealed class TerrainManager : BehaviourSingleton<TerrainManager>
{
    private cObject? _terrainObject;
    private SceneObject? _terrainNode;
    private TerrainVolume? _solid;
    private TerrainVolume? _water;
    private bool _solidChosen = true;
    private bool _waterChosen = true;

    /// <summary>Passes the game's running state to the terrain host, when there is one.</summary>
    public static bool isRunning
    {
        set => Instance?.ApplyRunning(value);
    }

    public BrushOperation brushOperation { get; private set; }
    public int brushShape { get; private set; }
    public float brushHeight { get; private set; }
    public float brushOuterRadius { get; private set; }
    public float brushOpacity { get; private set; }
    public int material { get; private set; }
    public bool planeLockEnable { get; set; }

    /// <summary>True when the brush edits the solid volume, false for the water.</summary>
    public bool editsSolid { get; private set; } = true;

    /// <summary>The brush position last computed from the pointer ray; reading it computes nothing.</summary>
    public Vector3 hitPosition { get; private set; }

    public SceneObject? terrainNode => _terrainNode;
    public TerrainVolume? solid => _solid;
    public TerrainVolume? water => _water;

    public SceneObject CreateTerrain(cObject bindingObj, int size, int height, int depth)
    {
        _terrainObject = bindingObj;
        _terrainNode = new SceneObject("Terrain");
        BuildVolumes(size, height, depth);
        return _terrainNode;
    }

    /// <summary>Builds the volumes over the engine terrain's region; nothing without a bound terrain object with a terrain component.</summary>
    public void GenerateTerrain(int size, int height, int depth)
    {
        if (_terrainObject?._sTerrainComponent is null || _terrainNode is null)
            return;
        BuildVolumes(size, height, depth);
    }

    public void ClearTerrain()
    {
        if (_terrainNode is null)
            return;
        _solid?.Destroy();
        _water?.Destroy();
        _solid = _water = null;
    }

    public void updateGizmoMode(int gizmoMode) => brushOperation = BrushOperations.FromGizmoMode(gizmoMode);

    public void updateBrushParams(float height, float outerRadius, float opacity)
    {
        brushHeight = height;
        brushOuterRadius = outerRadius;
        brushOpacity = opacity;
    }

    public void updateBrushShape(int shape) => brushShape = shape;

    public void updateMaterial(int texture) => material = texture;

    public void editorSolid(bool solid) => editsSolid = solid;

    public void setSolidActive(bool active)
    {
        _solidChosen = active;
        _solid?.Show(active);
    }

    public void setWaterActive(bool active)
    {
        _waterChosen = active;
        _water?.Show(active);
    }

    public void updateVolume(int solidHandle, int waterHandle)
    {
        _solid?.Repoint(solidHandle);
        _water?.Repoint(waterHandle);
    }

    /// <summary>Forgets a released node: the terrain node itself when it is the one released.</summary>
    public void onReleaseObject(SceneObject obj)
    {
        if (obj == _terrainNode)
            _terrainNode = null;
    }

    /// <summary>Collider rebuilds the volumes asked for, oldest first, waiting to be sent to the engine.</summary>
    public Queue<(SceneObject VolumeObject, uint VolumeHandle, uint NodeHandle)> pendingColliderRebuilds { get; } = new();

    /// <summary>Queues the rebuild of one octree node's collider after its mesh changed.</summary>
    public void rebuildNodeVolumeCollider(SceneObject volumeObject, uint volumeHandle, uint nodeHandle) =>
        pendingColliderRebuilds.Enqueue((volumeObject, volumeHandle, nodeHandle));

    /// <summary>Moves the brush hit position; the editor's pointer ray sets it.</summary>
    public void SetHitPosition(Vector3 position) => hitPosition = position;

    private void BuildVolumes(int size, int height, int depth)
    {
        var min = new Vector3(-size / 2, -depth, -size / 2);
        var max = new Vector3(size - size / 2, height, size - size / 2);
        _solid ??= new TerrainVolume("Solid", _terrainNode!.transform);
        _water ??= new TerrainVolume("Water", _terrainNode!.transform);
        _solid.Cover(min, max);
        _water.Cover(min, max);
    }

    private void ApplyRunning(bool running)
    {
        if (Setting.OnlyPlayer)
            return;
        _solid?.Show(running || _solidChosen);
        _water?.Show(running || _waterChosen);
    }
}
