/*
 * Exercises one voice channel over real connections: each test starts its own platform, logs Alice
 * and Bob in and has both join before the test body runs. Tests send requests through a peer and
 * then read the events that peer was sent, so the order of the reads is itself part of what is
 * checked. Later joiners are added by a helper that first waits until Alice's earlier requests are
 * handled.
 */
using System.Text.Json;

namespace DevPlatform.Tests.Voice;

/// <summary>Two members of one channel: who is in it in join order, its text, whispers between them and leaving.</summary>
public sealed class VoiceChannelTests : IAsyncLifetime
{
    private const string Channel = "team-7";

    /// <summary>
    /// xUnit builds a new instance of the class per test, so no channel state carries over from one
    /// test to the next.
    /// </summary>
    private readonly RunningPlatform _platform = new();
    private VoicePeer _alice = null!;
    private VoicePeer _bob = null!;

    /// <summary>
    /// The platform must run before anyone logs in, and Alice joins before Bob. That order is what
    /// the tests on join order expect: u:1001 shows up as account u-1001, ahead of u-1002.
    /// </summary>
    public async Task InitializeAsync()
    {
        await _platform.InitializeAsync();
        _alice = await VoicePeer.LogIn(_platform.Server, "u:1001");
        _bob = await VoicePeer.LogIn(_platform.Server, "u:1002");
        await _alice.JoinSigned(_platform.Server, Channel);
        await _bob.JoinSigned(_platform.Server, Channel);
    }

    /// <summary>
    /// Peers go before the server they are connected to. One test has already disposed Alice by
    /// now, so disposing a peer a second time must do no harm.
    /// </summary>
    public async Task DisposeAsync()
    {
        await _alice.DisposeAsync();
        await _bob.DisposeAsync();
        await _platform.DisposeAsync();
    }

    [Fact]
    public async Task The_joiner_is_shown_every_member_in_join_order_and_the_others_are_shown_the_joiner()
    {
        // Alice is shown herself at her own join and Bob at his. Bob gets both events at his own
        // join, first Alice, who was already in, then himself.
        var toAlice = new[] { await _alice.Next("participantAdded"), await _alice.Next("participantAdded") };
        var toBob = new[] { await _bob.Next("participantAdded"), await _bob.Next("participantAdded") };

        Assert.Equal(["u-1001", "u-1002"], Accounts(toAlice));
        Assert.Equal("Name of u-1002", toAlice[1].GetProperty("displayName").GetString());
        Assert.Equal(["u-1001", "u-1002"], Accounts(toBob));
        Assert.All(toBob, added => Assert.Equal(Channel, added.GetProperty("channel").GetString()));
    }

    [Fact]
    public async Task A_joiner_is_shown_each_member_as_it_is_at_the_join()
    {
        // Audio is set once and stays on, while speaking is true when Carol joins and false when
        // Dave does. Only a snapshot taken at each join gives (true, true) and then (true, false).
        await _alice.Request("setAudio", new { channel = Channel, connected = true });
        await _alice.Send("speaking", new { channel = Channel, speaking = true });
        await using var carol = await JoinedLater("u:1003");
        await _alice.Send("speaking", new { channel = Channel, speaking = false });
        await using var dave = await JoinedLater("u:1004");

        Assert.Equal((true, true), await AliceAsShownTo(carol));
        Assert.Equal((true, false), await AliceAsShownTo(dave));
    }

    [Fact]
    public async Task Channel_text_reaches_every_member_sender_included_and_over_a_thousand_characters_is_refused()
    {
        // The answer carries the id of the new message, which both copies must repeat, the
        // sender's own included.
        var sent = await _alice.Request("text", new { channel = Channel, text = "hello @ all" });
        var atAlice = await _alice.Next("message");
        var atBob = await _bob.Next("message");

        Assert.True(sent.GetProperty("ok").GetBoolean(), sent.ToString());
        foreach (var message in new[] { atAlice, atBob })
        {
            Assert.Equal("u-1001", message.GetProperty("from").GetString());
            Assert.Equal("Name of u-1001", message.GetProperty("fromDisplayName").GetString());
            Assert.Equal("hello @ all", message.GetProperty("text").GetString());
            Assert.Equal(sent.GetProperty("id").GetString(), message.GetProperty("id").GetString());
            // GetDateTime yields Utc only for a time written with a trailing Z; an offset would
            // give Local and no zone Unspecified.
            Assert.Equal(DateTimeKind.Utc, message.GetProperty("time").GetDateTime().Kind);
        }
        // The limit is inclusive: 1000 characters pass and 1001 are refused.
        Assert.True((await _alice.Request("text", new { channel = Channel, text = new string('x', 1000) })).GetProperty("ok").GetBoolean());
        Assert.Equal("text too long", await _alice.Refused("text", new { channel = Channel, text = new string('x', 1001) }));
        Assert.Equal("not in channel", await _alice.Refused("text", new { channel = "elsewhere", text = "hi" }));
    }

    [Fact]
    public async Task A_whisper_reaches_its_target_only_and_one_to_an_account_not_online_is_refused()
    {
        // Carol logs in but joins no channel, so the whisper has to find her by account alone.
        await using var carol = await VoicePeer.LogIn(_platform.Server, "u:1003");
        var sent = await _alice.Request("direct", new { to = "u-1003", text = "psst", ns = (string?)null, body = (string?)null });
        var whisper = await carol.Next("directMessage");
        // Bob's answered request works as a barrier: a stray copy of the whisper queued for him
        // earlier would have come in ahead of the answer, so the check for none below means
        // something.
        await _bob.Request("accountArchive", new { text = (string?)null, max = 10 });

        Assert.True(sent.GetProperty("ok").GetBoolean(), sent.ToString());
        Assert.Equal("u-1001", whisper.GetProperty("from").GetString());
        Assert.Equal("psst", whisper.GetProperty("text").GetString());
        Assert.Equal(JsonValueKind.Null, whisper.GetProperty("ns").ValueKind);
        Assert.Empty(_bob.Take("directMessage"));
        Assert.Empty(_alice.Take("directMessage"));
        Assert.Equal("user not online", await _alice.Refused("direct", new { to = "u-1004", text = "hi", ns = (string?)null, body = (string?)null }));
    }

    [Fact]
    public async Task The_leaver_sees_every_member_removed_itself_last_and_the_others_see_it_go()
    {
        Assert.True((await _alice.Request("leave", new { channel = Channel })).GetProperty("ok").GetBoolean());

        // The order is the point: Bob, who stays in the channel, is reported first and Alice
        // herself last.
        Assert.Equal(["u-1002", "u-1001"], Accounts([await _alice.Next("participantRemoved"), await _alice.Next("participantRemoved")]));
        Assert.Equal("u-1001", (await _bob.Next("participantRemoved")).GetProperty("account").GetString());
        // Her membership is already gone, so a second leave is refused instead of being answered
        // as a success.
        Assert.Equal("not in channel", await _alice.Refused("leave", new { channel = Channel }));
    }

    [Fact]
    public async Task A_member_whose_connection_ends_leaves_the_channel()
    {
        // No leave is sent; the end of the connection alone must take Alice out and tell Bob.
        await _alice.DisposeAsync();

        Assert.Equal("u-1001", (await _bob.Next("participantRemoved")).GetProperty("account").GetString());
    }

    // Alice's requests before it are handled before its join, as they come in on one connection.
    private async Task<VoicePeer> JoinedLater(string userId)
    {
        // The speaking flag is sent without waiting for its answer. Waiting for this later request
        // keeps the newcomer's join, made on another connection, from overtaking it.
        await _alice.Request("presence", new { status = 1, message = "" });
        var peer = await VoicePeer.LogIn(_platform.Server, userId);
        await peer.JoinSigned(_platform.Server, Channel);
        return peer;
    }

    /// <summary>
    /// The filter passes over the events for Bob, for earlier newcomers and for the joiner itself,
    /// and picks the one that describes Alice.
    /// </summary>
    private static async Task<(bool Audio, bool Speaking)> AliceAsShownTo(VoicePeer joiner)
    {
        var alice = await joiner.Next("participantAdded", added => added.GetProperty("account").GetString() == "u-1001");
        return (alice.GetProperty("audio").GetBoolean(), alice.GetProperty("speaking").GetBoolean());
    }

    /// <summary>
    /// Keeps the order of the events, so comparing the lists also checks who came first.
    /// </summary>
    private static List<string> Accounts(IEnumerable<JsonElement> events) => events.Select(e => e.GetProperty("account").GetString()!).ToList();
}
