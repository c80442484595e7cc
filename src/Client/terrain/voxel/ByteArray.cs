namespace Tessarel;

/// <summary>Eight bytes in one 64-bit word; byte i is bits 8i to 8i + 7.</summary>
public struct ByteArray
{
    public ulong data;

    public readonly int Length => 8;

    public byte this[uint index]
    {
        readonly get
        {
            CheckIndex(index);
            return (byte)(data >> (int)(index * 8));
        }
        set
        {
            CheckIndex(index);
            var shift = (int)(index * 8);
            data = (data & ~(0xFFUL << shift)) | ((ulong)value << shift);
        }
    }

    private static void CheckIndex(uint index)
    {
        if (index > 7)
            throw new ArgumentOutOfRangeException(nameof(index), "Index out of range");
    }
}

/// <summary>The eight material weights of a terrain voxel, weight 0 in the lowest byte.</summary>
public struct MaterialSet
{
    public ByteArray weights;
}
