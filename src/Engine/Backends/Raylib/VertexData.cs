/*
 * Flattens a mesh's attributes into parallel arrays in which index i is the same vertex
 * throughout. From fixes the vertex count, reads each attribute and passes it through the same
 * source list, so one part of a mesh can be pulled out and renumbered from zero. Absent normals
 * and colours get default values, while the other optional attributes stay null. Colours and bone
 * ids take four bytes per vertex, the rest one element.
 */
using System.Numerics;
using Engine.Rendering;

namespace Engine.Backends.Raylib;

/// <summary>The vertex attributes one vertex array gets, gathered from a mesh (all of it or one part's vertices).</summary>
internal sealed class VertexData
{
    public required Vector3[] positions;
    public required Vector3[] normals;
    public required byte[] colours;
    public Vector2[]? uv;
    public Vector4[]? tangents;
    public Vector2[]? uv2;
    public byte[]? boneIds;
    public Vector4[]? boneWeights;

    /// <param name="sources">Source vertex of each vertex; null takes every vertex in order.</param>
    public static VertexData From(Mesh mesh, int[]? sources)
    {
        // With sources [5, 2, 5] the count is 3 and vertex 5 is copied twice; an empty array gives
        // empty results, unlike null.
        var count = sources?.Length ?? mesh.vertexCount;
        var normals = mesh.ReadNormals();
        var colours = mesh.ReadColors();
        var bones = mesh.ReadBoneWeights();
        var data = new VertexData
        {
            positions = Gather(mesh.ReadVertices(), sources, count),
            normals = normals.Length > 0 ? Gather(normals, sources, count) : Filled(count, Vector3.UnitY),
            colours = new byte[count * 4],
            uv = Optional(mesh.ReadUv(), sources, count),
            tangents = Optional(mesh.ReadTangents(), sources, count),
            uv2 = Optional(mesh.ReadUv2(), sources, count),
        };
        for (var i = 0; i < count; i++)
        {
            // A mesh without colours gets opaque white, 255 in all four bytes.
            Color32 c = colours.Length > 0 ? colours[sources?[i] ?? i] : new Color(1, 1, 1, 1);
            data.colours[i * 4] = c.r;
            data.colours[i * 4 + 1] = c.g;
            data.colours[i * 4 + 2] = c.b;
            data.colours[i * 4 + 3] = c.a;
        }
        // Ids and weights are set together, so either both are null or both cover every vertex.
        if (bones.Length > 0) (data.boneIds, data.boneWeights) = Bones(bones, sources, count, mesh.name);
        return data;
    }

    /// <summary>Bone ids travel as bytes, so a vertex can name bones 0–255; higher ones are clamped with a warning.</summary>
    private static (byte[], Vector4[]) Bones(ReadOnlySpan<BoneWeight> bones, int[]? sources, int count, string meshName)
    {
        var ids = new byte[count * 4];
        var weights = new Vector4[count];
        var clamped = false;
        for (var i = 0; i < count; i++)
        {
            var b = bones[sources?[i] ?? i];
            // The four ids of vertex i start at i * 4, in the same order as the components of
            // weights[i], so each id keeps its weight.
            ids[i * 4] = BoneByte(b.boneIndex0, ref clamped);
            ids[i * 4 + 1] = BoneByte(b.boneIndex1, ref clamped);
            ids[i * 4 + 2] = BoneByte(b.boneIndex2, ref clamped);
            ids[i * 4 + 3] = BoneByte(b.boneIndex3, ref clamped);
            weights[i] = new Vector4(b.weight0, b.weight1, b.weight2, b.weight3);
        }
        if (clamped) Log.Warning($"Mesh '{meshName}': bone indices above 255 cannot be drawn and were clamped to 255.");
        return (ids, weights);
    }

    private static byte BoneByte(int index, ref bool clamped)
    {
        if (index is >= 0 and <= 255) return (byte)index;
        // Index 300 becomes 255 and -1 becomes 0. The flag is only ever raised, so a mesh logs one
        // warning however many indices were clamped.
        clamped = true;
        return (byte)Math.Clamp(index, 0, 255);
    }

    private static T[]? Optional<T>(ReadOnlySpan<T> values, int[]? sources, int count) =>
        values.Length > 0 ? Gather(values, sources, count) : null;

    private static T[] Gather<T>(ReadOnlySpan<T> values, int[]? sources, int count)
    {
        // The slice throws if the attribute has fewer than count values; any beyond count are
        // dropped.
        if (sources is null) return values[..count].ToArray();
        var result = new T[count];
        for (var i = 0; i < count; i++) result[i] = values[sources[i]];
        return result;
    }

    private static T[] Filled<T>(int count, T value)
    {
        var result = new T[count];
        Array.Fill(result, value);
        return result;
    }
}
