using System.Runtime.InteropServices;
using Raylib_cs;

namespace Engine.Backends.Raylib;

/// <summary>
/// One vertex array with its buffers. Attribute slots are fixed and the shaders declare the same
/// locations: 0 position, 1 uv, 2 normal, 3 colour, 4 tangent, 5 uv2, 6 bone ids (bytes), 7 bone weights.
/// Colours and normals are always present (white, up) so no shader reads an unset attribute.
/// </summary>
internal sealed unsafe class GpuVertexArray : IDisposable
{
    public const int Position = 0, Uv = 1, Normal = 2, Colour = 3, Tangent = 4, Uv2 = 5, BoneIds = 6, BoneWeights = 7;

    private readonly List<uint> _buffers = [];
    private uint _vao;

    public GpuVertexArray(VertexData data, ReadOnlySpan<ushort> indices)
    {
        _vao = Rlgl.LoadVertexArray();
        Rlgl.EnableVertexArray(_vao);
        Attribute(Position, 3, Rlgl.FLOAT, false, MemoryMarshal.AsBytes(data.positions.AsSpan()));
        Attribute(Normal, 3, Rlgl.FLOAT, false, MemoryMarshal.AsBytes(data.normals.AsSpan()));
        Attribute(Colour, 4, Rlgl.UNSIGNED_BYTE, true, data.colours);
        if (data.uv is not null) Attribute(Uv, 2, Rlgl.FLOAT, false, MemoryMarshal.AsBytes(data.uv.AsSpan()));
        if (data.tangents is not null) Attribute(Tangent, 4, Rlgl.FLOAT, false, MemoryMarshal.AsBytes(data.tangents.AsSpan()));
        if (data.uv2 is not null) Attribute(Uv2, 2, Rlgl.FLOAT, false, MemoryMarshal.AsBytes(data.uv2.AsSpan()));
        if (data.boneIds is not null) Attribute(BoneIds, 4, Rlgl.UNSIGNED_BYTE, false, data.boneIds);
        if (data.boneWeights is not null) Attribute(BoneWeights, 4, Rlgl.FLOAT, false, MemoryMarshal.AsBytes(data.boneWeights.AsSpan()));
        fixed (ushort* index = indices)
            _buffers.Add(Rlgl.LoadVertexBufferElement(index, indices.Length * sizeof(ushort), false));
        Rlgl.DisableVertexArray();
    }

    /// <summary>Draws <paramref name="count"/> indices from <paramref name="first"/> as triangles.</summary>
    public void Draw(int first, int count)
    {
        if (_vao == 0) throw new ObjectDisposedException(nameof(GpuVertexArray));
        Rlgl.EnableVertexArray(_vao);
        Rlgl.DrawVertexArrayElements(first, count, null);
        Rlgl.DisableVertexArray();
    }

    private void Attribute(int slot, int components, int type, bool normalized, ReadOnlySpan<byte> bytes)
    {
        fixed (byte* data = bytes)
            _buffers.Add(Rlgl.LoadVertexBuffer(data, bytes.Length, false));
        Rlgl.SetVertexAttribute((uint)slot, components, type, normalized, 0, 0);
        Rlgl.EnableVertexAttribute((uint)slot);
    }

    public void Dispose()
    {
        if (_vao == 0) return;
        foreach (var buffer in _buffers) Rlgl.UnloadVertexBuffer(buffer);
        _buffers.Clear();
        Rlgl.UnloadVertexArray(_vao);
        _vao = 0;
    }
}
