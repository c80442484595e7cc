/*
 * Checks DXT1 and DXT5 decoding against palettes worked out by hand. Bc1 packs an 8-byte colour
 * block, used alone for DXT1 and as the second half of a DXT5 block behind the alpha half. The
 * numeric order of a block's two end points selects its palette, so several tests swap or equalise
 * them.
 */
using static Engine.Tests.Codecs.PixelAssert;

namespace Engine.Tests.Codecs;

public class S3tcDecoderTests
{
    /// <summary>
    /// Both end points and the index word are stored low byte first, so 0xF800 becomes 00 F8.
    /// </summary>
    private static byte[] Bc1(int c0, int c1, uint indices) =>
        [(byte)c0, (byte)(c0 >> 8), (byte)c1, (byte)(c1 >> 8), (byte)indices, (byte)(indices >> 8), (byte)(indices >> 16), (byte)(indices >> 24)];

    [Fact]
    public void Bc1_solid_block_expands_565_to_full_range()
    {
        var rgba = TextureDecoders.DecodeToRgba32(TextureFormat.DXT1, 4, 4, Bc1(0x07E0, 0x07E0, 0));
        for (var i = 0; i < 16; i++)
            Equal((0, 255, 0, 255), rgba, 4, i % 4, i / 4);
    }

    [Fact]
    public void Bc1_four_colour_palette_interpolates_thirds_and_three_colour_mode_has_midpoint_and_black()
    {
        // Index of pixel n is bits 2n..2n+1; 0xE4 per byte gives columns 0,1,2,3 in every row.
        var four = TextureDecoders.DecodeToRgba32(TextureFormat.DXT1, 4, 4, Bc1(0xF800, 0x001F, 0xE4E4E4E4));
        (int, int, int, int)[] palette = [(255, 0, 0, 255), (0, 0, 255, 255), (170, 0, 85, 255), (85, 0, 170, 255)];
        // 0xF800 exceeds 0x001F, which selects four colours: column 2 has red (2 · 255 + 0) / 3 =
        // 170, column 3 has 85.
        for (var y = 0; y < 4; y++)
        for (var x = 0; x < 4; x++)
            Equal(palette[x], four, 4, x, y);

        // Swapping the end points makes the first the smaller: index 2 becomes the midpoint, 255 /
        // 2 cut to 127, and index 3 opaque black.
        var three = TextureDecoders.DecodeToRgba32(TextureFormat.DXT1, 4, 4, Bc1(0x001F, 0xF800, 0xE4E4E4E4));
        Equal((127, 0, 127, 255), three, 4, 2, 0);
        Equal((0, 0, 0, 255), three, 4, 3, 0);

        // Equal end points are not greater: three-colour mode, so index 3 is black rather than the colour again.
        var same = TextureDecoders.DecodeToRgba32(TextureFormat.DXT1, 4, 4, Bc1(0x07E0, 0x07E0, 0xE4E4E4E4));
        Equal((0, 255, 0, 255), same, 4, 2, 0);
        Equal((0, 0, 0, 255), same, 4, 3, 0);
    }

    [Theory]
    [InlineData(255, 0, 2, 218)]  // eight alphas: (6 * 255 + 1 * 0) / 7
    [InlineData(255, 0, 7, 36)]   // (1 * 255 + 6 * 0) / 7
    [InlineData(0, 255, 2, 51)]   // six alphas: (4 * 0 + 1 * 255) / 5
    [InlineData(0, 255, 6, 0)]
    [InlineData(0, 255, 7, 255)]
    public void Bc3_alpha_palette_and_colour_always_in_four_colour_mode(int a0, int a1, int index, int expectedAlpha)
    {
        // Only pixel 0 gets an index; the rest stay 0 and so read a0, which the check on pixel (1,
        // 0) uses. Divisions truncate: 1530 / 7 gives 218. With a0 not above a1, indices 6 and 7
        // are fixed at 0 and 255.
        var block = new BlockBits(16).Set(0, 8, a0).Set(8, 8, a1).Set(16, 3, index).data;
        // End points black then white with index 3: BC1 would give black (three-colour mode), BC3 gives 2/3 grey.
        Bc1(0x0000, 0xFFFF, 0xFFFFFFFF).CopyTo(block, 8);
        var rgba = TextureDecoders.DecodeToRgba32(TextureFormat.DXT5, 4, 4, block);
        Equal((170, 170, 170, expectedAlpha), rgba, 4, 0, 0);
        Equal((170, 170, 170, a0), rgba, 4, 1, 0);
    }

    [Fact]
    public void Partial_edge_blocks_are_cropped_and_placed_by_block_column()
    {
        // Five pixels need two blocks across: x = 3 is the first block's last column, x = 4 the
        // second's first. Each block's fourth row is dropped.
        byte[] data = [.. Bc1(0xF800, 0xF800, 0), .. Bc1(0x001F, 0x001F, 0)];
        var rgba = TextureDecoders.DecodeToRgba32(TextureFormat.DXT1, 5, 3, data);
        Assert.Equal(5 * 3 * 4, rgba.Length);
        Equal((255, 0, 0, 255), rgba, 5, 3, 2);
        Equal((0, 0, 255, 255), rgba, 5, 4, 0);
        Equal((0, 0, 255, 255), rgba, 5, 4, 2);
    }

    [Fact]
    public void Short_data_is_refused_with_the_sizes()
    {
        // An 8×4 level takes two 16-byte blocks, so 16 bytes cover only half of it.
        var error = Assert.Throws<ArgumentException>(() => TextureDecoders.DecodeToRgba32(TextureFormat.DXT5, 8, 4, new byte[16]));
        Assert.Contains("32 bytes", error.Message);
        Assert.Contains("DXT5", error.Message);
    }
}
