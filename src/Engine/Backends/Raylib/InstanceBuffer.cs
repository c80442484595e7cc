using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Engine.Backends.Raylib;

// Inside the namespace, so the engine's types win over raylib's of the same name.
using Engine.Rendering;

/// <summary>
/// The per-object values of a draw that travel with each instance of a run rather than as program uniforms:
/// its colour, its texture's tiling and offset, its emission and the layer of the albedo array it samples (-1: none).
/// </summary>
internal readonly record struct InstanceLook(Vector4 color, Vector4 mainTexST, Vector3 emission, float textureLayer)
{
    /// <summary>What a draw looks like with nothing set: white, the whole texture once, no emission, no array.</summary>
    public static readonly InstanceLook Plain = new(Vector4.One, new Vector4(1, 1, 0, 0), Vector3.Zero, -1);
}

/// <summary>
/// The instances of instanced draws: one GL buffer of records (model matrix, then the object's
/// <see cref="InstanceLook"/>), filled run after run through a frame (each run uploaded once, however many parts
/// its mesh has) and started again at the next. The model matrix is our row-vector matrix as it lies in memory:
/// read as GL columns it is already GL's column-vector matrix, so nothing is transposed. The programs work the
/// normal matrix out of it.
/// </summary>
internal sealed unsafe class InstanceBuffer(GpuObjectRegistry registry) : IGpuObject
{
    public const int Stride = 112;
    /// <summary>Where in a record the colour, the texture's tiling and offset, and the emission with the layer lie.</summary>
    public const int ColorOffset = 64, MainTexSTOffset = 80, EmissionLayerOffset = 96;

    [StructLayout(LayoutKind.Sequential, Pack = 4)]
    private struct Record
    {
        public Matrix4x4 model;
        public Vector4 color;
        public Vector4 mainTexST;
        public Vector4 emissionLayer;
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

    /// <summary>The records <see cref="Add"/> has given the current run.</summary>
    public int runLength => _runLength;

    /// <summary>Begins the records of a run, which <see cref="Add"/> fills and <see cref="DrawRun"/> draws.</summary>
    public void StartRun()
    {
        _runStart = _used;
        _runLength = 0;
    }

    public void Add(in Matrix4x4 model, in InstanceLook look)
    {
        var at = _runStart + _runLength;
        if (at == _records.Length) Array.Resize(ref _records, _records.Length * 2);
        ref var record = ref _records[at];
        record.model = model;
        record.color = look.color;
        record.mainTexST = look.mainTexST;
        record.emissionLayer = new Vector4(look.emission, look.textureLayer);
        _runLength++;
    }

    /// <summary>Uploads the run's records and draws every part of the submesh once per record.</summary>
    public void DrawRun(ReadOnlySpan<SubmeshDraw> parts)
    {
        Upload();
        foreach (var part in parts)
            part.array.DrawInstanced(part.first, part.count, _buffer, _runStart * Stride, _runLength);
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
