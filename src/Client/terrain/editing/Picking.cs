using System.Globalization;
using System.Numerics;
using Engine;
using Tessarel.Impl;

namespace Tessarel;

/// <summary>A point on a volume's surface, in the volume's voxel space and in world space.</summary>
public struct PickSurfaceResult
{
    public Vector3 volumeSpacePos;
    public Vector3 worldSpacePos;
}

/// <summary>A voxel of a volume and its position in world space.</summary>
public struct PickVoxelResult
{
    public Vector3i volumeSpacePos;
    public Vector3 worldSpacePos;
}

/// <summary>
/// Rays and points against volumes. A ray reaches as far as the distance given, measured in world space: the
/// library gets the ray in the volume's space with a direction as long as that reach. A volume without a
/// native volume is never hit.
/// </summary>
public static class Picking
{
    private const float LargeDistance = 10000;

    public static bool PickSurface(Volume volume, Ray ray, float distance, out PickSurfaceResult pickResult) =>
        PickSurface(volume, ray.origin, ray.direction, distance, out pickResult);

    public static bool PickSurface(Volume volume, Vector3 origin, Vector3 direction, float distance, out PickSurfaceResult pickResult)
    {
        WarnWhenFar(distance);
        pickResult = default;
        if (volume.data?.volumeHandle is not { } handle)
            return false;
        var (start, reach) = InVolumeSpace(volume, origin, direction, distance);
        var hit = TessarelDLL.PickTerrainSurface(handle, start.X, start.Y, start.Z, reach.X, reach.Y, reach.Z, out var x, out var y, out var z);
        pickResult.volumeSpacePos = new Vector3(x, y, z);
        pickResult.worldSpacePos = volume.transform.TransformPoint(pickResult.volumeSpacePos);
        return hit == 1;
    }

    /// <summary>The solid voxel nearest to the world position, when there is one there.</summary>
    public static bool PickVoxel(TerrainVolume volume, Vector3 position, out PickVoxelResult pickResult)
    {
        pickResult = default;
        if (volume.data?.volumeHandle is not { } handle)
            return false;
        var local = volume.transform.InverseTransformPoint(position);
        var hit = TessarelDLL.PickTerrainVoxel(handle, local.X, local.Y, local.Z, out var x, out var y, out var z);
        return Fill(volume, hit, new Vector3i((int)MathF.Round(x), (int)MathF.Round(y), (int)MathF.Round(z)), out pickResult);
    }

    public static bool PickFirstSolidVoxel(ColoredCubesVolume volume, Ray ray, float distance, out PickVoxelResult pickResult) =>
        PickFirstSolidVoxel(volume, ray.origin, ray.direction, distance, out pickResult);

    public static bool PickFirstSolidVoxel(ColoredCubesVolume volume, Vector3 origin, Vector3 direction, float distance, out PickVoxelResult pickResult) =>
        PickCell(volume, origin, direction, distance, TessarelDLL.PickFirstSolidVoxel, out pickResult);

    public static bool PickLastEmptyVoxel(ColoredCubesVolume volume, Ray ray, float distance, out PickVoxelResult pickResult) =>
        PickLastEmptyVoxel(volume, ray.origin, ray.direction, distance, out pickResult);

    public static bool PickLastEmptyVoxel(ColoredCubesVolume volume, Vector3 origin, Vector3 direction, float distance, out PickVoxelResult pickResult) =>
        PickCell(volume, origin, direction, distance, TessarelDLL.PickLastEmptyVoxel, out pickResult);

    private delegate uint CellPick(uint volumeHandle, float sx, float sy, float sz, float dx, float dy, float dz, out int x, out int y, out int z);

    private static bool PickCell(Volume volume, Vector3 origin, Vector3 direction, float distance, CellPick pick, out PickVoxelResult pickResult)
    {
        WarnWhenFar(distance);
        pickResult = default;
        if (volume.data?.volumeHandle is not { } handle)
            return false;
        var (start, reach) = InVolumeSpace(volume, origin, direction, distance);
        var hit = pick(handle, start.X, start.Y, start.Z, reach.X, reach.Y, reach.Z, out var x, out var y, out var z);
        return Fill(volume, hit, new Vector3i(x, y, z), out pickResult);
    }

    private static bool Fill(Volume volume, uint hit, Vector3i voxel, out PickVoxelResult pickResult)
    {
        pickResult.volumeSpacePos = voxel;
        pickResult.worldSpacePos = volume.transform.TransformPoint(voxel);
        return hit == 1;
    }

    /// <summary>The ray's start in the volume's space and its direction there, as long as the reach.</summary>
    private static (Vector3 Start, Vector3 Reach) InVolumeSpace(Volume volume, Vector3 origin, Vector3 direction, float distance)
    {
        var start = volume.transform.InverseTransformPoint(origin);
        return (start, volume.transform.InverseTransformPoint(origin + direction * distance) - start);
    }

    private static void WarnWhenFar(float distance)
    {
        if (distance > LargeDistance)
            Log.Warning("Provided picking distance of " + distance.ToString(CultureInfo.InvariantCulture) + "is very large and may cause performance problems");
    }
}
