using System.Runtime.CompilerServices;

namespace Tessarel;

/// <summary>Volume data whose voxels are values of <typeparamref name="TVoxel"/>, read and written through the library.</summary>
public abstract class VolumeData<TVoxel> : VolumeData where TVoxel : unmanaged
{
    protected override int voxelSize => Unsafe.SizeOf<TVoxel>();

    /// <summary>The library's value, or the zero value while no handle is open.</summary>
    public TVoxel GetVoxel(int x, int y, int z) => volumeHandle is { } handle ? ReadVoxel(handle, x, y, z) : default;

    /// <summary>Writes only inside the enclosing region and while a handle is open.</summary>
    public void SetVoxel(int x, int y, int z, TVoxel value)
    {
        if (volumeHandle is { } handle && enclosingRegion.Contains(x, y, z))
            WriteVoxel(handle, x, y, z, value);
    }

    protected abstract TVoxel ReadVoxel(uint handle, int x, int y, int z);

    protected abstract void WriteVoxel(uint handle, int x, int y, int z, TVoxel value);
}
