/*
 * Turns the list of published entries into the bytes of a serialized List of AssetFileInfo, built
 * in memory. Write emits the header and library, then the list, its array and the entries, all
 * linked by numeric object ids. The list and array refer to objects that come later in the stream,
 * so ids are fixed by position before anything is written. A running counter, passed by reference
 * through WriteEntry to Text, numbers the strings.
 */
using System.Text;

namespace DevPlatform.Content;

/// <summary>One published content file, as both lists describe it.</summary>
public sealed record ContentEntry(string FileName, string FilePath, int FileVersion, string Hash, int Size);

/// <summary>
/// Writes "filelist.txt" the way the content servers publish it: one object graph in the binary record format —
/// header, library, the generic list of entries with its array, one class record for the first entry and
/// class-with-id records for the rest, message end.
/// </summary>
public static class ContentListWriter
{
    public const string Library = "ClientContent, Version=1.0.0.0, Culture=neutral, PublicKeyToken=null";
    public const string EntryClass = "AssetFileInfo";

    /// <summary>
    /// These are bytes so that BinaryWriter picks its one-byte overload; an int constant would take
    /// four bytes and shift everything after it.
    /// </summary>
    private const byte SerializedStreamHeader = 0;
    private const byte ClassWithId = 1;
    private const byte SystemClassWithMembersAndTypes = 4;
    private const byte ClassWithMembersAndTypes = 5;
    private const byte BinaryObjectString = 6;
    private const byte BinaryArray = 7;
    private const byte MemberReference = 9;
    private const byte MessageEnd = 11;
    private const byte BinaryLibrary = 12;

    private const byte PrimitiveKind = 0;
    private const byte StringKind = 1;
    private const byte ClassKind = 4;
    private const byte BooleanPrimitive = 1;
    private const byte Int32Primitive = 8;

    /// <summary>
    /// Ids must be unique across the stream. Entries take consecutive ids from FirstEntryId, so
    /// nothing else may be numbered above it except the strings.
    /// </summary>
    private const int ListId = 1;
    private const int LibraryId = 2;
    private const int ArrayId = 3;
    private const int FirstEntryId = 4;

    public static byte[] Write(IReadOnlyList<ContentEntry> entries)
    {
        using var stream = new MemoryStream();
        using (var output = new BinaryWriter(stream, Encoding.UTF8, leaveOpen: true))
        {
            // Strings are numbered after the last entry: with 3 entries, those are 4 to 6 and the
            // strings start at 7, three per entry, ending at 15.
            var nextId = FirstEntryId + entries.Count;
            output.Write(SerializedStreamHeader);
            // The root id, which makes the list the object a reader gets back; header id -1 and
            // format version 1.0 follow.
            output.Write(ListId);
            output.Write(-1);
            output.Write(1);
            output.Write(0);
            output.Write(BinaryLibrary);
            output.Write(LibraryId);
            output.Write(Library);
            WriteList(output, entries.Count);
            WriteArray(output, entries.Count);
            for (var i = 0; i < entries.Count; i++)
                WriteEntry(output, entries[i], FirstEntryId + i, first: i == 0, ref nextId);
            output.Write(MessageEnd);
        }
        return stream.ToArray();
    }

    private static void WriteList(BinaryWriter output, int count)
    {
        output.Write(SystemClassWithMembersAndTypes);
        output.Write(ListId);
        output.Write($"System.Collections.Generic.List`1[[{EntryClass}, {Library}]]");
        output.Write(3);
        output.Write("_items");
        output.Write("_size");
        output.Write("_version");
        output.Write(ClassKind);
        output.Write(PrimitiveKind);
        output.Write(PrimitiveKind);
        output.Write(EntryClass + "[]");
        output.Write(LibraryId);
        output.Write(Int32Primitive);
        output.Write(Int32Primitive);
        output.Write(MemberReference);
        output.Write(ArrayId);
        // Values follow the order of the member names above: the array reference, then _size, then
        // _version, which also gets the count.
        output.Write(count);
        output.Write(count);
    }

    private static void WriteArray(BinaryWriter output, int count)
    {
        output.Write(BinaryArray);
        output.Write(ArrayId);
        output.Write((byte)0);
        output.Write(1);
        output.Write(count);
        output.Write(ClassKind);
        output.Write(EntryClass);
        output.Write(LibraryId);
        // With no entries this writes nothing, leaving a zero-length array.
        for (var i = 0; i < count; i++)
        {
            output.Write(MemberReference);
            output.Write(FirstEntryId + i);
        }
    }

    private static void WriteEntry(BinaryWriter output, ContentEntry entry, int id, bool first, ref int nextId)
    {
        if (first)
        {
            output.Write(ClassWithMembersAndTypes);
            output.Write(id);
            output.Write(EntryClass);
            output.Write(6);
            foreach (var member in (string[])["m_fileName", "m_filePath", "m_fileVersion", "m_md5", "m_size", "IsDownLoadFinish"])
                output.Write(member);
            output.Write([StringKind, StringKind, PrimitiveKind, StringKind, PrimitiveKind, PrimitiveKind]);
            // Only the primitive members, m_fileVersion, m_size and IsDownLoadFinish, carry a
            // further type byte, in member order.
            output.Write([Int32Primitive, Int32Primitive, BooleanPrimitive]);
            output.Write(LibraryId);
        }
        else
        {
            output.Write(ClassWithId);
            output.Write(id);
            // Points back to the first entry, whose record holds the member names and types, so
            // that one must be written in full before the others.
            output.Write(FirstEntryId);
        }
        Text(output, entry.FileName, ref nextId);
        Text(output, entry.FilePath, ref nextId);
        output.Write(entry.FileVersion);
        Text(output, entry.Hash, ref nextId);
        output.Write(entry.Size);
        output.Write(false);
    }

    private static void Text(BinaryWriter output, string text, ref int nextId)
    {
        output.Write(BinaryObjectString);
        // Equal texts are not shared: a file at the top level has the same name and path, yet each
        // gets its own id.
        output.Write(nextId++);
        output.Write(text);
    }
}
