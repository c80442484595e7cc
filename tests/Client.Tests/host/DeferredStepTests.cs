/*
 * Checks how SandboxManager turns requests into engine calls. The Post methods mostly record what
 * is wanted, and the next frame runs the first step whose condition holds, so a test makes its
 * request, runs frames and compares the recorded calls. A started game blocks later steps until
 * GameStopped is reported. Posted actions and the server configuration request also wait for the
 * next update, where a failing action must not stop the rest.
 */
using Client.Host;
using Client.Platform;

namespace Client.Tests.Host;

/// <summary>Requests raise flags; at most one game step runs per engine update, the first whose condition holds.</summary>
public class DeferredStepTests : SandboxHostTest
{
    /// <summary>
    /// Each row holds a case name, the request and the calls expected after one update. In the
    /// third row nothing is sent: the start step takes the update, so the prepare step does not
    /// run, and since a game was already named, no local map is loaded either.
    /// </summary>
    public static TheoryData<string, Action<SandboxManager>, string[]> FirstUpdate => new()
    {
        { "start without a game loads the local map and starts the server", host => host.PostStartGame(), ["postInitPlayerSandbox(, 0)", "startGameServer"] },
        { "start with game and asset only marks the game started", host => host.PostStartGame("g", "a", "h"), [] },
        { "start wins over prepare", host => { host.PostPrepareGame("g", "a", "h"); host.PostStartGame(); }, [] },
        { "prepare", host => host.PostPrepareGame("g", "a", "h"), ["postPrepareGame(g, a, h, 0)"] },
        { "hub prepare", host => host.PostPrepareMainCity("hub", "ha", "hh"), ["postPrepareGame(hub, ha, hh, 0)"] },
        { "hub prepare waits while the hub is played", host => { host.isPlayMainCity = true; host.PostPrepareMainCity("hub", "ha", "hh"); }, [] },
        { "play in room", host => host.PostPlayGame("g", "a", "h", "r", "addr", 7, "t"), ["postPlayGameInRoom(g, a, h, r, addr, 7, t, 0)"] },
        { "load", host => host.PostLoadMainCity(new TeamGameInfo { gameID = "g", assetID = "a", assetHash = "h" }), ["postLoadGame(g, a, h)"] },
        { "cancel keeps the hub prepare and tells the engine first", host => { host.PostPrepareMainCity("hub", "a", "h"); host.CancelPlayGame(); }, ["cancelPlayGame", "postPrepareGame(hub, a, h, 0)"] },
    };

    [Theory]
    [MemberData(nameof(FirstUpdate))]
    public void The_next_update_runs_the_first_step_whose_condition_holds(string @case, Action<SandboxManager> request, string[] expected)
    {
        var host = StartHost();
        request(host);
        Headless.RunFrames(1);
        // The calls are compared as text, in order, and the message names the row that failed.
        Assert.True(expected.SequenceEqual(SentSteps().Select(Shown)), $"{@case}: sent {string.Join("; ", SentSteps().Select(Shown))}");
    }

    [Fact]
    public void A_started_game_holds_the_other_steps_until_a_stop_report()
    {
        var host = StartHost();
        host.PostStartGame();
        Headless.RunFrames(1);
        host.PostPlayGame("g", "a", "h", "r", "addr", 7, "t");
        // Three frames give the play request several chances to run, so its absence is not a
        // matter of timing.
        Headless.RunFrames(3);
        Assert.Equal(["postInitPlayerSandbox", "startGameServer"], SentSteps().Select(call => call.Name));

        // Clearing the record leaves only what follows the stop report. The play request is not
        // posted again, so it must have been kept.
        StandInHost.ClearSent();
        host.GameStopped();
        Headless.RunFrames(1);
        Assert.Equal(["postPlayGameInRoom"], SentSteps().Select(call => call.Name));
    }

    [Fact]
    public void Playing_a_game_from_the_hub_stops_the_hub_at_once_and_joins_at_the_next_update()
    {
        var host = StartHost();
        host.isPlayMainCity = true;
        host.PostPlayGame("g", "a", "h", "r", "addr", 7, "t");
        // No frame has run yet, so the stop was sent from within PostPlayGame itself.
        Assert.Equal(["stopGame"], SentSteps().Select(call => call.Name));

        Headless.RunFrames(1);
        Assert.Equal(["stopGame", "postPlayGameInRoom"], SentSteps().Select(call => call.Name));
    }

    [Fact]
    public void An_action_posted_by_a_running_action_runs_at_the_next_update_and_a_throwing_one_runs_once()
    {
        var host = StartHost();
        var ran = new List<string>();
        // The throwing action comes first, so the second one runs only if the exception is caught
        // for each action separately.
        host.AddAction(() => throw new InvalidOperationException("broken action"));
        host.AddAction(() =>
        {
            ran.Add("first");
            // Added while the actions are being run, this one must wait for the next update; the
            // check after one frame sees only "first".
            host.AddAction(() => ran.Add("posted meanwhile"));
        });
        Headless.RunFrames(1);
        Assert.Equal(["first"], ran);
        Assert.Contains(Logged, entry => entry.Text.Contains("broken action"));
        Assert.Contains(StandInHost.Sent(), call => call.Name == "sendCommandMousePos"); // the rest of the update ran

        // Two more frames would show a repeat of either earlier action: "first" must stay single,
        // and the error must be logged once.
        Headless.RunFrames(2);
        Assert.Equal(["first", "posted meanwhile"], ran);
        Assert.Single(Logged, entry => entry.Text.Contains("broken action"));
    }

    [Fact]
    public void Server_configuration_is_asked_once_at_the_next_update_and_answers_through_the_host()
    {
        var host = StartHost();
        var configs = new List<string?>();
        host.serverConfigEvent.AddListener(configs.Add);
        host.CheckServerConfig();
        Headless.RunFrames(3);
        Assert.Single(StandInHost.Sent("checkServerConfig"));
        Assert.Single(configs);
    }

    [Fact]
    public void The_server_configuration_names_the_platform_the_app_wrote_before_the_engine_started()
    {
        // The file is written before the host starts, so that the address is there by the time it
        // is wanted. Its text ends in a slash and a line break: the break must be dropped, and
        // "graphql" must follow without a second slash.
        File.WriteAllText(Path.Combine(Headless.dataPath, "platform_address.txt"), "http://127.0.0.1:5123/\n");
        var host = StartHost();
        var configs = new List<string?>();
        host.serverConfigEvent.AddListener(configs.Add);

        host.CheckServerConfig();
        Headless.RunFrames(3);

        // Assert.Single checks that one answer came and returns it for parsing.
        using var config = System.Text.Json.JsonDocument.Parse(Assert.Single(configs)!);
        Assert.Equal("http://127.0.0.1:5123/graphql", config.RootElement.GetProperty("apiSvr").GetString());
        Assert.Equal("http://127.0.0.1:5123/", config.RootElement.GetProperty("web").GetProperty("domain").GetString());
    }

    /// <summary>
    /// A call without arguments is shown by its bare name, which is how the table writes it.
    /// </summary>
    private static string Shown(SentCall call) => call.Args.Length == 0 ? call.Name : $"{call.Name}({string.Join(", ", call.Args)})";
}
