/*
 * Packs a colour into one uint for voxels and cube vertices. The constructor and conversions go
 * through the channel properties, which scale by a factor and move the result through Bits and
 * SetBits. Bits 0 to 11 belong to no channel.
 */
using Engine;

namespace Tessarel;

/// <summary>
/// A colour in 16 of 32 bits: red 5 bits (31–27), green 6 (26–21), blue 5 (20–16), alpha 4 (15–12). Channels
/// are given and read as 0 to 255; what the bits cannot hold is dropped.
/// </summary>
public struct QuantizedColor
{
    public const uint MaxInOutValue = 255;
    /// <summary>
    /// Each factor is the step between stored levels: red 200 is kept as 25 and reads back 200,
    /// while 255 is kept as 31 and reads 248. Alpha's 17 brings 15 back to exactly 255.
    /// </summary>
    private const uint RedFactor = 8;
    private const uint GreenFactor = 4;
    private const uint BlueFactor = 8;
    private const uint AlphaFactor = 17;

    public uint color;

    public QuantizedColor(byte red, byte green, byte blue, byte alpha)
    {
        color = 0;
        this.red = red;
        this.green = green;
        this.blue = blue;
        this.alpha = alpha;
    }

    public uint red
    {
        readonly get => Bits(27, 5) * RedFactor;
        set => SetBits(27, 5, value / RedFactor);
    }

    public uint green
    {
        readonly get => Bits(21, 6) * GreenFactor;
        set => SetBits(21, 6, value / GreenFactor);
    }

    public uint blue
    {
        readonly get => Bits(16, 5) * BlueFactor;
        set => SetBits(16, 5, value / BlueFactor);
    }

    public uint alpha
    {
        readonly get => Bits(12, 4) * AlphaFactor;
        set => SetBits(12, 4, value / AlphaFactor);
    }

    public static implicit operator QuantizedColor(Color c) =>
        new((byte)(c.r * MaxInOutValue), (byte)(c.g * MaxInOutValue), (byte)(c.b * MaxInOutValue), (byte)(c.a * MaxInOutValue));

    public static implicit operator QuantizedColor(Color32 c) => new(c.r, c.g, c.b, c.a);

    public static implicit operator Color32(QuantizedColor c) => new((byte)c.red, (byte)c.green, (byte)c.blue, (byte)c.alpha);

    private readonly uint Bits(int shift, int count) => (color >> shift) & ((1u << count) - 1);

    /// <summary>
    /// Clears the field and masks the new value, so neighbouring channels stay intact. Channels
    /// must not exceed 255: red 256 gives 32, which leaves 0 in five bits.
    /// </summary>
    private void SetBits(int shift, int count, uint value)
    {
        var mask = ((1u << count) - 1) << shift;
        color = (color & ~mask) | ((value << shift) & mask);
    }
}
