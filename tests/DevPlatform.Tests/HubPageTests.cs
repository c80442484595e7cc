using System.Net;
using System.Net.Http.Headers;
using System.Text;
using System.Text.Json.Nodes;
using Client.Shell;
using PuppeteerSharp;

namespace DevPlatform.Tests;

/// <summary>
/// The hub games page lists the platform's games with play buttons; a play button seats the player in the
/// game's room and sends the app "playGame" with the game and that room, read here by the client's own reader
/// of the call, as the app reads it. A game's detail page, where the list's Details button leads, plays the game
/// the same way and sends the app "back" to return to the list.
/// </summary>
public sealed class HubPageTests : IAsyncLifetime
{
    private const string JoinHub =
        "mutation {\njoinMainCity(input:{gameID: \"standin-hub\" assetID: \"standin-hub-asset\" roomID: \"hub-room-1\" version: \"1.0.2\" }) {roomInfo{roomID roomAddr roomPort roomToken}}}\n";

    private readonly RunningPlatform _platform = new();

    public Task InitializeAsync() => _platform.InitializeAsync();

    public Task DisposeAsync() => _platform.DisposeAsync();

    [Fact]
    public async Task Block_Race_is_listed_and_its_play_button_sends_the_call_the_client_accepts() => await OnPage("pages/hub.html", async page =>
    {
        const string Row = "li[data-game='standin-game']";
        await PageInBrowser.Waiting(page, "the games list", () => page.WaitForSelectorAsync(Row + " button.play", Patiently()));
        Assert.Equal("Block Race", await page.EvaluateExpressionAsync<string>($"document.querySelector(\"{Row} .name\").textContent"));

        AssertPlaysBlockRace(await Sent(page, Row + " button.play", "playGame"));
    });

    [Fact]
    public async Task The_detail_page_of_Block_Race_shows_the_game_plays_it_as_the_list_does_and_goes_back() => await OnPage("pages/hub.html/standin-game", async page =>
    {
        await PageInBrowser.Waiting(page, "the game's details", () => page.WaitForSelectorAsync("button.play:not([disabled])", Patiently()));
        Assert.Equal("Block Race", await page.EvaluateExpressionAsync<string>("document.getElementById('name').textContent"));
        Assert.Equal("1 to 8", await page.EvaluateExpressionAsync<string>("document.getElementById('players').textContent"));

        AssertPlaysBlockRace(await Sent(page, "button.play", "playGame"));
        // The shell leaves the detail page on "back", whose argument it does not read.
        var back = await Sent(page, "#back", "back");
        Assert.NotNull(JsonNode.Parse(back["back,".Length..]));
    });

    [Theory]
    [InlineData("no-such-game")]
    [InlineData("standin-hub")]
    [InlineData("<img src=x onerror=\"window.sent.push('markup')\">")]
    public async Task A_detail_page_of_a_game_the_list_lacks_is_a_plain_404_that_carries_no_markup(string id)
    {
        using var answer = await _platform.Http.GetAsync(new Uri(_platform.Server.BaseAddress, "pages/hub.html/" + Uri.EscapeDataString(id)));
        var body = await answer.Content.ReadAsStringAsync();

        Assert.Equal(HttpStatusCode.NotFound, answer.StatusCode);
        Assert.Equal("text/plain", answer.Content.Headers.ContentType?.MediaType);
        Assert.DoesNotContain("<", body, StringComparison.Ordinal);
    }

    [Fact]
    public async Task Playing_from_the_page_moves_the_players_seat_from_the_hub_to_the_game()
    {
        Assert.False((await _platform.Query(JoinHub)).TryGetProperty("errors", out var joinErrors), joinErrors.ToString());

        using var answer = await Play("""{"gameID":"standin-game"}""", _platform.Token);
        var argument = await answer.Content.ReadAsStringAsync();
        var backInHub = await _platform.Query(JoinHub);

        Assert.True(answer.StatusCode == HttpStatusCode.OK, $"{(int)answer.StatusCode}: {argument}");
        // The page's bridge sends the argument as the first element of a JSON array after the name and a comma.
        AssertPlaysBlockRace("playGame," + new JsonArray(JsonNode.Parse(argument)).ToJsonString());
        Assert.Equal(1006, backInHub.GetProperty("errors")[0].GetProperty("extensions").GetProperty("errcode").GetInt32());
    }

    [Theory]
    [InlineData("""{"gameID":"standin-game"}""", false, HttpStatusCode.Unauthorized)]
    [InlineData("""{"gameID":"no-such-game"}""", true, HttpStatusCode.NotFound)]
    [InlineData("""{"gameID":"standin-hub"}""", true, HttpStatusCode.NotFound)]
    [InlineData("""{"game":"standin-game"}""", true, HttpStatusCode.BadRequest)]
    [InlineData("standin-game", true, HttpStatusCode.BadRequest)]
    public async Task A_play_without_a_player_or_a_listed_game_seats_nobody(string body, bool signedIn, HttpStatusCode expected)
    {
        using var answer = await Play(body, signedIn ? _platform.Token : null);
        var joined = await _platform.Query(JoinHub);

        Assert.Equal(expected, answer.StatusCode);
        Assert.False(joined.TryGetProperty("errors", out var errors), errors.ToString());
    }

    private async Task<HttpResponseMessage> Play(string body, string? token)
    {
        using var request = new HttpRequestMessage(HttpMethod.Post, new Uri(_platform.Server.BaseAddress, "pages/play"))
        {
            Content = new StringContent(body, Encoding.UTF8, "application/json"),
        };
        if (token is not null)
            request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", token);
        return await _platform.Http.SendAsync(request);
    }

    private Task OnPage(string path, Func<IPage, Task> use) => PageInBrowser.Open(_platform.Server.BaseAddress, path, _platform.Token, use);

    /// <summary>Clicks the control and answers the first message the page sent the app under that name.</summary>
    private static async Task<string> Sent(IPage page, string control, string name)
    {
        var prefix = name + ",";
        await page.ClickAsync(control);
        await PageInBrowser.Waiting(page, "the " + name + " call", () => page.WaitForFunctionAsync(
            "prefix => window.sent.some(t => t.startsWith(prefix))", new WaitForFunctionOptions { Timeout = (int)PageInBrowser.Patience.TotalMilliseconds }, prefix));
        return await page.EvaluateFunctionAsync<string>("prefix => window.sent.find(t => t.startsWith(prefix))", prefix);
    }

    private static WaitForSelectorOptions Patiently() => new() { Timeout = (int)PageInBrowser.Patience.TotalMilliseconds };

    /// <summary>The message as the web view hands it on (split at the first comma, the rest parsed), then read as the app reads "playGame".</summary>
    private void AssertPlaysBlockRace(string message)
    {
        Assert.StartsWith("playGame,", message, StringComparison.Ordinal);
        var request = PlayGameRequest.Read(PageArgument.ConvertJSParam(JsonNode.Parse(message["playGame,".Length..])));

        Assert.True(request is not null, "The client refuses the call " + message);
        Assert.Equal(("standin-game", "Block Race", "standin-game-asset", "7d21e0c4a9b35f68"),
            (request.gameInfo!.gameID, request.gameInfo.gameName, request.gameInfo.assetID, request.gameInfo.assetHash));
        // The rooms answer where the platform's room service listens.
        Assert.Equal(("game-room-1", "127.0.0.1", _platform.Server.Rooms.Endpoint.Port), (request.roomInfo!.roomID, request.roomInfo.roomAddr, request.roomInfo.roomPort));
        Assert.Equal(64, request.roomInfo.roomToken?.Length);
        Assert.True(_platform.Server.Database.SeatOf("u:1001") == "game-room-1", "The play call did not seat the player in game-room-1.");
    }
}
