namespace Engine.Tests.Codecs;

public class BandDecodingTests
{
    /// <summary>Sizes whose edges cut blocks, decoded in bands of one and of several block rows.</summary>
    [Theory]
    [InlineData(TextureFormat.DXT1, 13, 10, 4)]
    [InlineData(TextureFormat.ETC2_RGBA8, 9, 17, 8)]
    [InlineData(TextureFormat.ASTC_6x6, 14, 20, 6)]
    [InlineData(TextureFormat.ASTC_12x12, 30, 25, 24)]
    [InlineData(TextureFormat.RGB24, 5, 7, 3)]
    public void Bands_of_block_rows_decode_to_the_same_rows_as_the_whole_level(TextureFormat format, int width, int height, int bandRows)
    {
        var blocks = new byte[TextureFormats.LevelSize(format, width, height)];
        new Random(width * 97 + height).NextBytes(blocks);
        var whole = TextureDecoders.DecodeToRgba32(format, width, height, blocks);

        var banded = new byte[whole.Length];
        for (var row = 0; row < height; row += bandRows)
        {
            // The last band may be shorter than a block row, because it ends with the level: 10
            // rows in bands of 4 give 4, 4 and 2.
            var rows = System.Math.Min(bandRows, height - row);
            var band = new byte[rows * width * 4];
            // Every call takes the whole level's blocks and picks its rows by number, while the
            // output holds only the band, starting at its first row.
            TextureDecoders.DecodeRowsToRgba32(format, width, height, blocks, row, rows, band);
            band.CopyTo(banded, row * width * 4);
        }

        Assert.Equal(whole, banded);
    }

    [Theory]
    [InlineData(2, 4, false)]   // not on a block row
    [InlineData(4, 8, false)]   // past the last row
    [InlineData(-4, 4, false)]  // before the first row
    [InlineData(0, -4, false)]  // ends before it starts
    [InlineData(4, 4, true)]    // ends at the last row
    [InlineData(8, 0, true)]    // no rows, at the end
    public void A_band_must_be_whole_block_rows_inside_the_level(int firstRow, int rowCount, bool whole)
    {
        void Decode() => TextureDecoders.DecodeRowsToRgba32(TextureFormat.DXT1, 8, 8, new byte[32], firstRow, rowCount, new byte[8 * 8 * 4]);
        if (whole)
            Decode();
        else
            Assert.Contains("block rows", Assert.Throws<ArgumentOutOfRangeException>(Decode).Message);
    }

    [Theory]
    [InlineData(TextureFormat.RGB24, new byte[] { 10, 20, 30, 40, 50, 60 }, new byte[] { 10, 20, 30, 255, 40, 50, 60, 255 })]
    [InlineData(TextureFormat.R8, new byte[] { 7, 200 }, new byte[] { 7, 0, 0, 255, 200, 0, 0, 255 })]
    [InlineData(TextureFormat.RGBA32, new byte[] { 1, 2, 3, 4, 5, 6, 7, 8 }, new byte[] { 1, 2, 3, 4, 5, 6, 7, 8 })]
    public void Uncompressed_pixels_gain_what_they_lack_opaque_and_red_for_one_channel(TextureFormat format, byte[] pixels, byte[] rgba) =>
        Assert.Equal(rgba, TextureDecoders.DecodeToRgba32(format, 2, 1, pixels));

    // A 16×4 RGBA32 chain: 256, 64, 16, 8 and 4 bytes (the narrow edge stays one pixel); DXT1 blocks stay 8 bytes.
    [Theory]
    [InlineData(TextureFormat.RGBA32, 1, 256)]
    [InlineData(TextureFormat.RGBA32, 5, 256 + 64 + 16 + 8 + 4)]
    [InlineData(TextureFormat.DXT1, 5, 32 + 16 + 8 + 8 + 8)]
    public void A_mip_chain_holds_each_level_halved_down_to_one_pixel(TextureFormat format, int mipCount, int bytes)
    {
        Assert.Equal(5, TextureFormats.FullMipCount(16, 4));
        Assert.Equal(bytes, TextureFormats.ChainSize(format, 16, 4, mipCount));
    }

    // An 8×8 DXT1 level is 32 bytes of blocks and 256 bytes of pixels; each size and buffer is checked on its own.
    [Theory]
    [InlineData(0, 8, 32, 256, "size must be positive")]
    [InlineData(8, 0, 32, 256, "size must be positive")]
    [InlineData(8, 8, 31, 256, "needs 32 bytes, got 31")]
    [InlineData(8, 8, 32, 255, "need 256 bytes, got 255")]
    public void A_size_or_buffer_too_small_is_refused_naming_it(int width, int height, int blockBytes, int rgbaBytes, string problem)
    {
        var error = Assert.ThrowsAny<ArgumentException>(() =>
            TextureDecoders.DecodeRowsToRgba32(TextureFormat.DXT1, width, height, new byte[blockBytes], 0, height, new byte[rgbaBytes]));
        Assert.Contains(problem, error.Message);
    }
}
