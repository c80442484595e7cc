using System.Runtime.InteropServices;
using vantor.sandbox.binding;
using Client.Host;
using Engine;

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
        invokeCallback = (delegate* unmanaged<byte*, nint, byte*, int>)Export("binding_test_invokeCallback");
    }

    /// <summary>Makes a registered callback: its name, the receiver and the arguments in 8-byte slots.</summary>
    public delegate* unmanaged<byte*, nint, byte*, int> invokeCallback { get; }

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
