using System.Numerics;
using Tessarel;
using Client.Core;

namespace Client.Terrain.Editor;

/// <summary>
/// The desktop editor's brush on the engine's voxel terrain: mouse drags over the terrain turned into brush
/// stamps on the edited volume, the brush marker, the lock plane that keeps a drag on one plane, and every
/// stamp's box reported to the engine's edit recording. The tool and brush are the terrain host's; the host
/// makes these tools only in editor builds. The editor tick does nothing while a game runs or while the terrain
/// is being meshed.
/// </summary>
public sealed partial class TerrainEditingTools : ITerrainEditorTools
{
    private readonly string[] BRUSH_MARKER_OFF_keywords = ["BRUSH_MARKER_OFF"];
    private readonly string[] BRUSH_MARKER_ON_keywords = [Shader.BrushMarkerKeyword];
    private float mLastOperationTime;
    private readonly float mPerOperationTimeStep = 0.1f;
    private PlaneLock? m_planeLock;
    private int lastMouseHitFrame = -1;
    private float lastHitDistance = 100000;
    private Vector3 lastHitPosInVolumeSpace;
    private readonly TerrainHandle m_terrainHandle;
    private BrushShapeRenderer? m_brushShape;

    private readonly TerrainManager _manager;

    public TerrainEditingTools(TerrainManager manager)
    {
        _manager = manager;
        // The handle has no ticks of its own: the editor tick drives it.
        m_terrainHandle = manager.sceneObject.AddComponent<TerrainHandle>();
        m_terrainHandle.enabled = false;
        m_terrainHandle.OnBeginDrag.AddListener(OnBeginDrag);
        m_terrainHandle.OnDrop.AddListener(EndDrag);
    }

    /// <summary>The lock plane, once the tools made it.</summary>
    public PlaneLock? planeLock => m_planeLock;

    /// <summary>The brush outline, once the tools made it.</summary>
    public BrushShapeRenderer? brushShape => m_brushShape;

    /// <summary>The editor tick, on every engine tick.</summary>
    public void SandboxUpdate()
    {
        if (_manager.currentVolume is null)
        {
            HideMarkers();
            return;
        }
        if (RuntimeValue.isRunning || _manager.isGenerating)
            return;
        m_terrainHandle.Tick();
        var planeLock = livePlaneLock ?? (m_planeLock = MakePlaneLock());
        _manager.notifyMeshChange();
        var position = GetMouseHitPositionInVolumeSpace();
        if (Input.GetMouseButton(0))
            handleOperator(false, position);
        updateBrushMaterial(position);
        disableBrush(false);
        planeLock.sceneObject.SetActive(_manager.planeLockVisible);
        if (_manager.planeLocked)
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
        liveBrushShape?.sceneObject.SetActive(false);
    }

    /// <summary>The lock plane unless it is not made yet or went with its scene.</summary>
    private PlaneLock? livePlaneLock => Objects.IsAlive(m_planeLock) ? m_planeLock : null;

    /// <summary>The brush outline unless it is not made yet or went with its scene.</summary>
    private BrushShapeRenderer? liveBrushShape => Objects.IsAlive(m_brushShape) ? m_brushShape : null;

    private static PlaneLock MakePlaneLock()
    {
        var planeLock = PlaneLockTemplate.Instantiate();
        planeLock.locked = false;
        planeLock.sceneObject.SetActive(false);
        return planeLock;
    }

    private static Camera? EditCamera() => SandboxHost.Current?.EditCamera ?? Camera.main;

    private static T? Alive<T>(T? volume) where T : Volume => Objects.IsAlive(volume) ? volume : null;
}
