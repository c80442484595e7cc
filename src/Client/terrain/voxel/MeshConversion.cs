using System.Numerics;
using Engine;
using Tessarel.Impl;

namespace Tessarel;

/// <summary>Fills engine meshes from a node's native mesh, one vertex record kind each.</summary>
public static class MeshConversion
{
    /// <summary>The eight material weights travel as the colour and the two texture coordinates.</summary>
    public static void BuildMeshFromNodeHandleForTerrainVolume(Mesh mesh, uint nodeHandle, bool onlyPositions)
    {
        TessarelDLL.GetMesh(nodeHandle, out TerrainVertex[] vertices, out var indices);
        FillSmooth(mesh, vertices, indices, onlyPositions,
            static v => Color32(v.m0, v.m1, v.m2, v.m3), static v => new Vector2(v.m4 / 255f, v.m5 / 255f), static v => new Vector2(v.m6 / 255f, v.m7 / 255f));
    }

    /// <summary>The water amount travels as the colour's red; the texture coordinates are zero.</summary>
    public static void BuildMeshFromNodeHandleForTerrainWaterVolume(Mesh mesh, uint nodeHandle, bool onlyPositions)
    {
        TessarelDLL.GetMesh(nodeHandle, out TerrainWaterVertex[] vertices, out var indices);
        FillSmooth(mesh, vertices, indices, onlyPositions, static v => Color32(v.m0, 0, 0, 0), static _ => Vector2.Zero, static _ => Vector2.Zero);
    }

    /// <summary>Cube corners are whole voxels offset by half a voxel; only the colour comes with them.</summary>
    public static void BuildMeshFromNodeHandleForColoredCubesVolume(Mesh mesh, uint nodeHandle, bool onlyPositions)
    {
        TessarelDLL.GetMesh(nodeHandle, out ColoredCubesVertex[] vertices, out var indices);
        mesh.Clear();
        var positions = new Vector3[vertices.Length];
        for (var i = 0; i < vertices.Length; i++)
            positions[i] = new Vector3(vertices[i].x - 0.5f, vertices[i].y - 0.5f, vertices[i].z - 0.5f);
        mesh.AdoptVertices(positions);
        if (!onlyPositions)
        {
            var colors = new Color[vertices.Length];
            for (var i = 0; i < vertices.Length; i++)
            {
                Color32 c = vertices[i].color;
                colors[i] = Color32(c.r, c.g, c.b, c.a);
            }
            mesh.colors = colors;
        }
        mesh.triangles = Widen(indices);
    }

    /// <summary>
    /// Octahedral unpacking: the high byte is u, the low byte v, each 0…255 to -1…1; below the equator the
    /// x and y fold back. Not normalised.
    /// </summary>
    public static Vector3 UnpackNormal(ushort packed)
    {
        var u = (packed >> 8) * 2f / 255f - 1f;
        var v = (packed & 0xFF) * 2f / 255f - 1f;
        var z = 1f - MathF.Abs(u) - MathF.Abs(v);
        if (z >= 0)
            return new Vector3(u, v, z);
        return new Vector3(SignOf(u) * (1f - MathF.Abs(v)), SignOf(v) * (1f - MathF.Abs(u)), z);
    }

    private static void FillSmooth<T>(Mesh mesh, T[] vertices, ushort[] indices, bool onlyPositions, Func<T, Color> color, Func<T, Vector2> uv, Func<T, Vector2> uv2)
        where T : unmanaged, ISmoothVertex
    {
        mesh.Clear();
        var positions = new Vector3[vertices.Length];
        for (var i = 0; i < vertices.Length; i++)
            positions[i] = vertices[i].position;
        mesh.AdoptVertices(positions);
        if (!onlyPositions)
        {
            var normals = new Vector3[vertices.Length];
            var colors = new Color[vertices.Length];
            var uvs = new Vector2[vertices.Length];
            var uvs2 = new Vector2[vertices.Length];
            for (var i = 0; i < vertices.Length; i++)
            {
                normals[i] = UnpackNormal(vertices[i].packedNormal);
                colors[i] = color(vertices[i]);
                uvs[i] = uv(vertices[i]);
                uvs2[i] = uv2(vertices[i]);
            }
            mesh.AdoptNormals(normals);
            mesh.colors = colors;
            mesh.AdoptUv(uvs);
            mesh.uv2 = uvs2;
        }
        mesh.triangles = Widen(indices);
    }

    private static float SignOf(float value) => value < 0 ? -1f : 1f;

    private static Color Color32(byte r, byte g, byte b, byte a) => new(r / 255f, g / 255f, b / 255f, a / 255f);

    private static int[] Widen(ushort[] indices)
    {
        var triangles = new int[indices.Length];
        for (var i = 0; i < indices.Length; i++)
            triangles[i] = indices[i];
        return triangles;
    }
}
