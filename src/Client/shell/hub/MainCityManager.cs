using Client.Core;
using Client.Host;
using Client.Platform;
using Client.Updates;
using Engine;
using graphQLClient;

namespace Client.Shell.Hub;

/// <summary>
/// Brings the signed-in player into the shared hub world and keeps them there. Two machines run side by side: the
/// request state walks through the platform's hub operations (a team-game check, then mainCity, playMainCity and
/// joinMainCity), and the load state follows the sandbox host while it downloads and loads the hub map. When the
/// room is joined and the map is loaded the host is asked to play the hub in that room; the engine's hub events
/// move both machines on. The manager never calls the engine itself: it posts steps to the sandbox host.
/// </summary>
public sealed partial class MainCityManager : BehaviourSingleton<MainCityManager>
{
    public enum eStates
    {
        kIdle = 0,
        kReplace = 1,
        kMainCityRequest = 2,
        kMainCityRequestSuccess = 3,
        kMainCityRequestFailed = 4,
        kPlayRequest = 5,
        kPlayRequestSuccess = 6,
        kPlayRequestFailed = 7,
        kJoinRequest = 8,
        kJoinRequestSuccess = 9,
        kJoinRequestFailed = 10,
        kPendingPlayMainCity = 11,
        kPlaying = 12,
        kPlayFailed = 13,
        kPendingRestart = 14,
        kPendingNetworkClosed = 15,
        kNetworkClosed = 16,
        kRetry = 17,
        kStop = 18,
    }

    public enum eGameLoadState
    {
        kIdle = 0,
        kDownloading = 1,
        kDownloadSuceess = 2,
        kDownloadFailed = 3,
        kLoading = 4,
        kLoadingSuccess = 5,
        kLoadingFailed = 6,
        kPlaying = 7,
    }

    public enum eRequestResult
    {
        kSuccess = 0,
        kError = 1,
    }

    /// <summary>The outcome of one answer.</summary>
    public sealed class RequestResult
    {
        public eRequestResult state;
        public int code;
        public string? msg;
    }

    /// <summary>The success code of a join answer.</summary>
    public const int CODE_SUCCESS = 0;

    /// <summary>playMainCity requests per try cycle.</summary>
    public const int MAX_TRY_TIMES = 3;

    public const string LOG_TAG = "Log MainCity:";

    private eStates _state;
    private eGameLoadState _gameLoadState;

    /// <summary>The login shell the hub calls into; set by the shell before the hub is entered.</summary>
    public static IHubShell? shell { get; set; }

    /// <summary>The hub room: the playMainCity answer's room id, then the joinMainCity answer's room.</summary>
    public TeamRoomInfo? roomInfo { get; private set; }

    /// <summary>The hub game of the last good mainCity answer.</summary>
    public TeamGameInfo? mainCity { get; private set; }

    /// <summary>The hub game changed with the last mainCity answer.</summary>
    public bool mainCityDirty { get; private set; }

    /// <summary>The team-game check is due: at creation and after each sign-in, until it has run.</summary>
    public bool requestTeamInfo { get; private set; } = true;

    /// <summary>The failed state that a Retry from <see cref="eStates.kRetry"/> resumes.</summary>
    public eStates lastState { get; private set; }

    /// <summary>The failure text the loader shows; none when the failure has no text.</summary>
    public string? message { get; private set; }

    /// <summary>The last download percent the engine reported.</summary>
    public int downloadProgress { get; private set; }

    /// <summary>playMainCity requests made since the hub was entered (or since the last fourth call).</summary>
    public int playTryTimes { get; private set; }

    /// <summary>The last parsed mainCity answer.</summary>
    public MainCityData? m_mainCityRequstResult { get; private set; }

    /// <summary>Raised when the team-game check finds the player still in a team game; the login shell offers to rejoin it.</summary>
    public PlayerHubRequest.PlayGameRequestEvent onReplaceGame { get; } = new();

    /// <summary>The hub loader screen; set where the scene is built.</summary>
    public MainCityLoader? m_mainCityLoader;

    /// <summary>The hub menu; set where the scene is built.</summary>
    public MainCityMenu? m_mainCityMenu;

    /// <summary>The host of the network-closed dialog; set where the scene is built.</summary>
    public GameNetworkClose? m_networkCloseDialog;

    /// <summary>The request state; every change is shown by the loader.</summary>
    public eStates state
    {
        get => _state;
        private set
        {
            if (_state == value)
                return;
            _state = value;
            m_mainCityLoader?.OnMainCityStateChanged(value);
        }
    }

    /// <summary>The load state; every change is shown by the loader.</summary>
    public eGameLoadState gameLoadState
    {
        get => _gameLoadState;
        private set
        {
            if (_gameLoadState == value)
                return;
            _gameLoadState = value;
            m_mainCityLoader?.OnLoadGameStateChanged(value);
        }
    }

    private static string Version => AppUpdateChecker.GetVersionString() ?? "";

    /// <summary>The login shell, which must be set by the time the hub calls it.</summary>
    internal static IHubShell RequiredShell =>
        shell ?? throw new InvalidOperationException("The hub world has no login shell to call: MainCityManager.shell is not set.");

    protected override void Start()
    {
        m_mainCityLoader?.sceneObject.SetActive(false);
        m_mainCityMenu?.Active(false);
        if (SandboxManager.instance is { } host)
        {
            host.mainCityEvent.RemoveListener(OnPlayGameEvent);
            host.mainCityEvent.AddListener(OnPlayGameEvent);
        }
        RuntimeValue.OnRunningStateChanged -= OnRunningStateChanged;
        RuntimeValue.OnRunningStateChanged += OnRunningStateChanged;
    }

    protected override void OnDestroy()
    {
        RuntimeValue.OnRunningStateChanged -= OnRunningStateChanged;
        SandboxManager.instance?.mainCityEvent.RemoveListener(OnPlayGameEvent);
        base.OnDestroy();
    }

    /// <summary>After each sign-in: the team-game check is due again, and the mainCity request is registered (not sent).</summary>
    public void OnLoginSuccess()
    {
        requestTeamInfo = true;
        GraphQuery.RegisterMessage(GraphQuery.MessageType.eMainCity, GraphQuery.CreateMainCityQuery(Version),
            new GraphQuery.MessageArriveHandler { m_handler1 = OnMainCityRequestCallback });
    }

    /// <summary>
    /// Enters the hub: after sign-in, after a game, from the shell's rejoin and reconnect dialogs, and from the hub
    /// page. A player already in the hub (or about to be, or facing its network dialog, whose buttons decide) stays
    /// there: only the hub page that asked gives way. A new entry over the played hub would wait for ever for a map
    /// load that is not coming, under a loader with no button.
    /// </summary>
    public void StartMainCity()
    {
        if (state is eStates.kPendingPlayMainCity or eStates.kPlaying or eStates.kPendingNetworkClosed)
        {
            Log.Info(LOG_TAG + "already in the hub, state=" + state);
            RequiredShell.MainCityWebActive(false);
            return;
        }
        state = eStates.kIdle;
        if (requestTeamInfo)
        {
            state = eStates.kReplace;
            StartRoutine(CheckTeamGame());
            return;
        }
        playTryTimes = 0;
        m_mainCityLoader?.sceneObject.SetActive(true);
        SendMainCityRequest();
    }

    /// <summary>
    /// The player took the rejoin offer: the hub is not entered, so its loader, shown for the team-game check, gives way
    /// to the game's own loading screen instead of standing over the rejoined game.
    /// </summary>
    public void OnReplaceAccepted()
    {
        state = eStates.kIdle;
        m_mainCityLoader?.sceneObject.SetActive(false);
    }

    /// <summary>The loader's Retry button.</summary>
    public void Restart()
    {
        switch (state)
        {
            case eStates.kNetworkClosed:
                state = eStates.kIdle;
                StartMainCity();
                return;
            case eStates.kRetry:
                RetryFailedStep();
                return;
        }
    }

    public void OnLogout()
    {
        state = eStates.kIdle;
        gameLoadState = eGameLoadState.kIdle;
        if (Setting.OnlyPlayer)
            SandboxManager.instance?.QuitToPlayerHub();
    }

    /// <summary>The hub menu shows exactly while the engine runs the hub and the player is in it.</summary>
    public void OnRunningStateChanged(bool running)
    {
        if (m_mainCityMenu is null)
            return;
        Log.Info($"isPlayMainCity state = {state}");
        m_mainCityMenu.Active(running && state == eStates.kPlaying);
    }

    private void RetryFailedStep()
    {
        state = lastState;
        lastState = eStates.kIdle;
        switch (state)
        {
            case eStates.kJoinRequestFailed:
                SendJoinMainCityRequest();
                break;
            case eStates.kPlayRequestFailed:
                SendPlayRequest(true);
                break;
            case eStates.kMainCityRequestFailed when m_mainCityRequstResult?.FirstErrorCode() == Code.CODE_500:
                state = eStates.kIdle;
                RequiredShell.OnLogout();
                return;
            case eStates.kMainCityRequestFailed:
                SendMainCityRequest();
                break;
            case eStates.kPlayFailed:
                // The engine could not play the hub in that room: a new entry asks for a room again.
                StartMainCity();
                break;
        }
        if (gameLoadState is eGameLoadState.kLoadingFailed or eGameLoadState.kDownloadFailed)
            StartGameLoading();
    }

    /// <summary>Where the two machines meet: after every failure, a joined room and the load events.</summary>
    private void updateState()
    {
        if (gameLoadState == eGameLoadState.kLoadingSuccess && state == eStates.kJoinRequestSuccess)
        {
            StartRoutine(PlayMainCityGame());
            return;
        }
        if (state is not (eStates.kMainCityRequestFailed or eStates.kPlayRequestFailed or eStates.kJoinRequestSuccess
            or eStates.kJoinRequestFailed or eStates.kPlayFailed))
            return;
        var retry = gameLoadState switch
        {
            eGameLoadState.kIdle or eGameLoadState.kLoadingSuccess => state != eStates.kJoinRequestSuccess,
            eGameLoadState.kDownloadFailed or eGameLoadState.kLoadingFailed => true,
            _ => false,
        };
        if (!retry)
            return;
        lastState = state;
        state = eStates.kRetry;
    }
}
