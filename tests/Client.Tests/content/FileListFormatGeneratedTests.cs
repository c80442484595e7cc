using System.Buffers.Binary;
using Client.Content;
using CsCheck;

namespace Client.Tests.Content;

/// <summary>
/// Lists of random entries written by our writer, read back whole; and the same bytes spoiled at random (cut short,
/// bytes replaced or inserted, counts and ids overwritten with extreme values, record kinds swapped, runs
/// repeated): each is read or refused with the list's own error, never another exception, and a small file never
/// costs more than a small, fixed amount of memory to read.
/// </summary>
public sealed class FileListFormatGeneratedTests
{
    // Well under the file cap, and far more than reading any file of a few kilobytes needs.
    private const long MaxBytesAllocatedPerRead = 16 << 20;

    private static readonly int[] s_extremes = [0, 1, -1, 2, 6, 255, 256, 1 << 20, (1 << 20) + 1, 1 << 24, 0x7FFFFFC7, int.MaxValue, int.MinValue];

    private static readonly Gen<string?> s_text = Gen.Frequency(
        (1, Gen.Const((string?)null)),
        (6, Gen.String[Gen.Char["ab/\\.-_0é€\u0000 "], 0, 24].Select(text => (string?)text)));

    private static readonly Gen<AssetFileInfo> s_entry = Gen.Select(s_text, s_text, Gen.Int, s_text, Gen.Int, Gen.Bool)
        .Select((name, path, version, md5, size, done) => new AssetFileInfo
        {
            m_fileName = name,
            m_filePath = path,
            m_fileVersion = version,
            m_md5 = md5,
            m_size = size,
            IsDownLoadFinish = done,
        });

    private static readonly Gen<AssetFileInfo[]> s_list = s_entry.Array[0, 6];

    private static readonly Gen<(int Kind, int At, byte Value, int Length)> s_edit =
        Gen.Select(Gen.Int[0, 5], Gen.Int[0, 4096], Gen.Byte, Gen.Int[1, 64]);

    private static readonly Gen<byte[]> s_spoiled = Gen.Select(s_list, s_edit.Array[1, 6])
        .Select((list, edits) => edits.Aggregate(FileListFormat.Write(list), Spoil));

    [Fact]
    public void A_written_list_reads_back_entry_for_entry()
    {
        s_list.Sample(list =>
            FileListFormat.Read(FileListFormat.Write(list)).Select(Describe).SequenceEqual(list.Select(Describe)), iter: 3000);
    }

    [Fact]
    public void A_spoiled_list_is_read_or_refused_with_the_lists_own_error_within_a_bounded_memory()
    {
        s_spoiled.Sample(ReadOrRefuse, iter: 20000);
    }

    private static void ReadOrRefuse(byte[] bytes)
    {
        var before = GC.GetAllocatedBytesForCurrentThread();
        try
        {
            FileListFormat.Read(bytes);
        }
        catch (FileListFormatException)
        {
            // The list's own error is an answer.
        }
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.True(allocated < MaxBytesAllocatedPerRead, $"Reading {bytes.Length} bytes allocated {allocated}.");
    }

    private static byte[] Spoil(byte[] bytes, (int Kind, int At, byte Value, int Length) edit)
    {
        var at = edit.At % (bytes.Length + 1);
        switch (edit.Kind)
        {
            case 0:
                return bytes[..at];
            case 1 when at < bytes.Length:
                bytes[at] = edit.Value;
                return bytes;
            case 2:
                return [.. bytes[..at], edit.Value, .. bytes[at..]];
            case 3 when at + 4 <= bytes.Length:
                BinaryPrimitives.WriteInt32LittleEndian(bytes.AsSpan(at), s_extremes[edit.Value % s_extremes.Length]);
                return bytes;
            case 4:
                var run = bytes[at..Math.Min(bytes.Length, at + edit.Length)];
                return [.. bytes[..at], .. run, .. run, .. bytes[(at + run.Length)..]];
            case 5 when at < bytes.Length:
                // A record kind the format knows, in a place that expects another.
                bytes[at] = (byte)(edit.Value % 23);
                return bytes;
            default:
                return bytes;
        }
    }

    private static string Describe(AssetFileInfo e) =>
        $"{e.m_fileName}|{e.m_filePath}|{e.m_fileVersion}|{e.m_md5}|{e.m_size}|{e.IsDownLoadFinish}";
}
