/*
 * Runs the voice service with caps small enough to reach by hand, two members a channel and five
 * requests a second, and checks what happens just over each. Alice and bob fill the channel during
 * InitializeAsync, while carol is only logged in. The stepped clock stands still unless a test
 * advances it, so the setup's requests count against the same second as the test's own.
 */
using System.Net.WebSockets;

namespace DevPlatform.Tests.Voice;

/// <summary>
/// The caps the service's options state: members per channel and requests per connection and second. What is over
/// either is refused with the cap, answered, and the refusal touches no one else.
/// </summary>
public sealed class VoiceBoundTests : IAsyncLifetime
{
    private const string Channel = "team-7";
    private const int Members = 2;
    private const int Rate = 5;

    private readonly SteppedTimestamps _clock = new();
    private readonly RunningPlatform _platform;
    private readonly PeerGroup _peers = new();
    private VoicePeer _alice = null!;
    private VoicePeer _bob = null!;
    private VoicePeer _carol = null!;

    public VoiceBoundTests() => _platform = new RunningPlatform(configure: options => options with
    {
        Clock = _clock,
        Voice = options.Voice with { MaxChannelMembers = Members, RequestsPerSecond = Rate },
    });

    public async Task InitializeAsync()
    {
        await _platform.InitializeAsync();
        _alice = await _peers.LogIn(_platform.Server, "u:1001", Channel);
        _bob = await _peers.LogIn(_platform.Server, "u:1002", Channel);
        _carol = await _peers.LogIn(_platform.Server, "u:1003");
    }

    public async Task DisposeAsync()
    {
        // Peers close their connections before the platform they are connected to stops.
        await _peers.DisposeAsync();
        await _platform.DisposeAsync();
    }

    [Fact]
    public async Task A_joiner_over_the_channel_cap_is_refused_with_the_cap_and_takes_the_seat_a_leaver_frees()
    {
        Assert.Equal("channel full (at most 2 members)", await _carol.Refused("join", Join(_carol, Channel)));
        // The cap counts members of one channel, so carol may enter another. With her login and
        // the joins before and after this one she makes four requests, within the five of the
        // standing second.
        Assert.True((await _carol.Request("join", Join(_carol, "team-8"))).GetProperty("ok").GetBoolean());

        Assert.True((await _bob.Request("leave", new { channel = Channel })).GetProperty("ok").GetBoolean());
        Assert.True((await _carol.Request("join", Join(_carol, Channel))).GetProperty("ok").GetBoolean());

        // Alice is told of her own joining too, then bob's and carol's; the refused attempt shows
        // her nothing.
        var shownToAlice = new[] { await _alice.Next("participantAdded"), await _alice.Next("participantAdded"), await _alice.Next("participantAdded") };
        Assert.Equal(["u-1001", "u-1002", "u-1003"], shownToAlice.Select(added => added.GetProperty("account").GetString()));
        Assert.Equal("u-1002", (await _alice.Next("participantRemoved")).GetProperty("account").GetString());
    }

    [Fact]
    public async Task Requests_over_the_rate_are_each_refused_and_answered_for_that_connection_alone_until_the_next_second()
    {
        // The login and the join took two of alice's five requests of this second.
        var lines = new List<bool>();
        for (var line = 0; line < Rate; line++)
            lines.Add((await _alice.Request("text", new { channel = Channel, text = "line " + line })).GetProperty("ok").GetBoolean());
        Assert.Equal([true, true, true, false, false], lines);
        Assert.Equal("too many requests (at most 5 a second)", await _alice.Refused("presence", new { status = 1, message = "" }));
        // A speaking request normally gets no result, but over the rate it is answered, under its
        // rid 0.
        await _alice.SendText("""{"op":"speaking","rid":0,"channel":"team-7","speaking":true}""");
        Assert.Equal((0, "too many requests (at most 5 a second)"), Answer(await _alice.Next("result")));

        // Bob has used only his login and join, and alice's excess does not count against him.
        Assert.True((await _bob.Request("text", new { channel = Channel, text = "bob's" })).GetProperty("ok").GetBoolean());
        _clock.Advance(TimeSpan.FromSeconds(1));
        Assert.True((await _alice.Request("text", new { channel = Channel, text = "next second" })).GetProperty("ok").GetBoolean());

        var atBob = new List<string>();
        for (var i = 0; i < 5; i++)
            atBob.Add((await _bob.Next("message")).GetProperty("text").GetString()!);
        Assert.Equal(["line 0", "line 1", "line 2", "bob's", "next second"], atBob);
        // Going over the rate costs only the requests; the connection stays open.
        Assert.Equal((WebSocketState.Open, WebSocketState.Open, 0L), (_alice.State, _bob.State, _platform.Server.Voice.PeersCutOff));
    }

    /// <summary>
    /// Signs for the peer's own account with the server's key. The expiry uses the system time
    /// because the stepped clock replaces timestamps only, not the time of day.
    /// </summary>
    private object Join(VoicePeer peer, string channel) =>
        VoicePeer.JoinRequest(channel, SignedToken.Make(_platform.Server.Voice.Options.SigningKey, VoicePeer.Issuer, peer.Account, channel, DateTimeOffset.UtcNow.AddSeconds(90)));

    private static (int Rid, string? Error) Answer(System.Text.Json.JsonElement result) =>
        (result.GetProperty("rid").GetInt32(), result.GetProperty("error").GetString());
}
