using Client.Core;
using Client.Host;
using Client.Shell;
using Client.Shell.Dialogs;
using Client.Shell.Hub;
using Client.Tests.Host;
using graphQLClient;

namespace Client.Tests.Shell.Hub;

/// <summary>
/// The hub world as the scene has it (its manager, loader and menu from the factory, a network-closed dialog host),
/// the sandbox host on the stand-in engine, and a platform whose answers the test gives. Frames run on the headless
/// clock; waits for the platform are bounded on the wall clock and say what was logged when they fail.
/// </summary>
public abstract class HubTest : SandboxHostTest, IAsyncLifetime
{
    /// <summary>The stand-in engine's own hub world.</summary>
    public const string HubGame = "standin-hub";

    public const string NoTeamGame = """{"data":{"teamInfo":null}}""";
    public const string HubGameAnswer =
        """{"data":{"mainCity":{"gameInfo":{"gameID":"standin-hub","gameName":"Hub","assetID":"hub-asset","assetHash":"h1","minPlayers":1,"maxPlayers":50}}}}""";
    public const string HubRoomId = "hub-room-1";
    public const string RoomAnswer = """{"data":{"playMainCity":{"roomID":"hub-room-1"}}}""";
    public const string RoomToken = "secret-room-token";
    public const string JoinedAnswer =
        """{"data":{"joinMainCity":{"roomInfo":{"roomID":"hub-room-1","roomAddr":"127.0.0.1","roomPort":7100,"roomToken":"secret-room-token"}}}}""";

    internal ScriptedPlatform Platform { get; private set; } = null!;

    protected SandboxManager Host { get; private set; } = null!;

    protected RecordingShell Shell { get; } = new();

    protected MainCityManager Manager { get; private set; } = null!;

    protected MainCityLoader Loader { get; private set; } = null!;

    protected MainCityMenu Menu { get; private set; } = null!;

    protected Canvas DialogRoot { get; private set; } = null!;

    public async Task InitializeAsync()
    {
        Host = StartHost();
        Platform = await ScriptedPlatform.StartAsync();
        GraphQuery.Create();
        GraphQuery.s_voiceLoginTokenUrl = Platform.Endpoint;
        GraphQuery.s_userToken = "alice-bearer";
        Setting.PlatformAddress = Platform.BaseAddress.ToString();
        MainCityManager.shell = Shell;
        DialogRoot = new SceneObject("HubCanvas").AddComponent<Canvas>();
        var dialogs = new SceneObject("GameNetworkClose").AddComponent<GameNetworkClose>();
        dialogs.m_dialogPrefab = DialogTemplates.PopUpDialog().sceneObject;
        dialogs.m_dialogRoot = DialogRoot;
        (Manager, Loader, Menu) = HubScreens.Build(DialogRoot, dialogs);
        Headless.RunFrames(1);
    }

    public async Task DisposeAsync()
    {
        MainCityManager.shell = null;
        await Platform.DisposeAsync();
    }

    /// <summary>Runs frames until the client's next request arrives; it must be of <paramref name="operation"/>.</summary>
    internal ScriptedPlatform.Call Next(string operation)
    {
        ScriptedPlatform.Call? call = null;
        RunUntil(() => (call = Platform.TryTake(TimeSpan.Zero)) is not null, $"A {operation} request");
        Assert.True(call!.Operation == operation, $"Expected a {operation} request, got {call.Operation}: {call.Query}");
        return call;
    }

    /// <summary>Runs frames until <paramref name="done"/> holds, for answers that come over a socket.</summary>
    protected void RunUntil(Func<bool> done, string what) =>
        ScriptedPlatform.RunFramesUntil(Headless, done, () => $"{what} did not happen; the state is {Manager.state}/{Manager.gameLoadState}. Logged:\n{LogText()}");

    /// <summary>Runs frames until the request state is <paramref name="state"/>.</summary>
    protected void RunUntil(MainCityManager.eStates state) => RunUntil(() => Manager.state == state, "The state " + state);

    /// <summary>Runs <paramref name="frames"/> frames, then checks that no request came, also after a wall-clock pause.</summary>
    protected void AssertNothingSent(int frames = 30)
    {
        Headless.RunFrames(frames);
        var call = Platform.TryTake(TimeSpan.FromMilliseconds(200));
        Assert.True(call is null, $"Unexpected request: {call?.Query}");
    }

    /// <summary>Signs in and starts a hub entry whose team check finds no team game; the next request is mainCity.</summary>
    protected void BeginEntry()
    {
        Manager.OnLoginSuccess();
        Manager.StartMainCity();
        Next("teamInfo").Answer(NoTeamGame);
    }

    /// <summary>A hub entry up to its joinMainCity request, held: the hub game and a room are answered.</summary>
    internal ScriptedPlatform.Call EnterUpToJoin()
    {
        BeginEntry();
        return AnswerUpToJoin();
    }

    /// <summary>Answers the next mainCity and playMainCity requests with the hub game and a room; the joinMainCity request is held.</summary>
    internal ScriptedPlatform.Call AnswerUpToJoin()
    {
        Next("mainCity").Answer(HubGameAnswer);
        Next("playMainCity").Answer(RoomAnswer);
        return Next("joinMainCity");
    }

    /// <summary>Signs in and runs a whole hub entry: the team check finds no team game and every answer is good.</summary>
    protected void EnterHub()
    {
        EnterUpToJoin().Answer(JoinedAnswer);
        RunUntil(MainCityManager.eStates.kPlaying);
    }

    /// <summary>The engine reports a hub event, delivered in the next frame.</summary>
    protected void EngineReports(int code, int arg = 0)
    {
        StandInHost.QueuePlayGame(code, arg, HubGame);
        Headless.RunFrames(1);
    }

    /// <summary>The network-closed dialogs shown now.</summary>
    protected List<PopUpDialog> Dialogs()
    {
        var dialogs = new List<PopUpDialog>();
        DialogRoot.GetComponentsInChildren(dialogs, false);
        return dialogs;
    }

    protected string LogText() => string.Join('\n', Logged.Select(entry => entry.Text));

    /// <summary>The login shell as the hub sees it: every call recorded in order.</summary>
    protected sealed class RecordingShell : IHubShell
    {
        public List<string> Calls { get; } = [];

        public Action? avatarClose { get; private set; }

        public void OnJoinMainCity() => Calls.Add(nameof(OnJoinMainCity));

        public void OnLogout() => Calls.Add(nameof(OnLogout));

        public void MainCityWebActive(bool active) => Calls.Add($"{nameof(MainCityWebActive)}({active})");

        public void ToggleMainCityWeb() => Calls.Add(nameof(ToggleMainCityWeb));

        public void OpenAvatarSettingInMainCity(Action closeAction)
        {
            Calls.Add(nameof(OpenAvatarSettingInMainCity));
            avatarClose = closeAction;
        }
    }
}
