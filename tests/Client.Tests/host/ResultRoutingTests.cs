using vantor.sandbox.binding;
using Engine;
using Client.Avatar;
using Client.Core;

namespace Client.Tests.Host;

/// <summary>Results made by the engine inside its frame reach the events the host routes them to.</summary>
public class ResultRoutingTests : HostTest
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so the list starts empty every time.
    /// </summary>
    private readonly List<string> _raised = [];

    public ResultRoutingTests()
    {
        Events.playGameEvent.AddListener((code, arg, game) => _raised.Add($"game {code} {arg} {game}"));
        Events.mainCityEvent.AddListener((code, arg, game) => _raised.Add($"hub {code} {arg} {game}"));
    }

    /// <summary>
    /// Columns are hub id, code, argument, game id and expected text. A null hub id matches no game
    /// here, an empty one matches an empty game id, and "HUB-1" against "hub-1" goes to the game
    /// event because case counts.
    /// </summary>
    public static TheoryData<string?, int, int, string, string> Routes => new()
    {
        { "hub-1", 14, 0, "hub-1", "hub 14 0 hub-1" },
        { "hub-1", 14, 0, "game-7", "game 14 0 game-7" },
        { null, 14, 0, "hub-1", "game 14 0 hub-1" },
        { "", 12, 0, "", "game 12 0 " },
        { "hub-1", 18, 9, "hub-1", "hub 18 9 hub-1" },
        { "hub-1", 19, 42, "game-7", "game 19 42 game-7" },
        { "hub-1", 11, 0, "HUB-1", "game 11 0 HUB-1" },
        { "hub-1", 99, 5, "hub-1", "hub 99 5 hub-1" }, // unknown codes pass unchecked
    };

    [Theory]
    [MemberData(nameof(Routes))]
    public void Play_game_results_go_to_the_hub_event_only_for_the_hubs_game_id(string? hub, int code, int arg, string game, string expected)
    {
        Events.mainCityGameID = hub;
        StandInHost.QueuePlayGame(code, arg, game);
        StandInHost.Frames(1);
        Assert.Equal([expected], _raised);
    }

    [Fact]
    public void A_throwing_listener_is_logged_and_ends_that_raise()
    {
        Events.playGameEvent.AddListener((_, _, _) => throw new InvalidOperationException("listener failed"));
        // Added after the throwing listener, so it is never reached. The constructor's listener
        // came first and still records both results, which shows that the failure ends one raise
        // and not the frame's remaining results.
        Events.playGameEvent.AddListener((code, _, _) => _raised.Add($"late {code}"));
        StandInHost.QueuePlayGame(11, 0, "g");
        StandInHost.QueuePlayGame(23, 0, "g");
        StandInHost.Frames(1);

        Assert.Equal(["game 11 0 g", "game 23 0 g"], _raised);
        Assert.Equal(2, Logged.Count(entry => entry.Level == LogLevel.Error && entry.Text.Contains("listener failed")));
    }

    [Fact]
    public void Without_a_host_the_results_raise_nothing()
    {
        // With no receiver the results are dropped quietly: no event and no log entry.
        ResultCallbacks.Receiver = null;
        StandInHost.QueuePlayGame(14, 0, "g");
        StandInHost.QueueLogin(1, "{}");
        StandInHost.Frames(1);
        Assert.Empty(_raised);
        Assert.Empty(Logged);
    }

    [Fact]
    public void Suit_lists_raise_outfits_and_replace_the_item_box_silently()
    {
        var outfits = new List<string?>();
        Events.suitListEvent.AddListener(outfits.Add);
        HostRequests.CallGetSuitList(force: true);
        HostRequests.CallGetAvatarItemsListFromServer();
        // The second argument picks the target: 0 raises suitListEvent, while 1 only overwrites
        // the stored item list, so of the two lists queued with 1 the later one remains.
        StandInHost.QueueSuitList("[\"suit\"]", 0);
        StandInHost.QueueSuitList("{\"items\":1}", 1);
        StandInHost.QueueSuitList("{\"items\":2}", 1);
        StandInHost.Frames(1);

        Assert.Equal(["[\"suit\"]"], outfits);
        Assert.Equal("{\"items\":2}", AvatarUtil.PlayerAvatarItemsList);
        Assert.Equal(
            [new SentCall("GetSuitListFromServer", "0", "1"), new SentCall("GetAvatarItemsListFromServer", "1")],
            StandInHost.Sent());
    }

    /// <summary>
    /// 0x100 has an empty low byte, so reading just one byte of the answer would wrongly give
    /// false.
    /// </summary>
    [Theory]
    [InlineData(1, true)]
    [InlineData(0, false)]
    [InlineData(0x100, true)] // a plain entry's bool is true when any of its 32 bits is set
    public void Upload_result_arrives_as_a_bool(int sent, bool expected)
    {
        var results = new List<bool>();
        Events.uploadAvatarResultEvent.AddListener(results.Add);
        HostRequests.OnUploadSuitList("[]");
        StandInHost.QueueUpload(sent);
        StandInHost.Frames(1);
        Assert.Equal([expected], results);
    }

    [Fact]
    public void Results_of_a_quit_sandbox_never_arrive()
    {
        StandInHost.QueuePlayGame(21, 0, "g");
        PlainEntries.quitPlayerSandbox();
        // Queued after the quit, while 21 was queued before it: neither may arrive.
        StandInHost.QueuePlayGame(22, 0, "g");
        StandInHost.Frames(1);
        Assert.Empty(_raised);
    }
}
