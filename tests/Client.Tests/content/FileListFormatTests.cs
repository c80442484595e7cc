using System.Text;
using Client.Content;

namespace Client.Tests.Content;

/// <summary>The binary content list: what it reads back, and the hostile files it refuses with its own error.</summary>
public sealed class FileListFormatTests
{
    private static readonly AssetFileInfo[] s_entries =
    [
        new() { m_fileName = "map.smap", m_filePath = "resources\\game\\map.smap", m_fileVersion = 3, m_md5 = "ab-cd", m_size = 1024, IsDownLoadFinish = true },
        new() { m_fileName = "données.bin", m_filePath = "data/données.bin", m_fileVersion = -1, m_md5 = null, m_size = 0 },
    ];

    [Fact]
    public void A_written_list_reads_back_entry_for_entry()
    {
        var read = FileListFormat.Read(FileListFormat.Write(s_entries));
        Assert.Equal(s_entries.Select(Describe), read.Select(Describe));
        Assert.Empty(FileListFormat.Read(FileListFormat.Write([])));
    }

    [Fact]
    public void The_stream_opens_with_the_header_and_library_records_and_ends_with_the_message_end()
    {
        var bytes = FileListFormat.Write(s_entries);
        Assert.Equal(0, bytes[0]); // header
        Assert.Equal(-1, BitConverter.ToInt32(bytes, 5)); // header id
        Assert.Equal((1, 0), (BitConverter.ToInt32(bytes, 9), BitConverter.ToInt32(bytes, 13)));
        Assert.Equal(12, bytes[17]); // library
        Assert.Equal(11, bytes[^1]); // message end
    }

    public static TheoryData<string, byte[]> Hostile => new()
    {
        { "empty", [] },
        { "not records", Encoding.UTF8.GetBytes("[{\"m_fileName\":\"a\"}]") },
        { "truncated", FileListFormat.Write(s_entries)[..60] },
        { "cut before its end", FileListFormat.Write(s_entries)[..^1] },
        { "an unknown record type", Corrupt(FileListFormat.Write(s_entries), 17, 99) },
        { "a size beyond its array", WithSize(FileListFormat.Write(s_entries), 5) },
        { "a negative size", WithSize(FileListFormat.Write(s_entries), -1) },
        // The library's name, right after the header, with a length prefix that decodes to -1.
        { "a negative text length", Overwrite(FileListFormat.Write(s_entries), 22, [0xFF, 0xFF, 0xFF, 0xFF, 0x0F]) },
        // Each part of the type names in turn: the collection, its element class, the library the entries name.
        { "another generic collection", Renamed(FileListFormat.Write(s_entries), "Generic.List`1", "Generic.Lisx`1") },
        { "a list of another class", Renamed(FileListFormat.Write(s_entries), "[[AssetFileInfo,", "[[AssetFileInfX,") },
        { "entries of another library", Renamed(FileListFormat.Write(s_entries), "ClientContent,", "ClientContenX,") },
    };

    /// <summary>The list with the first text <paramref name="from"/> replaced by one as long, so every record stays whole.</summary>
    private static byte[] Renamed(byte[] bytes, string from, string to)
    {
        var at = bytes.AsSpan().IndexOf(Encoding.UTF8.GetBytes(from));
        Assert.True(at >= 0 && from.Length == to.Length, from);
        return Overwrite(bytes, at, Encoding.UTF8.GetBytes(to));
    }

    [Theory]
    [MemberData(nameof(Hostile))]
    public void A_hostile_list_is_refused_with_the_lists_own_error(string what, byte[] bytes)
    {
        var error = Assert.Throws<FileListFormatException>(() => FileListFormat.Read(bytes));
        Assert.False(string.IsNullOrEmpty(error.Message), what);
    }

    // Kept out of the table: a theory's rows are copied when tests are discovered, and this one is large.
    [Fact]
    public void A_list_over_the_size_cap_is_refused_before_it_is_read()
    {
        Assert.Throws<FileListFormatException>(() => FileListFormat.Read(new byte[FileListFormat.MaxBytes + 1]));
        // A well-formed list of exactly 16 MiB is read; one byte longer, it is refused however well-formed.
        Assert.Single(FileListFormat.Read(ListOf(16 << 20)));
        Assert.Throws<FileListFormatException>(() => FileListFormat.Read(ListOf((16 << 20) + 1)));
    }

    /// <summary>A list of one entry whose name makes it this many bytes long; a name of megabytes has a length prefix 3 bytes longer than the empty name's.</summary>
    private static byte[] ListOf(int bytes)
    {
        var name = bytes - FileListFormat.Write([new AssetFileInfo { m_fileName = "" }]).Length - 3;
        var list = FileListFormat.Write([new AssetFileInfo { m_fileName = new string('a', name) }]);
        Assert.Equal(bytes, list.Length);
        return list;
    }

    private static string Describe(AssetFileInfo e) =>
        $"{e.m_fileName}|{e.m_filePath}|{e.m_fileVersion}|{e.m_md5}|{e.m_size}|{e.IsDownLoadFinish}";

    private static byte[] Corrupt(byte[] bytes, int at, byte value) => Overwrite(bytes, at, [value]);

    private static byte[] Overwrite(byte[] bytes, int at, byte[] values)
    {
        values.CopyTo(bytes, at);
        return bytes;
    }

    // The list's `_size` follows its member reference to the array: find that reference and overwrite the int after it.
    private static byte[] WithSize(byte[] bytes, int size)
    {
        var marker = Encoding.UTF8.GetBytes("AssetFileInfo[]");
        var at = bytes.AsSpan().IndexOf(marker) + marker.Length + 4 + 2 + 5;
        BitConverter.TryWriteBytes(bytes.AsSpan(at, 4), size);
        return bytes;
    }
}
