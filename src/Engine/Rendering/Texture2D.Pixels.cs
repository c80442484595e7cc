/*
 * Reads and writes level-0 pixels on the CPU copy. Writers obtain the stored bytes from
 * WritableData, which refuses unsuitable textures, pack colours with Store, then call Changed so
 * the cached decode is dropped and the version rises; the GPU sees nothing until Apply. Readers go
 * through Rgba, which presents the stored format as RGBA32 and caches the result for later reads.
 */
namespace Engine.Rendering;

public sealed partial class Texture2D
{
    /// <summary>
    /// Filled on first access, because Solid uploads through the graphics back end, which must
    /// exist by then.
    /// </summary>
    private static Texture2D? s_white;
    private static Texture2D? s_black;

    /// <summary>Shared 4×4 white texture; the back end also samples it where a material has no texture.</summary>
    public static Texture2D whiteTexture => s_white ??= Solid("White", new Color32(255, 255, 255, 255));
    public static Texture2D blackTexture => s_black ??= Solid("Black", new Color32(0, 0, 0, 255));

    public void SetPixels32(Color32[] colors)
    {
        ArgumentNullException.ThrowIfNull(colors);
        var data = WritableData(colors.Length);
        for (var i = 0; i < colors.Length; i++) Store(data, i, colors[i]);
        Changed();
    }

    public void SetPixels(Color[] colors)
    {
        ArgumentNullException.ThrowIfNull(colors);
        var data = WritableData(colors.Length);
        for (var i = 0; i < colors.Length; i++) Store(data, i, colors[i]);
        Changed();
    }

    public void SetPixel(int x, int y, Color color)
    {
        // Passing the texture's own pixel count satisfies the length check, leaving the
        // readability and compression checks.
        var data = WritableData(_width * _height);
        // PixelIndex throws outside the texture; unlike GetPixel, writes do not follow the wrap
        // mode.
        Store(data, PixelIndex(x, y), color);
        Changed();
    }

    /// <summary>
    /// Level-0 RGBA32 texels (rows bottom-up) to write in place, for writers that fill small regions often
    /// (glyph atlases) and must not copy the whole level per write; <see cref="MarkPixelsChanged"/> afterwards.
    /// </summary>
    internal Span<byte> WritableRgba32()
    {
        if (format != TextureFormat.RGBA32)
            throw new InvalidOperationException($"Texture '{name}' is {format}; only RGBA32 texels are written in place.");
        return WritableData(_width * _height);
    }

    internal void MarkPixelsChanged() => Changed();

    /// <summary>Level-0 pixels, rows bottom-up; compressed formats are decoded on the CPU.</summary>
    public Color32[] GetPixels32()
    {
        var rgba = Rgba();
        var pixels = new Color32[_width * _height];
        for (var i = 0; i < pixels.Length; i++)
            pixels[i] = new Color32(rgba[i * 4], rgba[i * 4 + 1], rgba[i * 4 + 2], rgba[i * 4 + 3]);
        return pixels;
    }

    public Color[] GetPixels() => Array.ConvertAll(GetPixels32(), c => (Color)c);

    /// <summary>Out-of-range coordinates follow <see cref="Texture.wrapMode"/>: repeat around or clamp to the edge.</summary>
    public Color GetPixel(int x, int y)
    {
        var rgba = Rgba();
        var i = PixelIndex(Wrap(x, _width), Wrap(y, _height)) * 4;
        return new Color32(rgba[i], rgba[i + 1], rgba[i + 2], rgba[i + 3]);
    }

    /// <summary>Bilinear sample at normalised (u, v), v up from the bottom row, wrapping like the GPU would.</summary>
    public Color GetPixelBilinear(float u, float v)
    {
        // Texel centres lie at half coordinates, hence the 0.5 shift. At width 4, u = 0.5 gives fx
        // = 1.5, an even blend of columns 1 and 2; u = 0 gives -0.5, so column -1 is read and
        // GetPixel wraps it to 3 or clamps it to 0.
        var fx = u * _width - 0.5f;
        var fy = v * _height - 0.5f;
        var x0 = (int)MathF.Floor(fx);
        var y0 = (int)MathF.Floor(fy);
        var tx = fx - x0;
        var ty = fy - y0;
        var bottom = Lerp(GetPixel(x0, y0), GetPixel(x0 + 1, y0), tx);
        var top = Lerp(GetPixel(x0, y0 + 1), GetPixel(x0 + 1, y0 + 1), tx);
        return Lerp(bottom, top, ty);
    }

    /// <summary>Level 0 as RGBA32 bytes, whatever the stored format.</summary>
    public byte[] GetRgba32() => (byte[])Rgba().Clone();

    /// <summary>
    /// For RGBA32 this is the live texel array, not a copy, so callers must not write to it or hand
    /// it out; GetRgba32 clones for that reason. Other formats get a separate array, valid until
    /// Changed clears it.
    /// </summary>
    private byte[] Rgba()
    {
        var data = ReadableData();
        return _decodedRgba ??= format switch
        {
            TextureFormat.RGBA32 => data,
            TextureFormat.RGB24 or TextureFormat.R8 => ExpandToRgba(data),
            _ => TextureDecoders.DecodeToRgba32(format, _width, _height, data),
        };
    }

    private byte[] ExpandToRgba(byte[] data)
    {
        var count = _width * _height;
        var rgba = new byte[count * 4];
        for (var i = 0; i < count; i++)
        {
            if (format == TextureFormat.RGB24)
            {
                rgba[i * 4] = data[i * 3];
                rgba[i * 4 + 1] = data[i * 3 + 1];
                rgba[i * 4 + 2] = data[i * 3 + 2];
            }
            else
            {
                // R8 fills red only; green and blue stay 0, so the pixel reads as a shade of red,
                // not grey.
                rgba[i * 4] = data[i];
            }
            rgba[i * 4 + 3] = 255;
        }
        return rgba;
    }

    /// <summary>
    /// Returns the live array, so the caller must call Changed after writing. The count must match
    /// exactly: a 4×4 texture takes 16 pixels, and 15 or 17 throw before anything is written.
    /// </summary>
    private byte[] WritableData(int pixelCount)
    {
        var data = ReadableData();
        if (TextureFormats.IsCompressed(format))
            throw new InvalidOperationException(
                $"Texture '{name}' is {format}: block-compressed pixels cannot be written one by one; use LoadRawTextureData.");
        if (pixelCount != _width * _height)
            throw new ArgumentException(
                $"Texture '{name}' is {_width}×{_height} = {_width * _height} pixels; got {pixelCount}.");
        return data;
    }

    /// <summary>
    /// Channels the format lacks are lost: RGB24 drops alpha, and the one-byte case keeps red
    /// alone.
    /// </summary>
    private void Store(byte[] data, int pixel, Color32 c)
    {
        switch (format)
        {
            case TextureFormat.RGBA32:
                data[pixel * 4] = c.r; data[pixel * 4 + 1] = c.g; data[pixel * 4 + 2] = c.b; data[pixel * 4 + 3] = c.a;
                break;
            case TextureFormat.RGB24:
                data[pixel * 3] = c.r; data[pixel * 3 + 1] = c.g; data[pixel * 3 + 2] = c.b;
                break;
            default:
                data[pixel] = c.r;
                break;
        }
    }

    private int PixelIndex(int x, int y)
    {
        // The unsigned cast turns a negative coordinate into a huge value, so one comparison per
        // axis catches both ends.
        if ((uint)x >= (uint)_width || (uint)y >= (uint)_height)
            throw new ArgumentOutOfRangeException(nameof(x), $"Pixel ({x}, {y}) is outside texture '{name}' ({_width}×{_height}).");
        return y * _width + x;
    }

    /// <summary>
    /// The remainder of a negative number is negative in C#, so size is added and the remainder
    /// taken again: for size 4, -1 becomes -1, then 3, and 5 becomes 1, then 5, then 1.
    /// </summary>
    private int Wrap(int coordinate, int size) => wrapMode == TextureWrapMode.Clamp
        ? Math.Clamp(coordinate, 0, size - 1)
        : ((coordinate % size) + size) % size;

    private static Color Lerp(Color a, Color b, float t) =>
        new(a.r + (b.r - a.r) * t, a.g + (b.g - a.g) * t, a.b + (b.b - a.b) * t, a.a + (b.a - a.a) * t);

    private static Texture2D Solid(string name, Color32 color)
    {
        var texture = new Texture2D(4, 4, TextureFormat.RGBA32, false) { name = name };
        // WritableData demands exactly 4 × 4 = 16 colours, so this count must change with the size
        // above.
        texture.SetPixels32(Enumerable.Repeat(color, 16).ToArray());
        texture.Apply(false);
        return texture;
    }
}
