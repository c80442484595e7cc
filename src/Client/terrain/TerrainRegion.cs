using Tessarel;

namespace Client.Terrain;

/// <summary>The voxel box of the engine's terrain, from the sizes its terrain component reports.</summary>
public static class TerrainRegion
{
    /// <summary>The longest side a volume may have, in voxels.</summary>
    public const int MaxExtent = 4096;

    /// <summary>
    /// The solid region: x and z from -size/2 to size - size/2, y from -depth to height, corners inclusive.
    /// Sizes the voxel library could not hold are refused before any memory is read.
    /// </summary>
    public static Region Solid(int size, int height, int depth)
    {
        if (size < 1 || height < 0 || depth < 0 || (long)size + 1 > MaxExtent || (long)height + depth + 1 > MaxExtent)
            throw new InvalidOperationException(
                $"The engine's terrain size {size}, height {height} and depth {depth} are outside 1..{MaxExtent - 1} wide and 0..{MaxExtent - 1} tall.");
        var half = size / 2;
        return new Region(-half, -depth, -half, size - half, height, size - half);
    }

    /// <summary>
    /// The bytes a block must hold for the region: the engine's data size when it reports one (a block of another
    /// length is then refused by the volume), the region's own size for an empty block.
    /// </summary>
    public static long BlockLength(Region region, int dataSize, int voxelSize) =>
        dataSize != 0 ? dataSize : region.VoxelCount() * voxelSize;
}
