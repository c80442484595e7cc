using System.Runtime.InteropServices;
using vantor.sandbox.binding;
using Client.Callbacks;

namespace Render.Bench;

/// <summary>
/// A headless host with the engine's callbacks registered, reached through the stand-in library's test
/// exports; native blocks for callback arguments are zeroed and freed when the engine goes.
/// </summary>
internal sealed unsafe class BenchEngine : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly nint _library;
    private readonly List<nint> _blocks = [];

    public BenchEngine()
    {
        PlainEntries.initializeSandboxBinding(eApplicationMode.kPlayer);
        EngineCallbacks.Register();
        _library = NativeLibrary.Load(Path.Combine(AppContext.BaseDirectory, "libbinding.so"));
        invoke = (delegate* unmanaged<int, nint, byte*, int>)Export("binding_test_invokeHandle");
        invokeRepeated = (delegate* unmanaged<int, nint, byte*, int, int, int>)Export("binding_test_invokeHandleRepeated");
    }

    /// <summary>Makes a registered callback: its handle, the receiver and the arguments in 8-byte slots.</summary>
    public delegate* unmanaged<int, nint, byte*, int> invoke { get; }

    /// <summary>Makes a callback count times from one native loop: handle, receiver, arguments, their stride, count.</summary>
    public delegate* unmanaged<int, nint, byte*, int, int, int> invokeRepeated { get; }

    public HeadlessHost Host => _host;

    /// <summary>The handle of a callback, looked up by its name once so that no measured call searches for it.</summary>
    public int Handle(string callback)
    {
        var handle = ((delegate* unmanaged<byte*, int>)Export("binding_test_callbackHandle"))(Utf8(callback));
        return handle >= 0 ? handle : throw new InvalidOperationException($"The engine knows no callback {callback}.");
    }

    public nint Export(string name) => NativeLibrary.GetExport(_library, name);

    public T* Alloc<T>(int count) where T : unmanaged
    {
        var block = NativeMemory.AllocZeroed((nuint)(count * sizeof(T)));
        _blocks.Add((nint)block);
        return (T*)block;
    }

    public byte* Utf8(string text)
    {
        var bytes = System.Text.Encoding.UTF8.GetBytes(text + "\0");
        var copy = Alloc<byte>(bytes.Length);
        bytes.CopyTo(new Span<byte>(copy, bytes.Length));
        return copy;
    }

    public void Dispose()
    {
        BindingDelegatesContainer.disposeBindingDelegates();
        foreach (var block in _blocks)
            NativeMemory.Free((void*)block);
        _blocks.Clear();
        _host.Dispose();
    }
}
