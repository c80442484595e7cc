/*
 * Pins the byte layout that AudioFrame writes for sent frames and reads from relayed ones, using
 * frames spelled out by hand so that an error shared by writer and reader cannot hide. A write
 * that is refused returns length 0, and a read that is refused returns false.
 */
using Voice;

namespace Voice.Tests;

/// <summary>
/// The voice frames laid out byte by byte as the wire is described. Sent: kind 1, byte L, L bytes of the channel,
/// a big-endian 16-bit sequence, the packet. Relayed: kind 1, byte L, the channel, byte M, M bytes of the sender,
/// the sequence, the packet. A packet holds 1 to 1275 bytes.
/// </summary>
public sealed class AudioFrameTests
{
    [Fact]
    public void A_sent_frame_carries_the_channel_the_big_endian_sequence_and_the_packet()
    {
        var frame = new byte[2000];

        // The channel has two characters but three UTF-8 bytes, so its length byte must be 3. The
        // sequence 0x0102 goes out as 1, then 2.
        var length = AudioFrame.WriteSent(frame, "t\u00e9", 0x0102, [7, 8, 9]);

        Assert.Equal([1, 3, (byte)'t', 0xC3, 0xA9, 1, 2, 7, 8, 9], frame[..length]);
    }

    [Theory]
    [InlineData(255, 1 + 1 + 255 + 2 + 1)]
    [InlineData(256, 0)]
    [InlineData(0, 0)]
    public void A_sent_frame_names_a_channel_of_1_to_255_bytes(int nameBytes, int length)
    {
        // Room for the largest frame, 1534 bytes. The 256-byte name with its one-byte packet would
        // need only 261, so its 0 comes from the name limit and not from a short buffer.
        var frame = new byte[1 + 1 + 255 + 2 + 1275];

        Assert.Equal(length, AudioFrame.WriteSent(frame, new string('c', nameBytes), 5, [1]));
    }

    [Fact]
    public void A_relayed_frame_gives_its_channel_sender_sequence_and_packet()
    {
        byte[] frame = [1, 2, (byte)'c', (byte)'h', 3, (byte)'b', (byte)'o', (byte)'b', 0x01, 0x02, 7, 8, 9];

        Assert.True(AudioFrame.TryReadRelayed(frame, out var audio));

        Assert.Equal("ch"u8.ToArray(), audio.Channel.ToArray());
        Assert.Equal("bob"u8.ToArray(), audio.Sender.ToArray());
        Assert.Equal(0x0102, audio.Sequence);
        Assert.Equal([7, 8, 9], audio.Packet.ToArray());
    }

    /// <summary>
    /// The refused rows mostly differ from the smallest good frame in one respect. With an empty
    /// sender, for example, the sequence 0, 9 and the packet 7 still follow, so only the empty name
    /// can be the reason.
    /// </summary>
    public static TheoryData<string, byte[], bool> Relayed => new()
    {
        { "the smallest frame: one-byte names and packet", [1, 1, (byte)'c', 1, (byte)'b', 0, 9, 7], true },
        { "a packet of 1275 bytes", [1, 1, (byte)'c', 1, (byte)'b', 0, 9, .. new byte[1275]], true },
        { "a packet of 1276 bytes", [1, 1, (byte)'c', 1, (byte)'b', 0, 9, .. new byte[1276]], false },
        { "no packet", [1, 1, (byte)'c', 1, (byte)'b', 0, 9], false },
        { "half a sequence", [1, 1, (byte)'c', 1, (byte)'b', 0], false },
        { "another kind", [2, 1, (byte)'c', 1, (byte)'b', 0, 9, 7], false },
        { "an empty channel", [1, 0, 1, (byte)'b', 0, 9, 7], false },
        { "an empty sender", [1, 1, (byte)'c', 0, 0, 9, 7], false },
        { "a channel running past the frame", [1, 9, (byte)'c', 1, (byte)'b'], false },
        { "a channel filling the frame, no sender length", [1, 2, (byte)'c', (byte)'h'], false },
        { "a sender running past the frame", [1, 1, (byte)'c', 200, (byte)'b', 0, 9, 7], false },
        { "the kind alone", [1], false },
        { "nothing", [], false },
    };

    [Theory]
    [MemberData(nameof(Relayed))]
    public void A_relayed_frame_is_taken_only_whole_with_both_names_and_a_packet_of_1_to_1275_bytes(string what, byte[] frame, bool taken)
    {
        // Compared inside Assert.True so that a failure shows the row's description.
        Assert.True(taken == AudioFrame.TryReadRelayed(frame, out _), what);
    }
}
