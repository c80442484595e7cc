using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Engine.Backends.Raylib;

// Inside the namespace, so the engine's types win over raylib's of the same name.
using Engine.Rendering;

/// <summary>
/// The placements of instanced draws: one GL buffer of records (model matrix, normal matrix), filled run
/// after run through a frame (each run uploaded once, however many parts its mesh has) and started again at the next. Records are our row-vector matrices as they
/// lie in memory: read as GL columns they are already GL's column-vector matrices, so nothing is transposed.
/// </summary>
internal sealed unsafe class InstanceBuffer(GpuObjectRegistry registry) : IGpuObject
{
    public const int Stride = 100;

    [StructLayout(LayoutKind.Sequential, Pack = 4)]
    private struct Record
    {
        public Matrix4x4 model;
        public Vector3 normal0, normal1, normal2;
    }

    private Record[] _records = new Record[256];
    private uint _buffer;
    private int _capacity;
    private int _used;
    private int _runStart;
    private int _runLength;

    public string description => $"instance buffer ({_capacity} records)";
    public bool ownerAlive => _buffer != 0;
    // The back end's own buffer: no engine object owns it, so the leak check leaves it out.
    public object? engineObject => null;

    /// <summary>Starts the frame's records again from the front of the buffer.</summary>
    public void BeginFrame() => _used = 0;

    /// <summary>Draws every part of a submesh once per draw of <paramref name="run"/>, each placed by its own matrix.</summary>
    public void Draw(ReadOnlySpan<DrawItem> run, ReadOnlySpan<SubmeshDraw> parts)
    {
        _runStart = _used;
        _runLength = 0;
        foreach (ref readonly var item in run) Add(in item.matrix);
        Upload();
        foreach (var part in parts)
            part.array.DrawInstanced(part.first, part.count, _buffer, _runStart * Stride, _runLength);
    }

    private void Add(in Matrix4x4 model)
    {
        var at = _runStart + _runLength;
        if (at == _records.Length) Array.Resize(ref _records, _records.Length * 2);
        ref var record = ref _records[at];
        record.model = model;
        // Normals take the inverse transpose; a singular matrix (a zero scale) keeps the matrix itself,
        // which flattens that axis instead of producing NaNs.
        var normal = Matrix4x4.Invert(model, out var inverse) ? Matrix4x4.Transpose(inverse) : model;
        record.normal0 = new Vector3(normal.M11, normal.M12, normal.M13);
        record.normal1 = new Vector3(normal.M21, normal.M22, normal.M23);
        record.normal2 = new Vector3(normal.M31, normal.M32, normal.M33);
        _runLength++;
    }

    private void Upload()
    {
        if (_runStart + _runLength > _capacity) Reserve(_records.Length);
        fixed (Record* records = &_records[_runStart])
            Rlgl.UpdateVertexBuffer(_buffer, records, _runLength * Stride, _runStart * Stride);
        GlCallCount.stateCalls++;
        _used = _runStart + _runLength;
    }

    /// <summary>A larger buffer. Runs already drawn this frame keep what they read from the old one.</summary>
    private void Reserve(int records)
    {
        if (_buffer == 0) registry.Add(this);
        else Rlgl.UnloadVertexBuffer(_buffer);
        _capacity = records;
        _buffer = Rlgl.LoadVertexBuffer(null, _capacity * Stride, true);
    }

    public void Dispose()
    {
        if (_buffer == 0) return;
        Rlgl.UnloadVertexBuffer(_buffer);
        _buffer = 0;
        _capacity = 0;
        registry.Remove(this);
    }
}
