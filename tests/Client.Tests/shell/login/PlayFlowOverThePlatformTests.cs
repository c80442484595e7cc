using System.Net.Http.Headers;
using System.Net.Http.Json;
using System.Text.Json;
using Client.Core;
using Client.Shell;
using Client.Shell.Hub;
using Client.Shell.Web;
using Client.Tests.Host;
using DevPlatform;
using graphQLClient;
using static Client.Shell.UiLogin;

namespace Client.Tests.Shell.Login;

/// <summary>
/// The whole road on the stand-in platform over HTTP and the stand-in engine: the page's sign-in (of a player in no
/// team), the hub's entry to the engine's joined result, a game from the hub page played and left back to the hub,
/// and a connection lost by the F8 key followed by a rejoin through the platform. Waits are bounded on the wall clock
/// and say what was logged.
/// </summary>
public sealed class PlayFlowOverThePlatformTests : LoginShellTest, IAsyncLifetime
{
    private static readonly string s_folder = Directory.CreateTempSubdirectory("client-play-flow-").FullName;
    private static readonly PlatformServer s_platform = PlatformServer.StartAsync(new PlatformOptions { DataFolder = s_folder }).GetAwaiter().GetResult();

    private readonly UiLogin _login;
    private readonly WebBrowser _browser;
    private readonly MainCityManager _hub;
    private readonly Canvas _dialogRoot;
    private string _token = "";

    // The platform runs for the class's one test; the engine's configuration names it from the start.
    public PlayFlowOverThePlatformTests() : base(s_platform.BaseAddress.ToString())
    {
        Setting.PlatformAddress = s_platform.BaseAddress.ToString();
        GraphQuery.Create();
        _dialogRoot = new SceneObject("ShellDialogs").AddComponent<Canvas>();
        _hub = HubScreens.Build(_dialogRoot, DialogHost(_dialogRoot)).manager;
        (_login, _browser) = StartedPlayShell(_dialogRoot);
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
        ForgetShell("WebBrowser", "ShellDialogs");
        await s_platform.DisposeAsync();
        Directory.Delete(s_folder, recursive: true);
    }

    [Fact]
    public async Task Signed_in_the_player_enters_the_hub_plays_a_game_from_the_hub_page_comes_back_and_rejoins_after_a_lost_connection()
    {
        SignInAndEnterTheHub();
        Assert.Same(_login, MainCityManager.shell);
        Assert.Equal(eGameState.kInMainCity, _login.CurrentGameState);

        await PlayFromTheHubPage();
        _login.OnQuitGame();
        RunUntil(() => _hub.state == MainCityManager.eStates.kPlaying && _login.mPlayGameStatus == ePlayGameStatus.kNotPlayGame, "the way back to the hub");
        Assert.Equal(eGameState.kInMainCity, _login.CurrentGameState);

        // F8 held drops the game's connection in the stand-in engine, as a lost network would (reason 7).
        await PlayFromTheHubPage();
        StandInHost.ClearSent();
        Headless.input.Press(KeyCode.F8);
        RunUntil(() => ShownDialogs(_dialogRoot).Length == 1, "the network dialog");
        Headless.input.Release(KeyCode.F8);
        Assert.Equal("Network lost connection.", ShownDialogs(_dialogRoot)[0].m_message!.text);
        ShownDialogs(_dialogRoot)[0].m_sure!.Click();
        RunUntil(() => _login.mPlayGameStatus == ePlayGameStatus.kInPlayGame, "the rejoin");
        Assert.Equal("standin-game", Assert.Single(StandInHost.Sent("postPlayGameInRoom")).Args[0]);
        Assert.Contains("PlayerHubRequest onJoinGameCallback", LogText());
    }

    private void SignInAndEnterTheHub()
    {
        Client.Host.SandboxManager.instance!.CheckServerConfig();
        RunUntil(() => Opened().Any(call => call.StartsWith("open " + s_platform.BaseAddress + "pages/login.html", StringComparison.Ordinal)), "the login page");
        _browser.OnPageMessage("userLogin," + JsonSerializer.Serialize(new[] { new { token = _token, userId = "u:1003", name = "Carol", account = "carol", avatarJSON = "", gender = 0, setAvatar = false } }));
        RunUntil(() => _login.isSignedIn, "the engine's sign-in");
        _browser.OnPageMessage("""showFloatWeb,[{"avatarJSON":"","name":"Carol"}]""");
        RunUntil(() => _hub.state == MainCityManager.eStates.kPlaying, "the hub's entry");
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
        Assert.Equal(eGameState.kInMatch, _login.CurrentGameState);
    }

    private void RunUntil(Func<bool> done, string what) =>
        RunUntil(done, what, () => $"the hub is {_hub.state}/{_hub.gameLoadState}, the play status {_login.mPlayGameStatus}");
}
