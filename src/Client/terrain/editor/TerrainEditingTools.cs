using System.Numerics;
using Client.Host;
using Engine;
using Tessarel;
using vantor.sandbox.binding;

namespace Client.Terrain.Editor;

/// <summary>
/// The desktop editor's brush on the engine's voxel terrain: the tool and brush the editor chose, mouse drags
/// over the terrain turned into brush stamps on the edited volume, the brush marker, the lock plane that keeps a
/// drag on one plane, and every stamp's box reported to the engine's edit recording. The editor tick does
/// nothing in the player build, while a game runs or while the terrain is being meshed.
/// </summary>
public sealed partial class TerrainEditingTools
{
    private readonly string[] BRUSH_MARKER_OFF_keywords = ["BRUSH_MARKER_OFF"];
    private readonly string[] BRUSH_MARKER_ON_keywords = ["BRUSH_MARKER_ON"];
    private int selectedTexture;
    private float brushOuterRadius = 5;
    private float mBrushHeight = 5;
    private float brushOpacity = 1;
    private readonly float brushAlpha = 0.3f;
    private int mBrushType;
    private bool mPlaneLockEnable = true;
    private BrushOperation mOperation = BrushOperation.kNone;
    private float mLastOperationTime;
    private readonly float mPerOperationTimeStep = 0.1f;
    private PlaneLock? m_planeLock;
    private int lastMouseHitFrame = -1;
    private Vector3 mouseHitPosition;
    private float lastHitDistance = 100000;
    private Vector3 lastHitPosInVolumeSpace;
    private readonly TerrainHandle m_terrainHandle;
    private IBrushOutline? m_brushShape;

    private readonly TerrainManager _manager;
    private readonly ITerrainEditPackage _package;
    private readonly bool _onlyPlayer;

    public TerrainEditingTools(TerrainManager manager, ITerrainEditPackage package) : this(manager, package, Setting.OnlyPlayer)
    {
    }

    /// <param name="onlyPlayer">The player-only switch, read once: a player build never edits terrain.</param>
    public TerrainEditingTools(TerrainManager manager, ITerrainEditPackage package, bool onlyPlayer)
    {
        _manager = manager;
        _package = package;
        _onlyPlayer = onlyPlayer;
        // The handle has no ticks of its own: the editor tick drives it.
        m_terrainHandle = manager.sceneObject.AddComponent<TerrainHandle>();
        m_terrainHandle.enabled = false;
        m_terrainHandle.OnBeginDrag.AddListener(OnBeginDrag);
        m_terrainHandle.OnDrop.AddListener(OnDrop);
    }

    public BrushOperation Operation
    {
        get => mOperation;
        set => mOperation = value;
    }

    /// <summary>Reading tells whether the lock plane shows for the current tool; writing is the editor's lock switch.</summary>
    public bool planeLockEnable
    {
        get => planeLockVisible;
        set => mPlaneLockEnable = value;
    }

    /// <summary>The lock plane shows for the tools that change the shape of the ground.</summary>
    public bool planeLockVisible => mPlaneLockEnable && mOperation is not (BrushOperation.kNone or BrushOperation.kCreate or BrushOperation.kPaint);

    /// <summary>Drags stay on the lock plane for the shaping tools while the lock is on, and always for the bulldozer.</summary>
    public bool planeLocked => mPlaneLockEnable
        ? mOperation is BrushOperation.kAdd or BrushOperation.kSubtract or > BrushOperation.kPaint
        : mOperation == BrushOperation.kBulldoze;

    /// <summary>The last hit position; reading it computes nothing.</summary>
    public Vector3 hitPosition => mouseHitPosition;

    /// <summary>The lock plane, once the tools made it.</summary>
    public PlaneLock? planeLock => m_planeLock;

    /// <summary>The brush outline, once the tools made it.</summary>
    public IBrushOutline? brushShape => m_brushShape;

    public void updateGizmoMode(int mode) => mOperation = BrushOperations.FromGizmoMode(mode);

    public void updateBrushParams(float height, float outerRadius, float opacity)
    {
        mBrushHeight = height;
        brushOuterRadius = outerRadius;
        brushOpacity = opacity;
    }

    public void updateBrushShape(int shape) => mBrushType = shape;

    public void updateMaterial(int texture) => selectedTexture = texture;

    /// <summary>The editor tick, on every engine late update.</summary>
    public void SandboxUpdate()
    {
        if (_manager.currentVolume is null)
        {
            HideMarkers();
            return;
        }
        if (RuntimeValue.isRunning || _onlyPlayer || _manager.isGenerating)
            return;
        m_terrainHandle.Tick();
        var planeLock = livePlaneLock ?? (m_planeLock = MakePlaneLock());
        _manager.notifyMeshChange();
        if (_manager.currentVolume is not null)
        {
            var position = GetMouseHitPositionInVolumeSpace();
            if (Input.GetMouseButton(0))
                handleOperator(false, position);
            updateBrushMaterial(position);
        }
        disableBrush(false);
        planeLock.sceneObject.SetActive(planeLockVisible);
        if (planeLocked)
            UpdatePlane();
    }

    /// <summary>A game started: the lock plane and the outline go, and no volume shows the marker.</summary>
    public void HideForGame()
    {
        HideMarkers();
        disableBrush(true);
    }

    private void HideMarkers()
    {
        livePlaneLock?.sceneObject.SetActive(false);
        if (m_brushShape is { } outline && Objects.IsAlive(outline.sceneObject))
            outline.sceneObject.SetActive(false);
    }

    /// <summary>The lock plane unless it is not made yet or went with its scene.</summary>
    private PlaneLock? livePlaneLock => Objects.IsAlive(m_planeLock) ? m_planeLock : null;

    private static PlaneLock MakePlaneLock()
    {
        var planeLock = PlaneLockTemplate.Instantiate();
        planeLock.locked = false;
        planeLock.sceneObject.SetActive(false);
        return planeLock;
    }

    /// <summary>The engine's terrain component, reached through the engine object both volumes show.</summary>
    private sTerrainComponent? EngineTerrain() =>
        (Alive(_manager.terrainVolume)?.bindingObject ?? Alive(_manager.waterVolume)?.bindingObject)?._sTerrainComponent;

    private static Camera? EditCamera() => SandboxManager.instance?.EditCamera ?? Camera.main;

    private static T? Alive<T>(T? volume) where T : Volume => Objects.IsAlive(volume) ? volume : null;
}
