/*
 * Tolerant comparisons and finiteness checks for the maths tests, each failing with the offending
 * values in its message.
 */
using System.Numerics;

namespace Engine.Tests.Math;

internal static class Approx
{
    public static void Equal(Vector3 expected, Vector3 actual, float tolerance = 1e-4f)
    {
        // The tolerance is a distance in space, not a limit for each component.
        if (Vector3.Distance(expected, actual) > tolerance)
            Assert.Fail($"Expected {expected}, got {actual}.");
    }

    /// <summary>Rotations are equal when they turn vectors the same way (q and -q included).</summary>
    public static void Equal(Quaternion expected, Quaternion actual, float tolerance = 1e-4f)
    {
        // For unit quaternions this dot product is the cosine of half the angle between them, so
        // the default tolerance lets about 1.6 degrees pass.
        if (MathF.Abs(Quaternion.Dot(expected, actual)) < 1f - tolerance)
            Assert.Fail($"Expected {expected}, got {actual}.");
    }

    public static void Finite(Matrix4x4 m, string what)
    {
        for (int row = 0; row < 4; row++)
        {
            for (int column = 0; column < 4; column++)
            {
                // Stops at the first bad cell in row order, and names it.
                if (!float.IsFinite(m[row, column]))
                    Assert.Fail($"{what} has {m[row, column]} at [{row},{column}]: {m}");
            }
        }
    }

    public static void Finite(Vector3 v, string what)
    {
        if (!float.IsFinite(v.X) || !float.IsFinite(v.Y) || !float.IsFinite(v.Z))
            Assert.Fail($"{what} is {v}.");
    }
}
