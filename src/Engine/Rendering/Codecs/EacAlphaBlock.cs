/*
 * Decodes a 16-byte block to 4×4 RGBA pixels. Etc2Block must fill the colours first, because it
 * also sets alpha to 255; the loop then replaces that alpha with the base plus a scaled modifier.
 */
namespace Engine.Rendering;

/// <summary>
/// ETC2 RGBA8: an 8-byte EAC alpha block (base, multiplier, modifier table, 3-bit indices down
/// the columns) followed by an ETC2 RGB block.
/// </summary>
internal static class EacAlphaBlock
{
    public const int Size = 16;

    private static readonly int[,] s_modifiers =
    {
        { -3, -6, -9, -15, 2, 5, 8, 14 }, { -3, -7, -10, -13, 2, 6, 9, 12 },
        { -2, -5, -8, -13, 1, 4, 7, 12 }, { -2, -4, -6, -13, 1, 3, 5, 12 },
        { -3, -6, -8, -12, 2, 5, 7, 11 }, { -3, -7, -9, -11, 2, 6, 8, 10 },
        { -4, -7, -8, -11, 3, 6, 7, 10 }, { -3, -5, -8, -11, 2, 4, 7, 10 },
        { -2, -6, -8, -10, 1, 5, 7, 9 }, { -2, -5, -8, -10, 1, 4, 7, 9 },
        { -2, -4, -8, -10, 1, 3, 7, 9 }, { -2, -5, -7, -10, 1, 4, 6, 9 },
        { -3, -4, -7, -10, 2, 3, 6, 9 }, { -1, -2, -3, -10, 0, 1, 2, 9 },
        { -4, -6, -8, -9, 3, 5, 7, 8 }, { -3, -5, -7, -9, 2, 4, 6, 8 },
    };

    public static void Decode(ReadOnlySpan<byte> block, Span<byte> rgba)
    {
        Etc2Block.Decode(block[8..], rgba);

        int baseValue = block[0], multiplier = block[1] >> 4, table = block[1] & 15;
        // The six bytes join big-endian into 48 bits, so the first pixel's index sits in bits
        // 45–47. Pixel x = 1, y = 2 is number 6 and needs a shift of 27.
        ulong indices = 0;
        for (var i = 2; i < 8; i++)
            indices = indices << 8 | block[i];
        for (var x = 0; x < 4; x++)
        for (var y = 0; y < 4; y++)
        {
            var index = (int)(indices >> (45 - 3 * (x * 4 + y))) & 7;
            rgba[(y * 4 + x) * 4 + 3] = (byte)Math.Clamp(baseValue + s_modifiers[table, index] * multiplier, 0, 255);
        }
    }
}
