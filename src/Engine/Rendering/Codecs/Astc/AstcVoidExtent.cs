namespace Engine.Rendering;

/// <summary>
/// A void-extent block is one constant colour (four UNORM16 channels) for the whole block. The
/// extent coordinates only help encoders; we check them for legality and otherwise ignore them.
/// </summary>
internal static class AstcVoidExtent
{
    private const int AllOnes = 0x1FFF;

    public static bool TryDecode(UInt128 bits, Span<byte> rgba)
    {
        var hdr = AstcBits.Read(bits, 9, 1) != 0;
        if (hdr || AstcBits.Read(bits, 10, 2) != 3) return false;

        int minS = AstcBits.Read(bits, 12, 13), maxS = AstcBits.Read(bits, 25, 13);
        int minT = AstcBits.Read(bits, 38, 13), maxT = AstcBits.Read(bits, 51, 13);
        var noExtent = minS == AllOnes && maxS == AllOnes && minT == AllOnes && maxT == AllOnes;
        if (!noExtent && (minS >= maxS || minT >= maxT)) return false;

        Span<byte> colour = stackalloc byte[4];
        for (var c = 0; c < 4; c++)
            colour[c] = (byte)(AstcBits.Read(bits, 64 + 16 * c, 16) >> 8);
        for (var i = 0; i < rgba.Length; i += 4)
            colour.CopyTo(rgba[i..]);
        return true;
    }
}
