using static Client.Platform.Social.MessageManager;
using Client.Platform.Social;
using System.Net.Http.Headers;
using System.Net.Http.Json;
using System.Text.Json;
using Client.Core;
using Client.Shell;
using Client.Shell.Hub;
using Client.Shell.Web;
using DevPlatform;
using graphQLClient;
using static Client.Shell.UiLogin;

namespace Client.Tests.Shell.Login;

/// <summary>
/// The login shell and the hub world on the stand-in platform over HTTP and the stand-in engine, signed in as carol
/// (a player in no team). Each test class gets a platform of its own (a static of the closed type), which runs for the
/// class's one test; the engine's configuration names it from the start. Waits are bounded on the wall clock and say
/// what was logged.
/// </summary>
public abstract class OverThePlatformTest<TSelf> : LoginShellTest, IAsyncLifetime where TSelf : OverThePlatformTest<TSelf>
{
    private static readonly string s_folder = Directory.CreateTempSubdirectory("client-over-the-platform-").FullName;
    protected static readonly PlatformServer s_platform = PlatformServer.StartAsync(new PlatformOptions { DataFolder = s_folder }).GetAwaiter().GetResult();

    protected readonly UiLogin _login;
    protected readonly WebBrowser _browser;
    protected readonly MainCityManager _hub;
    protected readonly Canvas _dialogRoot;
    /// <summary>Carol's bearer token, with which the test speaks for her pages.</summary>
    protected string Token { get; private set; } = "";

    protected OverThePlatformTest() : base(s_platform.BaseAddress.ToString())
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
        Token = body.RootElement.GetProperty("token").GetString()!;
    }

    public virtual async Task DisposeAsync()
    {
        ForgetShell("WebBrowser", "ShellDialogs");
        await s_platform.DisposeAsync();
        Directory.Delete(s_folder, recursive: true);
    }

    /// <summary>The page's sign-in, the engine's confirmation, and the hub's entry to the engine's joined result.</summary>
    protected void SignInAndEnterTheHub()
    {
        SignInAndShowTheHub();
        RunUntil(() => _hub.state == MainCityManager.eStates.kPlaying, "the hub's entry");
    }

    /// <summary>The page's sign-in, the engine's confirmation, and the page's "showFloatWeb", which starts the hub's entry.</summary>
    protected void SignInAndShowTheHub()
    {
        Client.Host.SandboxManager.instance!.CheckServerConfig();
        RunUntil(() => Opened().Any(call => call.StartsWith("open " + s_platform.BaseAddress + "pages/login.html", StringComparison.Ordinal)), "the login page");
        _browser.OnPageMessage("userLogin," + JsonSerializer.Serialize(new[] { new { token = Token, userId = "u:1003", name = "Carol", account = "carol", avatarJSON = "", gender = 0, setAvatar = false } }));
        RunUntil(() => _login.isSignedIn, "the engine's sign-in");
        _browser.OnPageMessage("""showFloatWeb,[{"avatarJSON":"","name":"Carol"}]""");
    }

    /// <summary>The hub page's play button: the platform seats the player, then the page asks the app to play.</summary>
    protected async Task PlayFromTheHubPage()
    {
        using var http = new HttpClient();
        http.DefaultRequestHeaders.Authorization = new AuthenticationHeaderValue("Bearer", Token);
        using var seat = await http.PostAsJsonAsync(new Uri(s_platform.BaseAddress, "pages/play"), new { gameID = "standin-game" });
        seat.EnsureSuccessStatusCode();
        _browser.OnPageMessage("playGame,[" + await seat.Content.ReadAsStringAsync() + "]");
        RunUntil(() => _login.mPlayGameStatus == ePlayGameStatus.kInPlayGame, "joining the game");
        Assert.Equal(eGameState.kInMatch, _login.CurrentGameState);
    }

    protected void RunUntil(Func<bool> done, string what) =>
        RunUntil(done, what, () => $"the hub is {_hub.state}/{_hub.gameLoadState}, the play status {_login.mPlayGameStatus}");
}
