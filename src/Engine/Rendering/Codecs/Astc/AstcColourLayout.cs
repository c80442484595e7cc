namespace Engine.Rendering;

/// <summary>
/// Where a block's colour data lies and which end point mode each partition uses. Blocks with
/// several partitions and differing modes keep part of the mode bits just below the weights.
/// </summary>
internal readonly record struct AstcColourLayout(int colourStart, int colourEnd, int partitionSeed)
{
    public static AstcColourLayout Read(UInt128 bits, int partitions, int weightsStart, Span<int> modes)
    {
        if (partitions == 1)
        {
            modes[0] = AstcBits.Read(bits, 13, 4);
            return new AstcColourLayout(17, weightsStart, 0);
        }

        var seed = AstcBits.Read(bits, 13, 10);
        var encoded = AstcBits.Read(bits, 23, 6);
        if ((encoded & 3) == 0)
        {
            modes.Fill(encoded >> 2);
            return new AstcColourLayout(29, weightsStart, seed);
        }

        var extraBits = 3 * partitions - 4;
        var colourEnd = weightsStart - extraBits;
        encoded |= AstcBits.Read(bits, colourEnd, extraBits) << 6;
        var baseClass = (encoded & 3) - 1;
        for (var p = 0; p < partitions; p++)
        {
            var endpointClass = baseClass + ((encoded >> (2 + p)) & 1);
            modes[p] = endpointClass * 4 + ((encoded >> (2 + partitions + 2 * p)) & 3);
        }
        return new AstcColourLayout(29, colourEnd, seed);
    }
}
