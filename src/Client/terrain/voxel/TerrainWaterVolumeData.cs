/*
 * Connects the shared volume base to the water entries of the native library, with single voxels
 * crossing as plain bytes. Empty and in-memory volumes are made by a delegate given to Open, which
 * returns the new handle; the initializer for an existing database does nothing, so it makes no
 * handle.
 */
using Tessarel.Impl;

namespace Tessarel;

/// <summary>Volume data whose voxels are water amounts, one byte each.</summary>
public sealed class TerrainWaterVolumeData : VolumeData<byte>
{
    protected override byte ReadVoxel(uint handle, int x, int y, int z) => TessarelDLL.GetWaterVoxel(handle, x, y, z);

    protected override void WriteVoxel(uint handle, int x, int y, int z, byte value) => TessarelDLL.SetVoxel(handle, x, y, z, value);

    protected internal override void InitializeEmptyTessarelVolume(Region region) => Open(() => TessarelDLL.NewEmptyTerrainWaterVolume(
        region.lowerCorner.x, region.lowerCorner.y, region.lowerCorner.z, region.upperCorner.x, region.upperCorner.y, region.upperCorner.z,
        fullPathToVoxelDatabase, DefaultBaseNodeSize, WaterTarget));

    protected internal override void InitializeTessarelVolumeFromMemory(Region region, nint data, long length) => Open(() =>
    {
        CheckMemory(region, data, length);
        return TessarelDLL.NewTerrainWaterVolumeFromMemory(
            region.lowerCorner.x, region.lowerCorner.y, region.lowerCorner.z, region.upperCorner.x, region.upperCorner.y, region.upperCorner.z,
            data, (uint)writePermissions, DefaultBaseNodeSize, WaterTarget);
    });

    /// <summary>Water has no database of its own to open.</summary>
    protected internal override void InitializeExistingTessarelVolume() { }

    /// <summary>
    /// Shared by both creating calls. The two figures are an eighth of those terrain passes for
    /// in-memory volumes: 67,108,864 / 8 = 8,388,608 and 268,435,456 / 8 = 33,554,432.
    /// </summary>
    private static uint WaterTarget => MemoryTarget(player: 8_388_608, editor: 33_554_432);
}
