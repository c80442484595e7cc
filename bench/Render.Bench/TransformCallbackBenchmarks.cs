using BenchmarkDotNet.Attributes;
using Client.Render;
using Client.Core;

namespace Render.Bench;

/// <summary>
/// One frame of the engine moving 10,000 render objects, through the engine's real callback entries: one
/// batched call with packed arrays against 10,000 single transform callbacks made from one native loop, as
/// the engine would make them, so both sides cross from managed code into the engine once and differ only
/// in what the engine-to-client callbacks cost. Positions change every frame, rotations and scales stay.
/// Neither may allocate. <see cref="PlainCopies"/> is the floor under both on the machine at hand: the same
/// inputs copied through the same id-to-index lookup into 64-byte records, with no check and no callback.
/// </summary>
[MemoryDiagnoser]
public unsafe class TransformCallbackBenchmarks
{
    private const int Count = 10_000;
    private const int SingleArgsSize = 8 + 16 + 16 + 16 + 8; // id, position, rotation, scale, engine object (8-byte slots)

    private BenchEngine _engine = null!;
    private delegate* unmanaged<int, nint, byte*, int> _invoke;
    private delegate* unmanaged<int, nint, byte*, int, int, int> _invokeRepeated;
    private int _batch;
    private int _single;
    private byte* _batchArgs;
    private byte* _singleArgs;
    private int* _ids;
    private float* _positions;
    private float* _rotations;
    private float* _scales;
    private int _frame;
    private PlainRecord[] _records = null!;
    private int[] _recordOfId = null!;

    /// <summary>As large as a transform's store entry, so the floor touches as much memory per object.</summary>
    [System.Runtime.InteropServices.StructLayout(System.Runtime.InteropServices.LayoutKind.Sequential, Size = 64)]
    private struct PlainRecord
    {
        public System.Numerics.Vector3 position;
        public System.Numerics.Quaternion rotation;
    }

    [GlobalSetup]
    public void Setup()
    {
        _engine = new BenchEngine();
        _invoke = _engine.invoke;
        _invokeRepeated = _engine.invokeRepeated;

        _ids = _engine.Alloc<int>(Count);
        _positions = _engine.Alloc<float>(3 * Count);
        _rotations = _engine.Alloc<float>(4 * Count);
        _scales = _engine.Alloc<float>(3 * Count);
        var create = _engine.Handle("createMeshInstance");
        var createArgs = _engine.Alloc<byte>(8 + 16 + 16 + 16);
        ((float*)(createArgs + 24))[3] = 1f; // identity rotation's w
        ((float*)(createArgs + 40))[0] = ((float*)(createArgs + 40))[1] = ((float*)(createArgs + 40))[2] = 1f;
        *(int*)createArgs = -1; // no mesh: the objects still carry their renderer and material state
        for (var i = 0; i < Count; i++)
        {
            _ids[i] = _invoke(create, 0, createArgs);
            _rotations[4 * i + 3] = 1f;
            _scales[3 * i] = _scales[3 * i + 1] = _scales[3 * i + 2] = 1f;
        }
        if (!RenderBackend.Current.TryGetLive(_ids[Count - 1], out _))
            throw new InvalidOperationException("The engine's createMeshInstance made no render objects.");

        _batch = _engine.Handle("batchUpdateTransforms");
        _batchArgs = _engine.Alloc<byte>(5 * 8);
        *(int*)_batchArgs = Count;
        *(nint*)(_batchArgs + 8) = (nint)_ids;
        *(nint*)(_batchArgs + 16) = (nint)_positions;
        *(nint*)(_batchArgs + 24) = (nint)_rotations;
        *(nint*)(_batchArgs + 32) = (nint)_scales;

        _single = _engine.Handle("updateObjectTransform");
        _singleArgs = _engine.Alloc<byte>(SingleArgsSize * Count);
        for (var i = 0; i < Count; i++)
        {
            var args = _singleArgs + i * SingleArgsSize;
            *(int*)args = _ids[i];
            ((float*)(args + 24))[3] = 1f;
            ((float*)(args + 40))[0] = ((float*)(args + 40))[1] = ((float*)(args + 40))[2] = 1f;
        }

        _records = new PlainRecord[Count];
        _recordOfId = new int[_ids[Count - 1] + 1];
        for (var i = 0; i < Count; i++)
            _recordOfId[_ids[i]] = i;

        Batched();
        if (NodePosition(_ids[7]).X != 7 + _frame)
            throw new InvalidOperationException("The batch did not move the objects.");
        Singles();
        if (NodePosition(_ids[Count - 1]).X != Count - 1 + _frame)
            throw new InvalidOperationException("The single callbacks did not move the objects.");
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _engine.Dispose();
    }

    [Benchmark(Baseline = true)]
    public void Batched()
    {
        var offset = ++_frame;
        for (var i = 0; i < Count; i++)
            _positions[3 * i] = i + offset;
        _invoke(_batch, 0, _batchArgs);
    }

    [Benchmark]
    public void Singles()
    {
        var offset = ++_frame;
        for (var i = 0; i < Count; i++)
            *(float*)(_singleArgs + i * SingleArgsSize + 8) = i + offset;
        _invokeRepeated(_single, 0, _singleArgs, SingleArgsSize, Count);
    }

    [Benchmark]
    public void PlainCopies()
    {
        var offset = ++_frame;
        for (var i = 0; i < Count; i++)
            _positions[3 * i] = i + offset;
        var positions = (System.Numerics.Vector3*)_positions;
        var rotations = (System.Numerics.Quaternion*)_rotations;
        for (var i = 0; i < Count; i++)
        {
            ref var record = ref _records[_recordOfId[_ids[i]]];
            record.position = positions[i];
            record.rotation = rotations[i];
        }
    }

    private static System.Numerics.Vector3 NodePosition(int id) =>
        RenderBackend.Current.TryGetLive(id, out var node) ? node.transform.position : default;
}
