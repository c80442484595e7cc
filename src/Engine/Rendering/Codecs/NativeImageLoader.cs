/*
 * Turns encoded image bytes into a managed RGBA32 array: a native decode, a conversion to four
 * bytes per pixel where needed, then one copy in the requested row order. The native image lives
 * only inside Load, which unloads it once the copy exists, so the result never points into native
 * memory. ImageCodec checks the header's declared size before calling here.
 */
using Raylib_cs;

namespace Engine.Rendering;

/// <summary>Wraps the native CPU image loader: file bytes in, RGBA32 out, native memory freed.</summary>
internal static unsafe class NativeImageLoader
{
    public static DecodedImage Load(string fileType, ReadOnlySpan<byte> data, bool bottomRowFirst)
    {
        NativeLog.QuietOnce();
        Raylib_cs.Image image;
        // Native code reads the type as a C string, hence the appended zero; both pins last only
        // for this call.
        fixed (byte* bytes = data)
        fixed (byte* type = System.Text.Encoding.ASCII.GetBytes(fileType + "\0"))
            image = Raylib.LoadImageFromMemory((sbyte*)type, bytes, data.Length);

        if (image.Data == null || image.Width <= 0 || image.Height <= 0)
            throw new FormatException($"The {fileType[1..].ToUpperInvariant()} data of {data.Length} bytes is corrupt or uses an unsupported variant.");
        try
        {
            if (image.Width > TextureFormats.MaxSize || image.Height > TextureFormats.MaxSize)
                throw new FormatException($"The {fileType[1..].ToUpperInvariant()} image is {image.Width}×{image.Height}; textures take at most {TextureFormats.MaxSize} on each edge.");
            // CopyRows assumes four bytes per pixel. The conversion updates image in place, so the
            // finally block unloads the converted buffer.
            if (image.Format != PixelFormat.UncompressedR8G8B8A8)
                Raylib.ImageFormat(&image, PixelFormat.UncompressedR8G8B8A8);
            return new DecodedImage(image.Width, image.Height, CopyRows(image, bottomRowFirst));
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    /// <summary>One copy out of native memory, straight into the asked row order.</summary>
    private static byte[] CopyRows(Raylib_cs.Image image, bool bottomRowFirst)
    {
        var stride = image.Width * 4;
        var pixels = new ReadOnlySpan<byte>(image.Data, stride * image.Height);
        var rgba = GC.AllocateUninitializedArray<byte>(pixels.Length);
        if (!bottomRowFirst)
        {
            pixels.CopyTo(rgba);
            return rgba;
        }
        // With three rows, row 0 lands in 2, row 1 stays and row 2 lands in 0.
        for (var row = 0; row < image.Height; row++)
            pixels.Slice(row * stride, stride).CopyTo(rgba.AsSpan((image.Height - 1 - row) * stride, stride));
        return rgba;
    }
}
