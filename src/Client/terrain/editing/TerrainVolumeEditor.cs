/*
 * Passes brush edits on a volume's voxels straight to the native library, holding no state between
 * calls. Each method first resolves the volume's native handle through RequiredHandle, so a volume
 * without one throws before any native call is made. Centres are in the volume's voxel space, not
 * world space. Nothing is recorded here: the editing tools report the affected box before and
 * after each stamp themselves.
 */
using Tessarel.Impl;

namespace Tessarel;

/// <summary>The brushes: each edit runs the library's brush of the same name once on the volume's native volume.</summary>
public static class TerrainVolumeEditor
{
    /// <summary>
    /// The shape crosses as its enum number, so kCylinder arrives as 2; renumbering eBrushShape
    /// would change which brush the library runs.
    /// </summary>
    public static void SculptTerrainVolume(Volume volume, float centreX, float centreY, float centreZ, float brushInnerRadius, float brushOuterRadius, float amount, eBrushShape shape) =>
        TessarelDLL.SculptTerrainVolume(RequiredHandle(volume), centreX, centreY, centreZ, brushInnerRadius, brushOuterRadius, amount, (uint)shape);

    /// <summary>
    /// The sign of amount picks the direction: the tools pass an opacity of 0.5 as 0.5 to add and
    /// -0.5 to subtract.
    /// </summary>
    public static void AddOrSubtractTerrainVolume(Volume volume, float centreX, float centreY, float centreZ, float brushInnerRadius, float brushOuterRadius, float amount, eBrushShape shape, uint materialIndex) =>
        TessarelDLL.AddOrSubtractTerrainVolume(RequiredHandle(volume), centreX, centreY, centreZ, brushInnerRadius, brushOuterRadius, amount, (uint)shape, materialIndex);

    public static void GrowOrErodeTerrainVolume(Volume volume, float centreX, float centreY, float centreZ, float brushInnerRadius, float brushOuterRadius, float amount, eBrushShape shape, uint materialIndex) =>
        TessarelDLL.GrowOrErodeTerrainVolume(RequiredHandle(volume), centreX, centreY, centreZ, brushInnerRadius, brushOuterRadius, amount, (uint)shape, materialIndex);

    public static void BlurTerrainVolume(Volume volume, float centreX, float centreY, float centreZ, float brushInnerRadius, float brushOuterRadius, float amount) =>
        TessarelDLL.BlurTerrainVolume(RequiredHandle(volume), centreX, centreY, centreZ, brushInnerRadius, brushOuterRadius, amount);

    /// <summary>
    /// Takes a box instead of a brush, so no radius or strength is passed, and calls a separately
    /// named native function.
    /// </summary>
    public static void BlurTerrainVolume(Volume volume, Region region) =>
        TessarelDLL.BlurTerrainVolumeRegion(RequiredHandle(volume),
            region.lowerCorner.x, region.lowerCorner.y, region.lowerCorner.z, region.upperCorner.x, region.upperCorner.y, region.upperCorner.z);

    public static void PaintTerrainVolume(Volume volume, float centreX, float centreY, float centreZ, float brushInnerRadius, float brushOuterRadius, float amount, eBrushShape shape, uint materialIndex) =>
        TessarelDLL.PaintTerrainVolume(RequiredHandle(volume), centreX, centreY, centreZ, brushInnerRadius, brushOuterRadius, amount, (uint)shape, materialIndex);

    public static void BulldozeTerrainVolume(Volume volume, float centreX, float centreY, float centreZ, float brushInnerRadius, float brushOuterRadius, float amount, eBrushShape shape, uint materialIndex) =>
        TessarelDLL.BulldozeTerrainVolume(RequiredHandle(volume), centreX, centreY, centreZ, brushInnerRadius, brushOuterRadius, amount, (uint)shape, materialIndex);

    /// <summary>
    /// Missing data and a null handle both end in the exception; a handle of 0 passes, since only
    /// null is tested.
    /// </summary>
    private static uint RequiredHandle(Volume volume) =>
        volume.data?.volumeHandle ?? throw new InvalidOperationException($"The volume '{volume.sceneObject.name}' has no native volume to edit.");
}
