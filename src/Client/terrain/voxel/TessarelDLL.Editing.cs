/*
 * Forwards picks, brush edits and floor generation to the raw native entries, one native call per
 * method. The result code goes through Validate, which throws for anything but 0, so a pick copies
 * its results out only after the call succeeded. No state is kept here: the handle, obtained from
 * a creating method such as NewEmptyTerrainVolume, says which volume is meant.
 */
namespace Tessarel.Impl;

// Picking, brushes and generation. Ray starts and directions are in the volume's space; the direction's
// length is the reach of the pick.
public static unsafe partial class TessarelDLL
{
    /// <summary>
    /// Returns the library's hit flag as the uint it arrives in. The coordinates are copied out
    /// whatever the flag says, so test the flag before using them.
    /// </summary>
    public static uint PickFirstSolidVoxel(uint volumeHandle, float rayStartX, float rayStartY, float rayStartZ, float rayDirX, float rayDirY, float rayDirZ, out int resultX, out int resultY, out int resultZ)
    {
        // C# allows & on locals without pinning, while an out parameter would need a fixed
        // statement; hence the results land here first and are copied afterwards.
        int x, y, z;
        uint hit;
        // On a non-zero code this throws before the out parameters are assigned, so the caller
        // gets no half-filled result.
        Validate(Entries.PickFirstSolidVoxel(volumeHandle, rayStartX, rayStartY, rayStartZ, rayDirX, rayDirY, rayDirZ, &x, &y, &z, &hit));
        (resultX, resultY, resultZ) = (x, y, z);
        return hit;
    }

    /// <summary>
    /// Takes the same ray arguments as PickFirstSolidVoxel and reports in the same form, so one ray
    /// can be handed to both without conversion.
    /// </summary>
    public static uint PickLastEmptyVoxel(uint volumeHandle, float rayStartX, float rayStartY, float rayStartZ, float rayDirX, float rayDirY, float rayDirZ, out int resultX, out int resultY, out int resultZ)
    {
        int x, y, z;
        uint hit;
        Validate(Entries.PickLastEmptyVoxel(volumeHandle, rayStartX, rayStartY, rayStartZ, rayDirX, rayDirY, rayDirZ, &x, &y, &z, &hit));
        (resultX, resultY, resultZ) = (x, y, z);
        return hit;
    }

    /// <summary>
    /// The result is a float position and is not rounded here. Converting it to Vector3i truncates
    /// toward zero, so 2.7 becomes 2 and -0.5 becomes 0.
    /// </summary>
    public static uint PickTerrainSurface(uint volumeHandle, float rayStartX, float rayStartY, float rayStartZ, float rayDirX, float rayDirY, float rayDirZ, out float resultX, out float resultY, out float resultZ)
    {
        float x, y, z;
        uint hit;
        Validate(Entries.PickTerrainSurface(volumeHandle, rayStartX, rayStartY, rayStartZ, rayDirX, rayDirY, rayDirZ, &x, &y, &z, &hit));
        (resultX, resultY, resultZ) = (x, y, z);
        return hit;
    }

    /// <summary>
    /// Takes a position instead of a ray: there is no direction, and so no reach to set.
    /// </summary>
    public static uint PickTerrainVoxel(uint volumeHandle, float posX, float posY, float posZ, out float resultX, out float resultY, out float resultZ)
    {
        float x, y, z;
        uint hit;
        Validate(Entries.PickTerrainVoxel(volumeHandle, posX, posY, posZ, &x, &y, &z, &hit));
        (resultX, resultY, resultZ) = (x, y, z);
        return hit;
    }

    /// <summary>
    /// Radii, amount and shape go on exactly as given, with no range check on this side; a refusal
    /// by the library shows up only as the exception from Validate. This brush takes no material
    /// index.
    /// </summary>
    public static void SculptTerrainVolume(uint volumeHandle, float centreX, float centreY, float centreZ, float brushInnerRadius, float brushOuterRadius, float amount, uint shape) =>
        Validate(Entries.SculptTerrainVolume(volumeHandle, centreX, centreY, centreZ, brushInnerRadius, brushOuterRadius, amount, shape));

    /// <summary>
    /// shape and materialIndex are neighbouring uints, so swapping them still compiles; the same
    /// holds for the other brushes that take a material.
    /// </summary>
    public static void AddOrSubtractTerrainVolume(uint volumeHandle, float centreX, float centreY, float centreZ, float brushInnerRadius, float brushOuterRadius, float amount, uint shape, uint materialIndex) =>
        Validate(Entries.AddOrSubtractTerrainVolume(volumeHandle, centreX, centreY, centreZ, brushInnerRadius, brushOuterRadius, amount, shape, materialIndex));

    public static void GrowOrErodeTerrainVolume(uint volumeHandle, float centreX, float centreY, float centreZ, float brushInnerRadius, float brushOuterRadius, float amount, uint shape, uint materialIndex) =>
        Validate(Entries.GrowOrErodeTerrainVolume(volumeHandle, centreX, centreY, centreZ, brushInnerRadius, brushOuterRadius, amount, shape, materialIndex));

    public static void PaintTerrainVolume(uint volumeHandle, float centreX, float centreY, float centreZ, float brushInnerRadius, float brushOuterRadius, float amount, uint shape, uint materialIndex) =>
        Validate(Entries.PaintTerrainVolume(volumeHandle, centreX, centreY, centreZ, brushInnerRadius, brushOuterRadius, amount, shape, materialIndex));

    public static void BulldozeTerrainVolume(uint volumeHandle, float centreX, float centreY, float centreZ, float brushInnerRadius, float brushOuterRadius, float amount, uint shape, uint materialIndex) =>
        Validate(Entries.BulldozeTerrainVolume(volumeHandle, centreX, centreY, centreZ, brushInnerRadius, brushOuterRadius, amount, shape, materialIndex));

    /// <summary>
    /// Has neither shape nor material index, so its argument list ends at amount.
    /// </summary>
    public static void BlurTerrainVolume(uint volumeHandle, float centreX, float centreY, float centreZ, float brushInnerRadius, float brushOuterRadius, float amount) =>
        Validate(Entries.BlurTerrainVolume(volumeHandle, centreX, centreY, centreZ, brushInnerRadius, brushOuterRadius, amount));

    /// <summary>
    /// Expects the corners in the order of Region's six-number constructor: lower x, y, z, then
    /// upper x, y, z.
    /// </summary>
    public static void BlurTerrainVolumeRegion(uint volumeHandle, int lowerX, int lowerY, int lowerZ, int upperX, int upperY, int upperZ) =>
        Validate(Entries.BlurTerrainVolumeRegion(volumeHandle, lowerX, lowerY, lowerZ, upperX, upperY, upperZ));

    /// <summary>
    /// Height and material alternate, lower layer first. The argument count picks the native entry:
    /// five arguments reach GenerateFloor, while the two-argument overload reaches GenerateWater.
    /// </summary>
    public static void GenerateFloor(uint volumeHandle, int lowerLayerHeight, uint lowerLayerMaterial, int upperLayerHeight, uint upperLayerMaterial) =>
        Validate(Entries.GenerateFloor(volumeHandle, lowerLayerHeight, lowerLayerMaterial, upperLayerHeight, upperLayerMaterial));

    /// <summary>Fills a water volume up to the given height (the native GenerateWater).</summary>
    public static void GenerateFloor(uint volumeHandle, int lowerLayerHeight) => Validate(Entries.GenerateWater(volumeHandle, lowerLayerHeight));
}
