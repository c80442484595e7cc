using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Engine.Backends.Raylib;

/// <summary>
/// One vertex array with its buffers. Attribute slots are fixed and the shaders declare the same
/// locations: 0 position, 1 uv, 2 normal, 3 colour, 4 tangent, 5 uv2, 6 bone ids (bytes), 7 bone weights.
/// Colours and normals are always present (white, up) so no shader reads an unset attribute. Instanced
/// draws add 8–11 (the instance's model matrix), 12 (its colour), 13 (its texture's tiling and offset) and 14 (its
/// emission and texture-array layer) from <see cref="InstanceBuffer"/>; 15 is the last slot every GL 3.3 device has.
/// The arrays of copies merged each frame (<see cref="Rewritable"/>) carry the colour of each vertex's copy in 12.
/// </summary>
internal sealed unsafe class GpuVertexArray : IDisposable
{
    public const int Position = 0, Uv = 1, Normal = 2, Colour = 3, Tangent = 4, Uv2 = 5, BoneIds = 6, BoneWeights = 7;
    public const int InstanceModel = 8, InstanceColor = 12, InstanceMainTexST = 13, InstanceEmissionLayer = 14;

    private readonly List<uint> _buffers = [];
    private uint _vao;
    private bool _instanceAttributesOn;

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
        Finish(indices);
    }

    /// <summary>A vertex array of positions, normals, colours (four bytes a vertex) and one set of UVs.</summary>
    public GpuVertexArray(ReadOnlySpan<Vector3> positions, ReadOnlySpan<Vector3> normals, ReadOnlySpan<byte> colours, ReadOnlySpan<Vector2> uv, ReadOnlySpan<ushort> indices)
    {
        _vao = Rlgl.LoadVertexArray();
        Rlgl.EnableVertexArray(_vao);
        Attribute(Position, 3, Rlgl.FLOAT, false, MemoryMarshal.AsBytes(positions));
        Attribute(Normal, 3, Rlgl.FLOAT, false, MemoryMarshal.AsBytes(normals));
        Attribute(Colour, 4, Rlgl.UNSIGNED_BYTE, true, colours);
        Attribute(Uv, 2, Rlgl.FLOAT, false, MemoryMarshal.AsBytes(uv));
        Finish(indices);
    }

    /// <summary>
    /// A vertex array of positions, normals, colours, UVs and the colour of each vertex's copy, with room for
    /// <paramref name="vertices"/> vertices and <paramref name="indices"/> indices, written again by <see cref="Rewrite"/>.
    /// </summary>
    public static GpuVertexArray Rewritable(int vertices, int indices) => new(vertices, indices);

    private GpuVertexArray(int vertices, int indices) => Allocate(vertices, indices);

    /// <summary>
    /// Makes a <see cref="Rewritable"/> array's room at least <paramref name="vertices"/> and <paramref name="indices"/>:
    /// its GL buffers are made anew, in the same object, so growing allocates nothing managed.
    /// </summary>
    public void Reserve(int vertices, int indices)
    {
        if (vertices <= vertexCapacity && indices <= indexCapacity) return;
        ReleaseBuffers();
        Allocate(Math.Max(vertices, vertexCapacity), Math.Max(indices, indexCapacity));
    }

    private void Allocate(int vertices, int indices)
    {
        (vertexCapacity, indexCapacity) = (vertices, indices);
        _vao = Rlgl.LoadVertexArray();
        Rlgl.EnableVertexArray(_vao);
        Attribute(Position, 3, Rlgl.FLOAT, false, vertices * 12);
        Attribute(Normal, 3, Rlgl.FLOAT, false, vertices * 12);
        Attribute(Colour, 4, Rlgl.UNSIGNED_BYTE, true, vertices * 4);
        Attribute(Uv, 2, Rlgl.FLOAT, false, vertices * 8);
        Attribute(InstanceColor, 4, Rlgl.FLOAT, false, vertices * 16);
        _buffers.Add(Rlgl.LoadVertexBufferElement(null, indices * sizeof(ushort), true));
        Rlgl.DisableVertexArray();
    }

    /// <summary>The vertices and indices a <see cref="Rewritable"/> array has room for.</summary>
    public int vertexCapacity { get; private set; }
    public int indexCapacity { get; private set; }

    /// <summary>Writes the copies into a <see cref="Rewritable"/> array from its start; they must fit its room.</summary>
    public void Rewrite(PlacedCopies copies)
    {
        if (copies.vertexCount > vertexCapacity || copies.indexCount > indexCapacity)
            throw new ArgumentException($"{copies.vertexCount} vertices and {copies.indexCount} indices do not fit an array of {vertexCapacity} and {indexCapacity}.");
        Update(_buffers[0], MemoryMarshal.AsBytes(copies.positions));
        Update(_buffers[1], MemoryMarshal.AsBytes(copies.normals));
        Update(_buffers[2], copies.colours);
        Update(_buffers[3], MemoryMarshal.AsBytes(copies.uv));
        Update(_buffers[4], MemoryMarshal.AsBytes(copies.tints));
        // The index buffer is bound to the vertex array: bound with it, so no other array's binding changes.
        Rlgl.EnableVertexArray(_vao);
        fixed (ushort* index = copies.indices)
            Rlgl.UpdateVertexBufferElements(_buffers[5], index, copies.indexCount * sizeof(ushort), 0);
        Rlgl.DisableVertexArray();
        GlCallCount.stateCalls += 8;
    }

    private static void Update(uint buffer, ReadOnlySpan<byte> bytes)
    {
        fixed (byte* data = bytes)
            Rlgl.UpdateVertexBuffer(buffer, data, bytes.Length, 0);
    }

    private void Attribute(int slot, int components, int type, bool normalized, int bytes)
    {
        _buffers.Add(Rlgl.LoadVertexBuffer(null, bytes, true));
        Rlgl.SetVertexAttribute((uint)slot, components, type, normalized, 0, 0);
        Rlgl.EnableVertexAttribute((uint)slot);
    }

    private void Finish(ReadOnlySpan<ushort> indices)
    {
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
        GlCallCount.draws++;
        GlCallCount.triangles += count / 3;
        GlCallCount.stateCalls += 2;
    }

    /// <summary>
    /// Draws <paramref name="instances"/> copies of an index range, each placed and coloured by the <see cref="InstanceBuffer.Stride"/>-byte
    /// record at <paramref name="byteOffset"/> onwards in <paramref name="instanceBuffer"/>.
    /// </summary>
    public void DrawInstanced(int first, int count, uint instanceBuffer, int byteOffset, int instances)
    {
        if (_vao == 0) throw new ObjectDisposedException(nameof(GpuVertexArray));
        Rlgl.EnableVertexArray(_vao);
        Rlgl.EnableVertexBuffer(instanceBuffer);
        for (var column = 0; column < 4; column++)
            Rlgl.SetVertexAttribute((uint)(InstanceModel + column), 4, Rlgl.FLOAT, false, InstanceBuffer.Stride, byteOffset + column * 16);
        Rlgl.SetVertexAttribute((uint)InstanceColor, 4, Rlgl.FLOAT, false, InstanceBuffer.Stride, byteOffset + InstanceBuffer.ColorOffset);
        Rlgl.SetVertexAttribute((uint)InstanceMainTexST, 4, Rlgl.FLOAT, false, InstanceBuffer.Stride, byteOffset + InstanceBuffer.MainTexSTOffset);
        Rlgl.SetVertexAttribute((uint)InstanceEmissionLayer, 4, Rlgl.FLOAT, false, InstanceBuffer.Stride, byteOffset + InstanceBuffer.EmissionLayerOffset);
        GlCallCount.stateCalls += 11;
        if (!_instanceAttributesOn)
        {
            // Once per vertex array: the attributes stay on, and the single-draw path reads uniforms instead.
            for (var slot = InstanceModel; slot <= InstanceEmissionLayer; slot++)
            {
                Rlgl.EnableVertexAttribute((uint)slot);
                Rlgl.SetVertexAttributeDivisor((uint)slot, 1);
            }
            _instanceAttributesOn = true;
            GlCallCount.stateCalls += 14;
        }
        Rlgl.DrawVertexArrayElementsInstanced(first, count, null, instances);
        Rlgl.DisableVertexBuffer();
        Rlgl.DisableVertexArray();
        GlCallCount.draws++;
        GlCallCount.triangles += (long)count / 3 * instances;
    }

    private void Attribute(int slot, int components, int type, bool normalized, ReadOnlySpan<byte> bytes)
    {
        fixed (byte* data = bytes)
            _buffers.Add(Rlgl.LoadVertexBuffer(data, bytes.Length, false));
        Rlgl.SetVertexAttribute((uint)slot, components, type, normalized, 0, 0);
        Rlgl.EnableVertexAttribute((uint)slot);
    }

    public void Dispose() => ReleaseBuffers();

    private void ReleaseBuffers()
    {
        if (_vao == 0) return;
        foreach (var buffer in _buffers) Rlgl.UnloadVertexBuffer(buffer);
        _buffers.Clear();
        Rlgl.UnloadVertexArray(_vao);
        _vao = 0;
    }
}
