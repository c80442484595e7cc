/*
 * Binds the generic volume data to the voxel library's coloured-cube calls, reading and writing
 * voxels in the native volume by handle. The empty and existing initialisers hand Open a delegate
 * that makes the volume from fullPathToVoxelDatabase. Shutdown settles the edits, deletes the
 * native volume and clears volumeHandle, in that order.
 */
using Tessarel.Impl;

namespace Tessarel;

/// <summary>Volume data whose voxels are packed colours.</summary>
public sealed class ColoredCubesVolumeData : VolumeData<QuantizedColor>
{
    protected override QuantizedColor ReadVoxel(uint handle, int x, int y, int z) => TessarelDLL.GetQuantizedColorVoxel(handle, x, y, z);

    protected override void WriteVoxel(uint handle, int x, int y, int z, QuantizedColor value) => TessarelDLL.SetVoxel(handle, x, y, z, value);

    public override void DiscardChanges()
    {
        if (volumeHandle is { } handle)
            TessarelDLL.DiscardOverrideChunks(handle);
    }

    /// <summary>Edits are kept only when made in edit mode on writable data; in play mode they are dropped.</summary>
    public override void ShutdownTessarelVolume()
    {
        if (volumeHandle is not { } handle)
            return;
        // The edits are settled while the native volume still exists, so this must stay ahead of
        // DeleteVolume. Read-only data takes the discard branch even in edit mode.
        if (!Application.isPlaying && writePermissions == WritePermissions.ReadWrite)
            CommitChanges();
        else
            TessarelDLL.DiscardOverrideChunks(handle);
        TessarelDLL.DeleteVolume(handle);
        // With the handle cleared, a second shutdown or a later discard returns without calling
        // the library.
        volumeHandle = null;
    }

    protected internal override void InitializeEmptyTessarelVolume(Region region) => Open(() => TessarelDLL.NewEmptyColoredCubesVolume(
        region.lowerCorner.x, region.lowerCorner.y, region.lowerCorner.z, region.upperCorner.x, region.upperCorner.y, region.upperCorner.z,
        fullPathToVoxelDatabase, DefaultBaseNodeSize));

    protected internal override void InitializeTessarelVolumeFromMemory(Region region, nint data, long length) =>
        throw new NotImplementedException("Coloured-cube volumes are not made over memory.");

    protected internal override void InitializeExistingTessarelVolume() =>
        Open(() => TessarelDLL.NewColoredCubesVolumeFromVDB(fullPathToVoxelDatabase, (uint)writePermissions, DefaultBaseNodeSize));
}
