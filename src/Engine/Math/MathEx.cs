using System.Numerics;

namespace Engine;

/// <summary>
/// Math helpers in the engine's conventions: left-handed, y up, z forward, Euler degrees applied z, then x,
/// then y; row-vector matrices composed scale, then rotation, then translation.
/// </summary>
public static partial class MathEx
{
    public const float Deg2Rad = MathF.PI / 180f;
    public const float Rad2Deg = 180f / MathF.PI;
    public const float Epsilon = 1e-12f;

    /// <summary>The rotation for Euler degrees: about z first, then x, then y.</summary>
    public static Quaternion Euler(Vector3 degrees)
    {
        var z = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, degrees.Z * Deg2Rad);
        var x = Quaternion.CreateFromAxisAngle(Vector3.UnitX, degrees.X * Deg2Rad);
        var y = Quaternion.CreateFromAxisAngle(Vector3.UnitY, degrees.Y * Deg2Rad);
        // Quaternion products apply right to left.
        return y * x * z;
    }

    public static Quaternion Euler(float x, float y, float z) => Euler(new Vector3(x, y, z));

    /// <summary>
    /// Euler degrees (each in [0, 360)) that <see cref="Euler(Vector3)"/> turns back into <paramref name="rotation"/>.
    /// Looking straight up or down, z is reported as 0 and the whole turn about the view axis goes into y.
    /// </summary>
    public static Vector3 ToEuler(Quaternion rotation)
    {
        var m = Matrix4x4.CreateFromQuaternion(NormalizeSafe(rotation));
        // Row vectors: rows 1, 2 and 3 are the rotated x, y and z axes.
        float sinX = Math.Clamp(-m.M32, -1f, 1f);
        float x = MathF.Asin(sinX);
        float y;
        float z;
        if (MathF.Abs(sinX) < 0.99999f)
        {
            y = MathF.Atan2(m.M31, m.M33);
            z = MathF.Atan2(m.M12, m.M22);
        }
        else
        {
            y = MathF.Atan2(-m.M13, m.M11);
            z = 0f;
        }
        return new Vector3(WrapDegrees(x * Rad2Deg), WrapDegrees(y * Rad2Deg), WrapDegrees(z * Rad2Deg));
    }

    /// <summary>
    /// The rotation that turns +z to <paramref name="forward"/> and +y as close to <paramref name="up"/> as it can.
    /// A zero forward gives the identity; an up parallel to forward is replaced by another axis.
    /// </summary>
    public static Quaternion LookRotation(Vector3 forward, Vector3 up)
    {
        if (forward.LengthSquared() < Epsilon)
            return Quaternion.Identity;
        var f = Vector3.Normalize(forward);
        // Left-handed: right = up × forward.
        var r = Vector3.Cross(up, f);
        if (r.LengthSquared() < 1e-10f)
            r = Vector3.Cross(MathF.Abs(f.Y) < 0.9f ? Vector3.UnitY : Vector3.UnitZ, f);
        r = Vector3.Normalize(r);
        var u = Vector3.Cross(f, r);
        var basis = new Matrix4x4(
            r.X, r.Y, r.Z, 0f,
            u.X, u.Y, u.Z, 0f,
            f.X, f.Y, f.Z, 0f,
            0f, 0f, 0f, 1f);
        return NormalizeSafe(Quaternion.CreateFromRotationMatrix(basis));
    }

    public static Quaternion LookRotation(Vector3 forward) => LookRotation(forward, Vector3.UnitY);

    /// <summary>Scale, then rotation, then translation.</summary>
    public static Matrix4x4 TRS(Vector3 translation, Quaternion rotation, Vector3 scale)
    {
        var m = Matrix4x4.CreateFromQuaternion(rotation);
        m.M11 *= scale.X; m.M12 *= scale.X; m.M13 *= scale.X;
        m.M21 *= scale.Y; m.M22 *= scale.Y; m.M23 *= scale.Y;
        m.M31 *= scale.Z; m.M32 *= scale.Z; m.M33 *= scale.Z;
        m.M41 = translation.X; m.M42 = translation.Y; m.M43 = translation.Z;
        return m;
    }

    /// <summary>The inverse of <see cref="TRS"/>; an axis scaled by zero maps to zero rather than NaN.</summary>
    public static Matrix4x4 InverseTRS(Vector3 translation, Quaternion rotation, Vector3 scale)
    {
        var inverseRotation = Matrix4x4.CreateFromQuaternion(Quaternion.Conjugate(rotation));
        var inverseScale = new Vector3(ReciprocalSafe(scale.X), ReciprocalSafe(scale.Y), ReciprocalSafe(scale.Z));
        var m = inverseRotation * Matrix4x4.CreateScale(inverseScale);
        var t = Vector3.TransformNormal(-translation, m);
        m.M41 = t.X; m.M42 = t.Y; m.M43 = t.Z;
        return m;
    }

    /// <summary>Inverts a general matrix; a singular one yields the zero matrix rather than NaN.</summary>
    public static Matrix4x4 InvertSafe(Matrix4x4 matrix)
        => Matrix4x4.Invert(matrix, out var inverse) ? inverse : default;

    /// <summary>Normalises a quaternion; a zero or non-finite one becomes the identity.</summary>
    public static Quaternion NormalizeSafe(Quaternion q)
    {
        float lengthSquared = q.LengthSquared();
        if (!(lengthSquared > Epsilon) || !float.IsFinite(lengthSquared))
            return Quaternion.Identity;
        return MathF.Abs(lengthSquared - 1f) < 1e-6f ? q : Quaternion.Normalize(q);
    }

    /// <summary>1 / value, or 0 for zero: the inverse of a zero scale collapses that axis instead of exploding it.</summary>
    public static float ReciprocalSafe(float value) => value == 0f ? 0f : 1f / value;

    /// <summary>Component-wise division that gives 0 where the divisor is 0.</summary>
    public static Vector3 DivideSafe(Vector3 value, Vector3 divisor)
        => new(value.X * ReciprocalSafe(divisor.X), value.Y * ReciprocalSafe(divisor.Y), value.Z * ReciprocalSafe(divisor.Z));

    /// <summary>Wraps degrees into [0, 360).</summary>
    public static float WrapDegrees(float degrees)
    {
        float wrapped = degrees % 360f;
        if (wrapped < 0f)
            wrapped += 360f;
        // Rounding can push a tiny negative to exactly 360.
        return wrapped >= 360f ? 0f : wrapped;
    }

    /// <summary>The angle between two rotations, in degrees.</summary>
    public static float Angle(Quaternion a, Quaternion b)
    {
        float dot = MathF.Min(MathF.Abs(Quaternion.Dot(NormalizeSafe(a), NormalizeSafe(b))), 1f);
        return 2f * MathF.Acos(dot) * Rad2Deg;
    }
}
