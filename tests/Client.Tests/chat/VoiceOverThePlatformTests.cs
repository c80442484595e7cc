/*
 * Runs the whole voice path against a local platform: token requests, login, channel joins, text,
 * whispers, invitations and reconnecting. Signed begins a session with the platform's own voice
 * settings and starts alice's login; InTheHub goes on to the hub's channel; Peer makes a separate
 * client for another player. Nothing completes at once, so each step is followed by Until, which
 * keeps the voice library and the frames running until a condition holds. Sessions, clients and
 * the audio service are shared state, which Dispose and the finally block put back.
 */
using System.Reflection;
using Client.Chat;
using Client.Tests.Platform;
using DevPlatform;
using Engine;
using Engine.Audio;
using Voice;
using static Client.Chat.GameServer;
using static Client.Chat.RosterManager;

namespace Client.Tests.Chat;

/// <summary>
/// Voice and text chat end to end: alice's client signs in to the stand-in platform's voice service, joins the
/// hub's channel and talks to bob, a second client made with the voice library in this test.
/// </summary>
public sealed class VoiceOverThePlatformTests : PlatformRoundTrip, IDisposable
{
    /// <summary>
    /// Names as the voice service carries them, with a hyphen. The platform's own ids have a colon,
    /// so Peer is given "u:1002" and that player shows up as "u-1002".
    /// </summary>
    private const string Alice = "u-1001";
    private const string Bob = "u-1002";

    private readonly LogRecorder _engineLog = LogRecorder.Start();
    /// <summary>
    /// The clients made by Peer, kept so that Dispose can shut each one down.
    /// </summary>
    private readonly List<VoiceClient> _peers = [];
    private VoiceTestScene _scene = null!;

    void IDisposable.Dispose()
    {
        foreach (var peer in _peers)
            peer.Uninitialize();
        _engineLog.Dispose();
        VoiceSession.Restart();
    }

    private string Logged() => string.Join('\n', _engineLog.Entries.Select(e => e.Level + " " + e.Message));

    /// <summary>
    /// Each check first lets the voice library deliver its pending events, since the peers'
    /// callbacks depend on that. A timeout becomes a test failure that names the step, the voice
    /// state and everything logged. The scene must exist before this is called, because the failure
    /// text reads it.
    /// </summary>
    private void Until(Func<bool> done, string what)
    {
        try
        {
            RunUntil(() =>
            {
                VoiceClient.RunOnce();
                return done();
            });
        }
        catch (TimeoutException)
        {
            Assert.Fail(what + " did not happen; the state is " + _scene.State + ". Logged:\n" + Logged());
        }
    }

    /// <summary>The chat's scene for alice, with the voice settings of the stand-in platform (or another issuer).</summary>
    private VoiceTestScene Signed(string? issuer = null, IAudioService? audio = null)
    {
        var options = Platform.Voice.Options;
        VoiceSession.Begin(new VoiceAccount
        {
            s_server = Platform.VoiceEndpoint.ToString(),
            s_tokenIssuer = issuer ?? options.Issuer,
            s_domain = options.Domain,
            s_tokenKey = options.SigningKey,
        });
        // Set before the scene and the login, because whether there is a microphone decides how
        // channels are joined later.
        AudioServices.Current = audio ?? SilentAudio.Instance;
        _scene = new VoiceTestScene();
        _scene.Manager.Init();
        _scene.Manager.PerformLogin("Alice");
        return _scene;
    }

    /// <summary>Alice signed in to voice and in the hub's channel.</summary>
    private VoiceTestScene InTheHub(IAudioService? audio = null)
    {
        Signed(audio: audio);
        // Asked for while the login may still be running; the join waits for the login to finish.
        _scene.Manager.PerformJoinMainCity();
        // Both conditions are needed, since the state and the open channels can differ: after
        // leaving, the state is still kInMainCity with no channel open.
        Until(() => _scene.State == eGameState.kInMainCity && VoiceSession.Current.Instance.ActiveChannels.Any(), "the hub join");
        return _scene;
    }

    /// <summary>Another player's client, logged in and in <paramref name="channel"/> when one is named.</summary>
    private ILoginSession Peer(string platformId, string? channel = null)
    {
        var options = Platform.Voice.Options;
        var client = new VoiceClient(SilentAudio.Instance);
        _peers.Add(client);
        client.Initialize();
        // The platform issues the token together with the id, and the account must be built from
        // that id.
        var login = Platform.Database.IssueVoiceLogin(platformId);
        var session = client.GetLoginSession(new AccountId(options.Issuer, login.id, options.Domain, platformId));
        IAsyncResult? loggedIn = null;
        session.BeginLogin(Platform.VoiceEndpoint, login.token, SubscriptionMode.Accept, null, null, null, result => loggedIn = result);
        Until(() => loggedIn is not null, "the peer's login");
        // Ending the call throws if the login was refused, so a bad peer fails here and not in a
        // later wait.
        session.EndLogin(loggedIn!);
        if (channel is null)
            return session;
        // Joins for text without audio, using a token of its own for the channel.
        var joined = session.GetChannelSession(new ChannelId(options.Issuer, channel, options.Domain));
        IAsyncResult? connected = null;
        joined.BeginConnect(false, true, TransmitPolicy.No, Platform.Database.IssueVoiceChannel(platformId).token, result => connected = result);
        Until(() => connected is not null, "the peer's join");
        joined.EndConnect(connected!);
        return session;
    }

    /// <summary>
    /// A cleared log is null; an empty array lets the waits search it without a check.
    /// </summary>
    private static string[] ChatLog() => VoiceLogManager.Log ?? [];

    [Fact]
    public void A_refused_voice_login_errs_logs_out_and_asks_the_shell_with_the_error_while_a_waiting_join_ends()
    {
        var scene = Signed(issuer: "someone-else");
        // The join is asked for before the login has been refused, so it is waiting when the
        // failure comes.
        scene.Manager.PerformJoinMainCity();

        Until(() => scene.State == eGameState.kError, "the refused login");
        // Leaves time for the waiting join to do harm if it had survived; the state must still be
        // kError afterwards.
        RunFor(TimeSpan.FromMilliseconds(300));

        Assert.Equal(eGameState.kError, scene.State);
        // A refused voice login is passed to the shell as an exception, whereas a failed token
        // request shows a dialog, hence no dialogs here.
        Assert.IsType<VoiceException>(Assert.Single(scene.Shell.LoginErrors));
        Assert.False(scene.Root.activeSelf);
        Assert.Null(VoiceSession.Current.Instance.Client);
        Assert.Empty(scene.Shell.Dialogs);
    }

    [Fact]
    public void Sign_in_joins_the_hub_channel_and_text_goes_both_ways_as_chat_lines()
    {
        var scene = InTheHub();
        var hub = scene.Manager.GameServerInst.GetChannelIdFromRoster(eRosters.kMainCity)!;
        Assert.Equal("lobby", hub.Name);
        Assert.Equal(Alice, scene.Processor.m_username);
        Assert.True(scene.Root.activeSelf);

        var bob = Peer("u:1002", hub.Name);
        Until(() => scene.Roster.m_mainCityParticipants.Any(p => p.Username == Bob), "bob on alice's roster");
        // The nickname comes from a separate platform request, so it may arrive after bob is
        // already on the roster.
        Until(() => VoiceManager.m_userInfoMap.ContainsKey(Bob), "bob's nickname");
        Assert.Equal("Bob", VoiceManager.m_userInfoMap[Bob].m_nickName);

        var bobsChannel = bob.ChannelSessions.Single();
        var heardByBob = new List<string>();
        // Attached before alice writes, so that her first message cannot be missed.
        bobsChannel.MessageLog.AfterItemAdded += (_, e) => heardByBob.Add(e.Value.Sender.Name + ":" + e.Value.Message);
        // The at sign in the text checks that it passes through unchanged, giving the chat line
        // "u-1001@hello @ there".
        scene.Manager.TeamTextChat("hello @ there", willLog: true);
        Until(() => heardByBob.Count == 1 && ChatLog().Contains(Alice + "@hello @ there"), "alice's text");
        Assert.Equal([Alice + ":hello @ there"], heardByBob);

        bobsChannel.BeginSendText("hi alice", null);
        Until(() => ChatLog().Contains(Bob + "@hi alice"), "bob's text");
        // Alice's own text must appear once only, not once when sent and again when the channel
        // returns it.
        Assert.Single(ChatLog(), line => line == Alice + "@hello @ there");
        // Even with willLog set, plain chat text leaves no line that starts with "> ".
        Assert.DoesNotContain(ChatLog(), line => line.StartsWith("> ", StringComparison.Ordinal));
    }

    [Fact]
    public void With_a_microphone_the_hub_channel_is_joined_for_voice_too_and_transmits()
    {
        var audio = new MicrophoneAudio();
        try
        {
            var scene = InTheHub(audio);
            var hub = scene.Manager.GameServerInst.GetChannelIdFromRoster(eRosters.kMainCity)!;
            var session = VoiceSession.Current.Instance.Client!.GetLoginSession(VoiceServer.GetAccountId(Alice)).GetChannelSession(hub);
            // The hub join counts as done once the channel is active, and its audio may connect
            // after that, so it gets its own wait.
            Until(() => session.AudioState == ConnectionState.Connected, "the hub channel's audio");

            Assert.True(session.IsTransmitting);
            Assert.Same(session, VoiceSession.Current.Instance.TransmittingSession);
        }
        finally
        {
            // The audio service is static, so the microphone is taken away again even when an
            // assertion fails.
            AudioServices.Current = SilentAudio.Instance;
        }
    }

    [Fact]
    public void Without_a_microphone_the_hub_channel_is_joined_for_text_only()
    {
        // InTheHub falls back to silent audio, which offers no microphone. The join must still
        // succeed, with text connected and audio left off.
        var scene = InTheHub();
        var hub = scene.Manager.GameServerInst.GetChannelIdFromRoster(eRosters.kMainCity)!;
        var session = VoiceSession.Current.Instance.Client!.GetLoginSession(VoiceServer.GetAccountId(Alice)).GetChannelSession(hub);

        Assert.Equal(ConnectionState.Connected, session.TextState);
        Assert.Equal(ConnectionState.Disconnected, session.AudioState);
    }

    [Fact]
    public void Whispers_and_replies_reach_the_chat_log_but_never_the_engine_log()
    {
        var scene = InTheHub();
        var bob = Peer("u:1002");
        var toBob = new List<string?>();
        bob.DirectedMessages.AfterItemAdded += (_, e) => toBob.Add(e.Value.Message);

        // The two spaces inside the message are deliberate: only the command and the name are cut
        // off, and the rest arrives exactly as typed.
        scene.Processor.ProcessCommand("/w " + Bob + " psst  a secret", willLog: true);
        Until(() => ChatLog().Contains("Said to " + Bob + ": psst  a secret"), "the whisper");
        Until(() => toBob.Count == 1, "bob receiving the whisper");
        Assert.Equal(["psst  a secret"], toBob);

        bob.BeginSendDirectedMessage(VoiceServer.GetAccountId(Alice), null, "quiet reply", null, null, null);
        // Bob's whisper has to be in before the reply is typed, because "/r" names nobody and
        // relies on the whispers before it.
        Until(() => ChatLog().Contains(Bob + " says: quiet reply"), "bob's whisper");
        scene.Processor.ProcessCommand("/r again secretly", willLog: true);
        Until(() => toBob.Count == 2, "the reply");

        Assert.Equal("again secretly", toBob[1]);
        // The texts were chosen for this check: "secret" also matches "secretly", so two words
        // cover the whisper, bob's answer and the reply, including the typed commands.
        Assert.DoesNotContain(_engineLog.Entries, e => e.Message.Contains("secret", StringComparison.Ordinal) || e.Message.Contains("quiet", StringComparison.Ordinal));
    }

    [Fact]
    public void Invitations_count_from_friends_only_and_a_rejected_one_does_not_hold_up_the_queue()
    {
        var scene = InTheHub();
        var bob = Peer("u:1002");
        var dana = Peer("u:1006");
        // Friendship is read from the presence subscriptions, which arrive some time after the
        // login. Inviting earlier could get bob treated as a stranger.
        Until(() => VoiceSession.Current.Instance.Client!.GetLoginSession(VoiceServer.GetAccountId(Alice)).PresenceSubscriptions.Keys.Any(k => k.Name == Bob), "bob as alice's friend");
        var alice = VoiceServer.GetAccountId(Alice);

        dana.BeginSendDirectedMessage(alice, null, null, VoiceServer.XMPP_NS_VOICE_INVITATION, "danas-room", null);
        // Alice is already in the lobby, so this invitation is turned down. The two messages after
        // it show that the queue goes on.
        bob.BeginSendDirectedMessage(alice, null, null, VoiceServer.XMPP_NS_VOICE_INVITATION, "lobby", null);
        bob.BeginSendDirectedMessage(alice, null, "after the invitation", null, null, null);
        bob.BeginSendDirectedMessage(alice, null, null, VoiceServer.XMPP_NS_VOICE_INVITATION, "bobs-room", null);
        // Bob's messages arrive in the order he sent them, so once the last is in the log the
        // earlier ones have been handled too.
        Until(() => ChatLog().Any(line => line.Contains("bobs-room", StringComparison.Ordinal)), "bob's second invitation");
        // Dana's comes on a connection of its own, so it may arrive after all of bob's.
        Until(() => _engineLog.Contains(LogLevel.Information, "who is not a friend: ignored."), "dana's invitation");

        Assert.Contains(Bob + " says: after the invitation", ChatLog());
        Assert.Contains(Bob + " has invited you to chat in bobs-room. Type /join 11 to accept.", ChatLog());
        // Only the accepted invitation is kept for a later "/join"; neither the stranger's nor the
        // one for the open channel is.
        Assert.Equal(["bobs-room"], scene.Processor.InvitedChannels.Select(i => i.Channel.Name));
        Assert.True(_engineLog.Contains(LogLevel.Information, "Received Invitation(lobby, " + Bob + "). Already in Channel."));
        Assert.True(_engineLog.Contains(LogLevel.Information, "who is not a friend: ignored."));
        // The notice about a stranger leaves out the name of the room.
        Assert.DoesNotContain(_engineLog.Entries, e => e.Message.Contains("danas-room", StringComparison.Ordinal));
    }

    [Fact]
    public void Leaving_disconnects_every_channel_and_logging_out_empties_the_chat_log()
    {
        var scene = InTheHub();
        // With willLog false the text still appears as a chat line, so the flag does not govern
        // the message itself.
        scene.Manager.TeamTextChat("bye", willLog: false);
        Until(() => ChatLog().Contains(Alice + "@bye"), "the last text");

        scene.Manager.PerformLeaveMatch();
        // Leaving closes the channels but does not change the state; only the logout below takes
        // it back to kInit.
        Assert.Equal(eGameState.kInMainCity, scene.State);
        Until(() => !VoiceSession.Current.Instance.ActiveChannels.Any(), "the channel closing");

        scene.Manager.PerformLogout();
        Assert.Equal(eGameState.kInit, scene.State);
        Assert.False(scene.Root.activeSelf);
        Assert.Null(VoiceLogManager.Log);
        // Logging out also gives up the library's client, so a later sign-in needs a new one.
        Assert.Null(VoiceSession.Current.Instance.Client);
    }

    [Fact]
    public void A_game_joined_while_the_hub_answer_is_on_its_way_gets_only_its_own_answer()
    {
        var scene = InTheHub();
        // Two joins in a row without waiting: the hub's token answer is still on its way when the
        // game's request goes out.
        scene.Manager.PerformJoinMainCity();
        scene.Manager.PerformJoinMatch();

        Until(() => scene.State == eGameState.kInMatch && VoiceSession.Current.Instance.ActiveChannels.Any(), "the game join");
        // Gives a late hub answer time to arrive and wrongly move the player back before the state
        // is checked again.
        RunFor(TimeSpan.FromMilliseconds(300));

        Assert.Equal(eGameState.kInMatch, scene.State);
        // Starting the game join clears the hub's roster channel, and the dropped answer must not
        // set it again.
        Assert.Null(scene.Manager.GameServerInst.GetChannelIdFromRoster(eRosters.kMainCity));
        Assert.NotNull(scene.Manager.GameServerInst.GetChannelIdFromRoster(eRosters.kMatch));
        Assert.True(_engineLog.Contains(LogLevel.Information, "A channel token answer of an earlier join was dropped."), Logged());
    }

    [Fact]
    public void A_channel_that_connects_with_every_slot_taken_is_let_go()
    {
        var scene = InTheHub();
        // The lobby is left first so that it holds no slot itself and has to connect afresh.
        scene.Manager.PerformLeaveMatch();
        Until(() => !VoiceSession.Current.Instance.ActiveChannels.Any(), "the hub channel closing");
        // Ten ids fill every slot. They stand for no real connection; it is enough that the slots
        // are taken.
        for (var i = 0; i < 10; i++)
            VoiceSession.Current.Instance.AddActiveChannel(VoiceServer.GetChannelId("held-" + i));

        scene.Manager.PerformJoinMainCity();
        Until(() => _engineLog.Contains(LogLevel.Warning, "Channel lobby connected while every active channel slot is taken: disconnected."), "the hub channel let go");
        var session = VoiceSession.Current.Instance.Client!.GetLoginSession(VoiceServer.GetAccountId(Alice)).GetChannelSession(VoiceServer.GetChannelId("lobby"));
        // The warning is written when the channel is let go, and the disconnect itself completes
        // later.
        Until(() => session.TextState == ConnectionState.Disconnected, "the hub channel disconnected");

        Assert.DoesNotContain(VoiceSession.Current.Instance.ActiveChannels, c => c.Name == "lobby");
    }

    [Fact]
    public void The_key_that_signs_a_slash_join_is_the_sessions_alone_never_logged_and_logout_ends_the_platforms_tokens()
    {
        var scene = InTheHub();
        // Held in a variable so that the same session can be checked again after the logout.
        var session = VoiceSession.Current;
        var key = session.account.s_tokenKey;

        // A slash join asks the platform for no token; the client signs one with the session's
        // key, which puts that key to use before the search for it.
        scene.Processor.ProcessCommand("/join side-room", willLog: true);
        Until(() => session.Instance.ActiveChannels.Any(c => c.Name == "side-room"), "the slash join");

        // Searches by value, so the key is found under any member name, and a failure lists the
        // names but does not print the key.
        Assert.Empty(PublicStaticTexts(typeof(VoiceServer).Assembly).Where(held => held.Value == key).Select(held => held.Name));
        Assert.DoesNotContain(_engineLog.Entries, e => e.Message.Contains(key, StringComparison.Ordinal));
        Assert.DoesNotContain(key, session.account.ToString(), StringComparison.Ordinal);
        // Both tokens must be present now, or finding them empty after the logout would prove
        // nothing.
        Assert.NotEmpty(session.s_voiceLoginToken);
        Assert.NotEmpty(session.s_voiceGameChannelToken);

        scene.Manager.PerformLogout();
        Assert.Empty(session.s_voiceLoginToken);
        Assert.Empty(session.s_voiceGameChannelToken);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void After_the_platform_restarts_voice_comes_back_in_the_hub_with_the_others_and_the_roster_says_so_meanwhile(bool forgetTokens)
    {
        var scene = InTheHub();
        var hub = scene.Manager.GameServerInst.GetChannelIdFromRoster(eRosters.kMainCity)!;
        Peer("u:1002", hub.Name);
        Until(() => scene.Roster.m_mainCityParticipants.Any(p => p.Username == Bob), "bob on alice's roster");
        // Records a notice only when it differs from the last one. The list starts empty, which
        // reads as null, so roster changes before the outage add nothing and the result is the
        // reconnecting text followed by one null.
        var notices = new List<string?>();
        scene.Roster.Changed += () =>
        {
            if (notices.LastOrDefault() != scene.Roster.m_voiceNotice)
                notices.Add(scene.Roster.m_voiceNotice);
        };

        RestartPlatform(forgetTokens);
        // When the platform has forgotten its tokens bob's old client cannot come back, so he
        // joins again with new ones. Otherwise his first client reconnects by itself.
        if (forgetTokens)
            Peer("u:1002", hub.Name);

        var voice = VoiceSession.Current.Instance;
        // Looks at the login, the channel's text connection and the roster together, as each
        // recovers in its own step.
        Until(() => voice.Client!.GetLoginSession(VoiceServer.GetAccountId(Alice)) is { State: LoginState.LoggedIn } login
            && login.GetChannelSession(hub).TextState == ConnectionState.Connected
            && scene.Roster.m_mainCityParticipants.Any(p => p.Username == Bob), "voice back in the hub with bob");
        Assert.Equal(["Voice chat reconnecting…", null], notices);
        Assert.Equal(eGameState.kInMainCity, scene.State);
        Assert.Contains(voice.ActiveChannels, c => c.Name == hub.Name);
    }

    /// <summary>
    /// Reads the static string fields and properties of each type, constants included, as name and
    /// value. Types with open type parameters are left out because their statics cannot be read
    /// without a concrete type.
    /// </summary>
    private static IEnumerable<(string Name, string? Value)> PublicStaticTexts(Assembly assembly)
    {
        // DeclaredOnly reports a member under the type that declares it, not again under derived
        // types.
        const BindingFlags PublicStatic = BindingFlags.Public | BindingFlags.Static | BindingFlags.DeclaredOnly;
        foreach (var type in assembly.GetTypes().Where(static type => !type.ContainsGenericParameters))
        {
            foreach (var field in type.GetFields(PublicStatic).Where(static field => field.FieldType == typeof(string)))
                yield return (type.Name + "." + field.Name, (string?)field.GetValue(null));
            // Indexers are skipped because reading one would need arguments.
            foreach (var property in type.GetProperties(PublicStatic).Where(static property => property.PropertyType == typeof(string) && property.GetIndexParameters().Length == 0))
                yield return (type.Name + "." + property.Name, ValueOrNone(property));
        }
    }

    // A static that cannot be read outside a running engine holds nothing yet.
    private static string? ValueOrNone(PropertyInfo property)
    {
        // Reflection wraps whatever a getter throws in a TargetInvocationException, so this one
        // catch covers any failing getter and the scan goes on.
        try
        {
            return property.GetValue(null) as string;
        }
        catch (TargetInvocationException)
        {
            return null;
        }
    }
}
