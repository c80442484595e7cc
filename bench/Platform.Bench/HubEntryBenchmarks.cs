/*
 * Measures a whole entry into the hub, driven by the same text messages that a login page would
 * post to the browser component. Start assembles the scene by hand, waits for the server
 * configuration and prepares carol's sign-in message once. Before each iteration SignOut returns
 * the engine to a signed-out state, then the benchmark posts the messages and runs frames until
 * the hub manager reports that it is playing. All waiting goes through RunUntil, which advances
 * the engine on the calling thread and gives up after a fixed time.
 */
using System.Diagnostics;
using System.Net.Http.Json;
using System.Text.Json;
using BenchmarkDotNet.Attributes;
using Client.Callbacks;
using Client.Core;
using Client.Host;
using Client.Presentation;
using Client.Shell;
using Client.Shell.Dialogs;
using Client.Shell.Hub;
using Client.Shell.Web;
using Client.UI;
using Client.Updates;
using DevPlatform;
using graphQLClient;

namespace Platform.Bench;

/// <summary>
/// The wall time from the login page's sign-in to the engine's joined result for the hub (code 14), on the stand-in
/// platform on loopback and the stand-in engine: the engine's login, the team check, mainCity, playMainCity and
/// joinMainCity over HTTP beside the hub map's download and load, then the play step. Each run logs the player out
/// first, so every one is a whole entry.
/// </summary>
public class HubEntryBenchmarks
{
    /// <summary>
    /// Limit for each single wait, not for the whole run: setup, every logout and every entry get
    /// their own 60 seconds.
    /// </summary>
    private static readonly TimeSpan s_clock = TimeSpan.FromSeconds(60);

    /// <summary>
    /// The platform's data sits in a subfolder, so deleting this one at the end removes everything;
    /// the GUID keeps concurrent runs apart.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "hub-entry-bench-" + Guid.NewGuid().ToString("N"));
    private HeadlessHost _headless = null!;
    private PlatformServer _platform = null!;
    private UiLogin _login = null!;
    private WebBrowser _browser = null!;
    private MainCityManager _hub = null!;
    private string _signIn = "";

    [GlobalSetup]
    public void Start()
    {
        _platform = PlatformServer.StartAsync(new PlatformOptions { DataFolder = Path.Combine(_folder, "platform") }).GetAwaiter().GetResult();
        _headless = new HeadlessHost();
        RuntimeValue.UseFolders(_headless.dataPath, _headless.dataPath);
        Setting.PlatformAddress = _platform.BaseAddress.ToString();
        // The address is written to the data folder as well as to the static setting, before the
        // engine is initialised and its components are added.
        File.WriteAllText(Path.Combine(_headless.dataPath, "platform_address.txt"), _platform.BaseAddress + "\n");
        SandboxManager.GlobalInitialize(["bench"], EngineCallbacks.Register);
        new SceneObject("AssetbundleResMgr").AddComponent<Client.Content.AssetbundleResMgr>();
        // What the main scene holds for the hub world the engine builds.
        new SceneObject("EnvironmentManager").AddComponent<EnvironmentManager>();
        new SceneObject("PostProcessingManager").AddComponent<PostProcessingManager>();
        new SceneObject("GizmoManager").AddComponent<GizmoManager>();
        new SceneObject("DrawUtility").AddComponent<DrawUtility>();
        UiScene.Build();
        new SceneObject("ResourceManager").AddComponent<ResourceManager>();
        new SceneObject("AppUpdateChecker").AddComponent<AppUpdateChecker>();
        new SceneObject("SandboxManager").AddComponent<SandboxManager>();
        GraphQuery.Create();
        var canvas = new SceneObject("Screens").AddComponent<Canvas>();
        var dialogs = canvas.sceneObject.AddComponent<GameNetworkClose>();
        dialogs.m_dialogPrefab = DialogTemplates.PopUpDialog().sceneObject;
        dialogs.m_dialogRoot = canvas;
        _hub = HubScreens.Build(canvas, dialogs).manager;
        var web = new SceneObject("WebPaneBridge");
        _browser = web.AddComponent<WebBrowser>();
        _browser.m_webPaneBridge = web.AddComponent<WebPaneBridge>();
        var shell = new SceneObject("UiLogin");
        // Kept inactive while its references are assigned, so that whatever runs on activation
        // already finds the browser and the dialogs.
        shell.SetActive(false);
        _login = shell.AddComponent<UiLogin>();
        _login.m_webBrowser = _browser;
        _login.m_gameNetworkClose = dialogs;
        shell.SetActive(true);
        _headless.RunFrame();
        SandboxManager.instance!.CheckServerConfig();
        // Setup ends only when the login component holds the configuration, which keeps that
        // one-time request out of the measured entries.
        RunUntil(() => _login.m_serverConfig is not null, "the server configuration");

        using var http = new HttpClient();
        using var answer = http.PostAsJsonAsync(new Uri(_platform.BaseAddress, "login"), new { account = "carol", password = "carol-dev-password" }).GetAwaiter().GetResult();
        using var body = JsonDocument.Parse(answer.Content.ReadAsStringAsync().GetAwaiter().GetResult());
        var token = body.RootElement.GetProperty("token").GetString()!;
        // A page message is a name, a comma and a JSON array of arguments, here one object:
        // userLogin,[{"token":"...","userId":"u:1003",...}]. The anonymous type's member names
        // become the JSON keys, so renaming one changes the message.
        _signIn = "userLogin," + JsonSerializer.Serialize(new[] { new { token, userId = "u:1003", name = "Carol", account = "carol", avatarJSON = "", gender = 0, setAvatar = false } });
    }

    [GlobalCleanup]
    public void Stop()
    {
        _headless.Dispose();
        _platform.DisposeAsync().AsTask().GetAwaiter().GetResult();
        Directory.Delete(_folder, recursive: true);
    }

    /// <summary>
    /// BenchmarkDotNet leaves this out of the measured time and, with an iteration setup present,
    /// defaults to one invocation per iteration, so each sign-in has its own logout before it.
    /// </summary>
    [IterationSetup]
    public void SignOut()
    {
        _login.OnLogout(null);
        // The hub is left once the engine has reported its stop.
        RunUntil(() => !SandboxManager.instance!.isPlayMainCity, "the logout");
    }

    [Benchmark]
    public void Sign_in_to_the_hubs_joined_result()
    {
        // Both messages are posted before the next frame runs, the sign-in first.
        _browser.OnPageMessage(_signIn);
        _browser.OnPageMessage("""showFloatWeb,[{"avatarJSON":"","name":"Carol"}]""");
        RunUntil(() => _hub.state == MainCityManager.eStates.kPlaying, "the hub's entry");
    }

    /// <summary>
    /// Tests the condition before anything else, so one that already holds costs no frame. The
    /// timeout text reads the hub's state, so the hub field must be assigned before the first call.
    /// </summary>
    private void RunUntil(Func<bool> done, string what)
    {
        var waited = Stopwatch.StartNew();
        while (!done())
        {
            // Checked between frames only; a frame that takes long is not cut short, and the wait
            // can overrun the limit by that frame.
            if (waited.Elapsed > s_clock)
                throw new TimeoutException($"{what} did not happen within {s_clock.TotalSeconds} s; the hub is {_hub.state}/{_hub.gameLoadState}.");
            _headless.RunFrame();
        }
    }
}
