using System.Numerics;

namespace Client.Core;

/// <summary>
/// Per-vertex tangents with a handedness sign, accumulated per triangle. The texture coordinates used are a
/// planar projection along the normal's largest axis rather than the mesh's own, so meshes without UVs
/// (and generated primitives) get stable tangents too.
/// </summary>
public static class Tangents
{
    private const double DegenerateLimit = 1e-6;

    public static void RecalculateTangent(Mesh mesh)
    {
        var positions = mesh.ReadVertices();
        var normals = mesh.ReadNormals();
        var n = positions.Length;
        var tan1 = new Vector3[n];
        var tan2 = new Vector3[n];
        var planar = new Vector2[n];
        for (var v = 0; v < n; v++)
            planar[v] = PlanarUv(positions[v], normals[v]);

        for (var s = 0; s < mesh.subMeshCount; s++)
        {
            var triangles = mesh.ReadIndices(s);
            for (var t = 0; t + 2 < triangles.Length; t += 3)
                Accumulate(triangles[t], triangles[t + 1], triangles[t + 2], positions, planar, tan1, tan2);
        }

        var tangents = new Vector4[n];
        for (var a = 0; a < n; a++)
            tangents[a] = Orthonormal(normals[a], tan1[a], tan2[a]);
        mesh.tangents = tangents;
    }

    /// <summary>The projection plane is picked by the normal's strictly largest component; ties fall to the later cases.</summary>
    public static Vector2 PlanarUv(Vector3 p, Vector3 normal)
    {
        var (x, y, z) = (MathF.Abs(normal.X), MathF.Abs(normal.Y), MathF.Abs(normal.Z));
        if (x > y && x > z)
            return new Vector2(p.Z, p.Y);
        if (y > z && y > x)
            return new Vector2(p.X, p.Z);
        return new Vector2(p.X, p.Y);
    }

    private static void Accumulate(int i1, int i2, int i3, ReadOnlySpan<Vector3> p, Vector2[] w, Vector3[] tan1, Vector3[] tan2)
    {
        var e1 = p[i2] - p[i1];
        var e2 = p[i3] - p[i1];
        var s1 = w[i2].X - w[i1].X;
        var s2 = w[i3].X - w[i1].X;
        var t1 = w[i2].Y - w[i1].Y;
        var t2 = w[i3].Y - w[i1].Y;
        var d = s1 * t2 - t1 * s2;
        if (MathF.Abs(d) < DegenerateLimit)
            return;
        var r = 1f / d;
        var sdir = (e1 * t2 - e2 * t1) * r;
        var tdir = (e2 * s1 - e1 * s2) * r;
        tan1[i1] += sdir; tan1[i2] += sdir; tan1[i3] += sdir;
        tan2[i1] += tdir; tan2[i2] += tdir; tan2[i3] += tdir;
    }

    private static Vector4 Orthonormal(Vector3 normal, Vector3 tangent, Vector3 bitangent)
    {
        var n = Normalize(normal);
        var t = tangent - n * Vector3.Dot(n, tangent);
        if (t.LengthSquared() < 1e-12f)
            t = AnyPerpendicular(n);
        t = Vector3.Normalize(t);
        var w = Vector3.Dot(Vector3.Cross(n, t), bitangent) < 0f ? -1f : 1f;
        return new Vector4(t, w);
    }

    private static Vector3 Normalize(Vector3 v) => v.LengthSquared() > 0f ? Vector3.Normalize(v) : Vector3.UnitY;

    /// <summary>For a vertex no usable triangle reaches: a unit vector perpendicular to its normal.</summary>
    private static Vector3 AnyPerpendicular(Vector3 n)
    {
        var axis = MathF.Abs(n.X) < 0.9f ? Vector3.UnitX : Vector3.UnitZ;
        return axis - n * Vector3.Dot(n, axis);
    }
}
