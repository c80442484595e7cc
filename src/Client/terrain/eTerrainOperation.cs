namespace Client.Terrain;

/// <summary>What the terrain brush does; the engine's editor names it by one gizmo-mode bit.</summary>
public enum eTerrainOperation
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

public static class TerrainOperations
{
    /// <summary>From <see cref="eTerrainOperation.kAdd"/> upward the brush changes voxels; none and create do not.</summary>
    public static bool EditsVoxels(this eTerrainOperation operation) => operation >= eTerrainOperation.kAdd;

    /// <summary>The operation of a single gizmo-mode bit; anything else, several bits included, is <see cref="eTerrainOperation.kNone"/>.</summary>
    public static eTerrainOperation FromGizmoMode(int gizmoMode) => gizmoMode switch
    {
        8 => eTerrainOperation.kCreate,
        16 => eTerrainOperation.kAdd,
        32 => eTerrainOperation.kSubtract,
        64 => eTerrainOperation.kPaint,
        128 => eTerrainOperation.kGrow,
        256 => eTerrainOperation.kErode,
        512 => eTerrainOperation.kSmooth,
        1024 => eTerrainOperation.kBulldoze,
        _ => eTerrainOperation.kNone,
    };
}
