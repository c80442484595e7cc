namespace Engine.Tests.Codecs;

/// <summary>Builds a compressed block field by field, so a test shows which bits it sets.</summary>
internal sealed class BlockBits(int bytes)
{
    private readonly byte[] _data = new byte[bytes];

    public byte[] data => _data;

    /// <summary>Little-endian bit order: bit 0 is the lowest bit of byte 0.</summary>
    public BlockBits Set(int position, int count, long value)
    {
        for (var k = 0; k < count; k++)
            SetBit(position + k, (value >> k & 1) != 0);
        return this;
    }

    /// <summary>Writes a field counting down from the block's top bit, the way ASTC stores weights.</summary>
    public BlockBits SetFromTop(int position, int count, long value)
    {
        for (var k = 0; k < count; k++)
            SetBit(_data.Length * 8 - 1 - (position + k), (value >> k & 1) != 0);
        return this;
    }

    private void SetBit(int bit, bool on)
    {
        if (on) _data[bit / 8] |= (byte)(1 << (bit % 8));
        else _data[bit / 8] &= (byte)~(1 << (bit % 8));
    }
}
