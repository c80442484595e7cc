using System.Numerics;

namespace Engine.Rendering;

/// <summary>The six planes of a view-projection, normals pointing inwards, for box culling.</summary>
public readonly struct Frustum
{
    private readonly Vector4 _left, _right, _bottom, _top, _near, _far;

    /// <summary>
    /// Planes of a row-vector view-projection with depth in [0, 1]: a point p is inside when
    /// -w ≤ x ≤ w, -w ≤ y ≤ w and 0 ≤ z ≤ w for (x, y, z, w) = (p, 1) × M.
    /// </summary>
    public Frustum(in Matrix4x4 m)
    {
        var c1 = new Vector4(m.M11, m.M21, m.M31, m.M41);
        var c2 = new Vector4(m.M12, m.M22, m.M32, m.M42);
        var c3 = new Vector4(m.M13, m.M23, m.M33, m.M43);
        var c4 = new Vector4(m.M14, m.M24, m.M34, m.M44);
        _left = c4 + c1;
        _right = c4 - c1;
        _bottom = c4 + c2;
        _top = c4 - c2;
        _near = c3;
        _far = c4 - c3;
    }

    public bool Intersects(in Bounds box) =>
        Inside(_left, box) && Inside(_right, box) && Inside(_bottom, box) &&
        Inside(_top, box) && Inside(_near, box) && Inside(_far, box);

    private static bool Inside(in Vector4 plane, in Bounds box)
    {
        var normal = new Vector3(plane.X, plane.Y, plane.Z);
        var reach = Vector3.Dot(box.extents, Vector3.Abs(normal));
        return Vector3.Dot(normal, box.center) + plane.W + reach >= 0f;
    }
}
