/*
 * Reads single pixels from a tightly packed, row-major RGBA buffer and compares them with expected
 * colours; at width 5, pixel (1, 2) starts at byte (2 * 5 + 1) * 4 = 44.
 */
namespace Engine.Tests.Codecs;

internal static class PixelAssert
{
    public static (byte r, byte g, byte b, byte a) At(byte[] rgba, int width, int x, int y)
    {
        var o = (y * width + x) * 4;
        return (rgba[o], rgba[o + 1], rgba[o + 2], rgba[o + 3]);
    }

    public static void Equal((int r, int g, int b, int a) expected, byte[] rgba, int width, int x, int y)
    {
        var (r, g, b, a) = At(rgba, width, x, y);
        Assert.True(expected == (r, g, b, a), $"pixel ({x}, {y}): expected {expected}, got ({r}, {g}, {b}, {a})");
    }
}
