// The native_ constants hold the exported names; the export check finds them by that prefix.
#pragma warning disable IDE1006
namespace Tessarel.Impl;

// Picking, brushes and generation. Ray starts and directions are in the volume's space; the direction's
// length is the reach of the pick.
public static unsafe partial class TessarelDLL
{
    private const string native_PickFirstSolidVoxel = "PickFirstSolidVoxel";
    private static nint s_pickFirstSolidVoxel;

    public static uint PickFirstSolidVoxel(uint volumeHandle, float rayStartX, float rayStartY, float rayStartZ, float rayDirX, float rayDirY, float rayDirZ, out int resultX, out int resultY, out int resultZ) =>
        PickCell(ref s_pickFirstSolidVoxel, native_PickFirstSolidVoxel, volumeHandle, rayStartX, rayStartY, rayStartZ, rayDirX, rayDirY, rayDirZ, out resultX, out resultY, out resultZ);

    private const string native_PickLastEmptyVoxel = "PickLastEmptyVoxel";
    private static nint s_pickLastEmptyVoxel;

    public static uint PickLastEmptyVoxel(uint volumeHandle, float rayStartX, float rayStartY, float rayStartZ, float rayDirX, float rayDirY, float rayDirZ, out int resultX, out int resultY, out int resultZ) =>
        PickCell(ref s_pickLastEmptyVoxel, native_PickLastEmptyVoxel, volumeHandle, rayStartX, rayStartY, rayStartZ, rayDirX, rayDirY, rayDirZ, out resultX, out resultY, out resultZ);

    private static uint PickCell(ref nint slot, string name, uint volumeHandle, float sx, float sy, float sz, float dx, float dy, float dz, out int resultX, out int resultY, out int resultZ)
    {
        var entry = (delegate* unmanaged<uint, float, float, float, float, float, float, int*, int*, int*, uint*, int>)Entry(ref slot, name);
        int x, y, z;
        uint hit;
        Validate(entry(volumeHandle, sx, sy, sz, dx, dy, dz, &x, &y, &z, &hit));
        (resultX, resultY, resultZ) = (x, y, z);
        return hit;
    }

    private const string native_PickTerrainSurface = "PickTerrainSurface";
    private static nint s_pickTerrainSurface;

    public static uint PickTerrainSurface(uint volumeHandle, float rayStartX, float rayStartY, float rayStartZ, float rayDirX, float rayDirY, float rayDirZ, out float resultX, out float resultY, out float resultZ)
    {
        var entry = (delegate* unmanaged<uint, float, float, float, float, float, float, float*, float*, float*, uint*, int>)Entry(ref s_pickTerrainSurface, native_PickTerrainSurface);
        float x, y, z;
        uint hit;
        Validate(entry(volumeHandle, rayStartX, rayStartY, rayStartZ, rayDirX, rayDirY, rayDirZ, &x, &y, &z, &hit));
        (resultX, resultY, resultZ) = (x, y, z);
        return hit;
    }

    private const string native_PickTerrainVoxel = "PickTerrainVoxel";
    private static nint s_pickTerrainVoxel;

    public static uint PickTerrainVoxel(uint volumeHandle, float posX, float posY, float posZ, out float resultX, out float resultY, out float resultZ)
    {
        var entry = (delegate* unmanaged<uint, float, float, float, float*, float*, float*, uint*, int>)Entry(ref s_pickTerrainVoxel, native_PickTerrainVoxel);
        float x, y, z;
        uint hit;
        Validate(entry(volumeHandle, posX, posY, posZ, &x, &y, &z, &hit));
        (resultX, resultY, resultZ) = (x, y, z);
        return hit;
    }

    private const string native_SculptTerrainVolume = "SculptTerrainVolume";
    private static nint s_sculptTerrainVolume;

    public static void SculptTerrainVolume(uint volumeHandle, float centreX, float centreY, float centreZ, float brushInnerRadius, float brushOuterRadius, float amount, uint shape) =>
        Validate(((delegate* unmanaged<uint, float, float, float, float, float, float, uint, int>)Entry(ref s_sculptTerrainVolume, native_SculptTerrainVolume))(
            volumeHandle, centreX, centreY, centreZ, brushInnerRadius, brushOuterRadius, amount, shape));

    private const string native_AddOrSubtractTerrainVolume = "AddOrSubtractTerrainVolume";
    private static nint s_addOrSubtractTerrainVolume;

    public static void AddOrSubtractTerrainVolume(uint volumeHandle, float centreX, float centreY, float centreZ, float brushInnerRadius, float brushOuterRadius, float amount, uint shape, uint materialIndex) =>
        MaterialBrush(ref s_addOrSubtractTerrainVolume, native_AddOrSubtractTerrainVolume, volumeHandle, centreX, centreY, centreZ, brushInnerRadius, brushOuterRadius, amount, shape, materialIndex);

    private const string native_GrowOrErodeTerrainVolume = "GrowOrErodeTerrainVolume";
    private static nint s_growOrErodeTerrainVolume;

    public static void GrowOrErodeTerrainVolume(uint volumeHandle, float centreX, float centreY, float centreZ, float brushInnerRadius, float brushOuterRadius, float amount, uint shape, uint materialIndex) =>
        MaterialBrush(ref s_growOrErodeTerrainVolume, native_GrowOrErodeTerrainVolume, volumeHandle, centreX, centreY, centreZ, brushInnerRadius, brushOuterRadius, amount, shape, materialIndex);

    private const string native_PaintTerrainVolume = "PaintTerrainVolume";
    private static nint s_paintTerrainVolume;

    public static void PaintTerrainVolume(uint volumeHandle, float centreX, float centreY, float centreZ, float brushInnerRadius, float brushOuterRadius, float amount, uint shape, uint materialIndex) =>
        MaterialBrush(ref s_paintTerrainVolume, native_PaintTerrainVolume, volumeHandle, centreX, centreY, centreZ, brushInnerRadius, brushOuterRadius, amount, shape, materialIndex);

    private const string native_BulldozeTerrainVolume = "BulldozeTerrainVolume";
    private static nint s_bulldozeTerrainVolume;

    public static void BulldozeTerrainVolume(uint volumeHandle, float centreX, float centreY, float centreZ, float brushInnerRadius, float brushOuterRadius, float amount, uint shape, uint materialIndex) =>
        MaterialBrush(ref s_bulldozeTerrainVolume, native_BulldozeTerrainVolume, volumeHandle, centreX, centreY, centreZ, brushInnerRadius, brushOuterRadius, amount, shape, materialIndex);

    private static void MaterialBrush(ref nint slot, string name, uint volumeHandle, float cx, float cy, float cz, float inner, float outer, float amount, uint shape, uint materialIndex) =>
        Validate(((delegate* unmanaged<uint, float, float, float, float, float, float, uint, uint, int>)Entry(ref slot, name))(
            volumeHandle, cx, cy, cz, inner, outer, amount, shape, materialIndex));

    private const string native_BlurTerrainVolume = "BlurTerrainVolume";
    private static nint s_blurTerrainVolume;

    public static void BlurTerrainVolume(uint volumeHandle, float centreX, float centreY, float centreZ, float brushInnerRadius, float brushOuterRadius, float amount) =>
        Validate(((delegate* unmanaged<uint, float, float, float, float, float, float, int>)Entry(ref s_blurTerrainVolume, native_BlurTerrainVolume))(
            volumeHandle, centreX, centreY, centreZ, brushInnerRadius, brushOuterRadius, amount));

    private const string native_BlurTerrainVolumeRegion = "BlurTerrainVolumeRegion";
    private static nint s_blurTerrainVolumeRegion;

    public static void BlurTerrainVolumeRegion(uint volumeHandle, int lowerX, int lowerY, int lowerZ, int upperX, int upperY, int upperZ) =>
        Validate(((delegate* unmanaged<uint, int, int, int, int, int, int, int>)Entry(ref s_blurTerrainVolumeRegion, native_BlurTerrainVolumeRegion))(
            volumeHandle, lowerX, lowerY, lowerZ, upperX, upperY, upperZ));

    private const string native_GenerateFloor = "GenerateFloor";
    private static nint s_generateFloor;

    public static void GenerateFloor(uint volumeHandle, int lowerLayerHeight, uint lowerLayerMaterial, int upperLayerHeight, uint upperLayerMaterial) =>
        Validate(((delegate* unmanaged<uint, int, uint, int, uint, int>)Entry(ref s_generateFloor, native_GenerateFloor))(
            volumeHandle, lowerLayerHeight, lowerLayerMaterial, upperLayerHeight, upperLayerMaterial));

    private const string native_GenerateWater = "GenerateWater";
    private static nint s_generateWater;

    /// <summary>Fills a water volume up to the given height (the native GenerateWater).</summary>
    public static void GenerateFloor(uint volumeHandle, int lowerLayerHeight) =>
        Validate(((delegate* unmanaged<uint, int, int>)Entry(ref s_generateWater, native_GenerateWater))(volumeHandle, lowerLayerHeight));
}
