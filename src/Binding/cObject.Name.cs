using System.Runtime.InteropServices;
using System.Text;

namespace vantor.sandbox.binding;

public unsafe partial class cObject
{
    /// <summary>The longest name, in UTF-8 bytes, that is compared on the stack; longer names are read as text.</summary>
    private const int NameCompareBytes = 256;

    /// <summary>
    /// Whether the engine's name is <paramref name="text"/>, compared byte for byte without making a string, so a
    /// per-frame refresh of an unchanged name allocates nothing.
    /// </summary>
    public bool NameEquals(string? text)
    {
        var entry = (delegate* unmanaged<nint, nint>)NativeEntry.Get(ref s_name, NativeEntry.Binding, native_name, "name");
        var native = entry(Handle);
        if (native == 0 || text is null)
            return native == 0 && text is null;
        var bytes = MemoryMarshal.CreateReadOnlySpanFromNullTerminated((byte*)native);
        if (bytes.Length > NameCompareBytes || Encoding.UTF8.GetMaxByteCount(text.Length) > 3 * NameCompareBytes)
            return name == text;
        Span<byte> expected = stackalloc byte[3 * NameCompareBytes];
        var written = Encoding.UTF8.GetBytes(text, expected);
        return bytes.SequenceEqual(expected[..written]);
    }
}
