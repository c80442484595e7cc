using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Text;
using System.Text.Unicode;

namespace vantor.sandbox.binding;

/// <summary>Strings across the native boundary: NUL-terminated UTF-8.</summary>
public sealed class UTF8Marshaler
{
    public static readonly UTF8Marshaler Instance = new();

    private UTF8Marshaler() { }

    /// <summary>
    /// Copies text the library owns, up to its NUL; the library's memory is neither kept
    /// nor freed. Bytes that are not well-formed UTF-8 give the empty string, never a
    /// part of the text or replacement characters, and a warning naming the member or
    /// callback that read them.
    /// </summary>
    public static unsafe string? PtrToStringUtf8(nint ptr, [CallerMemberName] string readBy = "")
    {
        if (ptr == 0)
            return null;
        var bytes = MemoryMarshal.CreateReadOnlySpanFromNullTerminated((byte*)ptr);
        if (RecentTexts.Find(bytes) is { } recent)
            return recent;
        if (Utf8.IsValid(bytes))
            return RecentTexts.Keep(bytes, Encoding.UTF8.GetString(bytes));
        Engine.Log.Warning($"{readBy}: the engine's text of {bytes.Length} bytes is not UTF-8 ({Convert.ToHexString(bytes[..Math.Min(bytes.Length, PeekBytes)])}{(bytes.Length > PeekBytes ? "…" : "")}); it is read as empty.");
        return "";
    }

    /// <summary>
    /// The short texts this thread read last, with their bytes: the engine sends the same few names again and again
    /// (a pose, a clip, an event), and each would otherwise be a new string on the frame. A memo of immutable
    /// strings, so it can never be stale; a text is found only by comparing every byte.
    /// </summary>
    private static class RecentTexts
    {
        private const int Slots = 32, LongestKept = 48;

        [ThreadStatic] private static byte[]?[]? s_bytes;
        [ThreadStatic] private static string?[]? s_texts;

        public static string? Find(ReadOnlySpan<byte> bytes)
        {
            if (bytes.Length > LongestKept || s_bytes is not { } kept) return null;
            var slot = SlotOf(bytes);
            return kept[slot] is { } candidate && bytes.SequenceEqual(candidate) ? s_texts![slot] : null;
        }

        public static string Keep(ReadOnlySpan<byte> bytes, string text)
        {
            if (bytes.Length > LongestKept) return text;
            s_bytes ??= new byte[Slots][];
            s_texts ??= new string[Slots];
            var slot = SlotOf(bytes);
            s_bytes[slot] = bytes.ToArray();
            s_texts[slot] = text;
            return text;
        }

        private static int SlotOf(ReadOnlySpan<byte> bytes)
        {
            var hash = 2166136261u; // FNV-1a
            foreach (var b in bytes) hash = (hash ^ b) * 16777619u;
            return (int)(hash % Slots);
        }
    }

    /// <summary>How many bytes of text that is not UTF-8 its warning shows.</summary>
    private const int PeekBytes = 16;

    /// <summary>
    /// A NUL-terminated UTF-8 copy of <paramref name="text"/> for the length of one
    /// call; null gives a null pointer. The caller frees it with <see cref="Free"/>
    /// as soon as the call returns.
    /// </summary>
    public static unsafe nint StringToNative(string? text)
    {
        if (text is null)
            return 0;
        var count = Encoding.UTF8.GetByteCount(text);
        var block = (byte*)NativeMemory.Alloc((nuint)count + 1);
        Encoding.UTF8.GetBytes(text, new Span<byte>(block, count));
        block[count] = 0;
        return (nint)block;
    }

    public static unsafe void Free(nint block)
    {
        if (block != 0)
            NativeMemory.Free((void*)block);
    }
}
