/*
 * Pins down the bit layouts, rounding and bad-index behaviour of the small voxel value types. The
 * expected numbers are the contract: packed colours and byte arrays are compared as raw integers,
 * so a change in layout shows up here. ByteArray throws on a bad index, whereas Vector3i logs an
 * error and carries on.
 */
using Engine;
using Tessarel;

namespace Client.Tests.Terrain.Voxel;

/// <summary>The voxel layer's small value types.</summary>
public class VoxelValueTests
{
    [Fact]
    public void Byte_array_writes_one_byte_alone_and_refuses_index_eight()
    {
        var bytes = new ByteArray { data = 0x0807060504030201UL };
        // Index 0 is the lowest byte, so index 2 replaces 03 and leaves its neighbours alone.
        bytes[2] = 0xAA;
        Assert.Equal(0x080706050_4AA0201UL, bytes.data);
        Assert.Equal(8, bytes.Length);
        var error = Assert.Throws<ArgumentOutOfRangeException>(() => bytes[8]);
        Assert.StartsWith("Index out of range", error.Message);
    }

    /// <summary>
    /// Red and blue keep five bits, green six and alpha four. Alpha is scaled instead of masked:
    /// 128 × 15 / 255 is cut to 7, and 7 × 17 gives 119.
    /// </summary>
    [Theory]
    [InlineData(255, 255, 255, 255, 248, 252, 248, 255)]
    [InlineData(0, 0, 0, 0, 0, 0, 0, 0)]
    [InlineData(7, 3, 15, 16, 0, 0, 8, 0)]
    [InlineData(128, 128, 128, 128, 128, 128, 128, 119)]
    public void Quantized_colour_keeps_what_its_bits_hold(byte r, byte g, byte b, byte a, uint er, uint eg, uint eb, uint ea)
    {
        var color = new QuantizedColor(r, g, b, a);
        Assert.Equal((er, eg, eb, ea), (color.red, color.green, color.blue, color.alpha));
        // The channels take 5 + 6 + 5 + 4 = 20 bits, so the low twelve stay zero.
        Assert.Equal(0u, color.color & 0xFFF);
    }

    [Fact]
    public void Quantized_colour_packs_red_into_the_top_bits()
    {
        Assert.Equal(0xF8000000u, new QuantizedColor(255, 0, 0, 0).color);
        Assert.Equal(0x0000F000u, new QuantizedColor(0, 0, 0, 255).color);
        Assert.Equal(new Color32(248, 252, 248, 255), (Color32)(QuantizedColor)new Color(1, 1, 1, 1));
    }

    [Fact]
    public void Vector3i_reads_its_axes_by_index_and_logs_a_bad_one()
    {
        var v = new Vector3i(1, 2, 3);
        using var logs = new LogCapture();
        Assert.Equal((1, 2, 3, 0), (v[0], v[1], v[2], v[3]));
        // A write to a bad index changes no axis; with the read of v[3] above it makes the two
        // errors counted below.
        v[5] = 9;
        Assert.Equal(new Vector3i(1, 2, 3), v);
        Assert.Equal(2, logs.lines.Count(l => l.Level == LogLevel.Error && l.Text.StartsWith("Invalid Vector3i index value of: ", StringComparison.Ordinal)));
        Assert.Equal("Vector3i(1 2 3)", v.ToString());
        Assert.Equal(1 ^ (2 << 8) ^ (3 << 16), v.GetHashCode());
        // Conversion cuts towards zero: -1.9 becomes -1, not -2.
        Assert.Equal(new Vector3i(-1, 2, 0), (Vector3i)new System.Numerics.Vector3(-1.9f, 2.9f, 0.5f));
        Assert.Equal(27, Vector3i.DistanceSquared(Vector3i.zero, new Vector3i(3, 3, 3)));
    }

    [Fact]
    public void Region_text_lists_both_corners()
    {
        Assert.Equal("Region(-1, -2, -3, 4, 5, 6)", new Region(-1, -2, -3, 4, 5, 6).ToString());
    }
}
