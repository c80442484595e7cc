using System.Buffers.Binary;
using System.IO.Compression;
using System.IO.Hashing;
using System.Text;

namespace DevPlatform;

/// <summary>Writes one-colour RGB pictures as PNG, all the drawn icons need, and tells a PNG the client uploads from other bytes.</summary>
internal static class PlainPng
{
    private static ReadOnlySpan<byte> Signature => [0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A];

    private static ReadOnlySpan<byte> EndChunk => [0, 0, 0, 0, 0x49, 0x45, 0x4E, 0x44, 0xAE, 0x42, 0x60, 0x82];

    /// <summary>
    /// Whether the bytes have a PNG's frame: the signature, a 13-byte header chunk of a picture with a size, and the
    /// end chunk last. The pixels are not decoded: the platform only keeps and serves the picture.
    /// </summary>
    public static bool IsPng(ReadOnlySpan<byte> bytes)
    {
        const int headerEnd = 8 + 8 + 13 + 4;
        if (bytes.Length < headerEnd + EndChunk.Length || !bytes.StartsWith(Signature) || !bytes.EndsWith(EndChunk))
            return false;
        var header = bytes[8..];
        return BinaryPrimitives.ReadInt32BigEndian(header) == 13 && header[4..8].SequenceEqual("IHDR"u8)
            && BinaryPrimitives.ReadInt32BigEndian(header[8..]) > 0 && BinaryPrimitives.ReadInt32BigEndian(header[12..]) > 0;
    }

    public static byte[] Solid(int width, int height, (byte R, byte G, byte B) colour)
    {
        var scanlines = new byte[height * (1 + width * 3)];
        for (var y = 0; y < height; y++)
        {
            var row = y * (1 + width * 3);
            for (var x = 0; x < width; x++)
            {
                scanlines[row + 1 + x * 3] = colour.R;
                scanlines[row + 2 + x * 3] = colour.G;
                scanlines[row + 3 + x * 3] = colour.B;
            }
        }
        using var output = new MemoryStream();
        output.Write(Signature);
        var header = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, width);
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), height);
        header[8] = 8; // bits per channel
        header[9] = 2; // RGB
        WriteChunk(output, "IHDR", header);
        using (var compressed = new MemoryStream())
        {
            using (var zlib = new ZLibStream(compressed, CompressionLevel.Optimal, leaveOpen: true))
                zlib.Write(scanlines);
            WriteChunk(output, "IDAT", compressed.ToArray());
        }
        WriteChunk(output, "IEND", []);
        return output.ToArray();
    }

    private static void WriteChunk(Stream output, string type, byte[] data)
    {
        Span<byte> number = stackalloc byte[4];
        BinaryPrimitives.WriteInt32BigEndian(number, data.Length);
        output.Write(number);
        var typeBytes = Encoding.ASCII.GetBytes(type);
        output.Write(typeBytes);
        output.Write(data);
        var crc = new Crc32();
        crc.Append(typeBytes);
        crc.Append(data);
        BinaryPrimitives.WriteUInt32BigEndian(number, crc.GetCurrentHashAsUInt32());
        output.Write(number);
    }
}
