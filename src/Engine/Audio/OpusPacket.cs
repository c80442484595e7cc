namespace Engine.Audio;

/// <summary>
/// The framing of an Opus packet: the table-of-contents byte, the frame count and the frame lengths, checked by the
/// rules every decoder applies before it decodes. Packets come from other people's machines; one that breaks a rule
/// is found here without asking the codec, which would throw (the managed one) for every such packet.
/// </summary>
internal static class OpusPacket
{
    /// <summary>The most bytes one frame of a packet may hold.</summary>
    public const int MaxFrameBytes = 1275;

    // Samples at 48 kHz of one frame by the configuration (the top five bits of the first byte): four SILK-only
    // configurations of 10, 20, 40 and 60 ms per bandwidth, two hybrid ones of 10 and 20 ms, four CELT-only ones of
    // 2.5, 5, 10 and 20 ms.
    private static ReadOnlySpan<short> FrameSamples =>
    [
        480, 960, 1920, 2880, 480, 960, 1920, 2880, 480, 960, 1920, 2880,
        480, 960, 480, 960,
        120, 240, 480, 960, 120, 240, 480, 960, 120, 240, 480, 960, 120, 240, 480, 960,
    ];

    // No packet lasts longer than 120 ms.
    private const int MaxPacketSamples = 5760;

    /// <summary>The samples at 48 kHz the packet decodes to, or −1 when its framing breaks a rule (an empty packet too).</summary>
    public static int Samples(ReadOnlySpan<byte> packet)
    {
        if (packet.IsEmpty)
            return -1;
        var frame = FrameSamples[packet[0] >> 3];
        var rest = packet[1..];
        var frames = (packet[0] & 3) switch
        {
            0 => rest.Length <= MaxFrameBytes ? 1 : -1,
            1 => rest.Length % 2 == 0 && rest.Length / 2 <= MaxFrameBytes ? 2 : -1,
            2 => TwoFrames(rest),
            _ => ManyFrames(rest, frame),
        };
        return frames < 0 ? -1 : frames * frame;
    }

    // A first frame of its own length, the second taking what is left.
    private static int TwoFrames(ReadOnlySpan<byte> rest)
    {
        var used = FrameLength(rest, out var first);
        return used > 0 && first <= rest.Length - used && rest.Length - used - first <= MaxFrameBytes ? 2 : -1;
    }

    // A count byte (variable bit rate, padding, count), the padding's length, then for variable rate every frame's
    // length but the last; at constant rate the frames share what is left equally.
    private static int ManyFrames(ReadOnlySpan<byte> rest, int frame)
    {
        if (rest.IsEmpty)
            return -1;
        var count = rest[0] & 0x3F;
        var variable = (rest[0] & 0x80) != 0;
        var padded = (rest[0] & 0x40) != 0;
        if (count == 0 || count * frame > MaxPacketSamples)
            return -1;
        rest = rest[1..];
        var padding = 0;
        while (padded)
        {
            if (rest.IsEmpty)
                return -1;
            var step = rest[0];
            rest = rest[1..];
            padding += step == 255 ? 254 : step;
            padded = step == 255;
        }
        if (padding > rest.Length)
            return -1;
        rest = rest[..^padding];
        if (!variable)
            return rest.Length % count == 0 && rest.Length / count <= MaxFrameBytes ? count : -1;
        var total = 0;
        for (var i = 0; i < count - 1; i++)
        {
            var used = FrameLength(rest, out var length);
            if (used == 0)
                return -1;
            rest = rest[used..];
            total += length;
        }
        return total <= rest.Length && rest.Length - total <= MaxFrameBytes ? count : -1;
    }

    // A frame length in one byte below 252, else in two (the first plus four times the second); the bytes it took, or 0.
    private static int FrameLength(ReadOnlySpan<byte> bytes, out int length)
    {
        length = 0;
        if (bytes.IsEmpty)
            return 0;
        if (bytes[0] < 252)
        {
            length = bytes[0];
            return 1;
        }
        if (bytes.Length < 2)
            return 0;
        length = bytes[0] + (4 * bytes[1]);
        return 2;
    }
}
