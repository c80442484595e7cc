/*
 * Derives a mesh's normals, tangents and bounding box from its stored vertices, uv and indices.
 * Normals and tangents are built alike: each triangle adds its share to its three corners in
 * scratch arrays, a second pass turns the sums into unit vectors, and the finished array replaces
 * the field before Changed() is called. Tangents read the stored normals, so recalculate normals
 * first when both are stale. Submeshes that aren't triangle lists add nothing.
 */
using System.Numerics;

namespace Engine.Rendering;

public sealed partial class Mesh
{
    /// <summary>
    /// Smooth normals from the triangles, each face weighted by its area. Front faces wind clockwise
    /// seen from the front in our left-handed world, which makes cross(b - a, c - a) point out of the front.
    /// </summary>
    public void RecalculateNormals()
    {
        EnsureWritable();
        var normals = new Vector3[_vertexCount];
        foreach (var s in _subMeshes)
        {
            if (s.topology != MeshTopology.Triangles) continue;
            var idx = s.indices;
            for (var i = 0; i < idx.Length; i += 3)
            {
                var a = _vertices[idx[i]];
                // Left unnormalized: the cross product's length is twice the triangle's area,
                // which is what weights the sum.
                var faceNormal = Vector3.Cross(_vertices[idx[i + 1]] - a, _vertices[idx[i + 2]] - a);
                normals[idx[i]] += faceNormal;
                normals[idx[i + 1]] += faceNormal;
                normals[idx[i + 2]] += faceNormal;
            }
        }
        for (var i = 0; i < normals.Length; i++)
        {
            var length = normals[i].Length();
            // A vertex no triangle uses, or whose faces cancel out, sums to about zero; it gets
            // +Y, as dividing would give NaN.
            normals[i] = length > 1e-12f ? normals[i] / length : Vector3.UnitY;
        }
        _normals = normals;
        Changed();
    }

    /// <summary>
    /// Tangents along +u with w = ±1 giving the bitangent's side (bitangent = cross(normal, tangent) × w).
    /// Needs normals and uv.
    /// </summary>
    public void RecalculateTangents()
    {
        EnsureWritable();
        if (_normals.Length != _vertexCount || _uv.Length != _vertexCount)
            throw new InvalidOperationException(
                $"Mesh '{name}': RecalculateTangents needs normals and uv for all {_vertexCount} vertices.");
        var tan = new Vector3[_vertexCount];
        var bitan = new Vector3[_vertexCount];
        foreach (var s in _subMeshes)
        {
            if (s.topology != MeshTopology.Triangles) continue;
            for (var i = 0; i < s.indices.Length; i += 3)
                AccumulateTangent(s.indices[i], s.indices[i + 1], s.indices[i + 2], tan, bitan);
        }
        var tangents = new Vector4[_vertexCount];
        for (var i = 0; i < tangents.Length; i++)
            tangents[i] = OrthonormalTangent(_normals[i], tan[i], bitan[i]);
        _tangents = tangents;
        Changed();
    }

    public void RecalculateBounds()
    {
        EnsureReadable();
        if (_vertices.Length == 0)
        {
            bounds = default;
            return;
        }
        // Seeded from a real vertex, not zero, so a mesh far from the origin doesn't get a box
        // stretched to it.
        var min = _vertices[0];
        var max = min;
        foreach (var v in _vertices)
        {
            min = Vector3.Min(min, v);
            max = Vector3.Max(max, v);
        }
        var b = new Bounds();
        b.SetMinMax(min, max);
        bounds = b;
    }

    private void AccumulateTangent(int i0, int i1, int i2, Vector3[] tan, Vector3[] bitan)
    {
        var e1 = _vertices[i1] - _vertices[i0];
        var e2 = _vertices[i2] - _vertices[i0];
        var d1 = _uv[i1] - _uv[i0];
        var d2 = _uv[i2] - _uv[i0];
        var det = d1.X * d2.Y - d2.X * d1.Y;
        // Zero uv area gives no direction for u; the triangle is skipped before the division.
        if (MathF.Abs(det) < 1e-12f) return;
        var r = 1f / det;
        // Solves e1 = d1.X·t + d1.Y·b and e2 = d2.X·t + d2.Y·b for t and b.
        var t = (e1 * d2.Y - e2 * d1.Y) * r;
        var b = (e2 * d1.X - e1 * d2.X) * r;
        tan[i0] += t; tan[i1] += t; tan[i2] += t;
        bitan[i0] += b; bitan[i1] += b; bitan[i2] += b;
    }

    private static Vector4 OrthonormalTangent(Vector3 n, Vector3 t, Vector3 b)
    {
        var projected = t - n * Vector3.Dot(n, t);
        // With no usable tangent, any perpendicular to n serves; X replaces Y when n is nearly ±Y,
        // where the cross product would vanish.
        if (projected.LengthSquared() < 1e-12f)
            projected = Vector3.Cross(n, MathF.Abs(n.Y) < 0.99f ? Vector3.UnitY : Vector3.UnitX);
        projected = Vector3.Normalize(projected);
        // Mirrored uv flip the side: n = +Z, tangent +X and b = -Y give cross +Y, dot -1, so w =
        // -1.
        var w = Vector3.Dot(Vector3.Cross(n, projected), b) < 0f ? -1f : 1f;
        return new Vector4(projected, w);
    }
}
