using System.Numerics;
using vantor.sandbox.binding;

namespace Client.Terrain;

/// <summary>
/// The brush the engine's editor chose: the tool, its size, strength, shape and material, and the lock-plane
/// switch. They are stored in every build, so the editor's commands never depend on the tools being there; the
/// desktop editor's tools read them from here.
/// </summary>
public sealed partial class TerrainManager
{
    public eTerrainOperation Operation { get; set; }
    public int selectedTexture { get; private set; }
    public float brushOuterRadius { get; private set; } = 5;

    /// <summary>The brush's half height, also the inner radius of a stamp.</summary>
    public float mBrushHeight { get; private set; } = 5;

    public float brushOpacity { get; private set; } = 1;

    /// <summary>The brush marker's opacity.</summary>
    public float brushAlpha => 0.3f;

    /// <summary>The brush shape, by the voxel package's shape number.</summary>
    public int mBrushType { get; private set; }

    /// <summary>The editor's lock-plane switch.</summary>
    public bool mPlaneLockEnable { get; private set; } = true;

    /// <summary>Writing is the editor's lock switch; reading tells whether the lock plane shows for the current tool.</summary>
    public bool planeLockEnable
    {
        get => planeLockVisible;
        set => mPlaneLockEnable = value;
    }

    /// <summary>The lock plane shows for the tools that change the shape of the ground.</summary>
    public bool planeLockVisible => mPlaneLockEnable && Operation is not (eTerrainOperation.kNone or eTerrainOperation.kCreate or eTerrainOperation.kPaint);

    /// <summary>Drags stay on the lock plane for the shaping tools while the lock is on, and always for the bulldozer.</summary>
    public bool planeLocked => mPlaneLockEnable
        ? Operation is eTerrainOperation.kAdd or eTerrainOperation.kSubtract or > eTerrainOperation.kPaint
        : Operation == eTerrainOperation.kBulldoze;

    /// <summary>The world point under the mouse as the tools last worked it out; reading it computes nothing.</summary>
    public Vector3 hitPosition { get; internal set; }

    /// <summary>The terrain component of the engine object the terrain was built for: the brushes' edit records go to it.</summary>
    internal sTerrainComponent? engineTerrain => _bindingObj?._sTerrainComponent;

    public void updateGizmoMode(int gizmoMode) => Operation = TerrainOperations.FromGizmoMode(gizmoMode);

    public void updateBrushParams(float height, float outerRadius, float opacity)
    {
        mBrushHeight = height;
        brushOuterRadius = outerRadius;
        brushOpacity = opacity;
    }

    public void updateBrushShape(int shape) => mBrushType = shape;

    public void updateMaterial(int texture) => selectedTexture = texture;
}
