using System.Diagnostics;
using BenchmarkDotNet.Attributes;
using Client.Avatar.Editor;
using Client.Chat;
using Client.Platform.Social;
using Client.Shell;
using Client.Shell.Hub;
using Client.Shell.Web;

namespace App.Bench;

public enum AppScenario
{
    /// <summary>Nobody signs in: the platform's login page is up in the web view.</summary>
    LoginPage,

    /// <summary>carol signed in through the login page and stands in the hub.</summary>
    Hub,

    /// <summary>The hub with the engine's cubes standing still.</summary>
    HubStillCubes,

    /// <summary>The hub with the engine's cubes moving every frame.</summary>
    HubMovingCubes,

    /// <summary>The hub with 50 simulated players of the crowd tool in the player's hub room, walking round the plaza in view.</summary>
    HubCrowd50,

    /// <summary>Signed in as in the hub, with the engine's gallery world: its UI with a scroll panel, terrain, particles, post-processing.</summary>
    Gallery,

    /// <summary>The hub with the quality tier forced to Low, as <c>CLIENT_QUALITY</c> forces it.</summary>
    HubLow,

    /// <summary>The hub at the Medium tier.</summary>
    HubMedium,

    /// <summary>The hub at the High tier.</summary>
    HubHigh,
    /// <summary>The hub with the friends panel open over it, as the shell's friends button opens it.</summary>
    HubFriendsPanel,

    /// <summary>The hub with the chat console open, as its button opens it: its input field holds the keyboard.</summary>
    HubChatConsole,

    /// <summary>The avatar editor opened from the hub menu, its preview standing idle.</summary>
    HubAvatarEditor,
}

/// <summary>
/// One frame of the App itself, started as the App starts (the global initialisation, the window on the virtual
/// display the window layer brings up, the stand-in platform in this process, the scenes, the browser engine's web
/// views), with a storage folder of its own. A frame may allocate nothing on the main thread once the App is steady.
/// Each case runs in a process of its own, on that process's main thread, as the App does: the session's global
/// start happens once per process, the platform lives as long as the process, and the window and its GL context
/// belong to the thread that made them.
/// </summary>
[MemoryDiagnoser]
[Config(typeof(AppFrameConfig))]
public class AppFrameBenchmarks
{
    private const int Cubes = 10_000;
    private const int SettleFrames = 120;
    private const int CrowdMembers = 50;
    private static readonly TimeSpan s_clock = TimeSpan.FromMinutes(3);

    private readonly FrameFigures _figures = new();
    private string _folder = "";
    private ClientSession _session = null!;
    private EngineCubes? _cubes;
    private HubCrowd? _crowd;
    private int _frame;

    /// <summary>The window's back end, whose renderer can capture a frame.</summary>
    internal Engine.Backends.Raylib.RaylibBackend backend => _session.Backend;

    [Params(AppScenario.LoginPage, AppScenario.Hub, AppScenario.HubStillCubes, AppScenario.HubMovingCubes, AppScenario.HubCrowd50, AppScenario.Gallery,
        AppScenario.HubFriendsPanel, AppScenario.HubChatConsole, AppScenario.HubAvatarEditor)]
    public AppScenario Scenario { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _folder = Directory.CreateTempSubdirectory("app-bench-storage-").FullName;
        // A storage folder of its own, so the run never touches a user's downloads, settings or platform data.
        Environment.SetEnvironmentVariable("XDG_DATA_HOME", _folder);
        if (Scenario == AppScenario.HubCrowd50)
            _crowd = HubCrowd.StartPlatform(Path.Combine(_folder, "crowd-platform"));
        if (TierOf(Scenario) is { } tier)
            Environment.SetEnvironmentVariable(Client.Device.DeviceQualityMgr.OverrideVariable, tier);
        if (Scenario == AppScenario.LoginPage)
            StartAtTheLoginPage();
        else
            StartInTheHub();
        if (_crowd is not null)
            JoinTheCrowd(_crowd);
        if (Scenario is AppScenario.HubStillCubes or AppScenario.HubMovingCubes)
            _cubes = new EngineCubes(Cubes, moving: Scenario == AppScenario.HubMovingCubes);
        if (Scenario == AppScenario.Gallery)
            StandInEngine.LoadGallery();
        OpenTheView();
        for (var i = 0; i < SettleFrames; i++)
            Frame();
        if (Scenario != AppScenario.LoginPage)
            SettleQuietly();
        _figures.Begin();
        RunPollPeriods();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _figures.Write(Scenario.ToString());
        _cubes?.Dispose();
        _session.Dispose();
        _crowd?.DisposeAsync().AsTask().GetAwaiter().GetResult();
        Directory.Delete(_folder, recursive: true);
    }

    /// <summary>The tier a hub case forces, named as the override takes it; null for the measured tier.</summary>
    private static string? TierOf(AppScenario scenario) => scenario switch
    {
        AppScenario.HubLow => "Low",
        AppScenario.HubMedium => "Medium",
        AppScenario.HubHigh => "High",
        _ => null,
    };

    [Benchmark]
    public bool Frame()
    {
        _cubes?.Lift(++_frame);
        var before = GC.GetAllocatedBytesForCurrentThread();
        var running = _session.RunFrame();
        _figures.Count(GC.GetAllocatedBytesForCurrentThread() - before);
        return running ? running : throw new InvalidOperationException("The client stopped during the benchmark.");
    }

    private void StartAtTheLoginPage()
    {
        string? loaded = null;
        string? failed = null;
        _session = ClientSession.Start(["App.Bench"], () =>
        {
            var bridge = SceneObject.Find(LoginShellScene.BridgeObject)?.GetComponent<WebPaneBridge>()
                ?? throw new InvalidOperationException("The main scene holds no web view bridge to watch the login page on.");
            bridge.onBrowserFinishedLoading += url => loaded = url;
            bridge.onBrowserFinishedLoadingWithError += (url, error) => failed = $"{url}: {error}";
        });
        RunUntil(() => loaded is not null || failed is not null, "the login page's load");
        if (failed is not null)
            throw new InvalidOperationException("The login page failed to load: " + failed);
    }

    /// <summary>carol's account on the command line: the login page signs her in, and she goes straight to the hub.</summary>
    private void StartInTheHub()
    {
        _session = ClientSession.Start(["App.Bench", "-user", "carol", "-password", "carol-dev-password"]);
        RunUntil(() => MainCityManager.Instance?.state == MainCityManager.eStates.kPlaying, "the hub's entry");
    }

    /// <summary>
    /// The crowd joins while the App runs its frames, until the engine shows every member where its moves put it and
    /// each has walked, stood and jumped.
    /// </summary>
    private void JoinTheCrowd(HubCrowd crowd)
    {
        var joining = crowd.JoinAsync(CrowdMembers);
        RunUntil(() => joining.IsCompleted, "the crowd's join");
        joining.GetAwaiter().GetResult();
        RunUntil(() => StandInEngine.MembersShown() == CrowdMembers, $"the {CrowdMembers} members' avatars in the hub");
        RunUntil(() => crowd.everyMotionSent, $"a walk, a stand and a jump from each of the {CrowdMembers} members");
    }

    /// <summary>The view the case measures, opened over the hub as the player opens it.</summary>
    private void OpenTheView()
    {
        var shell = UiLogin.Instance;
        if (shell is null)
            return;
        switch (Scenario)
        {
            case AppScenario.HubFriendsPanel:
                shell.ShowFriendButtonOnClicked();
                RunUntil(() => shell.m_friendListUIPanel?.sceneObject.activeInHierarchy == true, "the friends panel");
                break;
            case AppScenario.HubChatConsole:
                var console = shell.m_voiceManager?.m_chattingRoot?.GetComponent<ConsoleController>()
                    ?? throw new InvalidOperationException("The hub has no chat console.");
                RunUntil(() => console.isActiveAndEnabled, "the chat's console button");
                console.OnLobbyTextButtonClicked();
                RunUntil(() => console.m_consoleObject?.activeInHierarchy == true, "the chat console");
                break;
            case AppScenario.HubAvatarEditor:
                var menu = MainCityManager.Instance?.m_mainCityMenu ?? throw new InvalidOperationException("The hub has no menu to open the avatar editor from.");
                menu.OnAvatarClick();
                RunUntil(() => shell.m_avatarEditor?.activeInHierarchy == true, "the avatar editor");
                RunTheShowcaseOnce(shell.m_avatarEditor!.GetComponent<AvatarMainUIBase>()
                    ?? throw new InvalidOperationException("The avatar editor has no window component."));
                break;
        }
    }

    /// <summary>
    /// The preview plays its showcase clips by turns with the idle between them, and loads a gesture's hand parts the
    /// first time it shows it: it stands idle in the steady sense once every clip has played and the first comes again.
    /// </summary>
    private void RunTheShowcaseOnce(AvatarMainUIBase editor)
    {
        var last = editor.m_animationClips.Length - 1;
        if (last < 0)
            return;
        var lastPlayed = false;
        RunUntil(() => (lastPlayed |= editor.m_aniIndex == last) && editor.m_aniIndex == 0, "every showcase clip of the avatar editor's preview");
    }

    /// <summary>
    /// The invitation poll asks every few seconds, and its frames are the ones that used to allocate: the counted
    /// frames span two of its periods and a second more before the benchmark's own iterations add theirs.
    /// </summary>
    private void RunPollPeriods()
    {
        var window = TimeSpan.FromSeconds(2 * MessageManager.InvitationPollSeconds + 1);
        for (var clock = Stopwatch.StartNew(); clock.Elapsed < window;)
            Frame();
    }

    /// <summary>
    /// Members dress as their parts' bundles come and load each gesture's hand parts the first time they show it,
    /// which goes on for a while after every one is shown, an opened view loads its pictures and items, and a world's
    /// particle effects grow their buffers until their first bursts have run their course: the case
    /// is steady once a run of frames allocates nothing, or after a bound of frames (the figures then show what
    /// still allocates).
    /// </summary>
    private void SettleQuietly()
    {
        const int QuietRun = 60, MostFrames = 3000;
        for (int frames = 0, quiet = 0; quiet < QuietRun && frames < MostFrames; frames++)
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            Frame();
            quiet = GC.GetAllocatedBytesForCurrentThread() == before ? quiet + 1 : 0;
        }
    }

    private void RunUntil(Func<bool> done, string what)
    {
        var clock = Stopwatch.StartNew();
        var frames = 0;
        while (!done())
        {
            if (clock.Elapsed > s_clock)
                throw new TimeoutException($"No {what} within {s_clock.TotalMinutes} minutes ({frames} frames); the App's log above says how far it got.");
            if (!_session.RunFrame())
                throw new InvalidOperationException($"The client stopped before {what}, after {frames} frames.");
            frames++;
        }
    }
}
