/*
 * Calls the voice manager's handlers directly, or lets it ask the platform, and checks the
 * resulting state, dialogs, roster and cached user information. Scene begins a voice session,
 * builds the scene and initialises the manager, so a test starts in kInit. Requests are answered
 * over later frames, so tests wait with RunUntil for a result, or with RunFor where nothing should
 * happen. Several tests set CurrentState by hand to reach a state without a real voice login.
 */
using System.Reflection;
using Client.Chat;
using Client.Tests.Platform;
using DevPlatform.Faults;
using graphQLClient;
using static Client.Chat.GameServer;
using static Client.Chat.RosterManager;
using static graphQLClient.GraphQuery;

namespace Client.Tests.Chat;

/// <summary>
/// The voice chat manager against the stand-in platform's GraphQL answers, before any voice login: the token
/// answers and their failures, the dialogs, the participant events and the user information they ask for.
/// </summary>
public sealed class VoiceManagerTests : PlatformRoundTrip
{
    private VoiceTestScene _scene = null!;

    private VoiceTestScene Scene()
    {
        // The session begins before the scene is made, so that Init works with this account. It
        // names only an issuer and a domain, which is enough for building account and channel ids.
        VoiceSession.Begin(new VoiceAccount
        {
            s_tokenIssuer = "client-dev",
            s_domain = "voice.localhost",
        });
        _scene = new VoiceTestScene();
        Assert.True(_scene.Manager.Init());
        Assert.Equal(eGameState.kInit, _scene.State);
        return _scene;
    }

    [Fact]
    public void A_failed_login_token_request_errs_with_the_reconnect_dialog_whose_confirm_asks_again()
    {
        var scene = Scene();
        Platform.Faults.Arm("/graphql", new Fault(FaultKind.Status, 500));

        scene.Manager.PerformLogin("Alice");
        RunUntil(() => scene.State == eGameState.kError);

        var dialog = Assert.Single(scene.Shell.Dialogs);
        Assert.Equal(("Login token request fail.", "Reconnect"), (dialog.Message, dialog.Confirm));
        Assert.False(scene.Root.activeSelf);

        // The retry fails in another way: the platform answers the request with an error for this
        // field, where the first attempt got a bare HTTP 500.
        Platform.Database.ForceError("vivoxLoginToken", 7, "no voice today");
        dialog.Sure!();
        // The confirm goes back to kInit at once, before any answer. This also makes the next wait
        // meaningful, since the state was kError already.
        Assert.Equal(eGameState.kInit, scene.State);
        RunUntil(() => scene.State == eGameState.kError);
        // Still the one dialog from the first failure: an error the platform itself reports leads
        // to kError without asking the player to reconnect.
        Assert.Single(scene.Shell.Dialogs);
        Assert.False(scene.Root.activeSelf);
    }

    /// <summary>
    /// An empty id, a null token, a null field, null data and text that is not JSON must all end
    /// the same way, although the request itself completed.
    /// </summary>
    public static TheoryData<string> AnswersWithoutTokenOrId => new()
    {
        """{"data":{"vivoxLoginToken":{"token":"t1","id":""}}}""",
        """{"data":{"vivoxLoginToken":{"token":null,"id":"u-1001"}}}""",
        """{"data":{"vivoxLoginToken":null}}""",
        """{"data":null}""",
        "not json",
    };

    [Theory]
    [MemberData(nameof(AnswersWithoutTokenOrId))]
    public void A_login_token_answer_without_token_or_id_fails_like_a_failed_request(string answer)
    {
        var scene = Scene();

        scene.Manager.OnVoiceLoginTokenComplete(Status.Complete, answer);

        Assert.Equal(eGameState.kError, scene.State);
        Assert.Equal("Login token request fail.", Assert.Single(scene.Shell.Dialogs).Message);
        Assert.False(scene.Root.activeSelf);
        // Nothing of a partial answer is taken over, not even the id "u-1001" that came with a
        // null token.
        Assert.Equal("", scene.Processor.m_username);
    }

    [Fact]
    public void A_login_in_another_state_than_init_asks_for_nothing()
    {
        var scene = Scene();
        scene.Manager.GameServerInst.CurrentState = eGameState.kLoggedIn;
        // The armed failure is a trap: a request sent by mistake would come back as an error and
        // change the state or raise a dialog within the wait below.
        Platform.Faults.Arm("/graphql", new Fault(FaultKind.Status, 500));

        scene.Manager.PerformLogin("Alice");
        RunFor(TimeSpan.FromMilliseconds(300));

        Assert.Equal(eGameState.kLoggedIn, scene.State);
        Assert.Empty(scene.Shell.Dialogs);
        // The empty display name shows that the state is checked before the name is stored.
        Assert.Equal("", scene.Processor.m_displayName);
    }

    /// <summary>
    /// The flag picks the handler, true for the hub and false for a game. Each gets a failed
    /// request, an answer without data, and one that lacks half of the pair: the hub's has no
    /// channel id, the game's no token.
    /// </summary>
    public static TheoryData<bool, Status, string> ChannelFailures => new()
    {
        { true, Status.Error, "HTTP 500" },
        { true, Status.Complete, """{"data":null}""" },
        { true, Status.Complete, """{"data":{"vivoxGameChannelJoinToken":{"token":"t","channelID":""}}}""" },
        { false, Status.Error, "HTTP 500" },
        { false, Status.Complete, """{"data":null}""" },
        { false, Status.Complete, """{"data":{"vivoxGameChannelJoinToken":{"token":"","channelID":"room-1"}}}""" },
    };

    [Theory]
    [MemberData(nameof(ChannelFailures))]
    public void A_failed_channel_token_leaves_the_player_logged_in_with_the_channel_dialog(bool hub, Status status, string answer)
    {
        var scene = Scene();
        // Starts from kInMatch so that ending in kLoggedIn is a real change: the player loses the
        // channel, not the voice login.
        scene.Manager.GameServerInst.CurrentState = eGameState.kInMatch;

        if (hub)
            scene.Manager.OnRequestVoiceMainCityChannelComplete(status, answer);
        else
            scene.Manager.OnVoiceGameChannelJoinTokenComplete(status, answer);

        Assert.Equal(eGameState.kLoggedIn, scene.State);
        var dialog = Assert.Single(scene.Shell.Dialogs);
        Assert.Equal(("Channel token request fail.", "Reconnect"), (dialog.Message, dialog.Confirm));
        // Reads the name of the method behind the confirm without running it, so each failure is
        // seen to retry its own kind of join. The manager must pass the method itself, as a lambda
        // would carry another name.
        Assert.Equal(hub ? "PerformJoinMainCity" : "PerformJoinMatch", dialog.Sure!.Method.Name);
        Assert.Empty(scene.Manager.GameServerInst.GetCurrentChannels());
    }

    [Fact]
    public void Checking_the_voice_state_is_false_while_logging_in_and_true_outside_the_hub_and_games()
    {
        var scene = Scene();
        // The manager is still in kInit here, with no login behind it.
        Assert.False(scene.Manager.CheckVoiceState());

        scene.Shell.CurrentPlace = VoicePlace.KInit;
        foreach (var state in new[] { eGameState.kLoggedIn, eGameState.kError, eGameState.kInMatch })
        {
            scene.Manager.GameServerInst.CurrentState = state;
            Assert.True(scene.Manager.CheckVoiceState());
        }
        scene.Shell.CurrentPlace = VoicePlace.kInMatch;
        // Place and voice state disagree on purpose: the shell is in a game while voice is still
        // in the hub, and the check passes all the same.
        scene.Manager.GameServerInst.CurrentState = eGameState.kInMainCity;
        Assert.True(scene.Manager.CheckVoiceState());
    }

    [Fact]
    public void Team_text_outside_the_hub_and_games_is_dropped()
    {
        var scene = Scene();
        scene.Manager.GameServerInst.CurrentState = eGameState.kLoggedIn;
        // Clear leaves the log null, so a null log afterwards proves that no line was added, even
        // with willLog set.
        Client.Chat.VoiceLogManager.Clear();

        scene.Manager.TeamTextChat("hi", willLog: true);

        Assert.Null(Client.Chat.VoiceLogManager.Log);
    }

    [Fact]
    public void Participants_reach_the_roster_of_their_channel_and_the_players_own_speech_the_microphone()
    {
        var scene = Scene();
        var game = scene.Manager.GameServerInst;
        // Puts the channel id on the hub roster without any connection, which is enough for the
        // handlers to match events by channel.
        game.JoinMainCity("hub-room-1");
        var hub = game.GetChannelIdFromRoster(eRosters.kMainCity)!;
        // This name decides which participant counts as the player.
        scene.Processor.m_username = "u-1001";
        scene.MatchView.StartMatch("u-1001");
        var heard = new List<bool>();
        // The event is static and outlives the test, so the finally block takes the handler off
        // again. Removal works because two delegates for the same list's Add compare equal.
        VoiceManager.s_onSpeakDetachedHandler += heard.Add;
        try
        {
            scene.Manager.OnParticipantAdded("u-1001", hub);
            scene.Manager.OnParticipantAdded("u-1002", hub);
            // This channel is on no roster. The participant is therefore not listed, but the user
            // information is still asked for, which is why the map reaches three entries below.
            scene.Manager.OnParticipantAdded("u-1003", VoiceServer.GetChannelId("slash-joined"));
            scene.Manager.OnParticipantBoolValueChanged("u-1001", hub, VoiceServer.eChangedProperty.kSpeaking, true);
            // A mute change is accepted without a channel, while a speaking change without one
            // throws.
            scene.Manager.OnParticipantBoolValueChanged("u-1002", null, VoiceServer.eChangedProperty.kMuted, true);
            scene.Manager.OnParticipantRemoved("u-1003", VoiceServer.GetChannelId("slash-joined"));

            // Only the player's own speaking change reaches the microphone handler; bringing in
            // and muting others does not.
            Assert.Equal([true], heard);
            Assert.Equal(["u-1001", "u-1002"], scene.Roster.m_mainCityParticipants.Select(p => p.Username));
            Assert.True(scene.Roster.m_mainCityParticipants[0].Speaking);
            Assert.True(scene.Roster.m_mainCityParticipants[1].Muted);
            // kTyping is not a change the manager handles, and it throws rather than ignoring it.
            Assert.Throws<ArgumentOutOfRangeException>(() => scene.Manager.OnParticipantBoolValueChanged("u-1002", hub, VoiceServer.eChangedProperty.kTyping, true));
            Assert.Equal("channel", Assert.Throws<ArgumentNullException>(() => scene.Manager.OnParticipantBoolValueChanged("u-1002", null, VoiceServer.eChangedProperty.kSpeaking, true)).ParamName);
            Assert.Equal("username", Assert.Throws<ArgumentNullException>(() => scene.Manager.OnParticipantAdded("", hub)).ParamName);

            RunUntil(() => VoiceManager.m_userInfoMap.Count == 3);
            Assert.Equal("Alice", VoiceManager.m_userInfoMap["u-1001"].m_nickName);
            Assert.Equal("Carol", VoiceManager.m_userInfoMap["u-1003"].m_nickName);
            Assert.NotEqual("", VoiceManager.m_userInfoMap["u-1002"].m_iconUrl);
            // The answer brings only the icon's address; the picture itself is not loaded by this
            // request.
            Assert.Null(VoiceManager.m_userInfoMap["u-1002"].m_icon);
        }
        finally
        {
            VoiceManager.s_onSpeakDetachedHandler -= heard.Add;
        }
    }

    [Fact]
    public void A_second_sign_in_attaches_the_participant_handlers_once_and_starts_a_new_bookkeeping()
    {
        var scene = Scene();
        // A logout in kError leaves that state alone, so it is the following Init that must bring
        // the manager back to kInit.
        scene.Manager.GameServerInst.CurrentState = eGameState.kError;
        scene.Manager.PerformLogout();
        Assert.Equal(eGameState.kError, scene.State);
        // A leftover entry, there to show that Init empties the map of the earlier sign-in.
        VoiceManager.m_userInfoMap["someone"] = new VoiceManager.UserInfo();

        scene.Manager.Init();

        Assert.Equal(eGameState.kInit, scene.State);
        Assert.Empty(VoiceManager.m_userInfoMap);
        // Scene has already run Init once, so handlers added without removing the old ones would
        // count two each.
        Assert.Equal([1, 1, 1], ParticipantHandlers(VoiceSession.Current.Instance));
    }

    [Fact]
    public void A_sign_in_in_a_new_voice_session_listens_to_its_client_only()
    {
        var scene = Scene();
        var old = VoiceSession.Current.Instance;

        VoiceSession.Restart();
        scene.Manager.Init();

        Assert.NotSame(old, VoiceSession.Current.Instance);
        // The manager has to let go of the old client as well as attach to the new one; otherwise
        // events from the ended session would still reach it.
        Assert.Equal([0, 0, 0], ParticipantHandlers(old));
        Assert.Equal([1, 1, 1], ParticipantHandlers(VoiceSession.Current.Instance));
    }

    /// <summary>How many handlers each participant event of <paramref name="voice"/> holds: key added, key removing, value updated.</summary>
    private static int[] ParticipantHandlers(VoiceServer voice) =>
    [
        .. new[] { "OnAfterKeyAdded", "OnBeforeKeyRemoved", "OnAfterBoolValueUpdated" }.Select(name =>
            ((Delegate?)typeof(VoiceServer).GetField(name, BindingFlags.NonPublic | BindingFlags.Instance)!.GetValue(voice))?.GetInvocationList().Length ?? 0),
    ];

    [Fact]
    public void User_information_is_asked_once_per_user_and_every_caller_gets_the_answer()
    {
        Scene();
        var answers = new List<(Status Status, string User)>();
        void Keep(Status status, string text, string user) => answers.Add((status, user));

        // One failure armed: both callers share the one request it spoils.
        Platform.Faults.Arm("/graphql", new Fault(FaultKind.Status, 500));
        RequestVoiceUserChattingIcon("u-1002", Keep);
        RequestVoiceUserChattingIcon("u-1002", Keep);
        RunUntil(() => answers.Count == 2);
        Assert.All(answers, a => Assert.Equal((Status.Error, "u-1002"), a));

        // A failure is not kept: the next call asks again, and its answer is kept for later callers.
        RequestVoiceUserChattingIcon("u-1002", Keep);
        // Waits for the answer so that the fourth call finds it kept, rather than joining a
        // request still on its way as the second call did.
        RunUntil(() => answers.Count == 3);
        Platform.Faults.Arm("/graphql", new Fault(FaultKind.Status, 500), times: 0);
        RequestVoiceUserChattingIcon("u-1002", Keep);
        RunUntil(() => answers.Count == 4);
        Platform.Faults.Clear();

        // Skips the two shared failures and looks at the later calls only.
        Assert.Equal([Status.Complete, Status.Complete], answers.Skip(2).Select(a => a.Status));
    }
}
