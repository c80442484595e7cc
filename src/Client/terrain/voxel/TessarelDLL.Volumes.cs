/*
 * Creates, updates and deletes native volumes through the raw entries. A creating method passes
 * the address of a local, lets Validate throw on a non-zero code, and only then returns the handle
 * that the other methods take. For display, Volume calls SetLodRange and then UpdateVolume on each
 * sync step. The handle stays with the caller, who passes it to DeleteVolume at the end.
 */
namespace Tessarel.Impl;

// Creating, updating and deleting volumes.
public static unsafe partial class TessarelDLL
{
    /// <summary>
    /// Takes no memory target, unlike the water counterpart. The path may be null as far as this
    /// wrapper is concerned; it is passed on unchanged.
    /// </summary>
    public static uint NewEmptyTerrainVolume(int lowerX, int lowerY, int lowerZ, int upperX, int upperY, int upperZ, string? pathToVoxelDatabase, uint baseNodeSize)
    {
        uint handle;
        Validate(Entries.NewEmptyTerrainVolume(lowerX, lowerY, lowerZ, upperX, upperY, upperZ, pathToVoxelDatabase, baseNodeSize, &handle));
        return handle;
    }

    /// <summary>
    /// data is a bare address with no length beside it, so the caller must make sure the block
    /// matches the corners; TerrainVolumeData calls CheckMemory before coming here.
    /// </summary>
    public static uint NewTerrainVolumeFromMemory(int lowerX, int lowerY, int lowerZ, int upperX, int upperY, int upperZ, nint data, uint writePermissions, uint baseNodeSize, uint targetMemoryUsage)
    {
        uint handle;
        // The raw entry expects the handle's address before targetMemoryUsage, not last as in the
        // entries without a memory target.
        Validate(Entries.NewTerrainVolumeFromMemory(lowerX, lowerY, lowerZ, upperX, upperY, upperZ, data, writePermissions, baseNodeSize, &handle, targetMemoryUsage));
        return handle;
    }

    public static uint NewEmptyTerrainWaterVolume(int lowerX, int lowerY, int lowerZ, int upperX, int upperY, int upperZ, string? pathToVoxelDatabase, uint baseNodeSize, uint targetMemoryUsage)
    {
        uint handle;
        Validate(Entries.NewEmptyTerrainWaterVolume(lowerX, lowerY, lowerZ, upperX, upperY, upperZ, pathToVoxelDatabase, baseNodeSize, &handle, targetMemoryUsage));
        return handle;
    }

    public static uint NewTerrainWaterVolumeFromMemory(int lowerX, int lowerY, int lowerZ, int upperX, int upperY, int upperZ, nint data, uint writePermissions, uint baseNodeSize, uint targetMemoryUsage)
    {
        uint handle;
        Validate(Entries.NewTerrainWaterVolumeFromMemory(lowerX, lowerY, lowerZ, upperX, upperY, upperZ, data, writePermissions, baseNodeSize, &handle, targetMemoryUsage));
        return handle;
    }

    /// <summary>
    /// No corners are passed in; a caller that needs the bounds can ask GetEnclosingRegion with the
    /// returned handle.
    /// </summary>
    public static uint NewTerrainVolumeFromVDB(string? pathToVoxelDatabase, uint writePermissions, uint baseNodeSize)
    {
        uint handle;
        Validate(Entries.NewTerrainVolumeFromVDB(pathToVoxelDatabase, writePermissions, baseNodeSize, &handle));
        return handle;
    }

    public static uint NewEmptyColoredCubesVolume(int lowerX, int lowerY, int lowerZ, int upperX, int upperY, int upperZ, string? pathToVoxelDatabase, uint baseNodeSize)
    {
        uint handle;
        Validate(Entries.NewEmptyColoredCubesVolume(lowerX, lowerY, lowerZ, upperX, upperY, upperZ, pathToVoxelDatabase, baseNodeSize, &handle));
        return handle;
    }

    public static uint NewColoredCubesVolumeFromVDB(string? pathToVoxelDatabase, uint writePermissions, uint baseNodeSize)
    {
        uint handle;
        Validate(Entries.NewColoredCubesVolumeFromVDB(pathToVoxelDatabase, writePermissions, baseNodeSize, &handle));
        return handle;
    }

    /// <summary>
    /// Both paths are strings, source folder first and database second, so a swap would compile
    /// unnoticed.
    /// </summary>
    public static uint NewColoredCubesVolumeFromVolDat(string? sourceFolder, string? pathToVoxelDatabase, uint baseNodeSize)
    {
        uint handle;
        Validate(Entries.NewColoredCubesVolumeFromVolDat(sourceFolder, pathToVoxelDatabase, baseNodeSize, &handle));
        return handle;
    }

    /// <summary>
    /// Three strings in a row: heightmap, colormap, then database. Their order is the only thing
    /// telling them apart.
    /// </summary>
    public static uint NewColoredCubesVolumeFromHeightmap(string? heightmapFileName, string? colormapFileName, string? pathToVoxelDatabase, uint baseNodeSize)
    {
        uint handle;
        Validate(Entries.NewColoredCubesVolumeFromHeightmap(heightmapFileName, colormapFileName, pathToVoxelDatabase, baseNodeSize, &handle));
        return handle;
    }

    /// <summary>Brings the octree in step with the eye; true when the volume is up to date.</summary>
    public static bool UpdateVolume(uint volumeHandle, float eyePosX, float eyePosY, float eyePosZ, float lodThreshold)
    {
        // The library writes its flag through a uint pointer, so it is received at that width and
        // turned into a bool by comparing with 0. Volume.SyncMaxOctree repeats its sync step until
        // this is true and budget remains.
        uint upToDate;
        Validate(Entries.UpdateVolume(volumeHandle, eyePosX, eyePosY, eyePosZ, lodThreshold, &upToDate));
        return upToDate != 0;
    }

    /// <summary>
    /// Volume.SynchronizeOctree calls this with 0 and 0 before each UpdateVolume, so a range set
    /// elsewhere lasts only until the next sync step of a shown volume.
    /// </summary>
    public static void SetLodRange(uint volumeHandle, int minimumLOD, int maximumLOD) =>
        Validate(Entries.SetLodRange(volumeHandle, minimumLOD, maximumLOD));

    /// <summary>
    /// The values come back in the order of Region's six-number constructor, lower corner first.
    /// </summary>
    public static void GetEnclosingRegion(uint volumeHandle, out int lowerX, out int lowerY, out int lowerZ, out int upperX, out int upperY, out int upperZ)
    {
        int lx, ly, lz, ux, uy, uz;
        Validate(Entries.GetEnclosingRegion(volumeHandle, &lx, &ly, &lz, &ux, &uy, &uz));
        (lowerX, lowerY, lowerZ, upperX, upperY, upperZ) = (lx, ly, lz, ux, uy, uz);
    }

    public static void AcceptOverrideChunks(uint volumeHandle) => Validate(Entries.AcceptOverrideChunks(volumeHandle));

    public static void DiscardOverrideChunks(uint volumeHandle) => Validate(Entries.DiscardOverrideChunks(volumeHandle));

    /// <summary>
    /// The handle is passed by value, so this cannot clear the caller's copy; the caller must stop
    /// using it after this call.
    /// </summary>
    public static void DeleteVolume(uint volumeHandle) => Validate(Entries.DeleteVolume(volumeHandle));
}
