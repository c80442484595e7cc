using Engine;

namespace Client.Render;

/// <summary>A texture's pixels on the CPU, whatever its format or readability.</summary>
public static class TexturePixels
{
    /// <summary>Read through a render target so compressed and unreadable textures average too.</summary>
    public static Color AverageColor(Texture2D texture)
    {
        var pixels = ReadablePixels(texture);
        double r = 0, g = 0, b = 0, a = 0;
        var counted = 0;
        foreach (var pixel in pixels)
        {
            if (pixel.a == 0)
                continue;
            r += pixel.r; g += pixel.g; b += pixel.b; a += pixel.a;
            counted++;
        }
        if (counted == 0)
            return new Color(0, 0, 0, 0);
        var scale = 255.0 * counted;
        return new Color((float)(r / scale), (float)(g / scale), (float)(b / scale), (float)(a / scale));
    }

    /// <summary>The texture's pixels as 8-bit RGBA, read through a render target when the texture itself is not readable.</summary>
    public static Color32[] ReadablePixels(Texture2D texture) =>
        texture.isReadable ? texture.GetPixels32() : Snapshots.TextureSnapshot(texture, texture.width, texture.height, default).GetPixels32();
}
