using System.Numerics;
using Tessarel;

namespace Client.Terrain.Editor;

/// <summary>Where a brush may sit in a volume, and the voxel box one stamp of it touches.</summary>
public static class BrushPlacement
{
    /// <summary>
    /// Keeps a brush of radius <paramref name="r"/> and half height <paramref name="h"/> inside the region and
    /// puts it at a voxel-centre height.
    /// </summary>
    public static Vector3 InsideRegion(Vector3 local, float r, float h, Region region)
    {
        var (lower, upper) = (region.lowerCorner, region.upperCorner);
        var y = MathF.Floor(local.Y) + 0.5f;
        return new Vector3(Inside(local.X, r, lower.x, upper.x), Inside(y, h, lower.y, upper.y), Inside(local.Z, r, lower.z, upper.z));
    }

    /// <summary>
    /// The box a stamp edits: twice the brush size (at least one voxel) from the brush's lower corner, moved
    /// inside the region so that it keeps its full size at the region's upper corner.
    /// </summary>
    public static (Vector3i Lower, Vector3i Upper) EditBox(Vector3 position, float sizeXZ, float sizeY, Region region)
    {
        var size = new Vector3i(Math.Max(1, (int)(2 * sizeXZ)), Math.Max(1, (int)(2 * sizeY)), Math.Max(1, (int)(2 * sizeXZ)));
        var lower = Vector3i.Max(region.lowerCorner, new Vector3i(
            (int)MathF.Floor(position.X - sizeXZ), (int)MathF.Floor(position.Y - sizeY), (int)MathF.Floor(position.Z - sizeXZ)));
        var upper = lower + size;
        for (var axis = 0; axis < 3; axis++)
        {
            if (upper[axis] <= region.upperCorner[axis])
                continue;
            upper[axis] = region.upperCorner[axis];
            lower[axis] = upper[axis] - size[axis];
        }
        return (lower, upper);
    }

    private static float Inside(float value, float extent, int lower, int upper) =>
        value - extent < lower ? lower + extent
        : value + extent > upper ? upper - extent
        : value;
}
