namespace DevPlatform.Voice;

/// <summary>
/// Binary audio frames. From a client: kind 1, byte L, L bytes of channel name, uint16 sequence (big-endian), one
/// Opus packet. To a listener the service inserts the sender: kind 1, L, channel, byte M, M bytes of account,
/// sequence, packet.
/// </summary>
internal static class AudioFrame
{
    public const byte AudioKind = 1;

    /// <summary>A sender's audio packets past this many in one second are dropped: 20 ms frames make 50.</summary>
    public const int PacketsPerSecond = 60;

    /// <summary>The largest packet Opus makes.</summary>
    public const int MaxPacketBytes = 1275;

    /// <summary>The channel name and the sequence-and-packet of a client frame; false for anything malformed or oversized.</summary>
    public static bool TryRead(ReadOnlySpan<byte> frame, out ReadOnlySpan<byte> channel, out ReadOnlySpan<byte> sequenceAndPacket)
    {
        channel = default;
        sequenceAndPacket = default;
        if (frame.Length < 2 || frame[0] != AudioKind || frame[1] == 0 || frame.Length < 2 + frame[1] + sizeof(ushort) + 1)
            return false;
        channel = frame.Slice(2, frame[1]);
        sequenceAndPacket = frame[(2 + frame[1])..];
        return sequenceAndPacket.Length - sizeof(ushort) <= MaxPacketBytes;
    }

    public static byte[] Relayed(ReadOnlySpan<byte> channel, ReadOnlySpan<byte> sender, ReadOnlySpan<byte> sequenceAndPacket)
    {
        var frame = new byte[3 + channel.Length + sender.Length + sequenceAndPacket.Length];
        frame[0] = AudioKind;
        frame[1] = (byte)channel.Length;
        channel.CopyTo(frame.AsSpan(2));
        frame[2 + channel.Length] = (byte)sender.Length;
        sender.CopyTo(frame.AsSpan(3 + channel.Length));
        sequenceAndPacket.CopyTo(frame.AsSpan(3 + channel.Length + sender.Length));
        return frame;
    }
}
