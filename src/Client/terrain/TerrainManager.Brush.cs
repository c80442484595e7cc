using System.Numerics;

namespace Client.Terrain;

public sealed partial class TerrainManager
{
    public BrushOperation brushOperation { get; private set; }
    public int brushShape { get; private set; }
    public float brushHeight { get; private set; }
    public float brushOuterRadius { get; private set; }
    public float brushOpacity { get; private set; }
    public int material { get; private set; }
    public bool planeLockEnable { get; set; }

    /// <summary>The brush position last computed from the pointer ray; reading it computes nothing.</summary>
    public Vector3 hitPosition { get; private set; }

    public void updateGizmoMode(int gizmoMode) => brushOperation = BrushOperations.FromGizmoMode(gizmoMode);

    public void updateBrushParams(float height, float outerRadius, float opacity)
    {
        brushHeight = height;
        brushOuterRadius = outerRadius;
        brushOpacity = opacity;
    }

    public void updateBrushShape(int shape) => brushShape = shape;

    public void updateMaterial(int texture) => material = texture;

    /// <summary>Moves the brush hit position; the editor's pointer ray sets it.</summary>
    public void SetHitPosition(Vector3 position) => hitPosition = position;
}
