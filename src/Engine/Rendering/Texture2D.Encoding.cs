namespace Engine.Rendering;

public sealed partial class Texture2D
{
    /// <summary>
    /// Replaces the texture with a decoded PNG or JPEG as RGBA32, keeping identity. Undecodable data
    /// leaves the texture as it was, logs why and returns false.
    /// </summary>
    public bool LoadImage(ReadOnlySpan<byte> data, bool markNonReadable = false)
    {
        DecodedImage image;
        try
        {
            image = ImageCodec.Decode(data, bottomRowFirst: true);
        }
        catch (Exception e) when (e is InvalidDataException or FormatException or ArgumentException or NotSupportedException)
        {
            Log.Warning($"Texture '{name}': the image could not be decoded ({e.Message}).");
            return false;
        }
        Adopt(image.width, image.height, TextureFormat.RGBA32, mipChain, image.rgba);
        Changed();
        Apply(true, markNonReadable);
        return true;
    }

    /// <summary>Level 0 as a PNG file (compressed formats are decoded first).</summary>
    public byte[] EncodeToPNG() => ImageCodec.EncodePng(_width, _height, FlipRows(Rgba(), _width, _height));

    /// <summary>Image files list the top row first; textures keep row 0 at the bottom, like screen space.</summary>
    private static byte[] FlipRows(byte[] rgba, int width, int height)
    {
        var flipped = new byte[rgba.Length];
        var stride = width * 4;
        for (var row = 0; row < height; row++)
            rgba.AsSpan(row * stride, stride).CopyTo(flipped.AsSpan((height - 1 - row) * stride, stride));
        return flipped;
    }

    /// <summary>
    /// Copies pixels from <see cref="RenderTexture.active"/> (or the window when none is active) into this
    /// texture at (<paramref name="destX"/>, <paramref name="destY"/>); both measured from the bottom-left.
    /// </summary>
    public void ReadPixels(Rect source, int destX, int destY, bool recalculateMipMaps = true)
    {
        var w = (int)source.width;
        var h = (int)source.height;
        if (format != TextureFormat.RGBA32 && format != TextureFormat.RGB24)
            throw new InvalidOperationException($"Texture '{name}' is {format}; ReadPixels writes RGBA32 or RGB24 textures only.");
        if (w < 1 || h < 1 || destX < 0 || destY < 0 || destX + w > _width || destY + h > _height)
            throw new ArgumentOutOfRangeException(nameof(source),
                $"ReadPixels of {w}×{h} at ({destX}, {destY}) does not fit texture '{name}' ({_width}×{_height}).");
        var block = new byte[w * h * 4];
        GraphicsBackend.gpu.ReadPixels(RenderTexture.active, (int)source.x, (int)source.y, w, h, block);
        var data = ReadableData();
        for (var row = 0; row < h; row++)
            for (var col = 0; col < w; col++)
            {
                var s = (row * w + col) * 4;
                Store(data, (destY + row) * _width + destX + col, new Color32(block[s], block[s + 1], block[s + 2], block[s + 3]));
            }
        mipmapsRequested = recalculateMipMaps && mipChain;
        Changed();
    }
}
