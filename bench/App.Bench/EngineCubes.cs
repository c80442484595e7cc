using System.Numerics;
using System.Runtime.InteropServices;
using vantor.sandbox.binding;

namespace App.Bench;

/// <summary>
/// Cubes the stand-in engine makes in the running world through its test-control exports, each one through the
/// engine's own createBasicPrimitive callback for an engine object; moving ones move through the engine's
/// batchUpdateTransforms, which it makes from inside every updateSandboxes. Native blocks are freed when they go.
/// </summary>
internal sealed unsafe class EngineCubes : IDisposable
{
    private const int PrimitiveArgsSize = 16 + 8 + 16 + 16 + 16; // GUID, shape, position, rotation, size (8-byte slots)
    private const int BatchSize = 5 * 8; // count, then the ids', positions', rotations' and scales' blocks
    private const float Spacing = 2f;

    private readonly List<nint> _blocks = [];
    private readonly int _moving;
    private readonly float* _positions;

    public EngineCubes(int count, bool moving)
    {
        _moving = moving ? count : 0;
        _positions = Alloc<float>(3 * Math.Max(_moving, 1));
        var ids = Alloc<int>(Math.Max(_moving, 1));
        Create(count, ids);
        if (_moving > 0)
            MoveEveryFrame(ids);
    }

    /// <summary>The moving cubes' height in <paramref name="frame"/> over the ground they were made on, handed to the engine's next batch.</summary>
    public void Lift(int frame)
    {
        var lift = frame % 60 * 0.01f;
        for (var i = 0; i < _moving; i++)
            _positions[3 * i + 1] = lift;
    }

    public void Dispose()
    {
        ((delegate* unmanaged<int, nint, byte*, void>)StandInEngine.Export("binding_test_repeatEachFrame"))(-1, 0, null);
        foreach (var block in _blocks)
            NativeMemory.Free((void*)block);
        _blocks.Clear();
    }

    private void Create(int count, int* ids)
    {
        var createObject = (delegate* unmanaged<int, sGuid, byte*, nint>)StandInEngine.Export("binding_test_createObject");
        var invoke = (delegate* unmanaged<int, nint, byte*, int>)StandInEngine.Export("binding_test_invokeHandle");
        var create = Handle("createBasicPrimitive\0"u8);
        var args = Alloc<byte>(PrimitiveArgsSize);
        *(ePrimitiveShape*)(args + 16) = ePrimitiveShape.kShapeBox;
        ((float*)(args + 40))[3] = 1f; // identity rotation's w
        ((float*)(args + 56))[0] = ((float*)(args + 56))[1] = ((float*)(args + 56))[2] = 1f;
        var side = (int)MathF.Ceiling(MathF.Sqrt(count));
        for (var i = 0; i < count; i++)
        {
            var guid = new sGuid { m_data0 = 0xC0BE, m_data1 = (uint)i + 1, m_data2 = 2, m_data3 = 3 };
            if (CreateObject(createObject, guid) == 0)
                throw new InvalidOperationException("The engine made no cObject for a cube.");
            var position = new Vector3((i % side - side / 2) * Spacing, 0, (i / side - side / 2) * Spacing);
            *(sGuid*)args = guid;
            *(Vector3*)(args + 24) = position;
            var id = invoke(create, 0, args);
            if (id <= 0)
                throw new InvalidOperationException($"The engine's createBasicPrimitive made no cube ({id}).");
            if (i >= _moving)
                continue;
            ids[i] = id;
            *(Vector3*)(_positions + 3 * i) = position;
        }
    }

    /// <summary>The engine's batch of the moving cubes, made from inside every updateSandboxes; rotations and scales stay.</summary>
    private void MoveEveryFrame(int* ids)
    {
        var rotations = Alloc<float>(4 * _moving);
        var scales = Alloc<float>(3 * _moving);
        for (var i = 0; i < _moving; i++)
        {
            rotations[4 * i + 3] = 1f;
            scales[3 * i] = scales[3 * i + 1] = scales[3 * i + 2] = 1f;
        }
        var batch = Alloc<byte>(BatchSize);
        *(int*)batch = _moving;
        *(nint*)(batch + 8) = (nint)ids;
        *(nint*)(batch + 16) = (nint)_positions;
        *(nint*)(batch + 24) = (nint)rotations;
        *(nint*)(batch + 32) = (nint)scales;
        ((delegate* unmanaged<int, nint, byte*, void>)StandInEngine.Export("binding_test_repeatEachFrame"))(Handle("batchUpdateTransforms\0"u8), 0, batch);
    }

    /// <summary>The handle of a callback, looked up by its name once so that no measured call searches for it.</summary>
    /// <param name="callback">The callback's name in UTF-8, ending in a zero byte.</param>
    private static int Handle(ReadOnlySpan<byte> callback)
    {
        int handle;
        fixed (byte* name = callback)
            handle = ((delegate* unmanaged<byte*, int>)StandInEngine.Export("binding_test_callbackHandle"))(name);
        return handle >= 0 ? handle : throw new InvalidOperationException($"The engine knows no callback {System.Text.Encoding.UTF8.GetString(callback[..^1])}.");
    }

    private static nint CreateObject(delegate* unmanaged<int, sGuid, byte*, nint> createObject, sGuid guid)
    {
        fixed (byte* name = "cube\0"u8)
            return createObject((int)eSandboxType.kType_cObject, guid, name);
    }

    private T* Alloc<T>(int count) where T : unmanaged
    {
        var block = NativeMemory.AllocZeroed((nuint)(count * sizeof(T)));
        _blocks.Add((nint)block);
        return (T*)block;
    }
}
