namespace Tessarel;

/// <summary>A box of voxels; both corners are inside it.</summary>
public class Region
{
    public Vector3i lowerCorner;
    public Vector3i upperCorner;

    public Region(int lowerX, int lowerY, int lowerZ, int upperX, int upperY, int upperZ)
        : this(new Vector3i(lowerX, lowerY, lowerZ), new Vector3i(upperX, upperY, upperZ)) { }

    public Region(Vector3i lowerCorner, Vector3i upperCorner)
    {
        this.lowerCorner = lowerCorner;
        this.upperCorner = upperCorner;
    }

    /// <summary>The voxel count along each axis (upper - lower + 1).</summary>
    public Vector3i size => SizeBetween(lowerCorner, upperCorner);

    /// <summary>The voxel count along each axis of the box between two corners, both inside it.</summary>
    public static Vector3i SizeBetween(Vector3i lowerCorner, Vector3i upperCorner) => upperCorner - lowerCorner + Vector3i.one;

    public bool Contains(int x, int y, int z) =>
        x >= lowerCorner.x && x <= upperCorner.x && y >= lowerCorner.y && y <= upperCorner.y && z >= lowerCorner.z && z <= upperCorner.z;

    /// <summary>The region's voxel count, or -1 when a corner lies above the other on some axis.</summary>
    public long VoxelCount()
    {
        var s = size;
        return s.x < 1 || s.y < 1 || s.z < 1 ? -1 : (long)s.x * s.y * s.z;
    }

    public override string ToString() =>
        $"Region({lowerCorner.x}, {lowerCorner.y}, {lowerCorner.z}, {upperCorner.x}, {upperCorner.y}, {upperCorner.z})";
}
