namespace Engine.Rendering;

/// <summary>
/// Decodes texture data of any <see cref="TextureFormat"/> to RGBA32 on the CPU, for GPUs that
/// cannot sample a compressed format and for reading pixels back. Rows come out in the order the
/// data stores them (the first block row first), the same order a raw upload would have. A caller that
/// must not hold the whole level decodes it in bands of rows (<see cref="DecodeRowsToRgba32"/>).
/// </summary>
public static class TextureDecoders
{
    private delegate void BlockDecoder(ReadOnlySpan<byte> block, Span<byte> rgba);

    public static byte[] DecodeToRgba32(TextureFormat format, int width, int height, ReadOnlySpan<byte> blocks)
    {
        var output = GC.AllocateUninitializedArray<byte>(checked(width * height * 4));
        DecodeRowsToRgba32(format, width, height, blocks, 0, height, output);
        return output;
    }

    /// <summary>
    /// Decodes <paramref name="rowCount"/> pixel rows from <paramref name="firstRow"/> (a multiple of the block
    /// height) straight into <paramref name="rgba"/>, which holds at least those rows.
    /// </summary>
    public static void DecodeRowsToRgba32(TextureFormat format, int width, int height, ReadOnlySpan<byte> blocks, int firstRow, int rowCount, Span<byte> rgba)
    {
        if (width <= 0 || height <= 0)
            throw new ArgumentOutOfRangeException(nameof(width), $"{format} texture size must be positive, got {width}x{height}.");
        var needed = TextureFormats.LevelSize(format, width, height);
        if (blocks.Length < needed)
            throw new ArgumentException($"{format} data for {width}x{height} needs {needed} bytes, got {blocks.Length}.", nameof(blocks));
        var (_, bh, _) = TextureFormats.Block(format);
        if (firstRow < 0 || firstRow % bh != 0 || rowCount < 0 || firstRow + rowCount > height)
            throw new ArgumentOutOfRangeException(nameof(firstRow), $"Rows {firstRow}…{firstRow + rowCount} are not a band of {format} block rows inside {height}.");
        if (rgba.Length < rowCount * width * 4)
            throw new ArgumentException($"{rowCount} rows of {width} pixels need {rowCount * width * 4} bytes, got {rgba.Length}.", nameof(rgba));

        var pixels = blocks[(firstRow * width * TexelBytes(format))..];
        switch (format)
        {
            case TextureFormat.RGBA32:
                pixels[..(rowCount * width * 4)].CopyTo(rgba);
                break;
            case TextureFormat.RGB24:
            case TextureFormat.R8:
                ExpandPixels(pixels, rgba, rowCount * width, TexelBytes(format));
                break;
            default:
                DecodeBlocks(format, width, height, blocks, firstRow, rowCount, rgba, DecoderOf(format));
                break;
        }
    }

    private static int TexelBytes(TextureFormat format) => TextureFormats.IsCompressed(format) ? 0 : TextureFormats.BytesPerPixel(format);

    private static BlockDecoder DecoderOf(TextureFormat format)
    {
        var (bw, bh, _) = TextureFormats.Block(format);
        return format switch
        {
            TextureFormat.DXT1 => Bc1Block.Decode,
            TextureFormat.DXT5 => Bc3Block.Decode,
            TextureFormat.ETC2_RGB => Etc2Block.Decode,
            TextureFormat.ETC2_RGBA8 => EacAlphaBlock.Decode,
            _ => (block, rgba) => AstcBlock.Decode(block, bw, bh, rgba),
        };
    }

    /// <summary>Decodes block by block and keeps the part of edge blocks that lies inside the image.</summary>
    private static void DecodeBlocks(TextureFormat format, int width, int height, ReadOnlySpan<byte> blocks, int firstRow, int rowCount, Span<byte> output, BlockDecoder decode)
    {
        var (bw, bh, size) = TextureFormats.Block(format);
        var across = (width + bw - 1) / bw;
        var firstBlockRow = firstRow / bh;
        var endBlockRow = (firstRow + rowCount + bh - 1) / bh;
        Span<byte> texels = stackalloc byte[bw * bh * 4];
        for (var by = firstBlockRow; by < endBlockRow; by++)
        for (var bx = 0; bx < across; bx++)
        {
            decode(blocks.Slice((by * across + bx) * size, size), texels);
            var columns = Math.Min(bw, width - bx * bw);
            var rows = Math.Min(bh, Math.Min(height, firstRow + rowCount) - by * bh);
            for (var row = 0; row < rows; row++)
                texels.Slice(row * bw * 4, columns * 4)
                    .CopyTo(output[(((by * bh + row - firstRow) * width + bx * bw) * 4)..]);
        }
    }

    /// <summary>RGB24 gains opaque alpha; R8 samples as red, as the GPU shows a one-channel texture.</summary>
    private static void ExpandPixels(ReadOnlySpan<byte> data, Span<byte> output, int pixels, int channels)
    {
        for (var i = 0; i < pixels; i++)
        {
            output.Slice(i * 4, 4).Clear();
            for (var c = 0; c < channels; c++)
                output[i * 4 + c] = data[i * channels + c];
            output[i * 4 + 3] = 255;
        }
    }
}
