using static Engine.Tests.Codecs.PixelAssert;

namespace Engine.Tests.Codecs;

public class EtcDecoderTests
{
    // Pixel index bits run down the columns (pixel n = x * 4 + y); these give index y in row y.
    private static readonly byte[] s_indexByRow = [0xCC, 0xCC, 0xAA, 0xAA];

    [Fact]
    public void Individual_mode_adds_each_sub_blocks_table_modifier_to_its_4_bit_colour()
    {
        // Left colour (A, 5, 0) -> (170, 85, 0) with table 2 {9, 29}; right (0, 5, F) -> (0, 85, 255) with table 5 {24, 80}.
        byte[] block = [0xA0, 0x55, 0x0F, 2 << 5 | 5 << 2, .. s_indexByRow];
        var rgba = TextureDecoders.DecodeToRgba32(TextureFormat.ETC2_RGB, 4, 4, block);

        (int, int, int, int)[] left = [(179, 94, 9, 255), (199, 114, 29, 255), (161, 76, 0, 255), (141, 56, 0, 255)];
        (int, int, int, int)[] right = [(24, 109, 255, 255), (80, 165, 255, 255), (0, 61, 231, 255), (0, 5, 175, 255)];
        for (var y = 0; y < 4; y++)
        {
            Equal(left[y], rgba, 4, 1, y);
            Equal(right[y], rgba, 4, 2, y);
        }
    }

    [Fact]
    public void Differential_mode_with_flip_splits_top_and_bottom_and_applies_a_negative_delta()
    {
        // Red 16 with delta -3 -> 132 and 107; blue 31 -> 255; table 0 {2, 8}, all indices 0 (+2).
        byte[] block = [16 << 3 | 5, 0, 31 << 3, 0b11, 0, 0, 0, 0];
        var rgba = TextureDecoders.DecodeToRgba32(TextureFormat.ETC2_RGB, 4, 4, block);
        Equal((134, 2, 255, 255), rgba, 4, 3, 1);
        Equal((109, 2, 255, 255), rgba, 4, 0, 2);
    }

    // Red overflowing gives T mode: paint colours C1, C2 + d, C2, C2 - d. Red 31 + 3 overflows; C1 (F, 0, 0), C2 (8, 8, 8),
    // distance index 3 (16).
    // Green overflowing gives H mode: C1 + d, C1 - d, C2 + d, C2 - d, the distance's last bit being C1 ≥ C2. Green
    // 31 + 1 overflows; C1 (8, 1, A), C2 (2, 2, 2), distance index 1 then 1 for C1 ≥ C2: 3 (16).
    public static TheoryData<string, byte[], (int, int, int, int)[]> PaintModes => new()
    {
        { "T", [0xFB, 0x00, 0x88, 0x87, .. s_indexByRow], [(255, 0, 0, 255), (152, 152, 152, 255), (136, 136, 136, 255), (120, 120, 120, 255)] },
        { "H", [0x40, 0xF9, 0x11, 0x13, .. s_indexByRow], [(152, 33, 186, 255), (120, 1, 154, 255), (50, 50, 50, 255), (18, 18, 18, 255)] },
    };

    [Theory]
    [MemberData(nameof(PaintModes))]
    public void Red_or_green_overflow_selects_a_mode_of_four_paint_colours(string mode, byte[] block, (int, int, int, int)[] rows)
    {
        var rgba = TextureDecoders.DecodeToRgba32(TextureFormat.ETC2_RGB, 4, 4, block);
        for (var y = 0; y < 4; y++)
        for (var x = 0; x < 4; x++)
            Assert.True(rows[y] == At(rgba, 4, x, y), $"{mode} mode: pixel ({x}, {y}) is {At(rgba, 4, x, y)}, not {rows[y]}");
    }

    [Fact]
    public void Planar_mode_is_selected_by_blue_overflow_and_interpolates_across_the_block()
    {
        // Blue 0 with delta -4 overflows; origin black, horizontal end red 63 (-> 255), vertical end black.
        byte[] block = [0, 0, 0x04, 0x7F, 0, 0, 0, 0];
        var rgba = TextureDecoders.DecodeToRgba32(TextureFormat.ETC2_RGB, 4, 4, block);
        int[] reds = [0, 64, 128, 191];
        for (var x = 0; x < 4; x++)
            Equal((reds[x], 0, 0, 255), rgba, 4, x, 3);
    }

    [Fact]
    public void Eac_alpha_scales_the_table_modifier_by_the_multiplier_down_the_columns()
    {
        // Base 128, multiplier 2, table 0 {-3,-6,-9,-15,2,5,8,14}; pixel 0 index 7, pixel 1 (x 0, y 1) index 4.
        byte[] alpha = [128, 2 << 4, 0xF0, 0, 0, 0, 0, 0];
        byte[] block = [.. alpha, 0, 0, 0, 0, 0, 0, 0, 0];
        var rgba = TextureDecoders.DecodeToRgba32(TextureFormat.ETC2_RGBA8, 4, 4, block);
        Equal((2, 2, 2, 156), rgba, 4, 0, 0);
        Equal((2, 2, 2, 132), rgba, 4, 0, 1);
        Equal((2, 2, 2, 122), rgba, 4, 1, 0);
    }

    [Fact]
    public void Any_block_decodes_opaque_without_failing()
    {
        // Random blocks reach the T and H modes and every overflow combination.
        var random = new Random(7);
        var data = new byte[8 * 64 * 64 / 16];
        random.NextBytes(data);
        var rgba = TextureDecoders.DecodeToRgba32(TextureFormat.ETC2_RGB, 64, 64, data);
        for (var i = 3; i < rgba.Length; i += 4)
            Assert.Equal(255, rgba[i]);
    }
}
