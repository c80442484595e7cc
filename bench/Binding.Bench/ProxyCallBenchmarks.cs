using Client.Host;
using System.Runtime.InteropServices;
using System.Text;
using BenchmarkDotNet.Attributes;
using vantor.sandbox.binding;

namespace Binding.Bench;

/// <summary>
/// What a proxy adds to an engine call: the generated getter against the same entry
/// called through a cached pointer, the address-to-proxy lookup every object result
/// goes through, and a callback from the engine into a client handler and back.
/// None of them may allocate: they run many times per frame.
/// </summary>
[MemoryDiagnoser]
public unsafe class ProxyCallBenchmarks
{
    private const string GetTypeEntry = "_ZN6vantor7sandbox7binding12sBindingBase7getTypeEv";

    private delegate* unmanaged<nint, eSandboxType> _getType;
    private delegate* unmanaged<byte*, nint, byte*, int> _invokeCallback;
    private nint _address;
    private cObject _proxy = null!;
    private byte* _callbackName;
    private byte* _callbackArgs;

    [GlobalSetup]
    public void Setup()
    {
        PlainEntries.initializeSandboxBinding(eApplicationMode.kPlayer);
        EngineCallbacks.Register();

        // Test-control entries are bound as plain pointers: no marshalling stub in the measured calls.
        var library = NativeLibrary.Load(Path.Combine(AppContext.BaseDirectory, "libbinding.so"));
        _getType = (delegate* unmanaged<nint, eSandboxType>)NativeLibrary.GetExport(library, GetTypeEntry);
        _invokeCallback = (delegate* unmanaged<byte*, nint, byte*, int>)NativeLibrary.GetExport(library, "binding_test_invokeCallback");
        var createObject = (delegate* unmanaged<int, sGuid, byte*, nint>)NativeLibrary.GetExport(library, "binding_test_createObject");

        var name = Utf8("bench object");
        try
        {
            _address = createObject((int)eSandboxType.kType_cObject, new sGuid { m_data0 = 0xBE7C, m_data1 = 1, m_data2 = 2, m_data3 = 3 }, name);
        }
        finally
        {
            NativeMemory.Free(name);
        }
        if (_address == 0)
            throw new InvalidOperationException("The engine made no cObject.");
        _proxy = sBindingBase.LookupOrWrap<cObject>(_address)
            ?? throw new InvalidOperationException("No proxy for the engine's cObject.");

        _callbackName = Utf8("createTexture");
        _callbackArgs = (byte*)NativeMemory.AllocZeroed(16);

        // A benchmark of a path that is not taken would measure nothing useful.
        if (_proxy.type != eSandboxType.kType_cObject || _getType(_address) != eSandboxType.kType_cObject)
            throw new InvalidOperationException("getType does not answer kType_cObject.");
        if (!ReferenceEquals(sBindingBase.LookupOrWrap<cObject>(_address), _proxy))
            throw new InvalidOperationException("The lookup does not find the registered proxy.");
        var answer = _invokeCallback(_callbackName, 0, _callbackArgs);
        if (answer == int.MinValue)
            throw new InvalidOperationException("The engine knows no createTexture callback.");
        Console.WriteLine($"// createTexture answers {answer}");
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        BindingDelegatesContainer.disposeBindingDelegates();
        NativeMemory.Free(_callbackName);
        NativeMemory.Free(_callbackArgs);
    }

    [Benchmark]
    public eSandboxType ProxyGetter() => _proxy.type;

    [Benchmark(Baseline = true)]
    public eSandboxType RawCall() => _getType(_address);

    [Benchmark]
    public cObject? LookupHit() => sBindingBase.LookupOrWrap<cObject>(_address);

    [Benchmark]
    public int CallbackRoundTrip() => _invokeCallback(_callbackName, 0, _callbackArgs);

    private static byte* Utf8(string text)
    {
        var count = Encoding.UTF8.GetByteCount(text);
        var block = (byte*)NativeMemory.Alloc((nuint)count + 1);
        Encoding.UTF8.GetBytes(text, new Span<byte>(block, count));
        block[count] = 0;
        return block;
    }
}
