/*
 * Runs voice clients against a voice platform started in the same process and checks what the
 * members see of one another: rosters, text, whispers, presence, refusals and archives. xUnit
 * builds a new instance of the class for a test, so a platform and its channels are not carried
 * over from one test to the next. A test logs clients in, starts an operation with a Begin call or
 * a join, then waits through Pumping until the expected state shows, and only then asserts.
 * PumpCollection keeps these tests from running in parallel with others of the same collection.
 */
using System.Text;
using Voice;

namespace Voice.Tests;

/// <summary>Clients of the library in this process against the platform's own voice service.</summary>
[Collection(PumpCollection.Name)]
public sealed class ServiceEndToEndTests : IAsyncLifetime
{
    // The archives take sixty lines in a row: the rate a connection may send at has tests of its own.
    private readonly VoicePlatform _platform = new(voice => voice with { RequestsPerSecond = 1_000 });

    public Task InitializeAsync() => _platform.InitializeAsync();

    public Task DisposeAsync() => _platform.DisposeAsync();

    /// <summary>
    /// Follows one channel through its life: join, text, whisper, leave. The steps build on each
    /// other, since the message queues are emptied by Dequeue and the roster left by one step is
    /// the start of the next.
    /// </summary>
    [Fact]
    public async Task Two_members_see_each_other_talk_whisper_and_leave()
    {
        var alice = await _platform.LogIn("u:1001");
        var bob = await _platform.LogIn("u:1002");
        var aliceRoom = await alice.Join("team-red");
        // A member's own entry counts as a participant, so Alice alone makes 1. Waiting for it
        // before Bob joins fixes the order of arrival.
        await Pumping.Until(() => aliceRoom.Participants.Count == 1, () => Keys(aliceRoom));
        var bobRoom = await bob.Join("team-red");

        await Pumping.Until(() => aliceRoom.Participants.Count == 2 && bobRoom.Participants.Count == 2, () => Keys(aliceRoom) + " / " + Keys(bobRoom));
        Assert.Equal(["u-1001", "u-1002"], aliceRoom.Participants.Keys);
        Assert.Equal(["u-1001", "u-1002"], bobRoom.Participants.Keys);
        Assert.True(bobRoom.Participants["u-1002"].IsSelf);
        Assert.False(bobRoom.Participants["u-1001"].IsSelf);

        var send = aliceRoom.BeginSendText("hello @ bob", null);
        await Pumping.Completed(send, aliceRoom.EndSendText);
        // Completion of the send does not mean delivery, so both logs are awaited separately. The
        // sender gets a copy of the line too, told apart by FromSelf.
        await Pumping.Until(() => aliceRoom.MessageLog.Count == 1 && bobRoom.MessageLog.Count == 1, () => "text on its way");
        var atBob = bobRoom.MessageLog.Dequeue();
        Assert.Equal(("u-1001", "hello @ bob", false), (atBob.Sender.Name, atBob.Message, atBob.FromSelf));
        Assert.True(aliceRoom.MessageLog.Dequeue().FromSelf);

        var whisper = alice.Login.BeginSendDirectedMessage(bob.Login.LoginSessionId, null, "psst", null, null, null);
        await Pumping.Completed(whisper, r => Assert.NotEmpty(alice.Login.EndSendDirectedMessage(r)));
        await Pumping.Until(() => bob.Login.DirectedMessages.Count == 1, () => "whisper on its way");
        var heard = bob.Login.DirectedMessages.Dequeue();
        Assert.Equal(("u-1001", "psst"), (heard.Sender.Name, heard.Message));
        // Nothing signals that a message will not come, so the test lets late events arrive before
        // it asserts the queue is empty. Unlike channel text, a whisper is not echoed to its
        // sender.
        await Pumping.Settle();
        Assert.Empty(alice.Login.DirectedMessages);

        var removed = new List<string>();
        // Attached before Bob disconnects, otherwise the removal could pass unseen and the wait
        // below would not end in success.
        aliceRoom.Participants.BeforeKeyRemoved += (_, e) => removed.Add(e.Key);
        bobRoom.Disconnect();
        // Read before any further pumping: Disconnect only starts the leave, and Disconnected is
        // reached during the wait that follows.
        Assert.Equal(ConnectionState.Disconnecting, bobRoom.TextState);
        await Pumping.Until(() => removed.Count == 1 && bobRoom.TextState == ConnectionState.Disconnected, () => string.Join(",", removed));
        Assert.Equal(["u-1002"], removed);
        Assert.Empty(bobRoom.Participants);
        Assert.Equal(["u-1001"], aliceRoom.Participants.Keys);
    }

    /// <summary>
    /// 1001 and 1002 count as friends on the platform and get their subscriptions without asking
    /// for them here, while 1005 is no friend and is refused when it asks.
    /// </summary>
    [Fact]
    public async Task Friends_online_see_each_others_presence()
    {
        var alice = await _platform.LogIn("u:1001");
        var bob = await _platform.LogIn("u:1002");
        // Alice's side must also hold Bob's location already. The handler below listens for
        // updated values, and a location that first appears is an addition, not an update.
        await Pumping.Until(() => alice.Login.PresenceSubscriptions.Count == 1 && bob.Login.PresenceSubscriptions.Count == 1
            && alice.Login.PresenceSubscriptions.First().Locations.Count == 1, () => $"{alice.Login.PresenceSubscriptions.Count} {bob.Login.PresenceSubscriptions.Count}");
        var friend = alice.Login.PresenceSubscriptions.First();
        Assert.Equal("u-1002", friend.Key.Name);
        Assert.Equal(_platform.Issuer, friend.Key.Issuer);

        var updates = new List<Presence>();
        friend.Locations.AfterValueUpdated += (_, e) => updates.Add(e.Value.CurrentPresence);
        bob.Login.Presence = new Presence(PresenceStatus.Away, "lunch");
        await Pumping.Until(() => updates.Count == 1, () => "no presence update");
        Assert.Equal(new Presence(PresenceStatus.Away, "lunch"), updates[0]);

        var stranger = await _platform.LogIn("u:1005");
        var subscribe = stranger.Login.BeginAddPresenceSubscription(alice.Login.LoginSessionId, null);
        // Waits for completion alone, because the refusal is thrown by the End call, which belongs
        // inside Assert.Throws.
        await Pumping.Until(() => subscribe.IsCompleted, () => "subscribe");
        Assert.Equal("not a friend", Assert.Throws<VoiceException>(() => stranger.Login.EndAddPresenceSubscription(subscribe)).Message);
        Assert.Empty(stranger.Login.PresenceSubscriptions);
    }

    [Fact]
    public async Task Joins_take_platform_tokens_and_good_signed_ones_and_refuse_the_rest()
    {
        var alice = await _platform.LogIn("u:1001");
        var bobs = _platform.Server.Database.IssueVoiceChannel("u:1002");
        var hers = _platform.Server.Database.IssueVoiceChannel("u:1001");
        // Makes a token for the named channel with the given key and lifetime. The channel need
        // not be the one joined later, and negative seconds give a token that has already expired.
        string Signed(string key, string channel, int seconds) =>
            alice.Login.GetChannelSession(_platform.Channel(channel)).GetConnectToken(key, TimeSpan.FromSeconds(seconds));

        // Pairs of the channel to join and the token to show, in the order of the texts expected
        // below: wrong key, expired five seconds ago, token for another channel, signed token for
        // a channel the platform issued, Bob's token used by Alice, and Alice's platform token
        // used elsewhere. A new case needs its text at the same position.
        var refusals = new List<(string, string)>
        {
            ("team-red", Signed("wrongk3", "team-red", 90)),
            ("team-red", Signed(VoicePlatform.SigningKey, "team-red", -5)),
            ("team-red", Signed(VoicePlatform.SigningKey, "team-blue", 90)),
            (hers.channelID, Signed(VoicePlatform.SigningKey, hers.channelID, 90)),
            (bobs.channelID, bobs.token),
            ("team-red", hers.token),
        };
        var texts = new List<string>();
        foreach (var (channel, token) in refusals)
            texts.Add(await alice.Refused(channel, token));
        Assert.Equal(["invalid channel token", "token expired", "wrong channel", "channel reserved", "invalid channel token", "wrong channel"], texts);

        // The same client joins after six refusals, so a refused attempt does not bar a later good
        // one, even for team-red, which was refused four times.
        var platformChannel = await alice.Join(hers.channelID, _ => hers.token);
        Assert.Equal(ConnectionState.Connected, platformChannel.TextState);
        var signedChannel = await alice.Join("team-red");
        Assert.Equal(ConnectionState.Connected, signedChannel.TextState);
    }

    [Fact]
    public async Task A_join_over_the_channel_cap_fails_with_the_cap_and_the_members_see_no_one_come()
    {
        // The cap is set when a platform is built, so this test starts one of its own. The class's
        // DisposeAsync does not know it, hence the finally, which also runs when an assertion
        // fails.
        var capped = new VoicePlatform(voice => voice with { MaxChannelMembers = 2 });
        await capped.InitializeAsync();
        try
        {
            var alice = await capped.LogIn("u:1001");
            var bob = await capped.LogIn("u:1002");
            var carol = await capped.LogIn("u:1003");
            var room = await alice.Join("team-red");
            await bob.Join("team-red");
            // Good key, right channel and 90 seconds to live: the token gives no ground for
            // refusal, which leaves the cap, already reached by Alice and Bob.
            var token = carol.Login.GetChannelSession(capped.Channel("team-red")).GetConnectToken(VoicePlatform.SigningKey, TimeSpan.FromSeconds(90));

            Assert.Equal("channel full (at most 2 members)", await carol.Refused("team-red", token));
            await Pumping.Settle();
            Assert.Equal(["u-1001", "u-1002"], room.Participants.Keys);
        }
        finally
        {
            await capped.DisposeAsync();
        }
    }

    [Fact]
    public async Task A_login_with_someone_elses_token_is_refused()
    {
        // Built by hand to pair the account u-1001 with a login token issued for u:1002. The test
        // therefore also initializes and uninitializes the client itself.
        var client = new VoiceClient(Engine.Audio.SilentAudio.Instance);
        client.Initialize();
        var login = client.GetLoginSession(new AccountId(_platform.Issuer, "u-1001", _platform.Domain));
        var result = login.BeginLogin(_platform.Server.VoiceEndpoint, _platform.Server.Database.IssueVoiceLogin("u:1002").token,
            SubscriptionMode.Accept, null, null, null, null);
        await Pumping.Until(() => result.IsCompleted, () => login.State.ToString());
        Assert.Equal("invalid login token", Assert.Throws<VoiceException>(() => login.EndLogin(result)).Message);
        Assert.Equal(LoginState.LoggedOut, login.State);
        client.Uninitialize();
    }

    [Fact]
    public async Task Archives_answer_at_most_50_messages()
    {
        var alice = await _platform.LogIn("u:1001");
        var bob = await _platform.LogIn("u:1002");
        var room = await alice.Join("team-red");
        // Sixty lines go past the limit of 50, and each send completes before the next begins. The
        // three whispers further down stay under it and check content and order instead.
        for (var i = 0; i < 60; i++)
            await Pumping.Completed(room.BeginSendText($"line {i}", null), room.EndSendText);
        for (var i = 0; i < 3; i++)
            await Pumping.Completed(alice.Login.BeginSendDirectedMessage(bob.Login.LoginSessionId, null, $"whisper {i}", null, null, null),
                r => alice.Login.EndSendDirectedMessage(r));

        // Asks for 100 with 60 stored and gets 50, so the limit comes from the answering side and
        // not from the request or a lack of messages.
        await Pumping.Completed(room.BeginSessionArchiveQuery(null, null, null, null, 100, null, null, 0, null), room.EndSessionArchiveQuery);
        Assert.Equal(50, room.SessionArchive.Count);
        Assert.False(room.SessionArchiveResult.Running);
        // Accepts a total that counts only the messages returned (50) as well as one that counts
        // all stored (60).
        Assert.InRange(room.SessionArchiveResult.TotalCount, 50u, 60u);
        Assert.All(room.SessionArchive, message => Assert.Equal("u-1001", message.Sender.Name));

        // Asked from Bob's side, so the whispers are inbound and the remote participant is Alice,
        // their sender.
        await Pumping.Completed(bob.Login.BeginAccountArchiveQuery(null, null, null, null, null, 100, null, null, 0, null), bob.Login.EndAccountArchiveQuery);
        Assert.Equal(["whisper 0", "whisper 1", "whisper 2"], bob.Login.AccountArchive.Select(m => m.Message));
        Assert.All(bob.Login.AccountArchive, m => Assert.Equal(("u-1001", true), (m.RemoteParticipant.Name, m.Inbound)));
    }

    [Fact]
    public async Task Logging_out_ends_the_session_and_the_others_see_the_member_leave()
    {
        var alice = await _platform.LogIn("u:1001");
        var bob = await _platform.LogIn("u:1002");
        var aliceRoom = await alice.Join("team-red");
        var bobRoom = await bob.Join("team-red");
        await Pumping.Until(() => aliceRoom.Participants.Count == 2, () => Keys(aliceRoom));

        // Logout hands back no result to wait on, so the test watches its two effects: Bob's own
        // state and Alice's roster. Bob's channel session must end with it, though Disconnect is
        // not called.
        bob.Login.Logout();
        await Pumping.Until(() => bob.Login.State == LoginState.LoggedOut && aliceRoom.Participants.Count == 1, () => $"{bob.Login.State} {Keys(aliceRoom)}");
        Assert.Equal(ConnectionState.Disconnected, bobRoom.TextState);
        Assert.Equal(["u-1001"], aliceRoom.Participants.Keys);
    }

    /// <summary>
    /// Gives the roster as text for the wait messages, such as "u-1001,u-1002", or an empty string
    /// when nobody is in.
    /// </summary>
    private static string Keys(IChannelSession session) => new StringBuilder().AppendJoin(",", session.Participants.Keys).ToString();
}
