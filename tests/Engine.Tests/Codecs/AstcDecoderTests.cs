/*
 * Checks ASTC decoding by building 16-byte blocks bit by bit and comparing the RGBA32 pixels that
 * TextureDecoders returns. VoidExtent and GradientBlock supply well-formed blocks whose pixels can
 * be worked out by hand. IllegalBlocks starts from the same bit layout and breaks one rule per
 * row, for which the decoder must paint magenta rather than throw. A last test feeds seeded random
 * blocks and checks only the output length.
 */
using static Engine.Tests.Codecs.PixelAssert;

namespace Engine.Tests.Codecs;

public class AstcDecoderTests
{
    /// <summary>
    /// Bits 0-8 mark a constant-colour block, bit 9 stays 0 for LDR, and bits 12-63 hold the four
    /// 13-bit extent coordinates, where all ones means no extent. The colour follows as four 16-bit
    /// channels from bit 64.
    /// </summary>
    private static BlockBits VoidExtent(int r, int g, int b, int a) =>
        new BlockBits(16).Set(0, 9, 0x1FC).Set(10, 2, 3).Set(12, 52, (1L << 52) - 1)
            .Set(64, 16, r).Set(80, 16, g).Set(96, 16, b).Set(112, 16, a);

    /// <summary>
    /// Block mode 0x42: a 4×4 grid of 2-bit weights (4 levels: 0, 21, 43, 64 — bit replication, then +1 above 32), one plane; one partition in
    /// end point mode 8 (RGB direct) with end points (0, 255, 0) and (255, 0, 255) as six 8-bit values
    /// from bit 17; weight (x, y) = x.
    /// </summary>
    private static byte[] GradientBlock()
    {
        var bits = new BlockBits(16).Set(0, 11, 0x42).Set(11, 2, 0).Set(13, 4, 8);
        // Values run R0, R1, G0, G1, B0, B1. The second end point's sum (510) is not below the
        // first's (255); otherwise mode 8 would swap the end points and apply blue contraction.
        int[] values = [0, 255, 255, 0, 0, 255];
        for (var i = 0; i < values.Length; i++)
            bits.Set(17 + 8 * i, 8, values[i]);
        // Weights fill bits 127 down to 96, clear of the colour values, which end at bit 64.
        for (var i = 0; i < 16; i++)
            bits.SetFromTop(2 * i, 2, i % 4);
        return bits.data;
    }

    /// <summary>An extent from (minS, minT) to (maxS, maxT), 13 bits each.</summary>
    private static BlockBits WithExtent(BlockBits block, int minS, int maxS, int minT, int maxT) =>
        block.Set(12, 13, minS).Set(25, 13, maxS).Set(38, 13, minT).Set(51, 13, maxT);

    [Theory]
    [InlineData(false)] // no extent: every coordinate all ones
    [InlineData(true)]  // an extent that holds something on both axes
    public void Void_extent_block_fills_the_block_with_the_top_bytes_of_its_16_bit_colour(bool extent)
    {
        // Blue 0x10FF must give 16: dividing by 257 and rounding would give 17, so this tells
        // taking the top byte from rescaling.
        var block = VoidExtent(0xFF00, 0x8000, 0x10FF, 0xFFFF);
        // Set changes the block in place, so the returned reference can be dropped. Both axes need
        // min below max, here 0 < 8 and 1 < 2.
        if (extent) WithExtent(block, 0, 8, 1, 2);
        var rgba = TextureDecoders.DecodeToRgba32(TextureFormat.ASTC_6x6, 6, 6, block.data);
        for (var i = 0; i < 36; i++)
            Equal((255, 128, 16, 255), rgba, 6, i % 6, i / 6);
    }

    [Fact]
    public void Ordinary_block_blends_its_end_points_by_the_unquantized_weights()
    {
        var rgba = TextureDecoders.DecodeToRgba32(TextureFormat.ASTC_4x4, 4, 4, GradientBlock());
        // 16-bit blend (e0·257·(64 − w) + e1·257·w + 32) / 64, top byte: w 21 -> 84 / 171, w 43 -> 171 / 84.
        (int, int, int, int)[] byColumn = [(0, 255, 0, 255), (84, 171, 84, 255), (171, 84, 171, 255), (255, 0, 255, 255)];
        for (var y = 0; y < 4; y++)
        for (var x = 0; x < 4; x++)
            Equal(byColumn[x], rgba, 4, x, y);
    }

    [Fact]
    public void Smaller_weight_grid_is_infilled_exactly_at_the_corners_and_monotonically_between()
    {
        var rgba = TextureDecoders.DecodeToRgba32(TextureFormat.ASTC_6x6, 6, 6, GradientBlock());
        Equal((0, 255, 0, 255), rgba, 6, 0, 0);
        Equal((255, 0, 255, 255), rgba, 6, 5, 5);
        // Six texels stretch over four weight columns, so each step right must raise the weight,
        // and red rises with it from 0 to 255.
        for (var x = 1; x < 6; x++)
            Assert.True(At(rgba, 6, x, 2).r > At(rgba, 6, x - 1, 2).r, $"red must grow along the row at x = {x}");
    }

    /// <summary>
    /// Colour fields are left zero, so a decoder that wrongly accepted a block would give black or
    /// transparent pixels, not magenta. In 0x442, bit 10 adds the second plane to mode 0x42, and
    /// partition field 3 means four partitions.
    /// </summary>
    public static TheoryData<string, byte[]> IllegalBlocks => new()
    {
        { "reserved block mode", new BlockBits(16).Set(0, 11, 0x000).data },
        { "8x4 weight grid in a 4x4 block", new BlockBits(16).Set(0, 11, 0x46).Set(13, 4, 8).data },
        { "4x8 weight grid in a 4x4 block", new BlockBits(16).Set(0, 11, 0x4A).Set(13, 4, 8).data },
        { "two weight planes with four partitions", new BlockBits(16).Set(0, 11, 0x442).Set(11, 2, 3).data },
        { "HDR end point mode", new BlockBits(16).Set(0, 11, 0x42).Set(13, 4, 15).data },
        { "HDR void extent", VoidExtent(0, 0, 0, 0).Set(9, 1, 1).data },
        { "void extent with an empty extent", VoidExtent(0, 0, 0, 0).Set(12, 13, 5).Set(25, 13, 5).data },
        { "void extent empty across T", WithExtent(VoidExtent(0, 0, 0, 0), 0, 8, 5, 5).data },
        { "void extent reversed across S", WithExtent(VoidExtent(0, 0, 0, 0), 8, 2, 0, 8).data },
        { "void extent reversed across T", WithExtent(VoidExtent(0, 0, 0, 0), 0, 8, 8, 2).data },
    };

    [Theory]
    [MemberData(nameof(IllegalBlocks))]
    public void Illegal_blocks_decode_to_magenta(string why, byte[] block)
    {
        var rgba = TextureDecoders.DecodeToRgba32(TextureFormat.ASTC_4x4, 4, 4, block);
        for (var i = 0; i < 16; i++)
            Assert.True(At(rgba, 4, i % 4, i / 4) == (255, 0, 255, 255), $"{why}: pixel {i} is not magenta");
    }

    [Theory]
    [InlineData(TextureFormat.ASTC_4x4)]
    [InlineData(TextureFormat.ASTC_5x5)]
    [InlineData(TextureFormat.ASTC_6x6)]
    [InlineData(TextureFormat.ASTC_8x8)]
    [InlineData(TextureFormat.ASTC_10x10)]
    [InlineData(TextureFormat.ASTC_12x12)]
    public void Any_bit_pattern_decodes_without_failing_and_crops_partial_blocks(TextureFormat format)
    {
        // Random blocks cover partitions, dual planes, trit and quint ranges and the error paths.
        const int width = 37, height = 29;
        // Neither 37 nor 29 divides by a listed block side, so the right and bottom blocks are
        // cut. For 4x4 that is 10 × 8 blocks, 1280 bytes.
        var data = new byte[TextureFormats.LevelSize(format, width, height)];
        new Random((int)format).NextBytes(data);
        var rgba = TextureDecoders.DecodeToRgba32(format, width, height, data);
        Assert.Equal(width * height * 4, rgba.Length);
    }
}
