using System.Runtime.InteropServices;
using System.Text;
using vantor.sandbox.binding;

namespace Binding.Bench;

/// <summary>
/// The stand-in engine's test-control entries, bound as plain pointers so that no marshalling stub runs in a
/// measured call, and the callback handles they take.
/// </summary>
internal static unsafe class StandInExports
{
    private static readonly nint s_library = NativeLibrary.Load(Path.Combine(AppContext.BaseDirectory, "libbinding.so"));

    public static nint Get(string name) => NativeLibrary.GetExport(s_library, name);

    /// <summary>The handle of a callback, looked up by its name once so that no measured call searches for it.</summary>
    public static int Handle(string callback)
    {
        var name = Utf8(callback);
        try
        {
            var handle = ((delegate* unmanaged<byte*, int>)Get("binding_test_callbackHandle"))(name);
            return handle >= 0 ? handle : throw new InvalidOperationException($"The engine knows no callback {callback}.");
        }
        finally
        {
            NativeMemory.Free(name);
        }
    }

    /// <summary>A scene object as the world would load it, findable by its GUID; fails loudly when none is made.</summary>
    public static nint CreateEngineObject(sGuid guid, string name)
    {
        var text = Utf8(name);
        try
        {
            var created = ((delegate* unmanaged<int, sGuid, byte*, nint>)Get("binding_test_createObject"))((int)eSandboxType.kType_cObject, guid, text);
            return created != 0 ? created : throw new InvalidOperationException("The engine made no cObject.");
        }
        finally
        {
            NativeMemory.Free(text);
        }
    }

    /// <summary>A NUL-terminated UTF-8 copy in native memory; the caller frees it.</summary>
    public static byte* Utf8(string text)
    {
        var count = Encoding.UTF8.GetByteCount(text);
        var block = (byte*)NativeMemory.Alloc((nuint)count + 1);
        Encoding.UTF8.GetBytes(text, new Span<byte>(block, count));
        block[count] = 0;
        return block;
    }
}
