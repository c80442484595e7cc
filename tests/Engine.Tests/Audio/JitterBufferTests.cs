/*
 * Checks how JitterBuffer orders, refuses and drops packets by their 16-bit sequence number. The
 * tests push packets whose two payload bytes spell their own number, then PopAll drains the buffer
 * and reads that number back from the payload. An assertion on the numbers therefore proves that
 * the right bytes came out in the right order. A frame reported as lost shows up as -1.
 */
using Engine.Audio;

namespace Engine.Tests.Audio;

public sealed class JitterBufferTests
{
    /// <summary>
    /// All four packets are pushed before the first pop, so a push must also succeed for a number
    /// older than one already waiting, as when 65535 arrives after 0.
    /// </summary>
    [Theory]
    [InlineData(new[] { 1, 2, 3, 4 }, new[] { 1, 2, 3, 4 })]
    [InlineData(new[] { 1, 4, 3, 2 }, new[] { 1, 2, 3, 4 })]
    [InlineData(new[] { 65534, 0, 65535, 1 }, new[] { 65534, 65535, 0, 1 })]
    [InlineData(new[] { 65535, 2, 1, 0 }, new[] { 65535, 0, 1, 2 })]
    public void Hands_packets_out_in_sequence_order_across_the_wrap(int[] arrival, int[] expected)
    {
        var buffer = new JitterBuffer();
        Assert.All(arrival, s => Assert.True(buffer.Push((ushort)s, PacketOf(s))));

        Assert.Equal(expected, PopAll(buffer).Select(p => p.Sequence));
    }

    [Fact]
    public void Drops_duplicates_and_packets_later_than_ones_handed_out()
    {
        var buffer = new JitterBuffer();
        Assert.True(buffer.Push(10, PacketOf(10)));
        Assert.False(buffer.Push(10, PacketOf(10)));
        Assert.True(buffer.Push(11, PacketOf(11)));
        // One pop hands out 10 and leaves 11 waiting, so the refusals below differ: 10 was played,
        // 9 is older still, and 11 is a copy of a waiting packet.
        Assert.Single(PopAll(buffer, 1));

        Assert.False(buffer.Push(10, PacketOf(10)));
        Assert.False(buffer.Push(9, PacketOf(9)));
        Assert.False(buffer.Push(11, PacketOf(11)));
        Assert.True(buffer.Push(12, PacketOf(12)));
        Assert.Equal([11, 12], PopAll(buffer).Select(p => p.Sequence));
        // Once it ran dry, a copy of what was played is still late, while a later packet starts again.
        Assert.False(buffer.Push(12, PacketOf(12)));
        Assert.True(buffer.Push(20, PacketOf(20)));
        // The gap from 13 to 19 yields no lost frames, because nothing was waiting when 20
        // arrived.
        Assert.Equal([20], PopAll(buffer).Select(p => p.Sequence));
    }

    [Fact]
    public void Reports_a_missing_packet_as_lost_when_later_ones_wait()
    {
        var buffer = new JitterBuffer();
        buffer.Push(65535, PacketOf(65535));
        buffer.Push(1, PacketOf(1));

        var popped = PopAll(buffer);

        // After 65535 comes 0, which never arrived; it counts as lost because 1 waits behind it.
        Assert.Equal([(65535, false), (-1, true), (1, false)], popped.Select(p => (p.Sequence, p.Lost)));
        // An empty buffer is not a loss: the pop fails and the lost flag stays false.
        Assert.False(buffer.TryPop(new byte[1275], out _, out var lost));
        Assert.False(lost);
    }

    [Fact]
    public void Holds_at_most_its_frames_and_makes_room_by_dropping_the_oldest()
    {
        var buffer = new JitterBuffer(maxFrames: 4);
        for (var s = 0; s < 10; s++)
            buffer.Push((ushort)s, PacketOf(s));

        Assert.Equal(4, buffer.Count);
        Assert.Equal([6, 7, 8, 9], PopAll(buffer).Select(p => p.Sequence));
        // A jump far ahead leaves nothing older waiting; more than half the number space ahead is behind.
        buffer.Push(100, PacketOf(100));
        buffer.Push(101, PacketOf(101));
        Assert.True(buffer.Push(3100, PacketOf(3100)));
        // 40000 is 36900 past 3100, more than 32768, so it is taken as older and refused.
        Assert.False(buffer.Push(40000, PacketOf(40000)));
        Assert.Equal([3100], PopAll(buffer).Select(p => p.Sequence));
    }

    [Fact]
    public void Refuses_packets_no_frame_can_hold()
    {
        var buffer = new JitterBuffer();
        Assert.False(buffer.Push(1, []));
        Assert.False(buffer.Push(2, new byte[1276]));
        Assert.True(buffer.Push(3, new byte[1275]));
        // The waiting packet has 1275 bytes, so a 100-byte destination throws instead of receiving
        // a cut packet.
        Assert.Throws<ArgumentException>(() => buffer.TryPop(new byte[100], out _, out _));
        Assert.Throws<ArgumentOutOfRangeException>(() => new JitterBuffer(0));
    }

    // A packet that says its own sequence number, two bytes long.
    private static byte[] PacketOf(int sequence) => [(byte)(sequence >> 8), (byte)sequence];

    private static List<(int Sequence, bool Lost)> PopAll(JitterBuffer buffer, int most = int.MaxValue)
    {
        var popped = new List<(int, bool)>();
        // As long as the largest packet Push takes. The array is reused, so each number is read
        // out before the next pop.
        var packet = new byte[1275];
        while (popped.Count < most && buffer.TryPop(packet, out var length, out var lost))
        {
            Assert.Equal(lost ? 0 : 2, length);
            // The high byte comes first: 0x0C and 0x1C give 3100.
            popped.Add(lost ? (-1, true) : (packet[0] << 8 | packet[1], false));
        }
        return popped;
    }
}
