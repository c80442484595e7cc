/*
 * Provides the whole-number vector used for voxel positions, region corners and sizes. Arithmetic
 * works per component and returns a new value, while the fields and the indexer's setter change
 * the vector in place; being a struct, it is copied on assignment, so such a change affects that
 * copy only. Both equality operators and the object overload go through the typed Equals, and
 * GetHashCode reads the same three fields.
 */
using System.Numerics;
using Engine;

namespace Tessarel;

/// <summary>A position or size in whole voxels.</summary>
public struct Vector3i : IEquatable<Vector3i>
{
    public int x;
    public int y;
    public int z;

    public Vector3i(int x, int y, int z)
    {
        this.x = x;
        this.y = y;
        this.z = z;
    }

    public static Vector3i zero => new(0, 0, 0);
    public static Vector3i one => new(1, 1, 1);
    public static Vector3i forward => new(0, 0, 1);
    public static Vector3i back => new(0, 0, -1);
    public static Vector3i up => new(0, 1, 0);
    public static Vector3i down => new(0, -1, 0);
    public static Vector3i left => new(-1, 0, 0);
    public static Vector3i right => new(1, 0, 0);

    /// <summary>x, y and z by 0, 1 and 2; any other index is logged, reads as 0 and writes nothing.</summary>
    public int this[int index]
    {
        readonly get
        {
            switch (index)
            {
                case 0: return x;
                case 1: return y;
                case 2: return z;
                default:
                    LogBadIndex(index);
                    return 0;
            }
        }
        set
        {
            switch (index)
            {
                case 0: x = value; break;
                case 1: y = value; break;
                case 2: z = value; break;
                default: LogBadIndex(index); break;
            }
        }
    }

    public static Vector3i Scale(Vector3i a, Vector3i b) => new(a.x * b.x, a.y * b.y, a.z * b.z);
    public static Vector3i Min(Vector3i a, Vector3i b) => new(Math.Min(a.x, b.x), Math.Min(a.y, b.y), Math.Min(a.z, b.z));
    public static Vector3i Max(Vector3i a, Vector3i b) => new(Math.Max(a.x, b.x), Math.Max(a.y, b.y), Math.Max(a.z, b.z));
    /// <summary>
    /// The upper bound is applied last and wins if the bounds cross: value 5 with min 8 and max 3
    /// gives 8, then 3. Unlike Math.Clamp, this does not throw in that case.
    /// </summary>
    public static Vector3i Clamp(Vector3i value, Vector3i min, Vector3i max) => Min(Max(value, min), max);

    public static int DistanceSquared(Vector3i a, Vector3i b)
    {
        var d = a - b;
        // Computed in int, so the sum must stay within 2,147,483,647; along a single axis that
        // allows a difference of up to 46,340.
        return d.x * d.x + d.y * d.y + d.z * d.z;
    }

    /// <summary>
    /// Takes the root of the integer sum, so DistanceSquared's range applies here too. From (0, 0,
    /// 0) to (3, 4, 0) the sum is 25 and the result 5.
    /// </summary>
    public static float Distance(Vector3i a, Vector3i b) => MathF.Sqrt(DistanceSquared(a, b));

    public static Vector3i operator +(Vector3i a, Vector3i b) => new(a.x + b.x, a.y + b.y, a.z + b.z);
    public static Vector3i operator -(Vector3i a, Vector3i b) => new(a.x - b.x, a.y - b.y, a.z - b.z);
    public static Vector3i operator *(Vector3i a, int b) => new(a.x * b, a.y * b, a.z * b);
    public static Vector3i operator *(int a, Vector3i b) => b * a;
    public static bool operator ==(Vector3i a, Vector3i b) => a.Equals(b);
    public static bool operator !=(Vector3i a, Vector3i b) => !a.Equals(b);

    /// <summary>Truncates each component toward zero.</summary>
    public static explicit operator Vector3i(Vector3 v) => new((int)v.X, (int)v.Y, (int)v.Z);
    /// <summary>
    /// Implicit because no fraction can be lost, though a float holds whole numbers exactly only up
    /// to 16,777,216 in size.
    /// </summary>
    public static implicit operator Vector3(Vector3i v) => new(v.x, v.y, v.z);

    public readonly bool Equals(Vector3i other) => x == other.x && y == other.y && z == other.z;
    public override readonly bool Equals(object? obj) => obj is Vector3i other && Equals(other);
    /// <summary>
    /// Shifts keep swapped components from cancelling out: (1, 2, 3) gives 1 ^ 512 ^ 196608 =
    /// 197121. The hash follows the mutable fields, so a vector must not change while it serves as
    /// a key.
    /// </summary>
    public override readonly int GetHashCode() => x ^ (y << 8) ^ (z << 16);
    public override readonly string ToString() => $"Vector3i({x} {y} {z})";

    private static void LogBadIndex(int index) => Log.Error("Invalid Vector3i index value of: " + index);
}
