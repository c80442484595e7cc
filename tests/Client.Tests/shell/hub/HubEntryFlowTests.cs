/*
 * Plays the hub entry step by step with scripted platform answers and reported engine events. Two
 * machines are watched: the manager's state goes through the team check, mainCity, playMainCity,
 * joinMainCity and play, while gameLoadState follows the map's download and loading. Play is
 * posted only when the room is joined and the map is loaded. A failed step parks the manager in
 * kRetry with the failure in lastState, and Restart goes on from there. Next takes the expected
 * query, so the order of the calls in a test is the order the client must send them in.
 */
using Client.Shell.Hub;
using Client.Tests.Host;
using static Client.Shell.Hub.MainCityManager;

namespace Client.Tests.Shell.Hub;

/// <summary>The hub world's two machines through a whole entry, the platform's failures and codes, the playMainCity try limit, and an entry asked for while in the hub.</summary>
public sealed class HubEntryFlowTests : HubTest
{
    /// <summary>
    /// Code 0 lets the entry go on to a new room. A leave answer with another code, such as 3
    /// below, counts as a failed join.
    /// </summary>
    private const string LeftAnswer = """{"data":{"leaveGameV1":{"code":0,"msg":"ok"}}}""";

    [Fact]
    public void An_entry_checks_the_team_asks_for_the_hub_and_a_room_joins_it_and_plays_the_hub_there()
    {
        EnterHub();

        var play = Assert.Single(StandInHost.Sent("postPlayGameInRoom"));
        // Compares only the first seven arguments. The room id sits at index 3, which other tests
        // read on its own.
        Assert.Equal(["standin-hub", "hub-asset", "h1", HubRoomId, "127.0.0.1", "7100", RoomToken], play.Args[..7]);
        Assert.Equal((eStates.kPlaying, eGameLoadState.kPlaying), (Manager.state, Manager.gameLoadState));
        Assert.Equal(["OnJoinMainCity"], Shell.Calls);
        Assert.False(Loader.sceneObject.activeSelf);
        Assert.True(Menu.sceneObject.activeSelf);
        Assert.True((Host.isPlayMainCity, Host.isPrepareMainCity) == (true, false));
        // The room token is passed to the engine but must not turn up in any log entry.
        Assert.DoesNotContain(Logged, entry => entry.Text.Contains(RoomToken, StringComparison.Ordinal));
    }

    [Fact]
    public void Texts_from_the_platform_reach_the_next_queries_as_string_literals()
    {
        BeginEntry();
        // JSON decoding turns the game id into hub"}) {x} and the asset id into a\b. Put into a
        // query unescaped, the quote would end the string early and the rest would be read as
        // query syntax.
        Next("mainCity").Answer("""{"data":{"mainCity":{"gameInfo":{"gameID":"hub\"}) {x}","assetID":"a\\b","assetHash":"h\n1"}}}}""");
        var play = Next("playMainCity");
        play.Answer("""{"data":{"playMainCity":{"roomID":"room\") {roomToken} #"}}}""");
        var join = Next("joinMainCity");

        // The quote and the backslash have to be escaped again when the query is written, so the
        // text looks as it did in the JSON.
        Assert.Contains("""gameID: "hub\"}) {x}" assetID: "a\\b" """, play.Query, StringComparison.Ordinal);
        Assert.Contains("""roomID: "room\") {roomToken} #" """, join.Query, StringComparison.Ordinal);
    }

    /// <summary>
    /// An error with an errcode shows the server's message, text that is not JSON shows "data
    /// error", and a failed transport shows the general text. Only errcode 500 makes Retry log out;
    /// after the others it sends mainCity again.
    /// </summary>
    [Theory]
    [InlineData("""{"errors":[{"message":"server busy","extensions":{"errcode":500}}],"data":{"mainCity":null}}""", 0, "server busy", true)]
    [InlineData("""{"errors":[{"message":"token expired","extensions":{"errcode":1058}}],"data":{"mainCity":null}}""", 0, "token expired", false)]
    [InlineData("""{"errors":[{"message":"no code"}],"data":{"mainCity":null}}""", 0, "", false)]
    [InlineData("""{"data":{"mainCity":{"gameInfo":{"gameID":"standin-hub","assetID":"","assetHash":"h1"}}}}""", 0, "", false)]
    [InlineData("not json", 0, "data error", false)]
    [InlineData(null, 502, "Failed to enter Home Town", false)]
    public void A_failed_mainCity_answer_waits_for_Retry_which_asks_again_or_after_errcode_500_logs_out(string? answer, int status, string tip, bool logsOut)
    {
        BeginEntry();
        var mainCity = Next("mainCity");
        if (answer is null)
            mainCity.Fail(status);
        else
            mainCity.Answer(answer);
        RunUntil(eStates.kRetry);
        // The state says only that the manager waits. What failed is kept in lastState, together
        // with the tip and the Retry button.
        Assert.Equal((eStates.kMainCityRequestFailed, tip, true), (Manager.lastState, Loader.m_tips!.text, Loader.m_oneButton!.activeSelf));
        Assert.Equal("Retry", Loader.m_oneButtonText!.text);

        Manager.Restart();

        if (logsOut)
        {
            Assert.Equal(eStates.kIdle, Manager.state);
            Assert.Equal(["OnLogout"], Shell.Calls);
            AssertNothingSent();
        }
        else
        {
            Next("mainCity");
            Assert.Empty(Shell.Calls);
        }
    }

    [Fact]
    public void A_join_answer_with_errcode_1006_leaves_the_game_asks_for_a_new_room_and_joins_it_without_showing_a_failure()
    {
        // Errcode 1006 is mended without the player: leave the old game, ask playMainCity for a
        // room again, then join that one.
        EnterUpToJoin().Answer("""{"errors":[{"message":"still in a game","extensions":{"errcode":1006}}],"data":{"joinMainCity":null}}""");
        Next("leaveGameV1").Answer(LeftAnswer);
        Next("playMainCity").Answer(RoomAnswer);
        Next("joinMainCity").Answer(JoinedAnswer);
        RunUntil(eStates.kPlaying);
        // The final state would not reveal a short stop in kRetry, so the log is searched for its
        // name.
        Assert.DoesNotContain(Logged, entry => entry.Text.Contains("kRetry", StringComparison.Ordinal));
        Assert.False(Loader.m_tips!.sceneObject.activeSelf);
    }

    /// <summary>
    /// The tip is the join's own message, even when it is the leave after errcode 1006 that fails:
    /// "still in a game" is shown, not "no". The last answer has no errors entry, and there the
    /// whole raw answer becomes the tip.
    /// </summary>
    [Theory]
    [InlineData("""{"errors":[{"message":"no seat","extensions":{"errcode":1058}}],"data":{"joinMainCity":null}}""", null, "no seat")]
    [InlineData("""{"errors":[{"message":"still in a game","extensions":{"errcode":1006}}],"data":{"joinMainCity":null}}""", """{"data":{"leaveGameV1":{"code":3,"msg":"no"}}}""", "still in a game")]
    [InlineData("""{"data":{"joinMainCity":{"roomInfo":{"roomID":"hub-room-1","roomAddr":""}}}}""", null, """{"data":{"joinMainCity":{"roomInfo":{"roomID":"hub-room-1","roomAddr":""}}}}""")]
    public void A_failed_join_or_leave_waits_for_Retry_which_joins_again(string joinAnswer, string? leaveAnswer, string tip)
    {
        EnterUpToJoin().Answer(joinAnswer);
        if (leaveAnswer is not null)
            Next("leaveGameV1").Answer(leaveAnswer);
        RunUntil(eStates.kRetry);
        Assert.Equal((eStates.kJoinRequestFailed, tip), (Manager.lastState, Loader.m_tips!.text));

        Manager.Restart();
        // Retry keeps the room it was given and repeats only the join; no new playMainCity comes
        // first.
        Assert.Contains("roomID: \"hub-room-1\"", Next("joinMainCity").Query, StringComparison.Ordinal);
    }

    [Fact]
    public void Three_playMainCity_requests_fail_then_the_third_Retry_fails_at_once_without_a_request_and_the_fourth_sends_again()
    {
        // The message starts with a space because it is appended directly to "Failed to enter Home
        // Town" in the tip.
        const string noRoom = """{"errors":[{"message":" no room","extensions":{"errcode":7}}],"data":{"playMainCity":null}}""";
        BeginEntry();
        Next("mainCity").Answer(HubGameAnswer);
        Next("playMainCity").Answer(noRoom);
        // The first request is sent by the entry and two more by Retry, which makes the three that
        // use up the limit.
        for (var retry = 1; retry <= 2; retry++)
        {
            RunUntil(eStates.kRetry);
            Manager.Restart();
            Next("playMainCity").Answer(noRoom);
        }
        RunUntil(eStates.kRetry);
        Assert.Equal(("Failed to enter Home Town no room", true), (Loader.m_tips!.text, Loader.m_oneButton!.activeSelf));

        // The third Retry finds the limit reached and falls straight back to kRetry with nothing
        // sent. That refusal also clears the way, so the fourth Retry sends again.
        Manager.Restart();
        Assert.Equal((eStates.kRetry, eStates.kPlayRequestFailed), (Manager.state, Manager.lastState));
        AssertNothingSent();

        Manager.Restart();
        Next("playMainCity");
    }

    [Fact]
    public void A_team_game_found_at_entry_is_offered_instead_of_the_hub_and_only_a_new_sign_in_checks_again()
    {
        var offered = new List<string?>();
        Manager.onReplaceGame.AddListener(game => offered.Add(game.roomInfo?.roomID));
        Manager.OnLoginSuccess();
        Manager.StartMainCity();
        Next("teamInfo").Answer("""{"data":{"teamInfo":{"gameInfo":{"gameID":"race","assetID":"a","assetHash":"h"},"roomInfo":{"roomID":"race-1","roomAddr":"127.0.0.1","roomPort":7200}}}}""");
        RunUntil(() => offered.Count == 1, "The team game's offer");
        Assert.Equal(["race-1"], offered);
        Assert.Equal(eStates.kReplace, Manager.state);
        // The loader stays up while the offer is open; it goes away only when the offer is
        // accepted.
        Assert.True(Loader.sceneObject.activeSelf);
        AssertNothingSent();

        // The team check is done once per sign-in, so this entry goes directly to mainCity.
        Manager.StartMainCity();
        Next("mainCity");
        // The new sign-in makes the check due again, and the logout after it must not cancel that:
        // the next entry starts with teamInfo.
        Manager.OnLoginSuccess();
        Manager.OnLogout();
        Manager.StartMainCity();
        Next("teamInfo");
    }

    [Fact]
    public void Taking_the_team_games_offer_puts_the_hubs_loader_away_and_a_later_hub_entry_shows_it_again()
    {
        // Accepts from inside the event, so the manager has to cope with a change of state while
        // it is still raising the offer.
        Manager.onReplaceGame.AddListener(_ => Manager.OnReplaceAccepted());
        Manager.OnLoginSuccess();
        Manager.StartMainCity();
        Next("teamInfo").Answer("""{"data":{"teamInfo":{"gameInfo":{"gameID":"race","assetID":"a","assetHash":"h"},"roomInfo":{"roomID":"race-1","roomAddr":"127.0.0.1","roomPort":7200}}}}""");
        RunUntil(() => Manager.state != eStates.kReplace, "The team game's offer taken");

        Assert.Equal(eStates.kIdle, Manager.state);
        Assert.False(Loader.sceneObject.activeSelf);
        AssertNothingSent();

        // Accepting the offer does not make the team check due again, so the later entry begins at
        // mainCity.
        Manager.StartMainCity();
        Next("mainCity");
        Assert.True(Loader.sceneObject.activeSelf);
    }

    /// <summary>
    /// Code 12 stops the hub and is the only case that clears isPlayMainCity; code 11 leads to
    /// Retry. Codes 20 and 23 mark the load as failed while the manager stays in kPlaying, and 13
    /// changes nothing checked here.
    /// </summary>
    [Theory]
    [InlineData(12, 0, eStates.kStop, eGameLoadState.kIdle, false)]
    [InlineData(11, 0, eStates.kRetry, eGameLoadState.kIdle, true)]
    [InlineData(19, 42, eStates.kPlaying, eGameLoadState.kPlaying, true)]
    [InlineData(20, 0, eStates.kPlaying, eGameLoadState.kDownloadFailed, true)]
    [InlineData(23, 0, eStates.kPlaying, eGameLoadState.kLoadingFailed, true)]
    [InlineData(13, 0, eStates.kPlaying, eGameLoadState.kPlaying, true)]
    public void The_engines_hub_events_move_the_machines_from_the_hub(int code, int arg, eStates state, eGameLoadState load, bool playing)
    {
        EnterHub();
        EngineReports(code, arg);
        Assert.Equal((state, load, playing), (Manager.state, Manager.gameLoadState, Host.isPlayMainCity));
        // A finished entry leaves the progress at 100. Only code 19 carries a new value in its
        // argument, here 42.
        Assert.Equal(code == 19 ? 42 : 100, Manager.downloadProgress);
    }

    /// <summary>
    /// The moments at which the second entry arrives: settled in the hub, play posted but its
    /// result still out, or the network dialog open after a close.
    /// </summary>
    public enum Entered { Playing, PlayStepPosted, NetworkDialogOpen }

    [Theory]
    [InlineData(Entered.Playing)]
    [InlineData(Entered.PlayStepPosted)]
    [InlineData(Entered.NetworkDialogOpen)]
    public void Entering_the_hub_again_while_in_it_keeps_the_player_there_with_the_hub_page_closed_and_no_loader(Entered entered)
    {
        if (entered == Entered.PlayStepPosted)
        {
            EnterUpToJoin().Answer(JoinedAnswer);
            // Stops between posting the play and the engine's joined result, the one case in which
            // the loader must remain visible.
            RunUntil(eStates.kPendingPlayMainCity);
        }
        else
        {
            EnterHub();
        }
        if (entered == Entered.NetworkDialogOpen)
            EngineReports(18, 7);
        var before = Manager.state;
        // Drops the calls made by the first entry, so the single call checked below comes from the
        // second StartMainCity.
        Shell.Calls.Clear();

        Manager.StartMainCity();

        // Only an entry still waiting for the engine's joined result keeps its loader up.
        Assert.Equal((before, entered == Entered.PlayStepPosted), (Manager.state, Loader.sceneObject.activeSelf));
        Assert.Equal("MainCityWebActive(False)", Assert.Single(Shell.Calls));
        AssertNothingSent();
        switch (entered)
        {
            case Entered.PlayStepPosted:
                RunUntil(eStates.kPlaying);
                // One post in total shows that the repeated entry did not send the play a second
                // time.
                Assert.Single(StandInHost.Sent("postPlayGameInRoom"));
                Assert.False(Loader.sceneObject.activeSelf);
                break;
            case Entered.NetworkDialogOpen:
                // The dialog is still the way on: its Reconnect enters the hub anew.
                Assert.Single(Dialogs()).m_sure!.Click();
                Next("mainCity");
                break;
            default:
                Assert.Equal((eGameLoadState.kPlaying, true), (Manager.gameLoadState, Menu.sceneObject.activeSelf));
                break;
        }
    }

    /// <summary>
    /// Errcode 0 counts as success although it comes in "errors" with null data, so the entry goes
    /// on to the play step.
    /// </summary>
    [Fact]
    public void A_join_answer_with_errcode_0_counts_as_joined_and_Retry_after_the_engine_cannot_play_there_starts_a_new_entry()
    {
        // Joined by its code, the room is known only by its id: the engine cannot reach it and reports play failed.
        EnterUpToJoin().Answer("""{"errors":[{"message":"joined","extensions":{"errcode":0}}],"data":{"joinMainCity":null}}""");
        RunUntil(eStates.kRetry);
        Assert.Equal(HubRoomId, Assert.Single(StandInHost.Sent("postPlayGameInRoom")).Args[3]);
        Assert.Equal((eStates.kPlayFailed, eGameLoadState.kIdle, true), (Manager.lastState, Manager.gameLoadState, Loader.m_oneButton!.activeSelf));

        Manager.Restart();
        // After a failed play, Retry does not reuse the joined room: the whole chain from mainCity
        // is answered again, and each of the two entries posts its own play.
        AnswerUpToJoin().Answer(JoinedAnswer);
        RunUntil(eStates.kPlaying);
        Assert.Equal(2, StandInHost.Sent("postPlayGameInRoom").Length);
    }

    [Fact]
    public void A_join_before_the_map_loads_waits_for_it_and_a_failed_load_waits_for_Retry_which_loads_again_and_plays()
    {
        BeginEntry();
        Host.isPlayMainCity = true; // holds the engine's download until the test reports its end
        AnswerUpToJoin().Answer(JoinedAnswer);
        RunUntil(eStates.kJoinRequestSuccess);
        // Ten idle frames show that a joined room alone is not enough: nothing is posted while the
        // map is still downloading.
        Headless.RunFrames(10);
        Assert.Equal((eStates.kJoinRequestSuccess, eGameLoadState.kDownloading), (Manager.state, Manager.gameLoadState));
        Assert.Empty(StandInHost.Sent("postPlayGameInRoom"));

        EngineReports(20);
        // The same event only marks the load as failed once the hub is playing. Here it stops the
        // entry, and lastState keeps the successful join, so Retry needs only the map.
        Assert.Equal((eStates.kRetry, eStates.kJoinRequestSuccess), (Manager.state, Manager.lastState));
        // Releases the held download. This must come before Restart, or the new download would be
        // held too.
        Host.isPlayMainCity = false;
        Manager.Restart();
        RunUntil(eStates.kPlaying);
        // The failed download never got as far as loading, so the retried one posts the only load.
        Assert.Single(StandInHost.Sent("postLoadGame"));
    }

    [Theory]
    [InlineData("h1", 0)]
    [InlineData("h2", 1)]
    public void A_new_entry_over_a_loaded_map_loads_it_again_only_when_the_hub_game_changed(string assetHash, int reloads)
    {
        // Failing the join leaves a loaded map behind an entry that did not finish, which is the
        // starting point for the second entry.
        EnterUpToJoin().Answer("""{"errors":[{"message":"full","extensions":{"errcode":9}}]}""");
        RunUntil(eStates.kRetry);
        Assert.Equal(eGameLoadState.kLoadingSuccess, Manager.gameLoadState);
        StandInHost.ClearSent();

        Manager.StartMainCity();
        // The hash is replaced with its quotes, so only the whole value matches. For "h1" the
        // answer stays as it was and the loaded map is kept; "h2" makes it another game.
        Next("mainCity").Answer(HubGameAnswer.Replace("\"h1\"", $"\"{assetHash}\"", StringComparison.Ordinal));
        // Waiting for playMainCity ensures that the hub's answer has been handled before the
        // prepare posts are counted.
        Next("playMainCity");
        Assert.Equal(reloads, StandInHost.Sent("postPrepareGame").Length);
    }
}
