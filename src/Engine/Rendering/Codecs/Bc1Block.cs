namespace Engine.Rendering;

/// <summary>
/// BC1 (DXT1) colour blocks: two RGB565 end points and 2-bit indices into a four-entry palette.
/// When the first end point is not greater than the second, entry 3 is black: we decode it opaque,
/// as the GPU does for the RGB flavour we upload DXT1 textures with, so both paths look the same.
/// </summary>
internal static class Bc1Block
{
    public const int Size = 8;

    public static void Decode(ReadOnlySpan<byte> block, Span<byte> rgba) => DecodeColour(block, rgba, forceFourColours: false);

    /// <summary>BC3 stores its colour like BC1 but always with the four-colour palette.</summary>
    public static void DecodeColour(ReadOnlySpan<byte> block, Span<byte> rgba, bool forceFourColours)
    {
        int c0 = block[0] | block[1] << 8;
        int c1 = block[2] | block[3] << 8;
        Span<byte> palette = stackalloc byte[16];
        Expand565(c0, palette[..4]);
        Expand565(c1, palette[4..8]);
        var fourColours = forceFourColours || c0 > c1;
        for (var channel = 0; channel < 3; channel++)
        {
            int a = palette[channel], b = palette[4 + channel];
            palette[8 + channel] = (byte)(fourColours ? (2 * a + b) / 3 : (a + b) / 2);
            palette[12 + channel] = (byte)(fourColours ? (a + 2 * b) / 3 : 0);
        }
        palette[11] = palette[15] = 255;

        var indices = (uint)(block[4] | block[5] << 8 | block[6] << 16 | block[7] << 24);
        for (var pixel = 0; pixel < 16; pixel++)
        {
            var entry = (int)(indices >> (2 * pixel)) & 3;
            palette.Slice(entry * 4, 4).CopyTo(rgba.Slice(pixel * 4, 4));
        }
    }

    private static void Expand565(int colour, Span<byte> rgba)
    {
        int r = colour >> 11, g = (colour >> 5) & 63, b = colour & 31;
        rgba[0] = (byte)(r << 3 | r >> 2);
        rgba[1] = (byte)(g << 2 | g >> 4);
        rgba[2] = (byte)(b << 3 | b >> 2);
        rgba[3] = 255;
    }
}
