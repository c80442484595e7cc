using System.Buffers.Binary;

namespace Engine.Rendering;

/// <summary>Bit fields of a 128-bit block, bit 0 being the lowest bit of the first byte.</summary>
internal static class AstcBits
{
    public static UInt128 Load(ReadOnlySpan<byte> block) =>
        new(BinaryPrimitives.ReadUInt64LittleEndian(block[8..16]), BinaryPrimitives.ReadUInt64LittleEndian(block[..8]));

    public static int Read(UInt128 bits, int start, int count) =>
        count == 0 ? 0 : (int)((bits >> start) & ((UInt128.One << count) - 1));

    /// <summary>Weights are stored from the top of the block down, so they are read from the mirrored block.</summary>
    public static UInt128 Reverse(UInt128 bits)
    {
        UInt128 reversed = 0;
        for (var i = 0; i < 128; i++)
        {
            reversed = reversed << 1 | (bits & 1);
            bits >>= 1;
        }
        return reversed;
    }
}
