using Raylib_cs;

namespace Engine.Backends.Raylib;

// Inside the namespace, so the engine's types win over raylib's of the same name.
using Engine.Rendering;

/// <summary>
/// Sends <see cref="Texture2D"/> data to the GPU. Compressed formats go up as they are when the GPU
/// takes them (the native layer checks the GL extensions and refuses otherwise); when it refuses, or
/// the format has no native counterpart, the blocks are decoded on the CPU and uploaded as RGBA32, a band of rows at a time.
/// </summary>
internal sealed unsafe class TextureUploader(GpuObjectRegistry registry)
{
    private readonly HashSet<TextureFormat> _refused = [];

    /// <summary>Formats the GPU refused so far (each is decoded on the CPU from then on).</summary>
    public IReadOnlyCollection<TextureFormat> refusedFormats => _refused;

    public RaylibGpuTexture Upload(Texture2D texture)
    {
        var data = texture.ReadRawData();
        var format = texture.format;
        if (TextureFormats.IsCompressed(format) && !_refused.Contains(format) && TryUploadRaw(texture, data) is { } raw)
            return raw;
        return format == TextureFormat.RGBA32 ? UploadRgba(texture, data, texture) : UploadDecoded(texture, data);
    }

    /// <summary>Bytes of RGBA32 rows decoded at a time on the way to the GPU.</summary>
    private const int BandBytes = 1 << 22;

    /// <summary>
    /// Decodes level 0 in bands of block rows into one reused buffer and sends each band to the GPU texture,
    /// so a large texture costs the GPU's copy and one band, never a CPU copy of the whole RGBA level.
    /// </summary>
    private RaylibGpuTexture UploadDecoded(Texture2D texture, ReadOnlySpan<byte> data)
    {
        int width = texture.width, height = texture.height;
        var id = Rlgl.LoadTexture(null, width, height, PixelFormat.UncompressedR8G8B8A8, 1);
        if (id == 0) throw new InvalidOperationException($"The GPU refused {texture} as RGBA32.");
        var (_, blockHeight, _) = TextureFormats.Block(texture.format);
        var bandRows = Math.Max(1, BandBytes / (width * 4 * blockHeight)) * blockHeight;
        var band = GC.AllocateUninitializedArray<byte>(Math.Min(bandRows, height) * width * 4);
        for (var row = 0; row < height; row += bandRows)
        {
            var rows = Math.Min(bandRows, height - row);
            TextureDecoders.DecodeRowsToRgba32(texture.format, width, height, data, row, rows, band);
            fixed (byte* pixels = band)
                Rlgl.UpdateTexture(id, 0, row, width, rows, PixelFormat.UncompressedR8G8B8A8, pixels);
        }
        return Finish(id, texture, texture);
    }

    /// <summary>
    /// Level 0 as RGBA32 plus GPU-made mip levels when the texture has a chain. <paramref name="owner"/> is
    /// null for the back end's own textures, which live until shut-down rather than until collected.
    /// </summary>
    public RaylibGpuTexture UploadRgba(Texture2D texture, ReadOnlySpan<byte> rgba, Texture2D? owner)
    {
        uint id;
        fixed (byte* pixels = rgba)
            id = Rlgl.LoadTexture(pixels, texture.width, texture.height, PixelFormat.UncompressedR8G8B8A8, 1);
        if (id == 0) throw new InvalidOperationException($"The GPU refused {texture} as RGBA32.");
        return Finish(id, texture, owner);
    }

    /// <summary>GPU-made mip levels when the texture has a chain, and the handle.</summary>
    private RaylibGpuTexture Finish(uint id, Texture2D texture, Texture2D? owner)
    {
        var levels = 1;
        if (texture.mipChain)
            Rlgl.GenTextureMipmaps(id, texture.width, texture.height, PixelFormat.UncompressedR8G8B8A8, &levels);
        return new RaylibGpuTexture(id, texture.width, texture.height, texture.format, texture.version, levels, owner, texture.name, registry);
    }

    private RaylibGpuTexture? TryUploadRaw(Texture2D texture, ReadOnlySpan<byte> data)
    {
        if (NativeFormat(texture.format) is not { } native) return null;
        var levels = RawLevels(texture, data.Length);
        if (levels == 0) return null;
        uint id;
        fixed (byte* blocks = data)
            id = Rlgl.LoadTexture(blocks, texture.width, texture.height, native, levels);
        if (id == 0)
        {
            _refused.Add(texture.format);
            Log.Info($"The GPU does not sample {texture.format}; such textures are decoded on the CPU.");
            return null;
        }
        return new RaylibGpuTexture(id, texture.width, texture.height, texture.format, texture.version, SampledLevels(texture, levels), texture, texture.name, registry);
    }

    /// <summary>
    /// Mip levels present in the data that the native layer sizes the same way we do: it assumes whole
    /// blocks, except that DXT1, DXT5, ETC2 RGBA8 and ASTC 4×4 levels under one block take one block.
    /// We stop at the first level that breaks this (0 = not even level 0).
    /// </summary>
    private static int RawLevels(Texture2D texture, int bytes)
    {
        var (bw, bh, blockBytes) = TextureFormats.Block(texture.format);
        var oneBlockWhenSmall = texture.format is TextureFormat.DXT1 or TextureFormat.DXT5 or TextureFormat.ETC2_RGBA8 or TextureFormat.ASTC_4x4;
        var wanted = texture.mipChain ? texture.mipCount : 1;
        var levels = 0;
        var offset = 0;
        for (var level = 0; level < wanted; level++)
        {
            int w = Math.Max(1, texture.width >> level), h = Math.Max(1, texture.height >> level);
            var size = TextureFormats.LevelSize(texture.format, w, h);
            var sizedAlike = (w % bw == 0 && h % bh == 0) || (oneBlockWhenSmall && w < bw && h < bh && size == blockBytes);
            if (!sizedAlike || offset + size > bytes) break;
            offset += size;
            levels++;
        }
        return levels;
    }

    /// <summary>A chain cut short cannot be sampled with mip filtering (GL would see an incomplete texture).</summary>
    private static int SampledLevels(Texture2D texture, int uploaded) => uploaded == texture.mipCount ? uploaded : 1;

    private static PixelFormat? NativeFormat(TextureFormat format) => format switch
    {
        TextureFormat.DXT1 => PixelFormat.CompressedDxt1Rgb,
        TextureFormat.DXT5 => PixelFormat.CompressedDxt5Rgba,
        TextureFormat.ETC2_RGB => PixelFormat.CompressedEtc2Rgb,
        TextureFormat.ETC2_RGBA8 => PixelFormat.CompressedEtc2EacRgba,
        TextureFormat.ASTC_4x4 => PixelFormat.CompressedAstc4X4Rgba,
        TextureFormat.ASTC_8x8 => PixelFormat.CompressedAstc8X8Rgba,
        _ => null,
    };
}
