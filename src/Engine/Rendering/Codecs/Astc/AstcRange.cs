namespace Engine.Rendering;

/// <summary>
/// One of the value ranges integer sequences are coded in: a number of plain bits per value,
/// optionally with a trit (×3) or quint (×5) shared across a group of values.
/// </summary>
internal readonly record struct AstcRange(int levels, int trits, int quints, int bits)
{
    /// <summary>Every range in increasing size; index 4 (six levels) is the smallest colour end points may use.</summary>
    public static readonly AstcRange[] all =
    [
        new(2, 0, 0, 1), new(3, 1, 0, 0), new(4, 0, 0, 2), new(5, 0, 1, 0), new(6, 1, 0, 1),
        new(8, 0, 0, 3), new(10, 0, 1, 1), new(12, 1, 0, 2), new(16, 0, 0, 4), new(20, 0, 1, 2),
        new(24, 1, 0, 3), new(32, 0, 0, 5), new(40, 0, 1, 3), new(48, 1, 0, 4), new(64, 0, 0, 6),
        new(80, 0, 1, 4), new(96, 1, 0, 5), new(128, 0, 0, 7), new(160, 0, 1, 5), new(192, 1, 0, 6),
        new(256, 0, 0, 8),
    ];

    public const int SmallestColourRange = 4;

    /// <summary>Bits taken by <paramref name="count"/> values: trits pack 5 in 8 bits, quints 3 in 7, rounded up.</summary>
    public int BitCount(int count) =>
        count * bits + (trits != 0 ? (count * 8 + 4) / 5 : quints != 0 ? (count * 7 + 2) / 3 : 0);
}
