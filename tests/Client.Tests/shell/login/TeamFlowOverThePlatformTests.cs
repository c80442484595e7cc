using System.Net.Http.Headers;
using System.Net.Http.Json;
using System.Text.Json;
using Client.Platform.Social;
using Client.Tests.Platform.Social;
using Client.Shell.Hub;
using Engine;
using static Client.Platform.Social.MessageManager;
using static Client.Shell.UiLogin;

namespace Client.Tests.Shell.Login;

/// <summary>
/// A team over the stand-in platform: carol is the app in the hub, alice a peer over HTTP who invites her from her
/// hub page and, as her page does, waits in the team's room. Carol's banner comes through the invitation poll; her
/// accept leaves, accepts and has the game's page join the team (the test speaks for the page with carol's token),
/// which seats her beside alice. Both quit back to the hub: carol through the app, alice as her app's hub entry does.
/// </summary>
public sealed class TeamFlowOverThePlatformTests : OverThePlatformTest<TeamFlowOverThePlatformTests>
{
    private const string Alice = "u:1001";
    private const string Carol = "u:1003";
    private const string Game = "standin-game";

    private readonly HttpClient _alice = new();
    private readonly MessageManager _messages;

    public TeamFlowOverThePlatformTests()
    {
        var canvas = new SceneObject("Invitations");
        canvas.AddComponent<Canvas>();
        var root = new SceneObject("InvitationBanners");
        root.AddComponent<RectTransform>();
        root.transform.SetParent(canvas.transform, false);
        _messages = SocialMessages.Build(root.transform, _login);
    }

    public override async Task DisposeAsync()
    {
        _alice.Dispose();
        await base.DisposeAsync();
    }

    [Fact]
    public async Task An_accepted_invitation_seats_the_friend_beside_the_waiting_leader_and_both_quit_back_into_the_hub_room()
    {
        SignInAndEnterTheHub();
        await AliceSignsIn();

        var invited = await AlicesPage("pages/team/invite", new { gameID = Game, userIDList = new[] { Carol } });
        Assert.Equal("game-room-1", invited.GetProperty("playGame").GetProperty("roomInfo").GetProperty("roomID").GetString());

        var banner = Banner();
        Assert.Equal("Alice invite you to play Block Race", banner.m_content!.text);
        banner.OnBgImgClicked();
        Headless.RunFrame();
        _messages.m_teamInvitationMessage!.m_standaloneImp!.m_root!.parent!.GetComponentsInChildrenList<NotificationDialog>().Single().OnJoinGame();
        RunUntil(() => Opened().Any(call => call.Contains("/hub.html/" + Game, StringComparison.Ordinal)), "the game's detail page");
        _browser.m_webPaneBridge!.OnBrowserFinishedLoading(s_platform.BaseAddress + "pages/hub.html/" + Game);
        RunUntil(() => Panes.Calls.Any(call => call.StartsWith("script joinTeam(\"" + Game + "\")", StringComparison.Ordinal)), "the page's joinTeam");
        await PageJoinsTheTeam();

        Assert.Equal(("game-room-1", "game-room-1"), (s_platform.Database.SeatOf(Alice), s_platform.Database.SeatOf(Carol)));
        Assert.Equal(eGameState.kInMatch, _login.CurrentGameState);

        _login.OnQuitGame();
        RunUntil(() => _hub.state == MainCityManager.eStates.kPlaying && _login.mPlayGameStatus == ePlayGameStatus.kNotPlayGame, "carol's way back to the hub");
        await AliceEntersTheHub();

        Assert.Equal(("hub-room-1", "hub-room-1"), (s_platform.Database.SeatOf(Alice), s_platform.Database.SeatOf(Carol)));
        Assert.Equal(eGameState.kInMainCity, _login.CurrentGameState);
        // The engine's goodbye to the game room ends carol's part in the team as it reaches the room, after her quit.
        RunUntil(() => s_platform.Database.Team(Carol, "0", "0") is null, "the team's end");
    }

    private async Task AliceSignsIn()
    {
        using var signIn = await _alice.PostAsJsonAsync(new Uri(s_platform.BaseAddress, "login"), new { account = "alice", password = "alice-dev-password" });
        signIn.EnsureSuccessStatusCode();
        using var body = JsonDocument.Parse(await signIn.Content.ReadAsStringAsync());
        _alice.DefaultRequestHeaders.Authorization = new AuthenticationHeaderValue("Bearer", body.RootElement.GetProperty("token").GetString());
    }

    private async Task<JsonElement> AlicesPage(string path, object body)
    {
        using var answer = await _alice.PostAsJsonAsync(new Uri(s_platform.BaseAddress, path), body);
        var text = await answer.Content.ReadAsStringAsync();
        Assert.True(answer.IsSuccessStatusCode, $"alice's {path}: {(int)answer.StatusCode} {text}");
        return JsonDocument.Parse(text).RootElement.Clone();
    }

    private NotificationBg Banner()
    {
        NotificationBg? banner = null;
        RunUntil(() => (banner = _messages.m_teamInvitationMessage!.m_standaloneImp!.m_root!.GetComponentsInChildrenList<NotificationBg>()
            .FirstOrDefault(b => !b.isDestroyed)) is not null, "alice's invitation banner");
        return banner!;
    }

    /// <summary>The game page's "joinTeam": the platform seats carol in the team's room, then the page asks the app to play it.</summary>
    private async Task PageJoinsTheTeam()
    {
        using var http = new HttpClient();
        http.DefaultRequestHeaders.Authorization = new AuthenticationHeaderValue("Bearer", Token);
        using var seat = await http.PostAsJsonAsync(new Uri(s_platform.BaseAddress, "pages/team/join"), new { gameID = Game });
        seat.EnsureSuccessStatusCode();
        _browser.OnPageMessage("playGame,[" + await seat.Content.ReadAsStringAsync() + "]");
        RunUntil(() => _login.mPlayGameStatus == ePlayGameStatus.kInPlayGame, "joining the team's game");
    }

    /// <summary>Alice's app after her quit: the hub's join is refused while she holds the game's seat, so it leaves and joins again.</summary>
    private async Task AliceEntersTheHub()
    {
        const string Join = "mutation {\njoinMainCity(input:{gameID: \"standin-hub\" assetID: \"standin-hub-asset\" roomID: \"hub-room-1\" version: \"1.0.2\" }) {roomInfo{roomID roomAddr roomPort roomToken}}}\n";
        var refused = await AlicesGraphQL(Join);
        Assert.Equal(1006, refused.GetProperty("errors")[0].GetProperty("extensions").GetProperty("errcode").GetInt32());
        await AlicesGraphQL("mutation {\nleaveGameV1(input:{gameToken: \"\"}) {\n code\n msg\n}\n}\n");
        Assert.False((await AlicesGraphQL(Join)).TryGetProperty("errors", out var errors), errors.ToString());
    }

    private async Task<JsonElement> AlicesGraphQL(string query)
    {
        using var answer = await _alice.PostAsJsonAsync(s_platform.GraphQLEndpoint, new { query });
        answer.EnsureSuccessStatusCode();
        return JsonDocument.Parse(await answer.Content.ReadAsStringAsync()).RootElement.Clone();
    }
}
