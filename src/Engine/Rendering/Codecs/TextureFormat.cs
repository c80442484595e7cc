namespace Engine.Rendering;

/// <summary>How texels are stored. Compressed formats keep their blocks as given; the back end uploads them raw or decodes them.</summary>
public enum TextureFormat
{
    RGBA32,
    RGB24,
    R8,
    DXT1,
    DXT5,
    ETC2_RGB,
    ETC2_RGBA8,
    ASTC_4x4,
    ASTC_5x5,
    ASTC_6x6,
    ASTC_8x8,
    ASTC_10x10,
    ASTC_12x12,
}

/// <summary>Block sizes of each format, for sizing raw data and mip levels, and the largest size of any texture.</summary>
public static class TextureFormats
{
    /// <summary>
    /// The longest edge of a texture of any kind, and of an image decoded for one: larger edges are refused up front
    /// rather than failing deep in an upload.
    /// </summary>
    public const int MaxSize = 16384;

    public static bool IsCompressed(TextureFormat format) => format >= TextureFormat.DXT1;

    /// <summary>Bytes per pixel of an uncompressed format.</summary>
    public static int BytesPerPixel(TextureFormat format) => format switch
    {
        TextureFormat.RGBA32 => 4,
        TextureFormat.RGB24 => 3,
        TextureFormat.R8 => 1,
        _ => throw new ArgumentException($"{format} is block-compressed; it has no bytes per pixel.", nameof(format)),
    };

    /// <summary>Block edge in pixels (1 for uncompressed formats) and bytes per block.</summary>
    public static (int blockWidth, int blockHeight, int bytesPerBlock) Block(TextureFormat format) => format switch
    {
        TextureFormat.RGBA32 or TextureFormat.RGB24 or TextureFormat.R8 => (1, 1, BytesPerPixel(format)),
        TextureFormat.DXT1 or TextureFormat.ETC2_RGB => (4, 4, 8),
        TextureFormat.DXT5 or TextureFormat.ETC2_RGBA8 => (4, 4, 16),
        TextureFormat.ASTC_4x4 => (4, 4, 16),
        TextureFormat.ASTC_5x5 => (5, 5, 16),
        TextureFormat.ASTC_6x6 => (6, 6, 16),
        TextureFormat.ASTC_8x8 => (8, 8, 16),
        TextureFormat.ASTC_10x10 => (10, 10, 16),
        TextureFormat.ASTC_12x12 => (12, 12, 16),
        _ => throw new ArgumentOutOfRangeException(nameof(format), format, "Unknown texture format."),
    };

    /// <summary>Bytes of one mip level of the given size.</summary>
    public static int LevelSize(TextureFormat format, int width, int height)
    {
        var (bw, bh, bytes) = Block(format);
        return checked((width + bw - 1) / bw * ((height + bh - 1) / bh) * bytes);
    }

    /// <summary>Levels of a full chain down to 1×1.</summary>
    public static int FullMipCount(int width, int height) =>
        1 + (int)MathF.Floor(MathF.Log2(Math.Max(width, height)));

    /// <summary>Bytes of the first <paramref name="mipCount"/> levels, each half the previous (at least 1 pixel).</summary>
    public static int ChainSize(TextureFormat format, int width, int height, int mipCount)
    {
        var total = 0;
        for (var level = 0; level < mipCount; level++)
        {
            total = checked(total + LevelSize(format, Math.Max(1, width >> level), Math.Max(1, height >> level)));
        }
        return total;
    }
}
