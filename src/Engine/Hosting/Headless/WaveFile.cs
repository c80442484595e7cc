/*
 * Translates between a WAV header and the length of the samples behind it; the samples themselves
 * are left to the caller. ReadHeader walks the chunks in file order, has CheckFormat vet the
 * format chunk and stops at the data chunk. WriteHeader emits one fixed layout that ReadHeader
 * accepts. Both need a seekable stream.
 */
using System.Buffers.Binary;
using Engine.Audio;

namespace Engine.Hosting;

/// <summary>The WAV files the headless sound system reads and writes: 48 kHz mono 16-bit PCM only.</summary>
internal static class WaveFile
{
    public const int HeaderBytes = 44;

    private const int BytesPerSample = sizeof(short);

    /// <summary>Checks the file's format and leaves <paramref name="file"/> at the first sample; returns the bytes of samples.</summary>
    public static long ReadHeader(Stream file, string path)
    {
        Span<byte> chunk = stackalloc byte[8];
        Span<byte> riff = stackalloc byte[12];
        // A file shorter than 12 bytes gives a short count instead of an end-of-stream exception,
        // so it is reported like a wrong tag. The RIFF size in bytes 4 to 7 is not checked.
        if (file.ReadAtLeast(riff, riff.Length, throwOnEndOfStream: false) < riff.Length || !riff[..4].SequenceEqual("RIFF"u8) || !riff[8..].SequenceEqual("WAVE"u8))
            throw new InvalidDataException($"{path} is not a WAV file.");
        var formatChecked = false;
        while (file.ReadAtLeast(chunk, chunk.Length, throwOnEndOfStream: false) == chunk.Length)
        {
            var size = BinaryPrimitives.ReadUInt32LittleEndian(chunk[4..]);
            if (chunk[..4].SequenceEqual("data"u8))
            {
                if (!formatChecked)
                    throw new InvalidDataException($"{path} has its samples before their format.");
                // A file cut short yields only what is there: a stated size of 1000 with 600 bytes
                // left returns 600.
                return Math.Min(size, file.Length - file.Position);
            }
            if (chunk[..4].SequenceEqual("fmt "u8))
            {
                CheckFormat(file, size, path);
                formatChecked = true;
            }
            else
            {
                // Chunks are padded to even length and the size leaves the pad byte out, so a
                // 5-byte chunk is skipped with 6 bytes.
                file.Seek(size + (size & 1), SeekOrigin.Current);
            }
        }
        throw new InvalidDataException($"{path} has no samples (no data chunk).");
    }

    /// <summary>Writes the 44-byte header of a file of <paramref name="sampleBytes"/> bytes of samples at the start of <paramref name="file"/>.</summary>
    public static void WriteHeader(Stream file, long sampleBytes)
    {
        // The header's sizes are 32-bit, so the count is capped to keep dataBytes + HeaderBytes
        // from overflowing.
        var dataBytes = (uint)Math.Min(sampleBytes, uint.MaxValue - HeaderBytes);
        Span<byte> header = stackalloc byte[HeaderBytes];
        "RIFF"u8.CopyTo(header);
        // The RIFF size leaves out its own tag and size field: 96000 bytes of samples give 96036.
        BinaryPrimitives.WriteUInt32LittleEndian(header[4..], dataBytes + HeaderBytes - 8);
        "WAVEfmt "u8.CopyTo(header[8..]);
        BinaryPrimitives.WriteUInt32LittleEndian(header[16..], 16);
        BinaryPrimitives.WriteUInt16LittleEndian(header[20..], 1);
        BinaryPrimitives.WriteUInt16LittleEndian(header[22..], 1);
        BinaryPrimitives.WriteUInt32LittleEndian(header[24..], AudioFormat.SampleRate);
        BinaryPrimitives.WriteUInt32LittleEndian(header[28..], AudioFormat.SampleRate * BytesPerSample);
        BinaryPrimitives.WriteUInt16LittleEndian(header[32..], BytesPerSample);
        BinaryPrimitives.WriteUInt16LittleEndian(header[34..], 16);
        "data"u8.CopyTo(header[36..]);
        BinaryPrimitives.WriteUInt32LittleEndian(header[40..], dataBytes);
        // The header always goes to the start, wherever the stream stood; afterwards the position
        // is 44, the first sample.
        file.Position = 0;
        file.Write(header);
    }

    private static void CheckFormat(Stream file, uint size, string path)
    {
        Span<byte> format = stackalloc byte[16];
        if (size < format.Length || file.ReadAtLeast(format, format.Length, throwOnEndOfStream: false) < format.Length)
            throw new InvalidDataException($"{path} has a cut format chunk.");
        // A longer format chunk is accepted and its rest skipped: size 18 moves 2 more bytes, to
        // the next chunk's header.
        file.Seek(size - format.Length + (size & 1), SeekOrigin.Current);
        var encoding = BinaryPrimitives.ReadUInt16LittleEndian(format);
        var channels = BinaryPrimitives.ReadUInt16LittleEndian(format[2..]);
        var rate = BinaryPrimitives.ReadUInt32LittleEndian(format[4..]);
        var bits = BinaryPrimitives.ReadUInt16LittleEndian(format[14..]);
        if (encoding != 1 || channels != 1 || rate != AudioFormat.SampleRate || bits != 16)
            throw new InvalidDataException(
                $"{path} holds {bits}-bit {(encoding == 1 ? "PCM" : $"encoding {encoding}")} in {channels} channels at {rate} Hz; the sound system reads 16-bit PCM mono at {AudioFormat.SampleRate} Hz.");
    }
}
