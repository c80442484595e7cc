using System.Runtime.InteropServices;
using BenchmarkDotNet.Attributes;
using vantor.sandbox.binding;
using Client.Callbacks;

namespace Binding.Bench;

/// <summary>
/// What a proxy adds to an engine call: the generated getter against the same entry
/// called through a cached pointer, the address-to-proxy lookup every object result
/// goes through, and a callback from the engine into a client handler and back (made
/// through a handle looked up once, answered by the handler, not refused).
/// None of them may allocate: they run many times per frame.
/// </summary>
[MemoryDiagnoser]
public unsafe class ProxyCallBenchmarks
{
    private const string GetTypeEntry = "_ZN6vantor7sandbox7binding12sBindingBase7getTypeEv";

    private delegate* unmanaged<nint, eSandboxType> _getType;
    private delegate* unmanaged<int, nint, byte*, int> _invoke;
    private nint _address;
    private cObject _proxy = null!;
    private int _desktopHeight;
    private byte* _callbackArgs;

    [GlobalSetup]
    public void Setup()
    {
        PlainEntries.initializeSandboxBinding(eApplicationMode.kPlayer);
        EngineCallbacks.Register();

        _getType = (delegate* unmanaged<nint, eSandboxType>)StandInExports.Get(GetTypeEntry);
        _invoke = (delegate* unmanaged<int, nint, byte*, int>)StandInExports.Get("binding_test_invokeHandle");
        _address = StandInExports.CreateEngineObject(new sGuid { m_data0 = 0xBE7C, m_data1 = 1, m_data2 = 2, m_data3 = 3 }, "bench object");
        _proxy = sBindingBase.LookupOrWrap<cObject>(_address)
            ?? throw new InvalidOperationException("No proxy for the engine's cObject.");

        _desktopHeight = StandInExports.Handle("getDesktopHeight");
        _callbackArgs = (byte*)NativeMemory.AllocZeroed(8);

        // A benchmark of a path that is not taken would measure nothing useful.
        if (_proxy.type != eSandboxType.kType_cObject || _getType(_address) != eSandboxType.kType_cObject)
            throw new InvalidOperationException("getType does not answer kType_cObject.");
        if (!ReferenceEquals(sBindingBase.LookupOrWrap<cObject>(_address), _proxy))
            throw new InvalidOperationException("The lookup does not find the registered proxy.");
        var answer = _invoke(_desktopHeight, 0, _callbackArgs);
        if (answer <= 0)
            throw new InvalidOperationException($"getDesktopHeight answers {answer}, not a height.");
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        BindingDelegatesContainer.disposeBindingDelegates();
        NativeMemory.Free(_callbackArgs);
    }

    [Benchmark]
    public eSandboxType ProxyGetter() => _proxy.type;

    [Benchmark(Baseline = true)]
    public eSandboxType RawCall() => _getType(_address);

    [Benchmark]
    public cObject? LookupHit() => sBindingBase.LookupOrWrap<cObject>(_address);

    [Benchmark]
    public int CallbackRoundTrip() => _invoke(_desktopHeight, 0, _callbackArgs);
}
