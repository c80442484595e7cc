/*
 * Stops or restarts a platform under logged-in members and follows their recovery through login
 * states, channel states and the tokens used. The shared s_quick policy keeps waits at 200 ms or
 * less, while one test lowers the number of tries to reach the bound. Back tells when a member is
 * in its channels again, and States records the login's changes from the moment it is called. The
 * last tests check the wait arithmetic and the validation of a policy without any platform.
 */
using Engine.Audio;
using Voice;

namespace Voice.Tests;

/// <summary>
/// Members whose platform goes away and comes back: each logs in again on its own and is back in the channels it
/// was in, with the tokens it kept or, where the new platform refuses them, with those the application renews.
/// </summary>
[Collection(PumpCollection.Name)]
public sealed class RecoveryTests : IAsyncLifetime
{
    // Short waits keep the tests quick; the doubling, the cap and the bound are the library's own.
    // Tries enough to outlast a platform restart on a busy machine (about a minute); the bound has a test of its own.
    private static readonly VoiceClientConfig s_quick = new()
    {
        Reconnect = new ReconnectPolicy { FirstDelay = TimeSpan.FromMilliseconds(20), MaxDelay = TimeSpan.FromMilliseconds(200), MaxAttempts = 300 },
    };

    private readonly VoicePlatform _platform = new();

    public Task InitializeAsync() => _platform.InitializeAsync();

    public Task DisposeAsync() => _platform.DisposeAsync();

    [Fact]
    public async Task After_a_restart_on_the_same_data_each_member_logs_in_again_and_is_back_in_its_channels_with_the_others()
    {
        var alice = await _platform.LogIn("u:1001", config: s_quick);
        var bob = await _platform.LogIn("u:1002", config: s_quick);
        var aliceRoom = await alice.Join("team-red");
        var aliceSide = await alice.Join("side-room");
        var bobRoom = await bob.Join("team-red");
        await Pumping.Until(() => aliceRoom.Participants.Count == 2, () => string.Join(",", aliceRoom.Participants.Keys));
        // Recording starts after the login, so the list holds just what the restart causes.
        var aliceStates = States(alice.Login);

        await _platform.Restart();

        // Both sides have to see two participants again; a connected text state alone wouldn't
        // show that each has heard of the other.
        await Pumping.Until(() => Back(alice, "team-red", "side-room") && Back(bob, "team-red") && aliceRoom.Participants.Count == 2 && bobRoom.Participants.Count == 2,
            () => $"alice {alice.Login.State} {aliceRoom.TextState} {aliceSide.TextState} [{string.Join(",", aliceRoom.Participants.Keys)}], bob {bob.Login.State} {bobRoom.TextState}");
        Assert.Equal([LoginState.Recovering, LoginState.LoggedIn], aliceStates);
        // The session object survives the restart, so references and handlers the application
        // holds stay valid.
        Assert.Same(aliceRoom, alice.Session("team-red"));

        var send = aliceRoom.BeginSendText("back again", null);
        await Pumping.Completed(send, aliceRoom.EndSendText);
        await Pumping.Until(() => bobRoom.MessageLog.Count > 0, () => "the text after the restart");
        Assert.Equal("back again", bobRoom.MessageLog.Dequeue().Message);
    }

    [Fact]
    public async Task A_platform_that_lost_the_tokens_refuses_them_once_and_the_renewed_ones_log_in_and_rejoin()
    {
        var alice = await _platform.LogIn("u:1001", config: s_quick);
        // The lobby gets a token issued by the platform's database, which the restart below
        // forgets. The side room is joined without such a function and must come back without a
        // refusal.
        var lobby = await alice.Join("lobby", _ => _platform.Server.Database.IssueVoiceChannel("u:1001").token);
        var side = await alice.Join("side-room");
        var refused = new List<(string? Channel, string Reason)>();
        // A refusal without a channel session concerns the login token, and one with a session
        // concerns that channel. Handing over a new token is all the application does; the library
        // retries by itself.
        alice.Login.TokenRefused += (_, e) =>
        {
            refused.Add((e.ChannelSession?.Channel.Name, e.Reason));
            if (e.ChannelSession is { } channel)
                channel.RenewAccessToken(_platform.Server.Database.IssueVoiceChannel("u:1001").token);
            else
                alice.Login.RenewAccessToken(_platform.Server.Database.IssueVoiceLogin("u:1001").token);
        };

        await _platform.Restart(forgetTokens: true);

        await Pumping.Until(() => Back(alice, "lobby", "side-room"), () => $"{alice.Login.State} {lobby.TextState} {side.TextState} refused: {string.Join("; ", refused)}");
        // The login comes first because channels can be rejoined only once it is accepted. One
        // entry for each token shows that the renewed ones were taken at the first try.
        Assert.Equal([(null, "invalid login token"), ("lobby", "invalid channel token")], refused);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public async Task A_platform_that_stays_away_is_tried_a_bounded_number_of_times_and_a_shut_client_tries_no_more(bool waitForTheBound)
    {
        // The with expression copies the quick delays and changes just the bound, so three tries
        // are over soon.
        var config = new VoiceClientConfig { Reconnect = s_quick.Reconnect with { MaxAttempts = 3 } };
        var alice = await _platform.LogIn("u:1001", config: config);
        var room = await alice.Join("team-red");
        var states = States(alice.Login);

        await _platform.Stop();
        await Pumping.Until(() => alice.Login.State == LoginState.Recovering, () => alice.Login.State.ToString());
        // During recovery the channel counts as connecting, not as disconnected, because the
        // client still means to return to it.
        Assert.Equal(ConnectionState.Connecting, room.TextState);
        // In the second case the client is shut in the middle of recovery. It must end in the same
        // states as the one that runs out of tries.
        if (!waitForTheBound)
            alice.Client.Uninitialize();

        await Pumping.Until(() => alice.Login.State == LoginState.LoggedOut, () => alice.Login.State.ToString());
        Assert.Equal(ConnectionState.Disconnected, room.TextState);
        Assert.Empty(room.Participants);
        // Pumping on would reveal a late try, which would add another Recovering or LoggedOut to
        // the list.
        await Pumping.Settle();
        Assert.Equal([LoginState.Recovering, LoginState.LoggedOut], states);
    }

    /// <summary>
    /// The wait is 100 ms times 2^(attempt - 1), capped at 1000 ms, then cut by half of itself
    /// times the jitter. Attempt 4 gives 800; attempt 5 would give 1600 and is capped at 1000;
    /// attempt 60 with jitter 0.5 gives 1000 - 250 = 750 without overflowing. Jitter is clamped to
    /// the range 0 to 1: for attempt 3, 2.0 counts as 1 and gives 200, and -1.0 counts as 0 and
    /// gives 400.
    /// </summary>
    [Theory]
    [InlineData(1, 0.0, 100)]
    [InlineData(1, 1.0, 50)]
    [InlineData(2, 0.0, 200)]
    [InlineData(4, 0.0, 800)]
    [InlineData(5, 0.0, 1000)]
    [InlineData(5, 1.0, 500)]
    [InlineData(60, 0.5, 750)]
    [InlineData(3, 2.0, 200)]
    [InlineData(3, -1.0, 400)]
    public void Each_wait_doubles_up_to_the_cap_less_up_to_half_of_it_at_random(int attempt, double jitter, int milliseconds)
    {
        var policy = new ReconnectPolicy { FirstDelay = TimeSpan.FromMilliseconds(100), MaxDelay = TimeSpan.FromSeconds(1) };

        Assert.Equal(TimeSpan.FromMilliseconds(milliseconds), policy.Delay(attempt, jitter));
    }

    [Fact]
    public void A_policy_without_a_first_wait_or_with_a_cap_below_it_is_refused_at_initialisation()
    {
        // The second policy sets just the cap, so it is refused because the default first wait is
        // longer than 1 ms.
        foreach (var policy in new[] { new ReconnectPolicy { FirstDelay = TimeSpan.Zero }, new ReconnectPolicy { MaxDelay = TimeSpan.FromMilliseconds(1) }, new ReconnectPolicy { MaxAttempts = -1 } })
            Assert.Throws<ArgumentOutOfRangeException>(() => new VoiceClient(SilentAudio.Instance).Initialize(new VoiceClientConfig { Reconnect = policy }));
        // Attempts are counted from 1, so 0 is out of range.
        Assert.Throws<ArgumentOutOfRangeException>(() => new ReconnectPolicy().Delay(0, 0));

        // A cap equal to the first wait and no tries at all are policies too.
        var client = new VoiceClient(SilentAudio.Instance);
        client.Initialize(new VoiceClientConfig { Reconnect = new ReconnectPolicy { FirstDelay = TimeSpan.FromSeconds(1), MaxDelay = TimeSpan.FromSeconds(1), MaxAttempts = 0 } });
        client.Uninitialize();
    }

    private static bool Back(Member member, params string[] channels) =>
        member.Login.State == LoginState.LoggedIn && channels.All(channel => member.Session(channel).TextState == ConnectionState.Connected);

    /// <summary>
    /// The returned list keeps growing as the pump raises events. The state is read inside the
    /// handler, so each entry is the value at the time of the event.
    /// </summary>
    private static List<LoginState> States(ILoginSession login)
    {
        var seen = new List<LoginState>();
        login.PropertyChanged += (_, e) =>
        {
            if (e.PropertyName == nameof(ILoginSession.State))
                seen.Add(login.State);
        };
        return seen;
    }
}
