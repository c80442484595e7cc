/*
 * Sends binary audio frames over real connections and checks who receives them, what the relay
 * adds and what it drops. InitializeAsync starts the platform and joins the three peers to one
 * channel. Frame builds what a sender sends, NextAudio reads what a member gets, and the server's
 * counters tell relayed from dropped. A check that nothing arrived comes after SettledAsync, or it
 * could pass merely because the frame was still on its way.
 */
using System.Net.WebSockets;
using System.Text;

namespace DevPlatform.Tests.Voice;

/// <summary>
/// Audio frames go to the other members whose audio is connected, and only while the sender's is: alice and bob
/// are in audio, carol only in text. Malformed and oversized frames are dropped and counted.
/// </summary>
public sealed class VoiceAudioTests : IAsyncLifetime
{
    private const string Channel = "team-7";

    private readonly RunningPlatform _platform;
    private VoicePeer _alice = null!;
    private VoicePeer _bob = null!;
    private VoicePeer _carol = null!;

    public VoiceAudioTests() : this(null) { }

    /// <summary>
    /// Without a clock the platform keeps its default options; the rate test passes a clock that
    /// stands still.
    /// </summary>
    private VoiceAudioTests(TimeProvider? clock) =>
        _platform = new RunningPlatform(configure: clock is null ? null : options => options with { Clock = clock });

    public async Task InitializeAsync()
    {
        await _platform.InitializeAsync();
        _alice = await JoinAsync("u:1001", audio: true);
        _bob = await JoinAsync("u:1002", audio: true);
        _carol = await JoinAsync("u:1003", audio: false);
    }

    public async Task DisposeAsync()
    {
        await _alice.DisposeAsync();
        await _bob.DisposeAsync();
        await _carol.DisposeAsync();
        await _platform.DisposeAsync();
    }

    [Fact]
    public async Task A_packet_reaches_the_members_in_audio_with_its_sender_and_sequence_and_never_comes_back()
    {
        // The two sequence bytes differ, so a swapped byte order would show.
        await _alice.SendRaw(Frame(Channel, 0x0102, [9, 8, 7]), WebSocketMessageType.Binary);

        var relayed = await _bob.NextAudio();
        await SettledAsync();

        // The relayed frame is kind 1, channel length and name, sender length and account, the
        // sequence with its high byte first, then the packet. The sender did not send its account;
        // the relay put it in.
        Assert.Equal([1, 6, .. "team-7"u8, 6, .. "u-1001"u8, 0x01, 0x02, 9, 8, 7], relayed);
        Assert.False(_alice.HasAudio);
        Assert.False(_carol.HasAudio);
        Assert.Equal(1, _platform.Server.Voice.FramesRelayed);
    }

    /// <summary>
    /// Three frames, each with its own number as packet: carol's first is dropped because she is
    /// only in text, alice's because she has just disconnected her audio, and carol's second goes
    /// through. Bob therefore gets 3 alone, and two are counted as dropped.
    /// </summary>
    [Fact]
    public async Task A_sender_whose_audio_is_not_connected_is_not_relayed_until_it_connects()
    {
        await _carol.SendRaw(Frame(Channel, 1, [1]), WebSocketMessageType.Binary);
        await _alice.Request("setAudio", new { channel = Channel, connected = false, transmit = false });
        await _alice.SendRaw(Frame(Channel, 2, [2]), WebSocketMessageType.Binary);
        await _carol.Request("setAudio", new { channel = Channel, connected = true, transmit = true });
        await _carol.SendRaw(Frame(Channel, 3, [3]), WebSocketMessageType.Binary);

        var relayed = await _bob.NextAudio();
        await SettledAsync();

        Assert.Equal(3, relayed[^1]);
        Assert.False(_bob.HasAudio);
        Assert.False(_alice.HasAudio);
        Assert.Equal(2, _platform.Server.Voice.FramesDropped);
        var update = await _bob.Next("participantUpdated", u => u.GetProperty("account").GetString() == "u-1003");
        Assert.True(update.GetProperty("audio").GetBoolean());
    }

    [Fact]
    public async Task Speaking_is_shown_to_every_member_without_a_result_and_only_for_a_member_in_audio()
    {
        await _bob.Send("speaking", new { channel = Channel, speaking = true });
        await _carol.Send("speaking", new { channel = Channel, speaking = true });

        var bobAtCarol = await _carol.Next("participantUpdated", u => u.GetProperty("account").GetString() == "u-1002");
        var carolAtAlice = await _alice.Next("participantUpdated", u => u.GetProperty("account").GetString() == "u-1003");
        await SettledAsync();

        Assert.True(bobAtCarol.GetProperty("speaking").GetBoolean());
        Assert.False(bobAtCarol.GetProperty("mutedForAll").GetBoolean());
        // Carol is not in audio, so her request still brings an update, but one with speaking
        // false.
        Assert.False(carolAtAlice.GetProperty("speaking").GetBoolean());
        Assert.Empty(_bob.Take("result"));
    }

    /// <summary>
    /// Each entry breaks one rule. 1276 bytes is one over the packet limit, and the name length of
    /// 200 points far past the end of its frame.
    /// </summary>
    public static TheoryData<string, byte[]> Malformed => new()
    {
        { "a packet over 1275 bytes", Frame(Channel, 1, new byte[1276]) },
        { "an empty packet", Frame(Channel, 1, []) },
        { "another kind", [2, .. Frame(Channel, 1, [5])[1..]] },
        { "a channel name longer than the frame", [1, 200, .. "team-7"u8, 0, 1, 5] },
        { "a channel the sender is not in", Frame("team-8", 1, [5]) },
        { "a binary frame over 16 KiB", new byte[17 * 1024] },
    };

    [Theory]
    [MemberData(nameof(Malformed))]
    public async Task A_bad_frame_is_dropped_and_counted_and_the_next_good_one_still_goes_through(string what, byte[] frame)
    {
        await _alice.SendRaw(frame, WebSocketMessageType.Binary);
        await _alice.SendRaw(Frame(Channel, 7, [7]), WebSocketMessageType.Binary);

        // Frames of one connection are handled in order, so once the good one arrives the bad one
        // has been counted.
        var relayed = await _bob.NextAudio();

        Assert.True(relayed[^1] == 7, what);
        Assert.Equal(1, _platform.Server.Voice.FramesDropped);
    }

    [Fact]
    public async Task Sixty_packets_a_second_of_one_sender_are_relayed_and_the_rest_of_that_second_dropped()
    {
        // Timestamps that are never stepped: every packet falls in the same second.
        var stopped = new VoiceAudioTests(new SteppedTimestamps());
        // xUnit does not know this second instance, so the test itself must initialize it and
        // dispose it even on failure.
        try
        {
            await stopped.InitializeAsync();
            for (var i = 0; i < 100; i++)
                await stopped._alice.SendRaw(Frame(Channel, (ushort)i, [1]), WebSocketMessageType.Binary);
            // Answered only after the hundred frames before it were handled, so the counters are
            // final when read.
            await stopped._alice.Request("accountArchive", new { text = (string?)null, max = 1 });

            var voice = stopped._platform.Server.Voice;
            Assert.Equal((60L, 40L), (voice.FramesRelayed, voice.FramesDropped));
            // With a packet of one byte, the second byte from the end is the low byte of the
            // sequence. Values 0 to 59 in turn show that the first sixty went through in order and
            // the later forty were dropped.
            for (var i = 0; i < 60; i++)
                Assert.Equal(i, (await stopped._bob.NextAudio())[^2]);
        }
        finally
        {
            await stopped.DisposeAsync();
        }
    }

    [Fact]
    public async Task A_text_frame_over_16_KiB_closes_its_connection()
    {
        // The x's alone fill 16 KiB, so the JSON around them takes the frame over. Unlike an
        // oversized binary frame, which is only dropped, this ends the connection and removes the
        // member.
        await _carol.SendText("{\"op\":\"text\",\"rid\":1,\"channel\":\"team-7\",\"text\":\"" + new string('x', 16 * 1024) + "\"}");

        await _carol.Closed();
        Assert.Equal(WebSocketCloseStatus.MessageTooBig, _carol.CloseStatus);
        Assert.Equal("u-1003", (await _bob.Next("participantRemoved")).GetProperty("account").GetString());
    }

    /// <summary>
    /// The layout a sender uses, without an account. The name's length is one byte, so a name may
    /// have at most 255 UTF-8 bytes.
    /// </summary>
    internal static byte[] Frame(string channel, ushort sequence, byte[] packet)
    {
        var name = Encoding.UTF8.GetBytes(channel);
        return [1, (byte)name.Length, .. name, (byte)(sequence >> 8), (byte)sequence, .. packet];
    }

    // Each peer's later request is answered after every frame it sent before it was handled.
    private async Task SettledAsync()
    {
        foreach (var peer in new[] { _alice, _bob, _carol })
            await peer.Request("accountArchive", new { text = (string?)null, max = 1 });
    }

    private async Task<VoicePeer> JoinAsync(string userId, bool audio)
    {
        var peer = await VoicePeer.LogIn(_platform.Server, userId);
        await peer.JoinSigned(_platform.Server, Channel, audio);
        return peer;
    }
}
