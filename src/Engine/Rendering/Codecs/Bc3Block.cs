/*
 * Decodes a 16-byte block to 4×4 RGBA pixels. Bc1Block must run first, since it writes alpha 255
 * to each pixel, which the 3-bit alpha indices then overwrite.
 */
namespace Engine.Rendering;

/// <summary>BC3 (DXT5): an 8-byte interpolated alpha block followed by a BC1 colour block.</summary>
internal static class Bc3Block
{
    public const int Size = 16;

    public static void Decode(ReadOnlySpan<byte> block, Span<byte> rgba)
    {
        Bc1Block.DecodeColour(block[8..], rgba, forceFourColours: true);

        int a0 = block[0], a1 = block[1];
        Span<byte> alphas = stackalloc byte[8];
        alphas[0] = (byte)a0;
        alphas[1] = (byte)a1;
        // The end points' order picks the palette: 70 and 0 give six steps between them, starting
        // at 60, while 0 and 50 give four, starting at 10, plus fixed 0 and 255.
        if (a0 > a1)
        {
            for (var i = 1; i <= 6; i++)
                alphas[i + 1] = (byte)(((7 - i) * a0 + i * a1) / 7);
        }
        else
        {
            for (var i = 1; i <= 4; i++)
                alphas[i + 1] = (byte)(((5 - i) * a0 + i * a1) / 5);
            alphas[6] = 0;
            alphas[7] = 255;
        }

        ulong indices = 0;
        for (var i = 0; i < 6; i++)
            indices |= (ulong)block[2 + i] << (8 * i);
        for (var pixel = 0; pixel < 16; pixel++)
            rgba[pixel * 4 + 3] = alphas[(int)(indices >> (3 * pixel)) & 7];
    }
}
