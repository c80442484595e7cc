namespace Engine.Rendering;

/// <summary>
/// Decodes texture data of any <see cref="TextureFormat"/> to RGBA32 on the CPU, for GPUs that
/// cannot sample a compressed format and for reading pixels back. Rows come out in the order the
/// data stores them (the first block row first), the same order a raw upload would have.
/// </summary>
public static class TextureDecoders
{
    private delegate void BlockDecoder(ReadOnlySpan<byte> block, Span<byte> rgba);

    public static byte[] DecodeToRgba32(TextureFormat format, int width, int height, ReadOnlySpan<byte> blocks)
    {
        if (width <= 0 || height <= 0)
            throw new ArgumentOutOfRangeException(nameof(width), $"{format} texture size must be positive, got {width}x{height}.");
        var needed = TextureFormats.LevelSize(format, width, height);
        if (blocks.Length < needed)
            throw new ArgumentException($"{format} data for {width}x{height} needs {needed} bytes, got {blocks.Length}.", nameof(blocks));

        return format switch
        {
            TextureFormat.RGBA32 => blocks[..needed].ToArray(),
            TextureFormat.RGB24 => ExpandPixels(blocks, width * height, 3),
            TextureFormat.R8 => ExpandPixels(blocks, width * height, 1),
            TextureFormat.DXT1 => DecodeBlocks(format, width, height, blocks, Bc1Block.Decode),
            TextureFormat.DXT5 => DecodeBlocks(format, width, height, blocks, Bc3Block.Decode),
            TextureFormat.ETC2_RGB => DecodeBlocks(format, width, height, blocks, Etc2Block.Decode),
            TextureFormat.ETC2_RGBA8 => DecodeBlocks(format, width, height, blocks, EacAlphaBlock.Decode),
            _ => DecodeAstc(format, width, height, blocks),
        };
    }

    private static byte[] DecodeAstc(TextureFormat format, int width, int height, ReadOnlySpan<byte> blocks)
    {
        var (bw, bh, _) = TextureFormats.Block(format);
        return DecodeBlocks(format, width, height, blocks, (block, rgba) => AstcBlock.Decode(block, bw, bh, rgba));
    }

    /// <summary>Decodes block by block and keeps the part of edge blocks that lies inside the image.</summary>
    private static byte[] DecodeBlocks(TextureFormat format, int width, int height, ReadOnlySpan<byte> blocks, BlockDecoder decode)
    {
        var (bw, bh, size) = TextureFormats.Block(format);
        var across = (width + bw - 1) / bw;
        var down = (height + bh - 1) / bh;
        var output = new byte[width * height * 4];
        Span<byte> texels = stackalloc byte[bw * bh * 4];
        for (var by = 0; by < down; by++)
        for (var bx = 0; bx < across; bx++)
        {
            decode(blocks.Slice((by * across + bx) * size, size), texels);
            var columns = Math.Min(bw, width - bx * bw);
            var rows = Math.Min(bh, height - by * bh);
            for (var row = 0; row < rows; row++)
                texels.Slice(row * bw * 4, columns * 4)
                    .CopyTo(output.AsSpan(((by * bh + row) * width + bx * bw) * 4));
        }
        return output;
    }

    /// <summary>RGB24 gains opaque alpha; R8 samples as red, as the GPU shows a one-channel texture.</summary>
    private static byte[] ExpandPixels(ReadOnlySpan<byte> data, int pixels, int channels)
    {
        var output = new byte[pixels * 4];
        for (var i = 0; i < pixels; i++)
        {
            for (var c = 0; c < channels; c++)
                output[i * 4 + c] = data[i * channels + c];
            output[i * 4 + 3] = 255;
        }
        return output;
    }
}
