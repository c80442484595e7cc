namespace Client.Tests.Host;

/// <summary>The engine's play-game results reach the hub's event or the games' event by the hub's game id.</summary>
public class HostResultRoutingTests : SandboxHostTest
{
    [Theory]
    [InlineData(null, 14, "hub", "game 14 hub")]
    [InlineData("hub", 14, "hub", "hub 14 hub")]
    [InlineData("hub", 14, "other", "game 14 other")]
    [InlineData("hub", 12, "hub", "hub 12 hub")]
    [InlineData("", 14, "", "game 14 ")]
    public void Play_game_results_are_routed_by_the_hub_game_id(string? hubId, int code, string gameId, string expected)
    {
        var host = StartHost();
        var raised = new List<string>();
        host.playGameEvent.AddListener((c, _, game) => raised.Add($"game {c} {game}"));
        host.mainCityEvent.AddListener((c, _, game) => raised.Add($"hub {c} {game}"));
        if (hubId is not null)
            host.PostPrepareMainCity(hubId, "a", "h");
        host.isPlayMainCity = true; // keeps the hub prepare from adding download results of its own

        StandInHost.QueuePlayGame(code, 0, gameId);
        Headless.RunFrames(1);
        Assert.Equal([expected], raised);
    }
}
