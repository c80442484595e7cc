using System.Numerics;

namespace Client.Presentation;

/// <summary>The mesh debug lines are drawn with.</summary>
public static class LineMeshes
{
    private static readonly int[][] s_faces = [[3, 2, 1, 0], [4, 5, 6, 7], [0, 1, 5, 4], [1, 2, 6, 5], [2, 3, 7, 6], [3, 0, 4, 7]];

    /// <summary>
    /// A square beam of the given width centred on the z axis from z = 0 to z = 1, so a transform's z scale is
    /// the line's length. Each of its six faces has its own four vertices (24 in all), in corner order
    /// (3, 2, 1, 0), (4, 5, 6, 7), (0, 1, 5, 4), (1, 2, 6, 5), (2, 3, 7, 6), (3, 0, 4, 7); each quad is two triangles.
    /// </summary>
    public static Mesh Beam(float width)
    {
        Span<Vector3> corners =
        [
            new(0, 0, 0), new(0, 0, 1), new(1, 0, 1), new(1, 0, 0),
            new(0, 1, 0), new(0, 1, 1), new(1, 1, 1), new(1, 1, 0),
        ];
        foreach (ref var corner in corners)
            corner = new Vector3((corner.X - 0.5f) * width, (corner.Y - 0.5f) * width, corner.Z);
        var vertices = new Vector3[24];
        var triangles = new int[36];
        for (var f = 0; f < s_faces.Length; f++)
        {
            for (var k = 0; k < 4; k++)
                vertices[f * 4 + k] = corners[s_faces[f][k]];
            var v = f * 4;
            (triangles[f * 6], triangles[f * 6 + 1], triangles[f * 6 + 2]) = (v, v + 1, v + 2);
            (triangles[f * 6 + 3], triangles[f * 6 + 4], triangles[f * 6 + 5]) = (v, v + 2, v + 3);
        }
        var mesh = new Mesh { name = "Line", vertices = vertices, triangles = triangles };
        mesh.RecalculateNormals();
        mesh.RecalculateBounds();
        return mesh;
    }
}
