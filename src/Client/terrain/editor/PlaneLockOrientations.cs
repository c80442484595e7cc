using System.Numerics;
using Engine;

namespace Client.Terrain.Editor;

/// <summary>
/// The 26 directions a lock plane may face: eight horizontal ones 45 degrees apart, eight tilted up and eight
/// tilted down by 45 degrees, straight up and straight down. Each normal is its rotation applied to the up axis.
/// </summary>
public static class PlaneLockOrientations
{
    public const int Count = 26;

    private static readonly Quaternion[] s_rotations = BuildRotations();
    private static readonly Vector3[] s_normals = Array.ConvertAll(s_rotations, r => Vector3.Transform(Vector3.UnitY, r));

    public static Quaternion Rotation(int index) => s_rotations[index];

    public static Vector3 Normal(int index) => s_normals[index];

    /// <summary>The vertical planes on the grid's own axes and the two horizontal planes: their height snaps to a whole voxel.</summary>
    public static bool IsRightAngle(int index) => index < 8 ? index % 2 == 0 : index >= 24;

    /// <summary>The index whose normal lies closest to <paramref name="up"/>; the first one on ties.</summary>
    public static int Nearest(Vector3 up)
    {
        var best = 0;
        var bestDot = Vector3.Dot(up, s_normals[0]);
        for (var i = 1; i < Count; i++)
        {
            var dot = Vector3.Dot(up, s_normals[i]);
            if (dot > bestDot)
                (best, bestDot) = (i, dot);
        }
        return best;
    }

    private static Quaternion[] BuildRotations()
    {
        var rotations = new Quaternion[Count];
        for (var i = 0; i < 8; i++)
        {
            var a = 45f * i;
            rotations[i] = MathEx.Euler(-90, a, 0);
            rotations[8 + i] = MathEx.Euler(-45, a, 0);
            rotations[16 + i] = MathEx.Euler(-135, a, 0);
        }
        rotations[24] = MathEx.Euler(0, 0, 0);
        rotations[25] = MathEx.Euler(180, 0, 0);
        return rotations;
    }
}
