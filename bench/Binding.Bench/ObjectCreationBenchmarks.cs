using System.Runtime.InteropServices;
using BenchmarkDotNet.Attributes;
using vantor.sandbox.binding;
using Client.Callbacks;

namespace Binding.Bench;

/// <summary>
/// A real creation through the engine's callback path: createObject for a live engine object builds its
/// scene node and registers a render object. The callback is made through a handle looked up once. What an
/// iteration made is released through releaseObject after it, and one frame finishes the destruction, so
/// the tables start every iteration as they started the first.
/// </summary>
[MemoryDiagnoser]
[InvocationCount(Creations)]
public unsafe class ObjectCreationBenchmarks
{
    private const int Creations = 16_384;
    private const int CreateArgsSize = 8 + 16 + 16 + 16; // engine object, position, rotation, size (8-byte slots)
    private const int ReleaseArgsSize = 16 + 8; // GUID, render-object id

    private readonly int[] _created = new int[Creations];
    private int _count;
    private HeadlessHost _host = null!;
    private delegate* unmanaged<int, nint, byte*, int> _invoke;
    private int _create;
    private int _release;
    private byte* _createArgs;
    private byte* _releaseArgs;

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost();
        PlainEntries.initializeSandboxBinding(eApplicationMode.kPlayer);
        EngineCallbacks.Register();

        _invoke = (delegate* unmanaged<int, nint, byte*, int>)StandInExports.Get("binding_test_invokeHandle");
        _create = StandInExports.Handle("createObject");
        _release = StandInExports.Handle("releaseObject");

        var guid = new sGuid { m_data0 = 0xC0DE, m_data1 = 1, m_data2 = 2, m_data3 = 3 };
        var engineObject = StandInExports.CreateEngineObject(guid, "bench object");

        _createArgs = (byte*)NativeMemory.AllocZeroed(CreateArgsSize);
        *(nint*)_createArgs = engineObject;
        ((float*)(_createArgs + 24))[3] = 1f; // identity rotation's w
        ((float*)(_createArgs + 40))[0] = ((float*)(_createArgs + 40))[1] = ((float*)(_createArgs + 40))[2] = 1f;
        _releaseArgs = (byte*)NativeMemory.AllocZeroed(ReleaseArgsSize);
        *(sGuid*)_releaseArgs = guid;

        // A benchmark of a path that is not taken would measure nothing useful.
        if (CreateObject() <= 0)
            throw new InvalidOperationException("The engine's createObject made no render object.");
        ReleaseCreated();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        BindingDelegatesContainer.disposeBindingDelegates();
        NativeMemory.Free(_createArgs);
        NativeMemory.Free(_releaseArgs);
        _host.Dispose();
    }

    [Benchmark]
    public int CreateObject()
    {
        var id = _invoke(_create, 0, _createArgs);
        _created[_count++] = id;
        return id;
    }

    [IterationCleanup]
    public void ReleaseCreated()
    {
        for (var i = 0; i < _count; i++)
        {
            *(int*)(_releaseArgs + 16) = _created[i];
            _invoke(_release, 0, _releaseArgs);
        }
        _count = 0;
        _host.RunFrame();
    }
}
