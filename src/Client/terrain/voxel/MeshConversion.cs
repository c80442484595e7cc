using System.Numerics;
using Engine;
using Tessarel.Impl;

namespace Tessarel;

/// <summary>
/// Fills engine meshes from a node's native mesh, one vertex record kind each. The records are converted in
/// buffers kept from node to node and copied into the mesh's own storage, so refilling a mesh whose vertex and
/// index counts are unchanged allocates nothing.
/// </summary>
public static class MeshConversion
{
    private static readonly NodeMeshBuffers s_buffers = new();

    /// <summary>The eight material weights travel as the colour and the two texture coordinates.</summary>
    public static void BuildMeshFromNodeHandleForTerrainVolume(Mesh mesh, uint nodeHandle, bool onlyPositions)
    {
        TessarelDLL.ReadMesh(nodeHandle, out ReadOnlySpan<TerrainVertex> vertices, out var indices);
        FillSmooth(mesh, vertices, indices, onlyPositions);
    }

    /// <summary>The water amount travels as the colour's red; the texture coordinates are zero.</summary>
    public static void BuildMeshFromNodeHandleForTerrainWaterVolume(Mesh mesh, uint nodeHandle, bool onlyPositions)
    {
        TessarelDLL.ReadMesh(nodeHandle, out ReadOnlySpan<TerrainWaterVertex> vertices, out var indices);
        FillSmooth(mesh, vertices, indices, onlyPositions);
    }

    /// <summary>Cube corners are whole voxels offset by half a voxel; only the colour comes with them.</summary>
    public static void BuildMeshFromNodeHandleForColoredCubesVolume(Mesh mesh, uint nodeHandle, bool onlyPositions)
    {
        // IMPORTANT: the records are the library's own buffers, so all of them are converted before the mesh is touched.
        TessarelDLL.ReadMesh(nodeHandle, out ReadOnlySpan<ColoredCubesVertex> vertices, out var indices);
        var positions = s_buffers.Positions(vertices.Length);
        var colors = s_buffers.Colors(onlyPositions ? 0 : vertices.Length);
        for (var i = 0; i < vertices.Length; i++)
            positions[i] = new Vector3(vertices[i].x - 0.5f, vertices[i].y - 0.5f, vertices[i].z - 0.5f);
        for (var i = 0; i < colors.Length; i++)
            colors[i] = (Color32)vertices[i].color;
        var triangles = Widen(indices);

        RefillPositions(mesh, positions, onlyPositions);
        if (!onlyPositions)
            mesh.SetColors(colors);
        mesh.SetIndices(triangles, MeshTopology.Triangles, 0);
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

    private static void FillSmooth<T>(Mesh mesh, ReadOnlySpan<T> vertices, ReadOnlySpan<ushort> indices, bool onlyPositions)
        where T : unmanaged, ISmoothVertex
    {
        // IMPORTANT: the records are the library's own buffers, so all of them are converted before the mesh is touched.
        var positions = s_buffers.Positions(vertices.Length);
        for (var i = 0; i < vertices.Length; i++)
            positions[i] = vertices[i].position;
        var attributes = onlyPositions ? 0 : vertices.Length;
        var normals = s_buffers.Normals(attributes);
        var colors = s_buffers.Colors(attributes);
        var uvs = s_buffers.Uv(attributes);
        var uvs2 = s_buffers.Uv2(attributes);
        for (var i = 0; i < attributes; i++)
        {
            ref readonly var vertex = ref vertices[i];
            normals[i] = UnpackNormal(vertex.packedNormal);
            colors[i] = vertex.color;
            uvs[i] = vertex.uv;
            uvs2[i] = vertex.uv2;
        }
        var triangles = Widen(indices);

        RefillPositions(mesh, positions, onlyPositions);
        if (!onlyPositions)
        {
            mesh.SetNormals(normals);
            mesh.SetColors(colors);
            mesh.SetUv(uvs);
            mesh.SetUv2(uvs2);
        }
        mesh.SetIndices(triangles, MeshTopology.Triangles, 0);
    }

    /// <summary>
    /// A mesh refilled at its vertex count keeps its storage, and its indices stay in range until they are
    /// replaced; any other count, or positions alone, starts from an empty mesh as a first fill does.
    /// </summary>
    private static void RefillPositions(Mesh mesh, ReadOnlySpan<Vector3> positions, bool onlyPositions)
    {
        if (onlyPositions || mesh.vertexCount != positions.Length || mesh.subMeshCount != 1)
            mesh.Clear();
        mesh.SetVertices(positions);
    }

    private static float SignOf(float value) => value < 0 ? -1f : 1f;

    private static ReadOnlySpan<int> Widen(ReadOnlySpan<ushort> indices)
    {
        var triangles = s_buffers.Triangles(indices.Length);
        for (var i = 0; i < indices.Length; i++)
            triangles[i] = indices[i];
        return triangles;
    }
}
