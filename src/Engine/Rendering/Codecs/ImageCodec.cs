using SkiaSharp;

namespace Engine.Rendering;

/// <summary>
/// PNG and JPEG files to RGBA32 and RGBA32 to PNG. Decoding goes through the CPU image
/// loader of the native library and encoding through Skia's PNG encoder; neither needs a window or GPU.
/// </summary>
public static class ImageCodec
{
    private static ReadOnlySpan<byte> PngSignature => [0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A];
    private static ReadOnlySpan<byte> JpegSignature => [0xFF, 0xD8, 0xFF];

    /// <summary>The pixel budget of one decoded image (256 MiB of RGBA32).</summary>
    public const int MaxPixels = 8192 * 8192;

    /// <summary>
    /// Decodes a PNG or JPEG; rows come top row first as in the file, or bottom row first as textures keep
    /// them. The size the header declares is checked before decoding: an edge beyond <see cref="Texture2D.MaxSize"/>,
    /// more than <see cref="MaxPixels"/> pixels or (for PNG) more pixels than the bytes can hold throws
    /// <see cref="InvalidDataException"/>.
    /// </summary>
    public static DecodedImage Decode(ReadOnlySpan<byte> pngOrJpeg, bool bottomRowFirst = false)
    {
        var (fileType, _, _) = Inspect(pngOrJpeg);
        return NativeImageLoader.Load(fileType, pngOrJpeg, bottomRowFirst);
    }

    /// <summary>
    /// The size a PNG or JPEG declares, read from its header without decoding, so a caller with a smaller budget
    /// can refuse a picture before any pixel is made. Fails as <see cref="Decode"/> does on a bad header.
    /// </summary>
    public static (int width, int height) DeclaredSize(ReadOnlySpan<byte> pngOrJpeg)
    {
        var (_, width, height) = Inspect(pngOrJpeg);
        return (width, height);
    }

    private static (string FileType, int Width, int Height) Inspect(ReadOnlySpan<byte> pngOrJpeg)
    {
        if (pngOrJpeg.StartsWith(PngSignature))
        {
            var (width, height) = ImageHeader.CheckPng(pngOrJpeg);
            return (".png", width, height);
        }
        if (pngOrJpeg.StartsWith(JpegSignature))
        {
            var (width, height) = ImageHeader.CheckJpeg(pngOrJpeg);
            return (".jpg", width, height);
        }
        throw new FormatException($"Image data of {pngOrJpeg.Length} bytes is neither PNG nor JPEG (unknown signature).");
    }

    public static byte[] EncodePng(int width, int height, ReadOnlySpan<byte> rgba)
    {
        if (width <= 0 || height <= 0)
            throw new ArgumentOutOfRangeException(nameof(width), $"PNG size must be positive, got {width}x{height}.");
        if (rgba.Length != checked(width * height * 4))
            throw new ArgumentException($"RGBA data for {width}x{height} must be {width * height * 4} bytes, got {rgba.Length}.", nameof(rgba));
        // Unpremultiplied, so a fully transparent pixel keeps its colour; rows are written in the order given, top row first.
        var info = new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Unpremul);
        unsafe
        {
            fixed (byte* pixels = rgba)
            {
                using var pixmap = new SKPixmap(info, (nint)pixels, info.RowBytes);
                using var png = pixmap.Encode(SKPngEncoderOptions.Default)
                    ?? throw new InvalidOperationException($"Skia could not encode a {width}x{height} PNG.");
                return png.ToArray();
            }
        }
    }
}
