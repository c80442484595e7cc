/*
 * Decodes an 8-byte block to 4×4 opaque RGBA pixels. Decode reads the differential flag and the
 * colour sums to choose one of the layouts. The two-colour modes go through DecodeSubBlocks, while
 * T and H build a four-colour paint table for DecodePaint; both look up each pixel with
 * PixelIndex. Planar blocks have no indices and compute each pixel from three colours. All paths
 * end in Write, which clamps, so earlier steps may leave 0–255.
 */
namespace Engine.Rendering;

/// <summary>
/// ETC2 RGB blocks (8 bytes, big-endian). Besides the two ETC1 modes (individual and differential)
/// ETC2 reuses differential blocks whose second colour would overflow: red overflow selects T mode,
/// green H mode, blue the planar mode. Pixel indices run down the columns.
/// </summary>
internal static class Etc2Block
{
    public const int Size = 8;

    private static readonly int[,] s_modifiers =
    {
        { 2, 8 }, { 5, 17 }, { 9, 29 }, { 13, 42 }, { 18, 60 }, { 24, 80 }, { 33, 106 }, { 47, 183 },
    };

    private static readonly int[] s_distances = [3, 6, 11, 16, 23, 32, 41, 64];

    public static void Decode(ReadOnlySpan<byte> block, Span<byte> rgba)
    {
        var differential = (block[3] & 2) != 0;
        if (!differential)
        {
            DecodeSubBlocks(block, rgba, Individual(block));
            return;
        }

        int r = block[0] >> 3, g = block[1] >> 3, b = block[2] >> 3;
        int dr = Signed3(block[0]), dg = Signed3(block[1]), db = Signed3(block[2]);
        // The tests must stay in this order, as the first overflow wins: red 30 with offset 3
        // makes 33 and selects T whatever green and blue hold.
        if (r + dr is < 0 or > 31) DecodeT(block, rgba);
        else if (g + dg is < 0 or > 31) DecodeH(block, rgba);
        else if (b + db is < 0 or > 31) DecodePlanar(block, rgba);
        else DecodeSubBlocks(block, rgba, (Extend5(r), Extend5(g), Extend5(b), Extend5(r + dr), Extend5(g + dg), Extend5(b + db)));
    }

    private static (int, int, int, int, int, int) Individual(ReadOnlySpan<byte> block) =>
        (Extend4(block[0] >> 4), Extend4(block[1] >> 4), Extend4(block[2] >> 4),
         Extend4(block[0] & 15), Extend4(block[1] & 15), Extend4(block[2] & 15));

    private static void DecodeSubBlocks(ReadOnlySpan<byte> block, Span<byte> rgba, (int r1, int g1, int b1, int r2, int g2, int b2) c)
    {
        // The flip bit splits the block into top and bottom halves; otherwise the halves are left
        // and right.
        var flip = (block[3] & 1) != 0;
        int table1 = block[3] >> 5, table2 = (block[3] >> 2) & 7;
        for (var x = 0; x < 4; x++)
        for (var y = 0; y < 4; y++)
        {
            var second = flip ? y >= 2 : x >= 2;
            var index = PixelIndex(block, x, y);
            var table = second ? table2 : table1;
            var modifier = s_modifiers[table, index & 1];
            // The index's low bit picks the small or large modifier and its high bit the sign, so
            // index 3 in table 0 gives −8.
            if (index >= 2) modifier = -modifier;
            var (r, g, b) = second ? (c.r2, c.g2, c.b2) : (c.r1, c.g1, c.b1);
            Write(rgba, x, y, r + modifier, g + modifier, b + modifier);
        }
    }

    private static void DecodeT(ReadOnlySpan<byte> block, Span<byte> rgba)
    {
        // Red's four bits skip bit 2 and the top three bits of the byte, which are left free to
        // force the red overflow.
        var r1 = Extend4(((block[0] >> 3) & 3) << 2 | (block[0] & 3));
        var g1 = Extend4(block[1] >> 4);
        var b1 = Extend4(block[1] & 15);
        var r2 = Extend4(block[2] >> 4);
        var g2 = Extend4(block[2] & 15);
        var b2 = Extend4(block[3] >> 4);
        // Bit 1 is skipped because it is the differential flag, which is set in any block that
        // gets here.
        var d = s_distances[((block[3] >> 2) & 3) << 1 | (block[3] & 1)];
        // The order is fixed by the pixel index: 0 is the first colour, 1 to 3 are the second one
        // raised, plain and lowered.
        Span<int> paint = [r1, g1, b1, r2 + d, g2 + d, b2 + d, r2, g2, b2, r2 - d, g2 - d, b2 - d];
        DecodePaint(block, rgba, paint);
    }

    private static void DecodeH(ReadOnlySpan<byte> block, Span<byte> rgba)
    {
        var r1 = (block[0] >> 3) & 15;
        var g1 = (block[0] & 7) << 1 | ((block[1] >> 4) & 1);
        var b1 = (block[1] & 8) | (block[1] & 3) << 1 | block[2] >> 7;
        var r2 = (block[2] >> 3) & 15;
        var g2 = (block[2] & 7) << 1 | block[3] >> 7;
        var b2 = (block[3] >> 3) & 15;
        // The distance's lowest bit is not stored but comes from which colour is larger, so
        // swapping the colours changes the distance. The comparison needs the 4-bit values, before
        // Extend4 widens them.
        var ordering = (r1 << 8 | g1 << 4 | b1) >= (r2 << 8 | g2 << 4 | b2) ? 1 : 0;
        var d = s_distances[(block[3] & 4) | (block[3] & 1) << 1 | ordering];
        (r1, g1, b1, r2, g2, b2) = (Extend4(r1), Extend4(g1), Extend4(b1), Extend4(r2), Extend4(g2), Extend4(b2));
        Span<int> paint = [r1 + d, g1 + d, b1 + d, r1 - d, g1 - d, b1 - d, r2 + d, g2 + d, b2 + d, r2 - d, g2 - d, b2 - d];
        DecodePaint(block, rgba, paint);
    }

    private static void DecodePaint(ReadOnlySpan<byte> block, Span<byte> rgba, ReadOnlySpan<int> paint)
    {
        for (var x = 0; x < 4; x++)
        for (var y = 0; y < 4; y++)
        {
            var p = PixelIndex(block, x, y) * 3;
            Write(rgba, x, y, paint[p], paint[p + 1], paint[p + 2]);
        }
    }

    private static void DecodePlanar(ReadOnlySpan<byte> block, Span<byte> rgba)
    {
        // The block holds three colours of 6, 7 and 6 bits: one at pixel (0, 0), one for x = 4 and
        // one for y = 4, the last two lying just outside the block.
        var ro = Extend6((block[0] >> 1) & 63);
        var go = Extend7((block[0] & 1) << 6 | (block[1] >> 1) & 63);
        var bo = Extend6((block[1] & 1) << 5 | (block[2] & 0x18) | (block[2] & 3) << 1 | block[3] >> 7);
        var rh = Extend6(((block[3] >> 2) & 31) << 1 | (block[3] & 1));
        var gh = Extend7(block[4] >> 1);
        var bh = Extend6((block[4] & 1) << 5 | block[5] >> 3);
        var rv = Extend6((block[5] & 7) << 3 | block[6] >> 5);
        var gv = Extend7((block[6] & 31) << 2 | block[7] >> 6);
        var bv = Extend6(block[7] & 63);
        // Sums are kept in quarters, and the 2 rounds to nearest. Red going from 0 to 255 along x
        // gives (3 × 255 + 2) >> 2 = 191 at x = 3. Rising along both axes it reaches 383 at the
        // far corner, hence the clamp in Write.
        for (var x = 0; x < 4; x++)
        for (var y = 0; y < 4; y++)
            Write(rgba, x, y,
                (x * (rh - ro) + y * (rv - ro) + 4 * ro + 2) >> 2,
                (x * (gh - go) + y * (gv - go) + 4 * go + 2) >> 2,
                (x * (bh - bo) + y * (bv - bo) + 4 * bo + 2) >> 2);
    }

    /// <summary>Two bits per pixel: the most significant in bytes 4–5, the least in bytes 6–7, pixel n = x * 4 + y.</summary>
    private static int PixelIndex(ReadOnlySpan<byte> block, int x, int y)
    {
        var n = x * 4 + y;
        var msb = (block[4] << 8 | block[5]) >> n & 1;
        var lsb = (block[6] << 8 | block[7]) >> n & 1;
        return msb << 1 | lsb;
    }

    private static void Write(Span<byte> rgba, int x, int y, int r, int g, int b)
    {
        var o = (y * 4 + x) * 4;
        rgba[o] = Clamp(r);
        rgba[o + 1] = Clamp(g);
        rgba[o + 2] = Clamp(b);
        rgba[o + 3] = 255;
    }

    private static byte Clamp(int v) => (byte)Math.Clamp(v, 0, 255);
    /// <summary>
    /// Reads the low three bits as two's complement, −4 to 3: 5 becomes −3.
    /// </summary>
    private static int Signed3(int v) => (v & 7) >= 4 ? (v & 7) - 8 : v & 7;
    /// <summary>
    /// The Extend methods refill the low bits with the top ones, so that zero stays 0 and the
    /// largest value reaches 255: Extend5(31) is 248 | 7.
    /// </summary>
    private static int Extend4(int v) => v << 4 | v;
    private static int Extend5(int v) => v << 3 | v >> 2;
    private static int Extend6(int v) => v << 2 | v >> 4;
    private static int Extend7(int v) => v << 1 | v >> 6;
}
