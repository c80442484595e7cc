/*
 * Follows a rejoin from its two beginnings, a lost connection and the hub's offer, to the game,
 * the logout or the hub. Both roads lead to the same "joinGameV2" request, which the test takes
 * from the scripted endpoint and answers itself. A room in the answer sends the shell on through
 * the engine's prepare and play steps, while a failure is retried before the player sees it. The
 * tests check the dialogs, the loading screen and the reconnect page along the way, since a screen
 * left visible would cover what comes next.
 */
using Client.Platform;
using Client.Shell.Dialogs;
using Client.Tests.Host;
using Client.Tests.Shell.Hub;
using static Client.Shell.UiLogin;

namespace Client.Tests.Shell.Login;

/// <summary>A game's lost connection and the rejoin through the platform's join request, and the hub's offer to rejoin a team game.</summary>
public sealed class PlayGameRejoinTests : PlayFlowTest
{
    /// <summary>
    /// Room ID, port and token differ from those of the first game, so a test can tell that the
    /// answer's room is played and not the old one.
    /// </summary>
    private const string NewRoom = """{"data":{"joinGameV2":{"roomInfo":{"roomID":"room-2","roomAddr":"127.0.0.1","roomPort":7201,"roomToken":"second-secret"}}}}""";

    /// <summary>
    /// Room is the one success. The others are three GraphQL errors with different codes, an answer
    /// with neither a room nor an error, and an HTTP status 500.
    /// </summary>
    public enum Answer { Room, Logout1058, Failed1006, OtherError, NoRoom, TransportError }

    /// <summary>How the rejoin began: the network dialog's Reconnect after a lost connection, or the hub's offer taken at sign-in.</summary>
    public enum Road { LostConnection, Offer }

    /// <summary>The team game the hub offers to rejoin: the game played in room-1.</summary>
    private static PlayGameInfo OfferedGame() => new()
    {
        gameInfo = new TeamGameInfo { gameID = Game, assetID = "block-race-asset", assetHash = "h1" },
        roomInfo = new TeamRoomInfo { roomID = "room-1", roomAddr = "127.0.0.1", roomPort = 7200 },
    };

    /// <summary>Plays the game, loses its connection (reason 7) and confirms the network dialog's Reconnect.</summary>
    private ScriptedPlatform.Call RejoinAfterALostConnection()
    {
        PlayTheGame();
        LoseConnection(7);
        // The dialog is looked up only once the status has changed, because the engine's close is
        // handled in a later frame.
        RunUntil(() => Login.mPlayGameStatus == ePlayGameStatus.kPlayGameNetClose, "the connection close");
        var dialog = Assert.Single(Dialogs());
        Assert.Equal(
            (PopUpDialog.eStyle.kTwoButton, "Network lost connection.", "Reconnect", "Cancel"),
            (dialog.style, dialog.m_message!.text, dialog.m_sureText!.text, dialog.m_cancelText!.text));
        Click(dialog.m_sure);
        // Next fails if the first request to arrive is of another operation, so this also shows
        // that nothing else was asked before the join.
        return Next("joinGameV2");
    }

    /// <summary>Takes the hub's offer to rejoin <see cref="OfferedGame"/>: the loading screen shows over the hub until the rejoin ends.</summary>
    private ScriptedPlatform.Call RejoinTheOfferedGame()
    {
        Login.replaceGame(OfferedGame());
        Click(Assert.Single(Dialogs()).m_sure);
        // The loading screen must be up before the join request is answered, so the player does
        // not look at a bare hub while waiting.
        Assert.True(Login.m_uiLoadingGame!.Visible);
        return Next("joinGameV2");
    }

    /// <summary>
    /// Pairs each road with each answer: 2 roads and 6 answers give 12 rows.
    /// </summary>
    public static TheoryData<Road, Answer> Rejoins()
    {
        var rows = new TheoryData<Road, Answer>();
        foreach (var road in Enum.GetValues<Road>())
        {
            foreach (var answer in Enum.GetValues<Answer>())
                rows.Add(road, answer);
        }
        return rows;
    }

    [Theory]
    [MemberData(nameof(Rejoins))]
    public void A_rejoin_goes_on_with_the_answers_room_logs_out_on_1058_and_otherwise_shows_its_failure_with_the_loading_screen_gone(Road road, Answer answer)
    {
        // The road decides only how the request comes about; from here both are answered alike and
        // differ in what is shown.
        var join = road == Road.LostConnection ? RejoinAfterALostConnection() : RejoinTheOfferedGame();
        Assert.Contains("gameID: \"block-race\"", join.Query);
        Assert.Contains("roomID: \"room-1\"", join.Query);
        Assert.Contains("gameToken: \"\"", join.Query);
        var page = Login.m_reconnectGamePage!;
        var loading = Login.m_uiLoadingGame!;
        // After a lost connection the reconnect page shows its own progress. On the offer's road
        // the loading screen does that, so the page's progress stays hidden, while its background
        // is on in both.
        Assert.Equal((road == Road.LostConnection, true), (page.m_progress!.activeSelf, page.m_backgroundObj!.activeSelf));
        Assert.True(Login.m_reconnectGameByClient);
        // The lost game has already sent a play request and reported its steps to the page, so
        // both records are emptied to leave the rejoin's alone.
        StandInHost.ClearSent();
        Panes.Calls.Clear();

        if (answer == Answer.Room)
        {
            join.Answer(NewRoom);
            RunUntil(() => Login.mPlayGameStatus == ePlayGameStatus.kInPlayGame, "rejoining the game");
            // The first three arguments are the game's ID, asset and hash; the next four are the
            // room's ID, address, port and token, and must come from the answer.
            Assert.Equal(["room-2", "127.0.0.1", "7201", "second-secret"], Assert.Single(StandInHost.Sent("postPlayGameInRoom")).Args[3..7]);
            Assert.Equal((false, false), (page.sceneObject.activeSelf, loading.Visible));
            Assert.Empty(Dialogs());
            // A rejoin the client drives tells the page nothing of its steps.
            Assert.Empty(GameStatuses());
            Assert.DoesNotContain("second-secret", LogText());
            return;
        }
        // A failed join is sent again by the client, so the same answer is given three times: to
        // the request already taken and to the two that follow it. Only after the third does the
        // outcome show, and this holds for the logout as well.
        for (var send = 0; send < 3; send++)
        {
            var call = send == 0 ? join : Next("joinGameV2");
            switch (answer)
            {
                case Answer.Logout1058:
                    call.Answer("""{"data":null,"errors":[{"message":"signed out","extensions":{"errcode":1058}}]}""");
                    break;
                case Answer.Failed1006:
                    call.Answer("""{"data":null,"errors":[{"message":"game over","extensions":{"errcode":1006}}]}""");
                    break;
                case Answer.OtherError:
                    call.Answer("""{"data":null,"errors":[{"message":"The room is full.","extensions":{"errcode":1234}}]}""");
                    break;
                case Answer.NoRoom:
                    call.Answer("""{"data":{"joinGameV2":null}}""");
                    break;
                case Answer.TransportError:
                    call.Fail(500);
                    break;
            }
        }
        if (answer == Answer.Logout1058)
        {
            // Error 1058 ends in a logout request to the engine and not in a dialog, so nothing is
            // left for the player to confirm.
            RunUntil(() => StandInHost.Sent("logout").Length == 1, "the logout");
            Assert.Empty(Dialogs());
            Assert.Equal((false, false), (page.m_progress!.activeSelf, loading.Visible));
            return;
        }
        RunUntil(() => Dialogs().Length == 1, "the failure dialog");
        var dialog = Dialogs()[0];
        Assert.False(page.m_progress!.activeSelf);
        Assert.True(page.m_reconnectFailed!.activeSelf);
        Assert.False(loading.Visible);
        // Error 1006 offers no further try: the dialog has a single button, and it leads to the
        // hub.
        if (answer == Answer.Failed1006)
        {
            Assert.Equal((PopUpDialog.eStyle.kOneButton, "Failed to enter game", "Yes"), (dialog.style, dialog.m_message!.text, dialog.m_oneSureText!.text));
            Click(dialog.m_oneSureButton);
            AssertBackInTheHub();
            return;
        }
        // An error with another code is shown in the platform's own words. A missing room and a
        // failed request bring no message, so both get the timeout text.
        var text = answer == Answer.OtherError ? "The room is full." : "Network connect timeout.";
        Assert.Equal((PopUpDialog.eStyle.kTwoButton, text, "Reconnect", "ok"), (dialog.style, dialog.m_message!.text, dialog.m_sureText!.text, dialog.m_cancelText!.text));
        // The two buttons are shared out between the roads: the offer's rows cancel and must land
        // in the hub, the lost connection's rows reconnect and must send a new join for the same
        // room.
        if (road == Road.Offer)
        {
            Click(dialog.m_cancel);
            AssertBackInTheHub();
            return;
        }
        Click(dialog.m_sure);
        Assert.Contains("roomID: \"room-1\"", Next("joinGameV2").Query);
    }

    /// <summary>The failed rejoin's way back: the hub is entered, and neither the loading screen nor the reconnect page stays over it.</summary>
    private void AssertBackInTheHub()
    {
        // With no hub world in the scene, this log line is how an attempt to enter the hub shows.
        Assert.Contains("MainCityManager.StartMainCity: there is no hub world in this scene.", LogText());
        Assert.Equal((false, false), (Login.m_uiLoadingGame!.Visible, Login.m_reconnectGamePage!.sceneObject.activeSelf));
        Assert.Empty(Dialogs());
    }

    [Fact]
    public void Cancelling_the_network_dialog_leaves_the_game_for_the_hub_without_a_join_request()
    {
        PlayTheGame();
        LoseConnection(7);
        RunUntil(() => Dialogs().Length == 1, "the network dialog");
        Click(Dialogs()[0].m_cancel);

        Assert.Equal(ePlayGameStatus.kNotPlayGame, Login.mPlayGameStatus);
        Assert.Contains("MainCityManager.StartMainCity: there is no hub world in this scene.", LogText());
        // Requests arrive over HTTP, so the endpoint is given 200 ms in which a wrongly sent join
        // could still turn up.
        Assert.Null(Endpoint.TryTake(TimeSpan.FromMilliseconds(200)));
    }

    [Fact]
    public void A_connection_lost_again_while_the_rejoined_game_downloads_offers_the_dialog_again_and_its_confirm_sends_a_new_join()
    {
        // The first rejoin is answered with room-2, and the connection is then closed while that
        // game is still being prepared, before the player is in it.
        RejoinAfterALostConnection().Answer(NewRoom);
        RunUntil(() => Login.mPlayGameStatus == ePlayGameStatus.kPrepareGame, "the rejoin's prepare step");
        StandInHost.QueuePlayGame(18, 6, Game);
        RunUntil(() => Dialogs().Length == 1, "the second network dialog");
        // Close reason 6 gives the timeout text, where reason 7 in the other tests gives "Network
        // lost connection."
        Assert.Equal("Network connect timeout.", Dialogs()[0].m_message!.text);

        Click(Dialogs()[0].m_sure);
        // The new join names room-2: the room from the last answer has taken the place of room-1,
        // although it was never entered.
        Assert.Contains("roomID: \"room-2\"", Next("joinGameV2").Query);
    }

    [Fact]
    public void The_hubs_rejoin_offer_shows_the_loading_screen_from_0_percent_through_the_download_and_its_loading_state_into_the_game()
    {
        Login.replaceGame(OfferedGame());
        var offer = Assert.Single(Dialogs());
        Assert.Equal(("Rejoin the last game?", "Rejoin", "Nope"), (offer.m_message!.text, offer.m_sureText!.text, offer.m_cancelText!.text));
        Click(offer.m_sure);

        var loading = Login.m_uiLoadingGame!;
        Assert.True(loading.Visible);
        // The screen starts at 0 percent before the join is even answered, and the play status has
        // not moved yet; it changes only once a room is known.
        Assert.Equal(("Downloading 0%", 0f), (loading.m_downloadingTip!.text, loading.m_downloadProgress!.value));
        Assert.False(Login.m_reconnectGamePage!.m_progress!.activeSelf);
        Assert.Equal(ePlayGameStatus.kNotPlayGame, Login.mPlayGameStatus);
        var join = Next("joinGameV2");
        Assert.Contains("roomID: \"room-1\"", join.Query);

        join.Answer(NewRoom);
        RunUntil(() => Login.mPlayGameStatus == ePlayGameStatus.kLoadingGame, "the rejoin's download");
        Assert.Equal("Downloading 100%", loading.m_downloadingTip.text);
        // A few frames after the download is complete, the loading text takes the place of the
        // progress bar. No play request may have been sent by then.
        Headless.RunFrames(3);
        Assert.True(loading.m_textLoading!.sceneObject.activeSelf);
        Assert.False(loading.m_downloadProgress.sceneObject.activeSelf);
        Assert.Empty(StandInHost.Sent("postPlayGameInRoom"));

        // The play step waits five seconds in the loading state.
        RunUntil(() => Login.mPlayGameStatus == ePlayGameStatus.kInPlayGame, "joining the offered game");
        Assert.False(loading.Visible);
        // As on the other road, the page is told nothing of a rejoin that the client drives.
        Assert.Empty(GameStatuses());
    }

    [Fact]
    public void Declining_the_rejoin_offer_enters_the_hub()
    {
        Login.replaceGame(OfferedGame());
        Click(Assert.Single(Dialogs()).m_cancel);

        Assert.Contains("MainCityManager.StartMainCity: there is no hub world in this scene.", LogText());
        // Declining must go to the hub without asking the platform for the old room.
        Assert.Null(Endpoint.TryTake(TimeSpan.FromMilliseconds(200)));
    }
}
