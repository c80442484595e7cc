using System.Net.Http.Headers;
using System.Net.Http.Json;
using System.Text.Json;
using Client.Shell;
using Client.Shell.Hub;
using Client.Shell.Web;
using Client.Tests.Binding;
using Client.Tests.Host;
using Client.Tests.Shell.Login;
using DevPlatform;
using graphQLClient;
using static Client.Shell.UiLogin;

namespace Client.Tests.Shell;

/// <summary>
/// The in-game menu bound to the login shell's quit as the App binds it, on the stand-in platform over HTTP and the
/// stand-in engine: in a game started from the hub page, the engine opens the menu, the player quits through it, and
/// the engine's stop brings the player back into the hub, which the engine joins again (its result 14). Waits are
/// bounded on the wall clock and say what was logged.
/// </summary>
public sealed class InGameMenuQuitTests : LoginShellTest, IAsyncLifetime
{
    private const string HubJoined = "MainCity:join Game: consume=";

    private static readonly string s_folder = Directory.CreateTempSubdirectory("client-menu-quit-").FullName;
    private static readonly PlatformServer s_platform = PlatformServer.StartAsync(new PlatformOptions { DataFolder = s_folder }).GetAwaiter().GetResult();

    private readonly UiLogin _login;
    private readonly WebBrowser _browser;
    private readonly MainCityManager _hub;
    private readonly UIMenu _menu;
    private string _token = "";

    public InGameMenuQuitTests() : base(s_platform.BaseAddress.ToString())
    {
        Client.Core.Setting.PlatformAddress = s_platform.BaseAddress.ToString();
        GraphQuery.Create();
        var dialogs = new SceneObject("ShellDialogs").AddComponent<Canvas>();
        _hub = HubScreens.Build(dialogs, DialogHost(dialogs)).manager;
        (_login, _browser) = StartedPlayShell(dialogs);
        _menu = new SceneObject("UIMenu").AddComponent<UIMenu>();
        _menu.menu = Hidden("Menu");
        _menu.quitmenu = Hidden("QuitMenu");
        _menu.m_quitGameEvent = _login.OnQuitGame;
    }

    public async Task InitializeAsync()
    {
        using var http = new HttpClient();
        using var signIn = await http.PostAsJsonAsync(new Uri(s_platform.BaseAddress, "login"), new { account = "carol", password = "carol-dev-password" });
        signIn.EnsureSuccessStatusCode();
        using var body = JsonDocument.Parse(await signIn.Content.ReadAsStringAsync());
        _token = body.RootElement.GetProperty("token").GetString()!;
    }

    public async Task DisposeAsync()
    {
        Engine.Scenes.Objects.DestroyImmediate(_menu.sceneObject);
        ForgetShell("WebBrowser", "ShellDialogs");
        await s_platform.DisposeAsync();
        Directory.Delete(s_folder, recursive: true);
    }

    [Fact]
    public async Task Quitting_through_the_in_game_menu_stops_the_game_and_brings_the_player_back_into_the_hub()
    {
        Client.Host.SandboxManager.instance!.CheckServerConfig();
        RunUntil(() => Opened().Any(call => call.Contains("pages/login.html", StringComparison.Ordinal)), "the login page");
        _browser.OnPageMessage("userLogin," + JsonSerializer.Serialize(new[] { new { token = _token, userId = "u:1003", name = "Carol", account = "carol", avatarJSON = "", gender = 0, setAvatar = false } }));
        RunUntil(() => _login.isSignedIn, "the engine's sign-in");
        _browser.OnPageMessage("""showFloatWeb,[{"avatarJSON":"","name":"Carol"}]""");
        RunUntil(() => _hub.state == MainCityManager.eStates.kPlaying, "the hub's entry");
        await PlayFromTheHubPage();

        // The engine opens the menu in the game: the menu itself shows, not the hub's settings.
        StandIn.InvokeCallback("triggerMenu");
        Assert.True(_menu.active && _menu.menu!.activeSelf);
        _menu.OnQuitGameClick();
        StandInHost.ClearSent();
        _menu.OnQuitGame();

        RunUntil(() => _hub.state == MainCityManager.eStates.kPlaying && _login.mPlayGameStatus == ePlayGameStatus.kNotPlayGame, "the way back to the hub");
        Assert.Single(StandInHost.Sent("stopGame"));
        Assert.Equal(2, Logged.Count(line => line.Text.Contains(HubJoined, StringComparison.Ordinal)));
        Assert.Equal(eGameState.kInMainCity, _login.CurrentGameState);
        Assert.False(_menu.active || _menu.menu.activeSelf || _menu.quitmenu!.activeSelf);
        Assert.Equal("0", StandInHost.Sent("sendCommandMenuActive")[0].Args[0]);
    }

    /// <summary>The hub page's play button: the platform seats the player, then the page asks the app to play.</summary>
    private async Task PlayFromTheHubPage()
    {
        using var http = new HttpClient();
        http.DefaultRequestHeaders.Authorization = new AuthenticationHeaderValue("Bearer", _token);
        using var seat = await http.PostAsJsonAsync(new Uri(s_platform.BaseAddress, "pages/play"), new { gameID = "standin-game" });
        seat.EnsureSuccessStatusCode();
        _browser.OnPageMessage("playGame,[" + await seat.Content.ReadAsStringAsync() + "]");
        RunUntil(() => _login.mPlayGameStatus == ePlayGameStatus.kInPlayGame, "joining the game");
    }

    private SceneObject Hidden(string name)
    {
        var part = new SceneObject(name);
        part.transform.SetParent(_menu.sceneObject.transform, false);
        part.SetActive(false);
        return part;
    }

    private void RunUntil(Func<bool> done, string what) =>
        RunUntil(done, what, () => $"the hub is {_hub.state}/{_hub.gameLoadState}, the play status {_login.mPlayGameStatus}");
}
