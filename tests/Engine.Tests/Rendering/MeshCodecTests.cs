/*
 * Checks the binary mesh format from both sides: the bytes from Encode are compared with a layout
 * worked out by hand and then decoded again, and Decode has to refuse damaged input with an
 * InvalidDataException that says what is wrong. Quad builds the source mesh for the tests. The
 * refusal tests start from a valid encoding and either cut it short or pass it through a
 * corruption that overwrites a fixed offset or appends a byte, so those offsets must follow any
 * change to the layout.
 */
using System.Buffers.Binary;
using System.Numerics;
using System.Text;
using Engine.Rendering;

namespace Engine.Tests.Rendering;

public class MeshCodecTests
{
    private static Mesh Quad(bool normals, bool uvs, bool colors)
    {
        // The last corner has z 0.5, and the optional attributes below vary between vertices, so
        // values stored in the wrong order would not compare equal.
        var mesh = new Mesh { vertices = [new(0, 0, 0), new(1, 0, 0), new(1, 1, 0), new(0, 1, 0.5f)] };
        if (normals) mesh.normals = [Vector3.UnitZ, Vector3.UnitZ, -Vector3.UnitZ, Vector3.UnitY];
        if (uvs) mesh.uv = [new(0, 0), new(1, 0), new(1, 1), new(0, 0.25f)];
        if (colors) mesh.colors = [new(1, 0, 0, 1), new(0, 1, 0, 1), new(0, 0, 1, 0.5f), new(1, 1, 1, 0)];
        mesh.SetIndices([0, 1, 2], 0);
        mesh.SetIndices([0, 2, 3], 1);
        return mesh;
    }

    [Theory]
    [InlineData(false, false, false, 0)]
    [InlineData(true, false, false, 1)]
    [InlineData(false, true, false, 2)]
    [InlineData(true, true, true, 7)]
    [InlineData(false, true, true, 6)]
    [InlineData(false, false, true, 4)]
    public void A_mesh_comes_back_with_its_flagged_attributes_and_submeshes(bool normals, bool uvs, bool colors, byte flags)
    {
        var source = Quad(normals, uvs, colors);
        var bytes = MeshCodec.Encode(source);

        Assert.Equal("WMSH", Encoding.ASCII.GetString(bytes, 0, 4));
        Assert.Equal(1, BinaryPrimitives.ReadUInt16LittleEndian(bytes.AsSpan(4)));
        Assert.Equal(4u, BinaryPrimitives.ReadUInt32LittleEndian(bytes.AsSpan(6)));
        Assert.Equal(flags, bytes[10]);
        var attributeFloats = 3 + (normals ? 3 : 0) + (uvs ? 2 : 0) + (colors ? 4 : 0);
        // The header takes 11 bytes: magic 4, version 2, vertex count 4, flags 1. Four vertices of
        // 4-byte floats follow, then a 2-byte submesh count, then a 4-byte index count and three
        // 4-byte indices for each submesh. With all attributes that is 11 + 192 + 2 + 32 = 237
        // bytes.
        Assert.Equal(11 + 4 * 4 * attributeFloats + 2 + 2 * (4 + 3 * 4), bytes.Length);

        var decoded = MeshCodec.Decode(bytes);
        Assert.Equal(source.vertices, decoded.vertices);
        Assert.Equal(source.normals, decoded.normals);
        Assert.Equal(source.uv, decoded.uv);
        Assert.Equal(source.colors, decoded.colors);
        Assert.Equal(2, decoded.subMeshCount);
        Assert.Equal([0, 1, 2], decoded.GetIndices(0));
        Assert.Equal([0, 2, 3], decoded.GetIndices(1));
    }

    [Fact]
    public void Every_cut_of_a_valid_file_is_refused_with_what_it_ends_inside()
    {
        var bytes = MeshCodec.Encode(Quad(true, true, true));
        for (var length = 0; length < bytes.Length; length++)
        {
            var error = Assert.Throws<InvalidDataException>(() => MeshCodec.Decode(bytes.AsSpan(0, length)));
            Assert.False(string.IsNullOrWhiteSpace(error.Message));
        }
        // One byte short leaves the last index of the second submesh incomplete, so the message
        // must name submesh 1, counted from zero.
        Assert.Contains("ends inside its indices of submesh 1", Assert.Throws<InvalidDataException>(() => MeshCodec.Decode(bytes.AsSpan(0, bytes.Length - 1))).Message);
    }

    /// <summary>
    /// The offsets fit a quad without optional attributes, which encodes to 93 bytes. The last 16
    /// are submesh 1, so Length - 16 is its index count and Length - 4 its last index. A count of
    /// exactly 1&lt;&lt;22 passes the limit and fails a later check instead, which pins the limit
    /// as inclusive.
    /// </summary>
    public static TheoryData<string, Func<byte[], byte[]>, string> Corruptions => new()
    {
        { "wrong magic", b => Set(b, 0, "XMSH"u8), "magic" },
        { "version 2", b => SetU16(b, 4, 2), "version 2" },
        { "vertex count over 1<<22", b => SetU32(b, 6, (1u << 22) + 1), "over the limit" },
        { "vertex count at 1<<22", b => SetU32(b, 6, 1u << 22), "ends inside its positions" },
        { "unknown flag", b => Set(b, 10, [8]), "flags" },
        { "index at the vertex count", b => SetU32(b, b.Length - 4, 4), "not below the vertex count 4" },
        { "index count over 1<<22", b => SetU32(b, b.Length - 16, 1u << 23), "over the limit" },
        { "index count at 1<<22", b => SetU32(b, b.Length - 16, 1u << 22), "4194304 indices, not a whole number of triangles" },
        { "index count not a multiple of 3", b => SetU32(b, b.Length - 16, 2), "whole number of triangles" },
        { "bytes after the last submesh", b => [.. b, 0], "after its last submesh" },
    };

    [Theory]
    [MemberData(nameof(Corruptions))]
    public void A_corrupt_file_is_refused_naming_what_is_wrong(string why, Func<byte[], byte[]> corrupt, string expected)
    {
        // Most corruptions write into the array they are given, so each case encodes its own.
        var bytes = corrupt(MeshCodec.Encode(Quad(false, false, false)));
        var error = Assert.Throws<InvalidDataException>(() => MeshCodec.Decode(bytes));
        Assert.True(error.Message.Contains(expected, StringComparison.Ordinal), $"{why}: {error.Message}");
    }

    private static byte[] Set(byte[] bytes, int at, ReadOnlySpan<byte> value)
    {
        value.CopyTo(bytes.AsSpan(at));
        return bytes;
    }

    private static byte[] SetU16(byte[] bytes, int at, ushort value)
    {
        BinaryPrimitives.WriteUInt16LittleEndian(bytes.AsSpan(at), value);
        return bytes;
    }

    private static byte[] SetU32(byte[] bytes, int at, uint value)
    {
        BinaryPrimitives.WriteUInt32LittleEndian(bytes.AsSpan(at), value);
        return bytes;
    }
}
