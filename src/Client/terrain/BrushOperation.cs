namespace Client.Terrain;

/// <summary>What the terrain brush does; the engine's editor names it by one gizmo-mode bit.</summary>
public enum BrushOperation
{
    kNone,
    kCreate,
    kAdd,
    kSubtract,
    kPaint,
    kGrow,
    kErode,
    kSmooth,
    kBulldoze,
}

public static class BrushOperations
{
    /// <summary>From <see cref="BrushOperation.kAdd"/> upward the brush changes voxels; none and create do not.</summary>
    public static bool EditsVoxels(this BrushOperation operation) => operation >= BrushOperation.kAdd;

    /// <summary>The operation of a single gizmo-mode bit; anything else, several bits included, is <see cref="BrushOperation.kNone"/>.</summary>
    public static BrushOperation FromGizmoMode(int gizmoMode) => gizmoMode switch
    {
        8 => BrushOperation.kCreate,
        16 => BrushOperation.kAdd,
        32 => BrushOperation.kSubtract,
        64 => BrushOperation.kPaint,
        128 => BrushOperation.kGrow,
        256 => BrushOperation.kErode,
        512 => BrushOperation.kSmooth,
        1024 => BrushOperation.kBulldoze,
        _ => BrushOperation.kNone,
    };
}
