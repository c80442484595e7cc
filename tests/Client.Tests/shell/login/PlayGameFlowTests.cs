using static Client.Platform.Social.MessageManager;
using Client.Platform.Social;
using Client.Shell;
using Client.Shell.Analytics;
using Client.Tests.Host;
using Engine;
using static Client.Shell.UiLogin;

namespace Client.Tests.Shell.Login;

/// <summary>A game started from the hub page on the stand-in engine: the play status, what the page is told, and the way back.</summary>
public sealed class PlayGameFlowTests : PlayFlowTest
{
    /// <summary>
    /// How far the first start has come when the second "playGame" is sent.
    /// </summary>
    public enum Before { Preparing, RoomRefused, Joined, JoinedAndLeft }

    /// <summary>The play status after each outcome of a first start, and whether a second "playGame" is then busy (2) or started.</summary>
    [Theory]
    [InlineData(Before.Preparing, ePlayGameStatus.kPrepareGame, true)]
    [InlineData(Before.RoomRefused, ePlayGameStatus.kNotPlayGame, false)]
    [InlineData(Before.Joined, ePlayGameStatus.kInPlayGame, true)]
    [InlineData(Before.JoinedAndLeft, ePlayGameStatus.kNotPlayGame, false)]
    public void A_start_while_a_game_runs_is_busy_and_one_after_a_play_failure_or_the_games_end_is_started(Before before, ePlayGameStatus status, bool busy)
    {
        // Set before the message goes out, so that the first start already meets the refusal.
        RefuseRooms(before == Before.RoomRefused);
        Browser.OnPageMessage(PlayGame);
        switch (before)
        {
            // The wait ends as soon as the prepare request is sent, which catches the start while
            // its status is still kPrepareGame.
            case Before.Preparing:
                RunUntil(() => StandInHost.Sent("postPrepareGame").Length == 1, "the prepare step");
                break;
            case Before.RoomRefused:
                // The play status is kNotPlayGame before a start as well as after a refusal, so
                // waiting on it could end too early; the report to the page comes only with the
                // failure.
                RunUntil(() => GameStatuses().Contains("0 0"), "the play failure reported to the page");
                Assert.Contains("Join game failed.", LogText());
                break;
            case Before.Joined:
                RunUntil(() => Login.mPlayGameStatus == ePlayGameStatus.kInPlayGame, "joining the game");
                break;
            case Before.JoinedAndLeft:
                RunUntil(() => Login.mPlayGameStatus == ePlayGameStatus.kInPlayGame, "joining the game");
                Login.OnQuitGame();
                RunUntil(() => Login.mPlayGameStatus == ePlayGameStatus.kNotPlayGame, "leaving the game");
                break;
        }
        Assert.Equal(status, Login.mPlayGameStatus);
        // Rooms are allowed again and both records emptied, so that only the state left by the
        // first start decides the second, and the counts below are the second start's alone.
        RefuseRooms(false);
        StandInHost.ClearSent();
        Panes.Calls.Clear();

        Browser.OnPageMessage(PlayGame);
        // The busy answer is given within the message call, before a frame runs. A start that is
        // accepted has reported nothing yet at this point; its prepare request is looked for two
        // frames later.
        Assert.Equal(busy ? ["2 0"] : [], GameStatuses());
        Headless.RunFrames(2);
        Assert.Equal(busy ? 0 : 1, StandInHost.Sent("postPrepareGame").Length);
    }

    [Fact]
    public void A_start_from_the_page_downloads_and_plays_the_game_reports_each_step_closes_the_pages_on_the_fourth_frame_and_the_stop_tells_the_page()
    {
        var tracked = new List<AnalyticsEvent>();
        var analytics = new SceneObject("AnalyticsEventsManager").AddComponent<AnalyticsEventsManager>();
        analytics.sdk = new RecordingAnalytics(tracked);
        try
        {
            Browser.OnPageMessage(PlayGame);
            // The message just handled carries the room token, so this shows that handling it does
            // not write the token to the log.
            Assert.DoesNotContain(RoomToken, LogText());
            RunUntil(() => Login.mPlayGameStatus == ePlayGameStatus.kInPlayGame, "joining the game");

            // The whole list is compared in order, so a report that is missing, repeated or out of
            // place fails too: three with status 3 as the value goes from 0 to 100, then one each
            // of 5 and 1.
            Assert.Equal(["3 0", "3 50", "3 100", "5 0", "1 0"], GameStatuses());
            Assert.Equal(["block-race", "block-race-asset", "h1"], Assert.Single(StandInHost.Sent("postPrepareGame")).Args[..3]);
            Assert.Equal(["block-race", "block-race-asset", "h1", "room-1", "127.0.0.1", "7200", RoomToken], Assert.Single(StandInHost.Sent("postPlayGameInRoom")).Args[..7]);
            Assert.Equal(eGameState.kInMatch, Login.CurrentGameState);
            Assert.True(Client.Host.SandboxManager.instance!.isPlayGame);
            // Events with the token k7wq2d are left out of the comparison; exactly one other event
            // may have been tracked by now.
            Assert.Equal(["fy6c0r"], tracked.Where(e => e.token != "k7wq2d").Select(e => e.token));
            Assert.True(Login.screen.isLandscape);

            // The joined game's first frames still show the pages; they close on the fourth.
            var closesBefore = Panes.Calls.Count(call => call == "hide ");
            // Two frames must be too few and three more enough, and the count may go up by one
            // only, so the pages are neither closed early nor closed twice.
            Headless.RunFrames(2);
            Assert.Equal(closesBefore, Panes.Calls.Count(call => call == "hide "));
            Headless.RunFrames(3);
            Assert.Equal(closesBefore + 1, Panes.Calls.Count(call => call == "hide "));

            Login.OnQuitGame();
            RunUntil(() => Login.mPlayGameStatus == ePlayGameStatus.kNotPlayGame, "leaving the game");
            Assert.Equal("leaveGame()", Scripts()[^1]);
            // The scene has no hub world, so this log line is the sign that leaving the game went
            // on to start the hub.
            Assert.Contains("MainCityManager.StartMainCity: there is no hub world in this scene.", LogText());
        }
        finally
        {
            // DisposeAsync names other scene objects to forget, not this one, so it is destroyed
            // here, even when an assertion above fails.
            Engine.Scenes.Objects.DestroyImmediate(analytics.sceneObject);
        }
    }

    [Theory]
    [InlineData(19, "wrong game status kNotPlayGame, download game.")]
    [InlineData(20, "wrong game status kNotPlayGame, download game failed.")]
    [InlineData(21, "wrong game status kNotPlayGame, download game success.")]
    [InlineData(18, "Network Close on kNotPlayGame.")]
    public void A_download_result_or_a_connection_close_outside_a_start_is_only_logged(int code, string logged)
    {
        // Nothing has been started, so the result meets the status kNotPlayGame. The logged texts
        // tell the codes apart: 19 is a download under way, 20 its failure, 21 its success and 18
        // a closed connection.
        StandInHost.QueuePlayGame(code, 40, Game);
        Headless.RunFrames(2);

        Assert.Contains(logged, LogText());
        Assert.Equal(ePlayGameStatus.kNotPlayGame, Login.mPlayGameStatus);
        Assert.Empty(GameStatuses());
        Assert.Empty(Dialogs());
    }

    [Theory]
    [InlineData(0, true)]
    [InlineData(1, false)]
    public void Joined_with_argument_0_turns_the_screen_to_landscape_and_with_another_leaves_it_as_it_is(int argument, bool landscape)
    {
        // Portrait is set first, so that landscape afterwards can only come from the joined result
        // (code 14). The result is taken even though no start came before it.
        Login.SetPortraitOrientation();
        StandInHost.QueuePlayGame(14, argument, Game);
        Headless.RunFrames(1);

        Assert.Equal(ePlayGameStatus.kInPlayGame, Login.mPlayGameStatus);
        Assert.Equal(landscape, Login.screen.isLandscape);
    }

    /// <summary>
    /// The rows fail for different reasons: a game ID with a space in it, a message without
    /// roomInfo, and an argument string that is not JSON. The page gets the same answer for all
    /// three.
    /// </summary>
    [Theory]
    [InlineData("""playGame,[{"gameInfo":{"gameID":"a b","assetID":"x","assetHash":"h"},"roomInfo":{"roomID":"r","roomAddr":"127.0.0.1","roomPort":1}}]""")]
    [InlineData("""playGame,[{"gameInfo":{"gameID":"g","assetID":"x","assetHash":"h"}}]""")]
    [InlineData("playGame,[\"not json\"]")]
    public void An_unreadable_or_invalid_start_is_answered_invalid_and_starts_nothing(string message)
    {
        Browser.OnPageMessage(message);
        Headless.RunFrames(2);

        Assert.Equal(["9 0"], GameStatuses());
        Assert.Equal(ePlayGameStatus.kNotPlayGame, Login.mPlayGameStatus);
        Assert.Empty(StandInHost.Sent("postPrepareGame"));
    }

    [Fact]
    public void Quitting_while_the_hub_itself_is_played_only_logs()
    {
        // The flag is set by hand because the scene has no hub world that could be played.
        Client.Host.SandboxManager.instance!.isPlayMainCity = true;
        Login.OnQuitGame();
        Headless.RunFrames(2);

        Assert.Contains(CannotQuitMainCityMessage, LogText());
        Assert.Equal(ePlayGameStatus.kNotPlayGame, Login.mPlayGameStatus);
        Assert.Empty(StandInHost.Sent("stopGame"));
    }

    [Fact]
    public void An_invitation_accepted_in_a_match_leaves_it_and_the_hub_page_then_joins_the_inviting_teams_game()
    {
        PlayTheGame();
        Login.OnAcceptInvite("team-game-7");
        RunUntil(() => Login.mPlayGameStatus == ePlayGameStatus.kNotPlayGame, "leaving the match");

        // The invitation replaces the usual "leaveGame()" with a call that carries the team game's
        // ID, so the page must get the one and not the other. The flag is down again afterwards,
        // so that a later quit is not taken for an accepted invitation.
        Assert.Equal("leaveAndJoinGame(\"team-game-7\")", Scripts()[^1]);
        Assert.DoesNotContain("leaveGame()", Scripts());
        Assert.False(Login.m_isAcceptInvite);
    }

    /// <summary>
    /// Adds to the list the test passed in, so the test can read the events while the shell holds
    /// the SDK.
    /// </summary>
    private sealed class RecordingAnalytics(List<AnalyticsEvent> tracked) : IAnalyticsSdk
    {
        public string analyticsId => "device-1";

        public void Track(AnalyticsEvent analyticsEvent) => tracked.Add(analyticsEvent);
    }
}
