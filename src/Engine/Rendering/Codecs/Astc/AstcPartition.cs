namespace Engine.Rendering;

/// <summary>
/// Which partition a texel belongs to: the format derives it from the block's 10-bit partition
/// seed through a fixed hash, so no partition tables are stored.
/// </summary>
internal static class AstcPartition
{
    public static int Select(int seed, int x, int y, int partitionCount, bool smallBlock)
    {
        if (smallBlock)
        {
            x <<= 1;
            y <<= 1;
        }
        seed += (partitionCount - 1) * 1024;
        var rnum = Hash((uint)seed);

        // The format hashes 12 seeds; the four that weight z drop out for 2D textures (z = 0).
        Span<int> s = stackalloc int[8];
        for (var i = 0; i < 8; i++)
            s[i] = (int)(rnum >> (4 * i)) & 15;

        int sh1, sh2;
        if ((seed & 1) != 0)
        {
            sh1 = (seed & 2) != 0 ? 4 : 5;
            sh2 = partitionCount == 3 ? 6 : 5;
        }
        else
        {
            sh1 = partitionCount == 3 ? 6 : 5;
            sh2 = (seed & 2) != 0 ? 4 : 5;
        }
        for (var i = 0; i < 8; i++)
            s[i] = s[i] * s[i] >> ((i & 1) == 0 ? sh1 : sh2);

        var a = (int)((s[0] * x + s[1] * y + (int)(rnum >> 14)) & 0x3F);
        var b = (int)((s[2] * x + s[3] * y + (int)(rnum >> 10)) & 0x3F);
        var c = partitionCount < 3 ? 0 : (s[4] * x + s[5] * y + (int)(rnum >> 6)) & 0x3F;
        var d = partitionCount < 4 ? 0 : (s[6] * x + s[7] * y + (int)(rnum >> 2)) & 0x3F;

        if (a >= b && a >= c && a >= d) return 0;
        if (b >= c && b >= d) return 1;
        return c >= d ? 2 : 3;
    }

    private static uint Hash(uint n)
    {
        n ^= n >> 15;
        n *= 0xEEDE0891;
        n ^= n >> 5;
        n += n << 16;
        n ^= n >> 7;
        n ^= n >> 3;
        n ^= n << 6;
        n ^= n >> 17;
        return n;
    }
}
