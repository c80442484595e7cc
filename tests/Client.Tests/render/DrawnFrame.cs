using Engine;

namespace Client.Tests.Render;

/// <summary>What a drawn test reads back: the pixels of a render target, rows bottom to top.</summary>
internal static class DrawnFrame
{
    public static Color32[] Read(WindowFixture window, RenderTexture target, int width, int height)
    {
        var rgba = new byte[width * height * 4];
        window.backend.resources.ReadPixels(target, 0, 0, width, height, rgba);
        var pixels = new Color32[width * height];
        for (var i = 0; i < pixels.Length; i++)
            pixels[i] = new Color32(rgba[4 * i], rgba[4 * i + 1], rgba[4 * i + 2], rgba[4 * i + 3]);
        return pixels;
    }
}
