using System.Formats.Nrbf;
using System.Runtime.Serialization;
using System.Text;

namespace Client.Content;

/// <summary>A content list that is not one this client can read, with what was wrong.</summary>
public sealed class FileListFormatException(string message, Exception? inner = null) : Exception(message, inner);

/// <summary>
/// "filelist.txt": a list of <see cref="AssetFileInfo"/> as one object graph in the binary record format both
/// the content tools and the client write. Reading takes any valid arrangement of that graph and nothing
/// else: the records are decoded as data, never as types to create, within caps on the file's size (which
/// alone bounds the number and length of its records) and on the list's length.
/// </summary>
public static class FileListFormat
{
    /// <summary>The module the entries' class is recorded in; only its simple name is compared when reading.</summary>
    public const string LibraryName = "ClientContent, Version=1.0.0.0, Culture=neutral, PublicKeyToken=null";

    public const string EntryClass = "AssetFileInfo";
    public const string ListClass = "System.Collections.Generic.List`1[[" + EntryClass + ", " + LibraryName + "]]";

    // The decoder keeps every record it reads, about seventeen times a record's bytes for the smallest
    // ones, so the size cap is what bounds the memory a hostile list can take: 16 MiB holds well over
    // 100,000 entries and costs at most a few hundred MiB to refuse.
    public const int MaxBytes = 16 << 20;
    public const int MaxEntries = 1 << 20;

    private static readonly string[] s_members = ["m_fileName", "m_filePath", "m_fileVersion", "m_md5", "m_size", "IsDownLoadFinish"];

    public static List<AssetFileInfo> Read(byte[] bytes)
    {
        if (bytes.Length > MaxBytes)
            throw new FileListFormatException($"A content list of {bytes.Length} bytes is over the {MaxBytes} a list may have.");
        SerializationRecord root;
        try
        {
            using var stream = new MemoryStream(bytes, writable: false);
            root = NrbfDecoder.Decode(stream, out _, leaveOpen: true);
        }
        catch (Exception exception) when (IsFormatFault(exception))
        {
            throw new FileListFormatException("The content list is not a readable record stream: " + exception.Message, exception);
        }
        return Entries(root);
    }

    public static List<AssetFileInfo> Read(string path) => Read(File.ReadAllBytes(path));

    public static byte[] Write(IReadOnlyList<AssetFileInfo> entries)
    {
        using var stream = new MemoryStream();
        Write(entries, stream);
        return stream.ToArray();
    }

    public static void Write(IReadOnlyList<AssetFileInfo> entries, Stream output)
    {
        using var writer = new BinaryWriter(output, Encoding.UTF8, leaveOpen: true);
        new RecordWriter(writer).List(entries);
    }

    private static List<AssetFileInfo> Entries(SerializationRecord root)
    {
        try
        {
            if (root is not ClassRecord list || !IsListOfEntries(list))
                throw new FileListFormatException($"The content list's root is {root.TypeName.FullName}, not a list of {EntryClass}.");
            var size = list.GetInt32("_size");
            if (list.GetArrayRecord("_items") is not SZArrayRecord<SerializationRecord> items)
                throw new FileListFormatException("The content list has no array of entries.");
            if (size < 0 || size > items.Length || items.Length > MaxEntries)
                throw new FileListFormatException($"The content list claims {size} entries in an array of {items.Length} (at most {MaxEntries}).");
            var slots = items.GetArray(allowNulls: true);
            var entries = new List<AssetFileInfo>(size);
            for (var i = 0; i < size; i++)
                entries.Add(Entry(slots[i], i));
            return entries;
        }
        catch (Exception exception) when (IsFormatFault(exception))
        {
            throw new FileListFormatException("The content list's records do not hold a list of entries: " + exception.Message, exception);
        }
    }

    private static bool IsListOfEntries(ClassRecord list)
    {
        var type = list.TypeName;
        if (!type.IsConstructedGenericType || type.GetGenericTypeDefinition().FullName != "System.Collections.Generic.List`1")
            return false;
        var arguments = type.GetGenericArguments();
        return arguments.Length == 1 && IsEntryType(arguments[0]);
    }

    private static bool IsEntryType(System.Reflection.Metadata.TypeName type) =>
        type.FullName == EntryClass && type.AssemblyName?.Name == SimpleName(LibraryName);

    private static AssetFileInfo Entry(SerializationRecord? record, int slot)
    {
        if (record is not ClassRecord entry || !IsEntryType(entry.TypeName))
            throw new FileListFormatException($"Entry {slot} of the content list is {record?.TypeName.FullName ?? "missing"}, not an {EntryClass}.");
        return new AssetFileInfo
        {
            m_fileName = entry.GetString("m_fileName"),
            m_filePath = entry.GetString("m_filePath"),
            m_fileVersion = entry.GetInt32("m_fileVersion"),
            m_md5 = entry.GetString("m_md5"),
            m_size = entry.GetInt32("m_size"),
            IsDownLoadFinish = entry.GetBoolean("IsDownLoadFinish"),
        };
    }

    private static string SimpleName(string library) => library.Split(',')[0].Trim();

    // Decoding reads from memory, so an input-output fault there (a string length the reader refuses, a stream
    // cut short) is a fault of the bytes.
    private static bool IsFormatFault(Exception exception) =>
        exception is SerializationException or NotSupportedException or IOException or InvalidCastException or FormatException
            or OverflowException or ArgumentException or KeyNotFoundException or InvalidOperationException or DecoderFallbackException;

    /// <summary>The records of a list, in the order the format's writers put them.</summary>
    private sealed class RecordWriter(BinaryWriter writer)
    {
        private const int ListId = 1;
        private const int ArrayId = 2;
        private const int LibraryId = 3;
        private int _nextId = 4;

        public void List(IReadOnlyList<AssetFileInfo> entries)
        {
            Header();
            writer.Write((byte)SerializationRecordType.BinaryLibrary);
            writer.Write(LibraryId);
            writer.Write(LibraryName);
            ListRecord(entries.Count);
            ArrayRecord(entries.Count);
            var firstEntry = 0;
            for (var i = 0; i < entries.Count; i++)
            {
                var id = EntryId(i);
                if (i == 0)
                {
                    EntryWithTypes(id);
                    firstEntry = id;
                }
                else
                {
                    writer.Write((byte)SerializationRecordType.ClassWithId);
                    writer.Write(id);
                    writer.Write(firstEntry);
                }
                Values(entries[i]);
            }
            writer.Write((byte)SerializationRecordType.MessageEnd);
        }

        // Entries take the ids after the fixed ones, one each, before any string's.
        private static int EntryId(int index) => 4 + index;

        private void Header()
        {
            writer.Write((byte)SerializationRecordType.SerializedStreamHeader);
            writer.Write(ListId);
            writer.Write(-1);
            writer.Write(1);
            writer.Write(0);
        }

        private void ListRecord(int count)
        {
            writer.Write((byte)SerializationRecordType.SystemClassWithMembersAndTypes);
            writer.Write(ListId);
            writer.Write(ListClass);
            writer.Write(3);
            writer.Write("_items");
            writer.Write("_size");
            writer.Write("_version");
            writer.Write((byte)BinaryType.Class);
            writer.Write((byte)BinaryType.Primitive);
            writer.Write((byte)BinaryType.Primitive);
            writer.Write(EntryClass + "[]");
            writer.Write(LibraryId);
            writer.Write((byte)PrimitiveType.Int32);
            writer.Write((byte)PrimitiveType.Int32);
            writer.Write((byte)SerializationRecordType.MemberReference);
            writer.Write(ArrayId);
            writer.Write(count);
            writer.Write(count);
        }

        private void ArrayRecord(int count)
        {
            writer.Write((byte)SerializationRecordType.BinaryArray);
            writer.Write(ArrayId);
            writer.Write((byte)0);
            writer.Write(1);
            writer.Write(count);
            writer.Write((byte)BinaryType.Class);
            writer.Write(EntryClass);
            writer.Write(LibraryId);
            for (var i = 0; i < count; i++)
            {
                writer.Write((byte)SerializationRecordType.MemberReference);
                writer.Write(EntryId(i));
            }
            _nextId = EntryId(count);
        }

        private void EntryWithTypes(int id)
        {
            writer.Write((byte)SerializationRecordType.ClassWithMembersAndTypes);
            writer.Write(id);
            writer.Write(EntryClass);
            writer.Write(s_members.Length);
            foreach (var member in s_members)
                writer.Write(member);
            foreach (var type in (ReadOnlySpan<BinaryType>)[BinaryType.String, BinaryType.String, BinaryType.Primitive, BinaryType.String, BinaryType.Primitive, BinaryType.Primitive])
                writer.Write((byte)type);
            writer.Write((byte)PrimitiveType.Int32);
            writer.Write((byte)PrimitiveType.Int32);
            writer.Write((byte)PrimitiveType.Boolean);
            writer.Write(LibraryId);
        }

        private void Values(AssetFileInfo entry)
        {
            Text(entry.m_fileName);
            Text(entry.m_filePath);
            writer.Write(entry.m_fileVersion);
            Text(entry.m_md5);
            writer.Write(entry.m_size);
            writer.Write(entry.IsDownLoadFinish);
        }

        private void Text(string? value)
        {
            if (value is null)
            {
                writer.Write((byte)SerializationRecordType.ObjectNull);
                return;
            }
            writer.Write((byte)SerializationRecordType.BinaryObjectString);
            writer.Write(_nextId++);
            writer.Write(value);
        }
    }

    // The format's member kinds and primitive kinds, as their bytes.
    private enum BinaryType : byte
    {
        Primitive = 0,
        String = 1,
        Class = 4,
    }

    private enum PrimitiveType : byte
    {
        Boolean = 1,
        Int32 = 8,
    }
}
