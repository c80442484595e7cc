using System.Buffers.Binary;
using System.Runtime.InteropServices;
using System.Text;

namespace Engine.Backends.Raylib;

/// <summary>
/// Finds functions a loaded shared library holds but does not export, from the symbol table of its file: the
/// window library built into the native library keeps its functions to itself, yet its symbol table still names
/// them. The library's load address comes from one function it does export.
/// </summary>
internal static unsafe partial class LibrarySymbols
{
    private const int SymbolTable = 2;
    private const int FunctionSymbol = 2;

    /// <summary>
    /// The addresses of <paramref name="names"/> in the library that exports <paramref name="exportedName"/> at
    /// <paramref name="exported"/>; null, with the reason, when the file, its symbol table or a name is missing.
    /// </summary>
    public static nint[]? TryFind(nint exported, string exportedName, string[] names, out string problem)
    {
        DlInfo info;
        if (dladdr(exported, &info) == 0 || info.fileName == 0)
        {
            problem = "the native library's file is not known";
            return null;
        }
        var path = Marshal.PtrToStringUTF8(info.fileName)!;
        byte[] file;
        try
        {
            file = File.ReadAllBytes(path);
        }
        catch (Exception error) when (error is IOException or UnauthorizedAccessException)
        {
            problem = $"'{path}' cannot be read: {error.Message}";
            return null;
        }
        ulong[]? found;
        try
        {
            found = Functions(file, [exportedName, .. names]);
        }
        catch (ArgumentOutOfRangeException)
        {
            // Offsets that point past the file's end: not a table this reader can walk.
            found = null;
        }
        if (found is null)
        {
            problem = $"'{path}' is not a 64-bit ELF file with a symbol table";
            return null;
        }
        var missing = Array.FindIndex(found, value => value == 0);
        if (missing >= 0)
        {
            problem = $"'{path}' names no function '{(missing == 0 ? exportedName : names[missing - 1])}'";
            return null;
        }
        problem = "";
        var loadAddress = exported - (nint)found[0];
        return [.. found[1..].Select(value => loadAddress + (nint)value)];
    }

    /// <summary>Each name's value in the file's symbol table (0 when it names no function), or null without a table.</summary>
    private static ulong[]? Functions(ReadOnlySpan<byte> file, string[] names)
    {
        if (file.Length < 64 || !file[..4].SequenceEqual("\u007FELF"u8) || file[4] != 2)
            return null;
        var sections = (long)BinaryPrimitives.ReadUInt64LittleEndian(file[0x28..]);
        int sectionSize = BinaryPrimitives.ReadUInt16LittleEndian(file[0x3A..]);
        int sectionCount = BinaryPrimitives.ReadUInt16LittleEndian(file[0x3C..]);
        for (var s = 0; s < sectionCount; s++)
        {
            var header = file[(int)(sections + s * sectionSize)..];
            if (BinaryPrimitives.ReadUInt32LittleEndian(header[4..]) != SymbolTable) continue;
            var strings = file[(int)(sections + BinaryPrimitives.ReadUInt32LittleEndian(header[40..]) * sectionSize)..];
            var stringsAt = (int)BinaryPrimitives.ReadUInt64LittleEndian(strings[24..]);
            var symbols = file.Slice((int)BinaryPrimitives.ReadUInt64LittleEndian(header[24..]), (int)BinaryPrimitives.ReadUInt64LittleEndian(header[32..]));
            return Match(symbols, (int)BinaryPrimitives.ReadUInt64LittleEndian(header[56..]), file[stringsAt..], names);
        }
        return null;
    }

    private static ulong[] Match(ReadOnlySpan<byte> symbols, int entrySize, ReadOnlySpan<byte> strings, string[] names)
    {
        var wanted = names.Select(name => Encoding.UTF8.GetBytes(name)).ToArray();
        var values = new ulong[names.Length];
        for (var at = 0; at + entrySize <= symbols.Length; at += entrySize)
        {
            var symbol = symbols.Slice(at, entrySize);
            if ((symbol[4] & 0xF) != FunctionSymbol) continue;
            var name = strings[(int)BinaryPrimitives.ReadUInt32LittleEndian(symbol)..];
            name = name[..name.IndexOf((byte)0)];
            for (var i = 0; i < wanted.Length; i++)
                if (values[i] == 0 && name.SequenceEqual(wanted[i])) values[i] = BinaryPrimitives.ReadUInt64LittleEndian(symbol[8..]);
        }
        return values;
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct DlInfo
    {
        public nint fileName;
        public nint fileBase;
        public nint symbolName;
        public nint symbolAddress;
    }

    [LibraryImport("libdl.so.2")]
    private static partial int dladdr(nint address, DlInfo* info);
}
