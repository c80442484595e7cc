using System.Buffers.Binary;
using System.Text;

namespace Voice;

/// <summary>
/// The binary frames of voice. Sent: kind 1, byte L, L bytes of the channel name (UTF-8), a big-endian 16-bit
/// sequence, the Opus packet. Relayed: kind 1, byte L, the channel, byte M, M bytes of the sender's account,
/// the sequence, the packet. A packet holds 1 to <see cref="MaxPacketBytes"/> bytes.
/// </summary>
internal static class AudioFrame
{
    public const byte KindAudio = 1;
    public const int MaxPacketBytes = 1275;

    /// <summary>The most bytes a sent frame of a channel name of at most 255 UTF-8 bytes takes.</summary>
    public const int MaxSentBytes = 1 + 1 + 255 + 2 + MaxPacketBytes;

    /// <summary>Writes a frame to send; 0 when the channel name is longer than 255 UTF-8 bytes.</summary>
    public static int WriteSent(Span<byte> frame, string channel, ushort sequence, ReadOnlySpan<byte> packet)
    {
        if (!Encoding.UTF8.TryGetBytes(channel, frame[2..Math.Min(frame.Length, 257)], out var nameBytes) || nameBytes == 0)
            return 0;
        frame[0] = KindAudio;
        frame[1] = (byte)nameBytes;
        var at = 2 + nameBytes;
        BinaryPrimitives.WriteUInt16BigEndian(frame[at..], sequence);
        packet.CopyTo(frame[(at + 2)..]);
        return at + 2 + packet.Length;
    }

    /// <summary>Reads a relayed frame; false when it is malformed or its packet is empty or too large.</summary>
    public static bool TryReadRelayed(ReadOnlySpan<byte> frame, out RelayedAudio audio)
    {
        audio = default;
        if (frame.Length < 2 || frame[0] != KindAudio)
            return false;
        var channelLength = frame[1];
        var at = 2 + channelLength;
        if (channelLength == 0 || frame.Length < at + 1)
            return false;
        var senderLength = frame[at];
        var sequenceAt = at + 1 + senderLength;
        var packetLength = frame.Length - sequenceAt - 2;
        if (senderLength == 0 || packetLength is < 1 or > MaxPacketBytes)
            return false;
        audio = new RelayedAudio(frame.Slice(2, channelLength), frame.Slice(at + 1, senderLength),
            BinaryPrimitives.ReadUInt16BigEndian(frame[sequenceAt..]), frame[(sequenceAt + 2)..]);
        return true;
    }
}

/// <summary>A relayed voice frame's parts, still in the receive buffer.</summary>
internal readonly ref struct RelayedAudio(ReadOnlySpan<byte> channel, ReadOnlySpan<byte> sender, ushort sequence, ReadOnlySpan<byte> packet)
{
    public ReadOnlySpan<byte> Channel { get; } = channel;

    public ReadOnlySpan<byte> Sender { get; } = sender;

    public ushort Sequence { get; } = sequence;

    public ReadOnlySpan<byte> Packet { get; } = packet;
}
