/*
 * Undoes the quantization of numbers laid out as AstcIntegerSequence.Decode leaves them, with the
 * trit or quint above the plain bits. Colour and Weight each send plain-bit ranges to Replicate.
 * For the others they multiply the digit by a per-range constant, add a pattern made of the upper
 * plain bits, and let the lowest plain bit mirror the result.
 */
namespace Engine.Rendering;

/// <summary>
/// Maps coded values back to their full range: colour end points to 0–255, weights to 0–64.
/// Trit and quint ranges are unscrambled with the format's fixed multiply, bit-pattern and
/// xor steps; plain-bit ranges by bit replication.
/// </summary>
internal static class AstcUnquantize
{
    public static int Colour(int value, AstcRange range)
    {
        if (range.trits == 0 && range.quints == 0)
            return Replicate(value, range.bits, 8);

        var m = value & ((1 << range.bits) - 1);
        var d = value >> range.bits;
        var a = (m & 1) != 0 ? 0x1FF : 0;
        var b = (m >> 1);
        var (pattern, c) = range.levels switch
        {
            6 => (0, 204),
            12 => (b << 8 | b << 4 | b << 2 | b << 1, 93),
            24 => (b << 7 | b << 2 | b, 44),
            48 => (b << 6 | b, 22),
            96 => (b << 5 | b >> 2, 11),
            192 => (b << 4 | b >> 4, 5),
            10 => (0, 113),
            20 => (b << 8 | b << 3 | b << 2, 54),
            40 => (b << 7 | b << 1 | b >> 1, 26),
            80 => (b << 6 | b >> 1, 13),
            160 => (b << 5 | b >> 3, 6),
            _ => throw new ArgumentOutOfRangeException(nameof(range), range.levels, "not a trit or quint colour range"),
        };
        // With six levels, value 4 gives t = 2 × 204 = 408 and so 102; value 5 differs only in its
        // lowest bit, flips t to 103 and gives 128 + 25 = 153, which is 255 − 102.
        var t = (d * c + pattern) ^ a;
        return (a & 0x80) | (t >> 2);
    }

    public static int Weight(int value, AstcRange range)
    {
        var result = range.levels switch
        {
            3 => value * 32,
            5 => value * 16,
            _ when range.trits == 0 && range.quints == 0 => Replicate(value, range.bits, 6),
            _ => UnscrambleWeight(value, range),
        };
        return result > 32 ? result + 1 : result;
    }

    /// <summary>
    /// Results lie in 0–63. With six levels, value 1 gives t = 127 and so 32 + 31 = 63, which
    /// Weight then raises to 64.
    /// </summary>
    private static int UnscrambleWeight(int value, AstcRange range)
    {
        var m = value & ((1 << range.bits) - 1);
        var d = value >> range.bits;
        var a = (m & 1) != 0 ? 0x7F : 0;
        var b = m >> 1;
        var (pattern, c) = range.levels switch
        {
            6 => (0, 50),
            10 => (0, 28),
            12 => (b << 6 | b << 2 | b, 23),
            20 => (b << 6 | b << 1, 13),
            24 => (b << 5 | b, 11),
            _ => throw new ArgumentOutOfRangeException(nameof(range), range.levels, "not a trit or quint weight range"),
        };
        var t = (d * c + pattern) ^ a;
        return (a & 0x20) | (t >> 2);
    }

    /// <summary>Repeats the top bits of a <paramref name="from"/>-bit value down to <paramref name="to"/> bits.</summary>
    private static int Replicate(int value, int from, int to)
    {
        // Widening 5 (101) from 3 to 8 bits ORs 160, 20 and 2 into 182 (10110110). The source
        // width must be at least 1, or the shift would never move.
        var result = 0;
        for (var shift = to - from; shift > -from; shift -= from)
            result |= shift >= 0 ? value << shift : value >> -shift;
        return result;
    }
}
