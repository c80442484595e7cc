/*
 * Checks ImageCodec by a PNG round trip, by decoding a hand-built JPEG, and by the way it refuses
 * bad input. Undecodable bytes must raise FormatException, while a header declaring an
 * unacceptable size must raise InvalidDataException. Assert.Throws matches the exact type, so the
 * two cannot stand in for each other. PngDeclaring and JpegDeclaring make the second kind by
 * overwriting only the size fields of a valid small image.
 */
namespace Engine.Tests.Codecs;

public class ImageCodecTests
{
    [Theory]
    [InlineData(1, 1)]
    [InlineData(7, 5)]
    [InlineData(3, 64)]
    public void Png_encode_then_decode_gives_back_every_byte_with_the_top_row_first(int width, int height)
    {
        var rgba = new byte[width * height * 4];
        // Seeding from the size repeats the same pixels on every run. Random rows differ from one
        // another, so a vertical flip would fail the comparison.
        new Random(width * 31 + height).NextBytes(rgba);
        rgba[3] = 0;  // a fully transparent pixel must keep its colour, not be premultiplied away

        var decoded = ImageCodec.Decode(ImageCodec.EncodePng(width, height, rgba));

        Assert.Equal((width, height), (decoded.width, decoded.height));
        Assert.Equal(rgba, decoded.rgba);
    }

    [Fact]
    public void Jpeg_decodes_to_opaque_rgba()
    {
        var decoded = ImageCodec.Decode(TinyJpeg.Grey192Of16By8());
        Assert.Equal((16, 8), (decoded.width, decoded.height));
        for (var i = 0; i < decoded.rgba.Length; i += 4)
        {
            // The exact level is 192; two levels either way allow for rounding in the inverse
            // transform and colour conversion.
            Assert.InRange(decoded.rgba[i], 190, 194);
            Assert.Equal(decoded.rgba[i], decoded.rgba[i + 2]);
            Assert.Equal(255, decoded.rgba[i + 3]);
        }
    }

    /// <summary>
    /// The rows range from no bytes at all, through another format's signature, to correct
    /// signatures with nothing usable behind them.
    /// </summary>
    public static TheoryData<string, byte[]> NotImages => new()
    {
        { "empty", [] },
        { "text", "GIF89a not really"u8.ToArray() },
        { "PNG signature then garbage", [0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A, 1, 2, 3, 4, 5] },
        { "JPEG start then nothing", [0xFF, 0xD8, 0xFF, 0xE0] },
    };

    [Theory]
    [MemberData(nameof(NotImages))]
    public void Data_that_is_not_a_decodable_png_or_jpeg_is_a_format_error(string why, byte[] data)
    {
        var error = Assert.Throws<FormatException>(() => ImageCodec.Decode(data));
        Assert.False(string.IsNullOrWhiteSpace(error.Message), why);
    }

    /// <summary>A real image's header made to declare another size: the few bytes of a small picture claiming a huge one.</summary>
    public static TheoryData<string, byte[]> OversizedHeaders => new()
    {
        { "PNG of 70 bytes declaring 16384×16384", PngDeclaring(16384, 16384) },
        { "PNG declaring 16384×8192, beyond the pixel budget", PngDeclaring(16384, 8192) },
        { "PNG of 70 bytes declaring 2048×2048, more than its bytes inflate to", PngDeclaring(2048, 2048) },
        { "PNG declaring a width of 2^31", PngDeclaring(int.MinValue, 1) },
        { "PNG declaring a height of 2^31", PngDeclaring(1, int.MinValue) },
        { "PNG declaring no width", PngDeclaring(0, 1) },
        { "PNG declaring no height", PngDeclaring(1, 0) },
        { "JPEG declaring 16384×16384", JpegDeclaring(16384, 16384) },
        { "JPEG declaring 65535×1", JpegDeclaring(65535, 1) },
        { "JPEG declaring 1×65535", JpegDeclaring(1, 65535) },
        { "JPEG declaring no width", JpegDeclaring(0, 8) },
        { "JPEG declaring no height", JpegDeclaring(16, 0) },
    };

    [Theory]
    [MemberData(nameof(OversizedHeaders))]
    public void A_header_declaring_more_than_the_budget_or_the_bytes_hold_is_refused_before_decoding(string why, byte[] data)
    {
        // For 2048×2048, even one byte per pixel needs 4,194,304 bytes, while deflate expands at
        // most about 1032 to 1, so 70 bytes yield roughly 72,000.
        var error = Assert.Throws<InvalidDataException>(() => ImageCodec.Decode(data));
        Assert.Contains("declares", error.Message);
        Assert.False(string.IsNullOrWhiteSpace(why));
    }

    private static byte[] PngDeclaring(int width, int height)
    {
        var png = ImageCodec.EncodePng(1, 1, [1, 2, 3, 255]);
        // An 8-byte signature, then the IHDR length and type, put the width at byte 16 and the
        // height at 20. The chunk's checksum is not recomputed, so the size must be judged before
        // a checksum error is reported. int.MinValue writes 80 00 00 00, which is 2^31 unsigned.
        System.Buffers.Binary.BinaryPrimitives.WriteInt32BigEndian(png.AsSpan(16), width);
        System.Buffers.Binary.BinaryPrimitives.WriteInt32BigEndian(png.AsSpan(20), height);
        return png;
    }

    /// <summary>The frame header (FF C0, length, precision) holds the height, then the width.</summary>
    private static byte[] JpegDeclaring(int width, int height)
    {
        var jpeg = TinyJpeg.Grey192Of16By8();
        // The quantizer segment ahead of the frame holds only 0 and 16, so the first FF C0 is the
        // real marker. TinyJpeg builds a new array per call, so this edit reaches no other test.
        var frame = jpeg.AsSpan().IndexOf([(byte)0xFF, (byte)0xC0]);
        System.Buffers.Binary.BinaryPrimitives.WriteUInt16BigEndian(jpeg.AsSpan(frame + 5), (ushort)height);
        System.Buffers.Binary.BinaryPrimitives.WriteUInt16BigEndian(jpeg.AsSpan(frame + 7), (ushort)width);
        return jpeg;
    }

    [Fact]
    public void Encoding_refuses_pixel_data_of_the_wrong_size()
    {
        var error = Assert.Throws<ArgumentException>(() => ImageCodec.EncodePng(2, 2, new byte[15]));
        Assert.Contains("16 bytes", error.Message);
        // With a zero side the expected length is 0 and the empty array matches it, so only a
        // separate check on the size can refuse these calls.
        Assert.Throws<ArgumentOutOfRangeException>(() => ImageCodec.EncodePng(0, 2, []));
        Assert.Throws<ArgumentOutOfRangeException>(() => ImageCodec.EncodePng(2, 0, []));
    }
}
