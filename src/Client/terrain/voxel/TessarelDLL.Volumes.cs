// The native_ constants hold the exported names; the export check finds them by that prefix.
#pragma warning disable IDE1006
using vantor.sandbox.binding;

namespace Tessarel.Impl;

// Creating, updating and deleting volumes.
public static unsafe partial class TessarelDLL
{
    private const string native_NewEmptyTerrainVolume = "NewEmptyTerrainVolume";
    private static nint s_newEmptyTerrainVolume;

    public static uint NewEmptyTerrainVolume(int lowerX, int lowerY, int lowerZ, int upperX, int upperY, int upperZ, string? pathToVoxelDatabase, uint baseNodeSize)
    {
        var entry = (delegate* unmanaged<int, int, int, int, int, int, nint, uint, uint*, int>)Entry(ref s_newEmptyTerrainVolume, native_NewEmptyTerrainVolume);
        using var path = new Utf8Argument(pathToVoxelDatabase);
        uint handle;
        Validate(entry(lowerX, lowerY, lowerZ, upperX, upperY, upperZ, path.Address, baseNodeSize, &handle));
        return handle;
    }

    private const string native_NewTerrainVolumeFromMemory = "NewTerrainVolumeFromMemory";
    private static nint s_newTerrainVolumeFromMemory;

    public static uint NewTerrainVolumeFromMemory(int lowerX, int lowerY, int lowerZ, int upperX, int upperY, int upperZ, nint data, uint writePermissions, uint baseNodeSize, uint targetMemoryUsage)
    {
        var entry = (delegate* unmanaged<int, int, int, int, int, int, nint, uint, uint, uint*, uint, int>)Entry(ref s_newTerrainVolumeFromMemory, native_NewTerrainVolumeFromMemory);
        uint handle;
        Validate(entry(lowerX, lowerY, lowerZ, upperX, upperY, upperZ, data, writePermissions, baseNodeSize, &handle, targetMemoryUsage));
        return handle;
    }

    private const string native_NewEmptyTerrainWaterVolume = "NewEmptyTerrainWaterVolume";
    private static nint s_newEmptyTerrainWaterVolume;

    public static uint NewEmptyTerrainWaterVolume(int lowerX, int lowerY, int lowerZ, int upperX, int upperY, int upperZ, string? pathToVoxelDatabase, uint baseNodeSize, uint targetMemoryUsage)
    {
        var entry = (delegate* unmanaged<int, int, int, int, int, int, nint, uint, uint*, uint, int>)Entry(ref s_newEmptyTerrainWaterVolume, native_NewEmptyTerrainWaterVolume);
        using var path = new Utf8Argument(pathToVoxelDatabase);
        uint handle;
        Validate(entry(lowerX, lowerY, lowerZ, upperX, upperY, upperZ, path.Address, baseNodeSize, &handle, targetMemoryUsage));
        return handle;
    }

    private const string native_NewTerrainWaterVolumeFromMemory = "NewTerrainWaterVolumeFromMemory";
    private static nint s_newTerrainWaterVolumeFromMemory;

    public static uint NewTerrainWaterVolumeFromMemory(int lowerX, int lowerY, int lowerZ, int upperX, int upperY, int upperZ, nint data, uint writePermissions, uint baseNodeSize, uint targetMemoryUsage)
    {
        var entry = (delegate* unmanaged<int, int, int, int, int, int, nint, uint, uint, uint*, uint, int>)Entry(ref s_newTerrainWaterVolumeFromMemory, native_NewTerrainWaterVolumeFromMemory);
        uint handle;
        Validate(entry(lowerX, lowerY, lowerZ, upperX, upperY, upperZ, data, writePermissions, baseNodeSize, &handle, targetMemoryUsage));
        return handle;
    }

    private const string native_NewTerrainVolumeFromVDB = "NewTerrainVolumeFromVDB";
    private static nint s_newTerrainVolumeFromVDB;

    public static uint NewTerrainVolumeFromVDB(string? pathToVoxelDatabase, uint writePermissions, uint baseNodeSize) =>
        OpenDatabase(ref s_newTerrainVolumeFromVDB, native_NewTerrainVolumeFromVDB, pathToVoxelDatabase, writePermissions, baseNodeSize);

    private const string native_NewEmptyColoredCubesVolume = "NewEmptyColoredCubesVolume";
    private static nint s_newEmptyColoredCubesVolume;

    public static uint NewEmptyColoredCubesVolume(int lowerX, int lowerY, int lowerZ, int upperX, int upperY, int upperZ, string? pathToVoxelDatabase, uint baseNodeSize)
    {
        var entry = (delegate* unmanaged<int, int, int, int, int, int, nint, uint, uint*, int>)Entry(ref s_newEmptyColoredCubesVolume, native_NewEmptyColoredCubesVolume);
        using var path = new Utf8Argument(pathToVoxelDatabase);
        uint handle;
        Validate(entry(lowerX, lowerY, lowerZ, upperX, upperY, upperZ, path.Address, baseNodeSize, &handle));
        return handle;
    }

    private const string native_NewColoredCubesVolumeFromVDB = "NewColoredCubesVolumeFromVDB";
    private static nint s_newColoredCubesVolumeFromVDB;

    public static uint NewColoredCubesVolumeFromVDB(string? pathToVoxelDatabase, uint writePermissions, uint baseNodeSize) =>
        OpenDatabase(ref s_newColoredCubesVolumeFromVDB, native_NewColoredCubesVolumeFromVDB, pathToVoxelDatabase, writePermissions, baseNodeSize);

    private const string native_NewColoredCubesVolumeFromVolDat = "NewColoredCubesVolumeFromVolDat";
    private static nint s_newColoredCubesVolumeFromVolDat;

    public static uint NewColoredCubesVolumeFromVolDat(string? sourceFolder, string? pathToVoxelDatabase, uint baseNodeSize)
    {
        var entry = (delegate* unmanaged<nint, nint, uint, uint*, int>)Entry(ref s_newColoredCubesVolumeFromVolDat, native_NewColoredCubesVolumeFromVolDat);
        using var folder = new Utf8Argument(sourceFolder);
        using var path = new Utf8Argument(pathToVoxelDatabase);
        uint handle;
        Validate(entry(folder.Address, path.Address, baseNodeSize, &handle));
        return handle;
    }

    private const string native_NewColoredCubesVolumeFromHeightmap = "NewColoredCubesVolumeFromHeightmap";
    private static nint s_newColoredCubesVolumeFromHeightmap;

    public static uint NewColoredCubesVolumeFromHeightmap(string? heightmapFileName, string? colormapFileName, string? pathToVoxelDatabase, uint baseNodeSize)
    {
        var entry = (delegate* unmanaged<nint, nint, nint, uint, uint*, int>)Entry(ref s_newColoredCubesVolumeFromHeightmap, native_NewColoredCubesVolumeFromHeightmap);
        using var heightmap = new Utf8Argument(heightmapFileName);
        using var colormap = new Utf8Argument(colormapFileName);
        using var path = new Utf8Argument(pathToVoxelDatabase);
        uint handle;
        Validate(entry(heightmap.Address, colormap.Address, path.Address, baseNodeSize, &handle));
        return handle;
    }

    private static uint OpenDatabase(ref nint slot, string name, string? pathToVoxelDatabase, uint writePermissions, uint baseNodeSize)
    {
        var entry = (delegate* unmanaged<nint, uint, uint, uint*, int>)Entry(ref slot, name);
        using var path = new Utf8Argument(pathToVoxelDatabase);
        uint handle;
        Validate(entry(path.Address, writePermissions, baseNodeSize, &handle));
        return handle;
    }

    private const string native_UpdateVolume = "UpdateVolume";
    private static nint s_updateVolume;

    /// <summary>Brings the octree in step with the eye; true when the volume is up to date.</summary>
    public static bool UpdateVolume(uint volumeHandle, float eyePosX, float eyePosY, float eyePosZ, float lodThreshold)
    {
        var entry = (delegate* unmanaged<uint, float, float, float, float, uint*, int>)Entry(ref s_updateVolume, native_UpdateVolume);
        uint upToDate;
        Validate(entry(volumeHandle, eyePosX, eyePosY, eyePosZ, lodThreshold, &upToDate));
        return upToDate != 0;
    }

    private const string native_SetLodRange = "SetLodRange";
    private static nint s_setLodRange;

    public static void SetLodRange(uint volumeHandle, int minimumLOD, int maximumLOD) =>
        Validate(((delegate* unmanaged<uint, int, int, int>)Entry(ref s_setLodRange, native_SetLodRange))(volumeHandle, minimumLOD, maximumLOD));

    private const string native_GetEnclosingRegion = "GetEnclosingRegion";
    private static nint s_getEnclosingRegion;

    public static void GetEnclosingRegion(uint volumeHandle, out int lowerX, out int lowerY, out int lowerZ, out int upperX, out int upperY, out int upperZ)
    {
        var entry = (delegate* unmanaged<uint, int*, int*, int*, int*, int*, int*, int>)Entry(ref s_getEnclosingRegion, native_GetEnclosingRegion);
        int lx, ly, lz, ux, uy, uz;
        Validate(entry(volumeHandle, &lx, &ly, &lz, &ux, &uy, &uz));
        (lowerX, lowerY, lowerZ, upperX, upperY, upperZ) = (lx, ly, lz, ux, uy, uz);
    }

    private const string native_AcceptOverrideChunks = "AcceptOverrideChunks";
    private static nint s_acceptOverrideChunks;

    public static void AcceptOverrideChunks(uint volumeHandle) => CallOnVolume(ref s_acceptOverrideChunks, native_AcceptOverrideChunks, volumeHandle);

    private const string native_DiscardOverrideChunks = "DiscardOverrideChunks";
    private static nint s_discardOverrideChunks;

    public static void DiscardOverrideChunks(uint volumeHandle) => CallOnVolume(ref s_discardOverrideChunks, native_DiscardOverrideChunks, volumeHandle);

    private const string native_DeleteVolume = "DeleteVolume";
    private static nint s_deleteVolume;

    public static void DeleteVolume(uint volumeHandle) => CallOnVolume(ref s_deleteVolume, native_DeleteVolume, volumeHandle);

    private static void CallOnVolume(ref nint slot, string name, uint volumeHandle) =>
        Validate(((delegate* unmanaged<uint, int>)Entry(ref slot, name))(volumeHandle));
}
