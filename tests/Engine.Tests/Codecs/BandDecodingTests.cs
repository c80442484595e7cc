/*
 * Checks that a texture level can be decoded a few rows at a time with the same bytes as in one
 * go. A band has to start on a block row and stay inside the level; other ranges are refused.
 */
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
    [InlineData(2, 4)]   // not on a block row
    [InlineData(4, 8)]   // past the last row
    public void A_band_that_is_not_whole_block_rows_inside_the_level_is_refused(int firstRow, int rowCount)
    {
        // Both buffers fit a full 8x8 level, four DXT1 blocks of 8 bytes and 256 bytes of RGBA, so
        // only the row range can be at fault.
        var error = Assert.Throws<ArgumentOutOfRangeException>(() =>
            TextureDecoders.DecodeRowsToRgba32(TextureFormat.DXT1, 8, 8, new byte[32], firstRow, rowCount, new byte[8 * 8 * 4]));
        Assert.Contains("block rows", error.Message);
    }
}
