using System.Buffers.Binary;

namespace Engine.Rendering;

/// <summary>
/// The size an encoded image declares, read from its header before anything is decoded, and checked against
/// the pixel budget and (for PNG) against what its bytes can hold at all: a few bytes that claim a huge
/// picture are refused before the decoder allocates for it.
/// </summary>
internal static class ImageHeader
{
    /// <summary>Deflate's best case: one two-bit match code for 258 bytes, so no stream inflates more than 1032 times.</summary>
    private const long MaxDeflateRatio = 1032;

    private const int PngHeaderEnd = 29;

    public static (int Width, int Height) CheckPng(ReadOnlySpan<byte> png)
    {
        if (png.Length < PngHeaderEnd)
            throw new FormatException($"The PNG data of {png.Length} bytes ends inside its header.");
        var width = BinaryPrimitives.ReadUInt32BigEndian(png[16..]);
        var height = BinaryPrimitives.ReadUInt32BigEndian(png[20..]);
        CheckBudget("PNG", width, height);
        var bitsPerPixel = png[24] * ChannelsOf(png[25]);
        var scanlines = height * (1 + (width * bitsPerPixel + 7) / 8);
        if (scanlines > png.Length * MaxDeflateRatio)
            throw new InvalidDataException(
                $"The PNG data of {png.Length} bytes declares {width}×{height} pixels ({scanlines} bytes of scanlines), more than its bytes can hold.");
        return ((int)width, (int)height);
    }

    /// <summary>Walks the segments up to the frame header, which holds the size.</summary>
    public static (int Width, int Height) CheckJpeg(ReadOnlySpan<byte> jpeg)
    {
        var at = 2;
        while (at + 4 <= jpeg.Length)
        {
            if (jpeg[at] != 0xFF)
                throw new FormatException($"The JPEG data has no segment marker at byte {at}.");
            var marker = jpeg[at + 1];
            if (marker == 0xFF)
            {
                at++;
                continue;
            }
            if (IsFrameHeader(marker))
            {
                if (at + 9 > jpeg.Length)
                    break;
                var width = BinaryPrimitives.ReadUInt16BigEndian(jpeg[(at + 7)..]);
                var height = BinaryPrimitives.ReadUInt16BigEndian(jpeg[(at + 5)..]);
                CheckBudget("JPEG", width, height);
                return (width, height);
            }
            if (marker == 0xDA)
                throw new FormatException("The JPEG data starts its scan before any frame header.");
            at += 2 + BinaryPrimitives.ReadUInt16BigEndian(jpeg[(at + 2)..]);
        }
        throw new FormatException($"The JPEG data of {jpeg.Length} bytes ends before its frame header.");
    }

    /// <summary>SOF0…SOF15 except DHT (C4), JPG (C8) and DAC (CC), which share the range.</summary>
    private static bool IsFrameHeader(byte marker) => marker is >= 0xC0 and <= 0xCF and not (0xC4 or 0xC8 or 0xCC);

    private static int ChannelsOf(byte colourType) => colourType switch
    {
        2 => 3,
        4 => 2,
        6 => 4,
        _ => 1,
    };

    private static void CheckBudget(string kind, long width, long height)
    {
        if (width < 1 || height < 1 || width > TextureFormats.MaxSize || height > TextureFormats.MaxSize || width * height > ImageCodec.MaxPixels)
            throw new InvalidDataException(
                $"The {kind} image declares {width}×{height} pixels; images take 1…{TextureFormats.MaxSize} on each edge and at most {ImageCodec.MaxPixels} pixels.");
    }
}
