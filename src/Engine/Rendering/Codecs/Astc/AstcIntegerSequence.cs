/*
 * Reads one packed run of numbers out of a 128-bit block. Decode builds a reader that ends where
 * the range's BitCount says, then takes the trit, quint or plain-bit path. The paths share the
 * reader's position and each Next call moves it, so the order of those calls is the bit layout
 * itself. UnpackTrits and UnpackQuints split a packed group into digits, which become the high
 * part of the values.
 */
namespace Engine.Rendering;

/// <summary>
/// Integer sequence decoding: values are plain bits interleaved, per group, with the bits of a
/// packed trit or quint block. Bits past the sequence's end read as zero, as the encoder leaves
/// out the unused tail of the last group.
/// </summary>
internal ref struct AstcIntegerSequence
{
    private readonly UInt128 _bits;
    private readonly int _end;
    private int _position;

    private AstcIntegerSequence(UInt128 bits, int start, int end)
    {
        _bits = bits;
        _position = start;
        _end = end;
    }

    /// <summary>Fills <paramref name="values"/> with (trit or quint) &lt;&lt; bits | plain bits.</summary>
    public static void Decode(UInt128 bits, int start, AstcRange range, Span<int> values)
    {
        var reader = new AstcIntegerSequence(bits, start, start + range.BitCount(values.Length));
        if (range.trits != 0) reader.DecodeTrits(range.bits, values);
        else if (range.quints != 0) reader.DecodeQuints(range.bits, values);
        else
            for (var i = 0; i < values.Length; i++)
                values[i] = reader.Next(range.bits);
    }

    private int Next(int count)
    {
        // Past the end no bits are taken, yet the position still moves by the full count. Three
        // trit values with one plain bit span 3 + 5 = 8 bits, so the rest of their group reads as
        // zero.
        var available = Math.Clamp(_end - _position, 0, count);
        var value = AstcBits.Read(_bits, _position, available);
        _position += count;
        return value;
    }

    private void DecodeTrits(int n, Span<int> values)
    {
        Span<int> m = stackalloc int[5];
        Span<int> t = stackalloc int[5];
        for (var first = 0; first < values.Length; first += 5)
        {
            // Five values share 8 packed bits, cut 2, 2, 1, 2, 1 between their plain bits;
            // reordering these calls would misread the rest of the run.
            m[0] = Next(n); var packed = Next(2);
            m[1] = Next(n); packed |= Next(2) << 2;
            m[2] = Next(n); packed |= Next(1) << 4;
            m[3] = Next(n); packed |= Next(2) << 5;
            m[4] = Next(n); packed |= Next(1) << 7;
            UnpackTrits(packed, t);
            for (var i = 0; i < 5 && first + i < values.Length; i++)
                values[first + i] = t[i] << n | m[i];
        }
    }

    private void DecodeQuints(int n, Span<int> values)
    {
        Span<int> m = stackalloc int[3];
        Span<int> q = stackalloc int[3];
        for (var first = 0; first < values.Length; first += 3)
        {
            m[0] = Next(n); var packed = Next(3);
            m[1] = Next(n); packed |= Next(2) << 3;
            m[2] = Next(n); packed |= Next(2) << 5;
            UnpackQuints(packed, q);
            for (var i = 0; i < 3 && first + i < values.Length; i++)
                values[first + i] = q[i] << n | m[i];
        }
    }

    private static int Bit(int value, int bit) => (value >> bit) & 1;

    private static void UnpackTrits(int t, Span<int> trits)
    {
        int c;
        // Bits 2–4 all set mean the last two trits are both 2: packed 28 gives 0, 0, 0, 2, 2.
        if (((t >> 2) & 7) == 7)
        {
            c = ((t >> 5) & 7) << 2 | (t & 3);
            trits[4] = 2;
            trits[3] = 2;
        }
        else
        {
            c = t & 31;
            var high = (t >> 5) & 3;
            trits[4] = high == 3 ? 2 : Bit(t, 7);
            trits[3] = high == 3 ? Bit(t, 7) : high;
        }

        if ((c & 3) == 3)
        {
            trits[2] = 2;
            trits[1] = Bit(c, 4);
            // A stored pair of 3 loses its low bit here, which keeps the trit within 0–2.
            trits[0] = Bit(c, 3) << 1 | (Bit(c, 2) & ~Bit(c, 3) & 1);
        }
        else if (((c >> 2) & 3) == 3)
        {
            trits[2] = 2;
            trits[1] = 2;
            trits[0] = c & 3;
        }
        else
        {
            trits[2] = Bit(c, 4);
            trits[1] = (c >> 2) & 3;
            trits[0] = Bit(c, 1) << 1 | (Bit(c, 0) & ~Bit(c, 1) & 1);
        }
    }

    private static void UnpackQuints(int q, Span<int> quints)
    {
        // This pattern marks the first two quints as 4: packed 6 gives 4, 4, 0 and 7 gives 4, 4,
        // 4.
        if (((q >> 1) & 3) == 3 && ((q >> 5) & 3) == 0)
        {
            var low = Bit(q, 0);
            quints[2] = low << 2 | (Bit(q, 4) & ~low & 1) << 1 | (Bit(q, 3) & ~low & 1);
            quints[1] = 4;
            quints[0] = 4;
            return;
        }

        int c;
        if (((q >> 1) & 3) == 3)
        {
            quints[2] = 4;
            // Bits 5–6 are not both clear here, so their inverse is at most 2 and the low three
            // bits of c at most 5, which the last step relies on. Packed 38 gives c = 4 and quints
            // 4, 0, 4.
            c = ((q >> 3) & 3) << 3 | (~(q >> 5) & 3) << 1 | (q & 1);
        }
        else
        {
            quints[2] = (q >> 5) & 3;
            c = q & 31;
        }

        if ((c & 7) == 5)
        {
            quints[1] = 4;
            quints[0] = (c >> 3) & 3;
        }
        else
        {
            quints[1] = (c >> 3) & 3;
            quints[0] = c & 7;
        }
    }
}
