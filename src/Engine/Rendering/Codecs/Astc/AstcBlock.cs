/*
 * Turns one compressed block into rows of RGBA bytes. Decode sends void-extent blocks, which carry
 * one colour, to their own decoder and the others to TryDecodeOrdinary, which reads the mode, the
 * partition layout, the colour end points and the weights, then blends each texel. The order
 * matters: the size of the weights, stored from the top of the block down, fixes where the colour
 * data must end, and that space fixes the colour precision. A false result from either path makes
 * Decode paint the whole block with the error colour.
 */
namespace Engine.Rendering;

/// <summary>
/// Decodes one 128-bit ASTC block (LDR, 2D) to 8-bit RGBA. Reserved or illegal encodings, and HDR
/// content that has no 8-bit meaning, decode to opaque magenta as the format prescribes for errors.
/// </summary>
internal static class AstcBlock
{
    public const int Size = 16;

    private const int MaxWeights = 64;
    private const int MaxColourValues = 18;

    /// <summary>
    /// The output is tightly packed, blockWidth * 4 bytes per row, so a 4 by 4 block needs at least
    /// 64 bytes in rgba.
    /// </summary>
    public static void Decode(ReadOnlySpan<byte> block, int blockWidth, int blockHeight, Span<byte> rgba)
    {
        var bits = AstcBits.Load(block);
        var decoded = (AstcBits.Read(bits, 0, 9) == 0x1FC)
            ? AstcVoidExtent.TryDecode(bits, rgba[..(blockWidth * blockHeight * 4)])
            : TryDecodeOrdinary(bits, blockWidth, blockHeight, rgba);
        if (!decoded)
            FillError(rgba[..(blockWidth * blockHeight * 4)]);
    }

    private static bool TryDecodeOrdinary(UInt128 bits, int blockWidth, int blockHeight, Span<byte> rgba)
    {
        if (!AstcBlockMode.TryRead(AstcBits.Read(bits, 0, 11), out var mode)) return false;
        if (mode.gridWidth > blockWidth || mode.gridHeight > blockHeight || mode.weightCount > MaxWeights) return false;
        var weightBits = mode.weightRange.BitCount(mode.weightCount);
        // Outside 24 to 96 bits the encoding is illegal. The upper limit also leaves at least 32
        // bits for the mode and colour data.
        if (weightBits is < 24 or > 96) return false;

        var partitions = AstcBits.Read(bits, 11, 2) + 1;
        if (mode.dualPlane && partitions == 4) return false;

        Span<int> modes = stackalloc int[4];
        var layout = AstcColourLayout.Read(bits, partitions, 128 - weightBits, modes[..partitions]);
        // A dual-plane block keeps a two-bit channel number just below the end of the colour area,
        // so those bits are taken off before the colours are sized.
        var colourEnd = layout.colourEnd - (mode.dualPlane ? 2 : 0);
        // With one plane, -1 matches no channel, so the texel loop uses w1 for all four.
        var componentOfPlane2 = mode.dualPlane ? AstcBits.Read(bits, colourEnd, 2) : -1;

        Span<int> endpoints = stackalloc int[8 * 4];
        if (!TryDecodeEndpoints(bits, layout.colourStart, colourEnd, modes[..partitions], endpoints)) return false;

        // DecodeWeights fills at most 64 entries and clears the rest, so the 13 spare ones past
        // the grid read as zero.
        Span<int> plane1 = stackalloc int[MaxWeights + 13];
        Span<int> plane2 = stackalloc int[MaxWeights + 13];
        DecodeWeights(bits, mode, plane1, plane2);

        var smallBlock = blockWidth * blockHeight < 31;
        for (var y = 0; y < blockHeight; y++)
        for (var x = 0; x < blockWidth; x++)
        {
            var partition = partitions == 1 ? 0 : AstcPartition.Select(layout.partitionSeed, x, y, partitions, smallBlock);
            var w1 = AstcWeightGrid.Sample(plane1, mode.gridWidth, mode.gridHeight, blockWidth, blockHeight, x, y);
            var w2 = mode.dualPlane ? AstcWeightGrid.Sample(plane2, mode.gridWidth, mode.gridHeight, blockWidth, blockHeight, x, y) : w1;
            var e = endpoints.Slice(partition * 8, 8);
            var o = (y * blockWidth + x) * 4;
            for (var c = 0; c < 4; c++)
                rgba[o + c] = Interpolate(e[c], e[4 + c], c == componentOfPlane2 ? w2 : w1);
        }
        return true;
    }

    private static bool TryDecodeEndpoints(UInt128 bits, int start, int end, ReadOnlySpan<int> modes, Span<int> endpoints)
    {
        var valueCount = 0;
        foreach (var m in modes)
        {
            if (!AstcEndpoints.IsLdr(m)) return false;
            valueCount += AstcEndpoints.ValueCount(m);
        }
        // This check must come before the decoding below, whose buffer holds only 18 values.
        if (valueCount > MaxColourValues || end <= start) return false;

        // The block does not store the colour range: it is the last one in the table whose values
        // fit between start and end. A change in weight size therefore changes how the same colour
        // bits are read.
        var rangeIndex = AstcRange.all.Length - 1;
        while (rangeIndex >= AstcRange.SmallestColourRange && AstcRange.all[rangeIndex].BitCount(valueCount) > end - start)
            rangeIndex--;
        if (rangeIndex < AstcRange.SmallestColourRange) return false;
        var range = AstcRange.all[rangeIndex];

        Span<int> values = stackalloc int[MaxColourValues];
        AstcIntegerSequence.Decode(bits, start, range, values[..valueCount]);
        for (var i = 0; i < valueCount; i++)
            values[i] = AstcUnquantize.Colour(values[i], range);

        var next = 0;
        for (var p = 0; p < modes.Length; p++)
        {
            var count = AstcEndpoints.ValueCount(modes[p]);
            // Each partition owns eight slots, four channels of the first end point and then four
            // of the second, which is how the texel loop indexes them.
            AstcEndpoints.Decode(modes[p], values.Slice(next, count), endpoints.Slice(p * 8, 8));
            next += count;
        }
        return true;
    }

    /// <summary>Weights are interleaved plane 1, plane 2 per grid point when the block has two planes.</summary>
    private static void DecodeWeights(UInt128 bits, AstcBlockMode mode, Span<int> plane1, Span<int> plane2)
    {
        Span<int> weights = stackalloc int[MaxWeights];
        var count = mode.weightCount;
        AstcIntegerSequence.Decode(AstcBits.Reverse(bits), 0, mode.weightRange, weights[..count]);
        plane1.Clear();
        plane2.Clear();
        var planes = mode.dualPlane ? 2 : 1;
        for (var i = 0; i < count; i++)
        {
            // With two planes, stored weight 5 goes to plane2[2] and weight 4 to plane1[2].
            var value = AstcUnquantize.Weight(weights[i], mode.weightRange);
            if (i % planes == 0) plane1[i / planes] = value;
            else plane2[i / planes] = value;
        }
    }

    /// <summary>End points widen to 16 bits, blend in 1/64 steps, and the top 8 bits are the texel.</summary>
    private static byte Interpolate(int e0, int e1, int weight)
    {
        // Repeating the byte makes 255 into 65535, so full white survives the blend. End points 0
        // and 255 at weight 32 give 32768, whose top byte is 128.
        int c0 = e0 << 8 | e0, c1 = e1 << 8 | e1;
        return (byte)(((c0 * (64 - weight) + c1 * weight + 32) >> 6) >> 8);
    }

    private static void FillError(Span<byte> rgba)
    {
        for (var i = 0; i < rgba.Length; i += 4)
        {
            rgba[i] = 255;
            rgba[i + 1] = 0;
            rgba[i + 2] = 255;
            rgba[i + 3] = 255;
        }
    }
}
