namespace Engine.Tests.Codecs;

/// <summary>
/// A baseline JPEG built by hand: one grey channel, all quantizers 16, two 8×8 blocks that carry
/// only a DC term. Level 192 is 64 above the 128 offset, so DC = 64 × 8 = 512, quantized 32
/// (magnitude category 6, bits 100000); the second block's DC difference is 0.
/// </summary>
internal static class TinyJpeg
{
    public static byte[] Grey192Of16By8()
    {
        var file = new List<byte> { 0xFF, 0xD8 };
        Segment(file, 0xDB, [0x00, .. Enumerable.Repeat((byte)16, 64)]);
        Segment(file, 0xC0, [8, 0, 8, 0, 16, 1, 1, 0x11, 0]);
        // DC table: category 6 -> "0", category 0 -> "10". AC table: end of block -> "0".
        Segment(file, 0xC4, [0x00, 1, 1, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 6, 0]);
        Segment(file, 0xC4, [0x10, 1, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0x00]);
        Segment(file, 0xDA, [1, 1, 0x00, 0, 63, 0]);
        // Block 1: "0" + "100000" + "0"; block 2: "10" + "0"; padded with ones.
        file.AddRange([0b0100_0000, 0b1001_1111]);
        file.AddRange([0xFF, 0xD9]);
        return [.. file];
    }

    private static void Segment(List<byte> file, byte marker, byte[] body)
    {
        var length = body.Length + 2;
        file.AddRange([0xFF, marker, (byte)(length >> 8), (byte)length]);
        file.AddRange(body);
    }
}
