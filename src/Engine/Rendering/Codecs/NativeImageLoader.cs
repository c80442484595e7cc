using Raylib_cs;

namespace Engine.Rendering;

/// <summary>Wraps the native CPU image loader: file bytes in, RGBA32 out, native memory freed.</summary>
internal static unsafe class NativeImageLoader
{
    public static DecodedImage Load(string fileType, ReadOnlySpan<byte> data)
    {
        NativeLog.QuietOnce();
        Image image;
        fixed (byte* bytes = data)
        fixed (byte* type = System.Text.Encoding.ASCII.GetBytes(fileType + "\0"))
            image = Raylib.LoadImageFromMemory((sbyte*)type, bytes, data.Length);

        if (image.Data == null || image.Width <= 0 || image.Height <= 0)
            throw new FormatException($"The {fileType[1..].ToUpperInvariant()} data of {data.Length} bytes is corrupt or uses an unsupported variant.");
        try
        {
            if (image.Format != PixelFormat.UncompressedR8G8B8A8)
                Raylib.ImageFormat(&image, PixelFormat.UncompressedR8G8B8A8);
            var rgba = new ReadOnlySpan<byte>(image.Data, image.Width * image.Height * 4).ToArray();
            return new DecodedImage(image.Width, image.Height, rgba);
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }
}
