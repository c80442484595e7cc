/*
 * Connects the shared volume base to the terrain entries of the native library, with single voxels
 * crossing as MaterialSet values. The initializers hand Open a delegate that makes the native
 * volume and returns its handle; they differ in the voxel source: an empty region, a block of
 * memory, or the database at fullPathToVoxelDatabase.
 */
using Tessarel.Impl;

namespace Tessarel;

/// <summary>Volume data whose voxels are eight material weights.</summary>
public sealed class TerrainVolumeData : VolumeData<MaterialSet>
{
    protected override MaterialSet ReadVoxel(uint handle, int x, int y, int z) => TessarelDLL.GetMaterialSetVoxel(handle, x, y, z);

    protected override void WriteVoxel(uint handle, int x, int y, int z, MaterialSet value) => TessarelDLL.SetVoxel(handle, x, y, z, value);

    protected internal override void InitializeEmptyTessarelVolume(Region region) => Open(() => TessarelDLL.NewEmptyTerrainVolume(
        region.lowerCorner.x, region.lowerCorner.y, region.lowerCorner.z, region.upperCorner.x, region.upperCorner.y, region.upperCorner.z,
        fullPathToVoxelDatabase, DefaultBaseNodeSize));

    protected internal override void InitializeTessarelVolumeFromMemory(Region region, nint data, long length) => Open(() =>
    {
        // The native entry receives the pointer and the corners but no length, so length is used
        // here alone and must be looked at before the call.
        CheckMemory(region, data, length);
        return TessarelDLL.NewTerrainVolumeFromMemory(
            region.lowerCorner.x, region.lowerCorner.y, region.lowerCorner.z, region.upperCorner.x, region.upperCorner.y, region.upperCorner.z,
            data, (uint)writePermissions, DefaultBaseNodeSize, MemoryTarget(player: 67_108_864, editor: 268_435_456));
    });

    protected internal override void InitializeExistingTessarelVolume() =>
        Open(() => TessarelDLL.NewTerrainVolumeFromVDB(fullPathToVoxelDatabase, (uint)writePermissions, DefaultBaseNodeSize));
}
