using System.Collections;
using System.Globalization;
using System.Text.Json.Nodes;
using Client.Core;
using Client.Host;
using Client.Platform;
using Client.Shell.Dialogs;
using Client.Shell.Hub;
using Client.Shell.Web;
using Client.Updates;
using Engine;
using static Client.Platform.Social.MessageManager;

namespace Client.Shell;

// The play-game flow: a start from the hub page turned into the engine's prepare and play steps, the engine's results
// for every game but the hub, the rejoin of a game after a lost connection or at the hub manager's offer, and the quit.
public sealed partial class UiLogin
{
    /// <summary>The shell's play status, and the first argument of the page's "gameStatus".</summary>
    public enum ePlayGameStatus
    {
        kFailed = 0,
        kPlayGameSuccess = 1,
        kPlayGameBusy = 2,
        kDownloading = 3,
        kDownloadingFailed = 4,
        kDownloadingSuccess = 5,
        kNotPlayGame = 6,
        kPrepareGame = 7,
        kLoadingGame = 8,
        kInvalidGame = 9,
        kInPlayGame = 10,
        kPlayGameNetClose = 11,
        kQuitingGame = 12,
    }

    public enum eDownloadState
    {
        kInvalid = 0,
        kDownloading = 1,
        kSuccess = 2,
        kFailed = 3,
    }

    /// <summary>A rejoin shows its loading state this long before the play step, so the room the platform gave is ready.</summary>
    public const float RejoinPlayDelaySeconds = 5f;

    public ePlayGameStatus mPlayGameStatus { get; private set; } = ePlayGameStatus.kNotPlayGame;

    public eDownloadState downloadState { get; private set; }

    /// <summary>The game being started or played.</summary>
    public PlayGameInfo? currentGameInfo { get; private set; }

    /// <summary>The input of the last rejoin request.</summary>
    public JoinGameV1Input? joinInput { get; private set; }

    /// <summary>The current start is a rejoin the client drives (rejoin offer or network dialog), not a start from the hub page.</summary>
    public bool m_reconnectGameByClient { get; private set; }

    /// <summary>A team invitation accepted during a match, and its game, which the hub page joins once the match is left.</summary>
    public bool m_isAcceptInvite { get; private set; }

    public string m_gameId { get; private set; } = "";

    /// <summary>The join and leave requests of games the client itself joins.</summary>
    public PlayerHubRequest? m_playerHub { get; set; }

    public UiPageReconnectGame? m_reconnectGamePage { get; set; }

    public UiLoadingGame? m_uiLoadingGame { get; set; }

    /// <summary>Raised when the hub connection closed: the friends panels and the chat console close on it.</summary>
    public event Action? NetWorkCloseEvent;

    private Routine? m_postPrepareGame;
    private Routine? m_postPlayGame;

    /// <summary>"playGame": a start from the hub page; the game and room must be objects whose ids are short plain texts.</summary>
    private void OnJsNewPlayGame(JsonNode? value)
    {
        var argument = PageArgument.ConvertJSParam(value);
        Log.Info("playGame: " + LogRedaction.Redact(argument?.ToJsonString()));
        m_reconnectGameByClient = false;
        if (PlayGameRequest.Read(argument) is not { } request)
        {
            Log.Warning("playGame: invalid game or room.");
            ReportGameStatus(ePlayGameStatus.kInvalidGame);
            return;
        }
        if (mPlayGameStatus != ePlayGameStatus.kNotPlayGame)
        {
            ReportGameStatus(ePlayGameStatus.kPlayGameBusy);
            return;
        }
        currentGameInfo = request;
        BeginPrepare();
    }

    /// <summary>The engine's play-game results for every game but the hub; the player build only.</summary>
    public void OnPlayGameEvent(int code, int arg, string? gameID)
    {
        if (!Setting.OnlyPlayer)
            return;
        switch ((ePlayGameCode)code)
        {
            case ePlayGameCode.kDownloadProgress:
                OnGameDownloadProgress(arg);
                break;
            case ePlayGameCode.kDownloadFailed:
                OnGameDownloadFailed();
                break;
            case ePlayGameCode.kDownloadSucceeded:
                OnGameDownloaded();
                break;
            case ePlayGameCode.kPlayFailed:
                OnPlayFailed();
                break;
            case ePlayGameCode.kJoined:
                OnGameJoined(arg);
                break;
            case ePlayGameCode.kStopped:
                OnGameStopped();
                break;
            case ePlayGameCode.kNetworkClosed:
                OnGameNetworkClosed(arg);
                break;
        }
    }

    /// <summary>The hub manager found the player still in a team game: offer to rejoin it.</summary>
    public void replaceGame(PlayGameInfo game)
    {
        currentGameInfo = game;
        if (!Setting.OnlyPlayer)
            return;
        DialogHost.showDialog(
            LocalizationManager.TextOf(LocalizationManager.KEY_REPLACE_GAME),
            LocalizationManager.TextOf(LocalizationManager.KEY_REJOIN),
            LocalizationManager.TextOf(LocalizationManager.KEY_NOPE),
            AcceptRejoinOffer,
            StartMainCity);
    }

    /// <summary>The join requester's one answer to a rejoin: a room goes on to the prepare step, anything else fails the rejoin.</summary>
    public void OnReconnectGame(JoinGameV2Data? answer)
    {
        if (answer?.data?.joinGameV2?.roomInfo is { } room && room.valid() && currentGameInfo is { } game)
        {
            game.roomInfo = room;
            if (mPlayGameStatus == ePlayGameStatus.kNotPlayGame)
                BeginPrepare();
            return;
        }
        EndFailedRejoin();
        DestroyBrowser(eWebStyle.kMainCityWeb);
        var error = LocalizationManager.TextOf(LocalizationManager.KEY_NETWORK_CLOSE_CLIENT_TIMEOUT);
        if (answer?.errors is [var first, ..])
        {
            switch (first.extensions?.errcode)
            {
                case Code.CODE_1058:
                    OnLogout(null);
                    return;
                case Code.CODE_1006:
                    ShowEnterGameFailed();
                    return;
            }
            if (!string.IsNullOrEmpty(first.message))
                error = first.message;
        }
        DialogHost.showDialog(error, LocalizationManager.TextOf(LocalizationManager.KEY_NETWORK_RECONNCT),
            LocalizationManager.TextOf(LocalizationManager.KEY_OK), RequestRejoin, LeaveFailedRejoinForTheHub);
    }

    /// <summary>The hub connection closed: whatever was being started is dropped.</summary>
    public void OnNetworkClosed()
    {
        NetWorkCloseEvent?.Invoke();
        if (mPlayGameStatus is ePlayGameStatus.kPrepareGame or ePlayGameStatus.kLoadingGame)
            SandboxManager.instance?.CancelPlayGame();
        if (downloadState == eDownloadState.kDownloading)
        {
            downloadState = eDownloadState.kFailed;
            ReportGameStatus(ePlayGameStatus.kDownloadingFailed);
        }
        mPlayGameStatus = ePlayGameStatus.kNotPlayGame;
        StopGameStartRoutines();
    }

    /// <summary>Leaves the game for the hub (the engine then reports the stop); the hub itself cannot be quit this way.</summary>
    public void OnQuitGame()
    {
        var host = SandboxManager.instance;
        if (host is { isPlayMainCity: true })
        {
            Log.Info(CannotQuitMainCityMessage);
            return;
        }
        mPlayGameStatus = ePlayGameStatus.kQuitingGame;
        CurrentGameState = eGameState.KInit;
        VoiceLeaveMatch();
        host?.QuitToPlayerHub();
    }

    /// <summary>An accepted team invitation: in the hub the game's detail page joins the team; in a match the match is left first.</summary>
    public void OnAcceptInvite(string gameId)
    {
        switch (CurrentGameState)
        {
            case eGameState.kInMainCity:
                ShowGameDetail(gameId);
                m_webBrowser?.ExcuteJS(eWebStyle.kMainCityWeb, "joinTeam", gameId);
                break;
            case eGameState.kInMatch:
                m_isAcceptInvite = true;
                m_gameId = gameId;
                OnQuitGame();
                break;
        }
    }

    private GameNetworkClose DialogHost => Required.Present(m_gameNetworkClose, "The login shell's dialog host (m_gameNetworkClose)");

    private void ReportGameStatus(ePlayGameStatus status, int value = 0)
    {
        if (!m_reconnectGameByClient)
            m_webBrowser?.ExcuteJS(eWebStyle.kMainCityWeb, "gameStatus", (int)status, value);
    }

    private void BeginPrepare()
    {
        mPlayGameStatus = ePlayGameStatus.kPrepareGame;
        downloadState = eDownloadState.kDownloading;
        m_postPrepareGame = StartRoutine(PrepareGame());
    }

    private IEnumerator PrepareGame()
    {
        WebFullscreen();
        SetLandscapeOrientation();
        yield return null;
        var game = CurrentGame().gameInfo!;
        SandboxManager.instance?.PostPrepareGame(game.gameID, game.assetID, game.assetHash);
    }

    private IEnumerator PlayGame()
    {
        WebFullscreen();
        SetLandscapeOrientation();
        yield return null;
        if (m_reconnectGameByClient)
        {
            m_uiLoadingGame?.onLoading();
            yield return new WaitSeconds(RejoinPlayDelaySeconds);
        }
        var (game, room) = (CurrentGame().gameInfo!, CurrentGame().roomInfo!);
        SandboxManager.instance?.PostPlayGame(game.gameID, game.assetID, game.assetHash, room.roomID, room.roomAddr, room.roomPort, room.roomToken);
    }

    private PlayGameInfo CurrentGame() =>
        currentGameInfo is { gameInfo: not null, roomInfo: not null } game
            ? game
            : throw new InvalidOperationException("A game step was asked for with no current game and room (currentGameInfo).");

    private void StopGameStartRoutines()
    {
        StopRoutine(m_postPrepareGame);
        StopRoutine(m_postPlayGame);
        m_postPrepareGame = null;
        m_postPlayGame = null;
    }

    private void OnGameDownloadProgress(int percent)
    {
        if (mPlayGameStatus != ePlayGameStatus.kPrepareGame)
            LogWrongStatus("download game.");
        else if (m_reconnectGameByClient)
            m_uiLoadingGame?.onDownloading(percent);
        else
            ReportGameStatus(ePlayGameStatus.kDownloading, percent);
    }

    private void OnGameDownloadFailed()
    {
        if (mPlayGameStatus != ePlayGameStatus.kPrepareGame)
        {
            LogWrongStatus("download game failed.");
            return;
        }
        mPlayGameStatus = ePlayGameStatus.kNotPlayGame;
        ReportGameStatus(ePlayGameStatus.kDownloadingFailed);
        downloadState = eDownloadState.kFailed;
        EndFailedRejoin();
        SetLandscapeHalfPortraitFullWeb();
        Log.Info("Download Game Failed");
    }

    private void OnGameDownloaded()
    {
        if (mPlayGameStatus != ePlayGameStatus.kPrepareGame)
        {
            LogWrongStatus("download game success.");
            return;
        }
        mPlayGameStatus = ePlayGameStatus.kLoadingGame;
        if (m_reconnectGameByClient)
            m_uiLoadingGame?.onDownloading(100);
        else
            ReportGameStatus(ePlayGameStatus.kDownloadingSuccess);
        downloadState = eDownloadState.kSuccess;
        m_postPlayGame = StartRoutine(PlayGame());
    }

    // The failure is reported as failed, then the status is back to not playing: a status left failed would answer
    // every later start from the page as busy, with nothing running that could ever end it.
    private void OnPlayFailed()
    {
        mPlayGameStatus = ePlayGameStatus.kFailed;
        SandboxManager.instance?.GameStopped();
        ReportGameStatus(ePlayGameStatus.kFailed);
        EndFailedRejoin();
        SetLandscapeHalfPortraitFullWeb();
        Log.Info("Join game failed.");
        mPlayGameStatus = ePlayGameStatus.kNotPlayGame;
    }

    private void OnGameJoined(int arg)
    {
        mPlayGameStatus = ePlayGameStatus.kPlayGameSuccess;
        AnalyticsEventsManager.Instance?.OnAnyGameEnterEvent();
        if (m_reconnectGameByClient)
        {
            m_reconnectGamePage?.OnReconnectGameSuccess();
            m_reconnectGamePage?.sceneObject.SetActive(false);
            if (m_uiLoadingGame is not null)
                m_uiLoadingGame.Visible = false;
        }
        else
        {
            ReportGameStatus(ePlayGameStatus.kPlayGameSuccess);
        }
        if (arg == 0)
            SetLandscapeOrientation();
        CloseBrowserAfterFrames();
        OnJoinGame();
        if (SandboxManager.instance is { } host)
            host.isPlayGame = true;
        mPlayGameStatus = ePlayGameStatus.kInPlayGame;
    }

    /// <summary>The match services: the match's voice channel, the menu laid out for a match, the game's sound.</summary>
    private void OnJoinGame()
    {
        VoiceJoinMatch();
        CurrentGameState = eGameState.kInMatch;
        SetMenuButtonLayout(CurrentGameState);
        vantor.sandbox.binding.ssClientApi._instance?.sendCommandAudioEnable(Setting.SoundState);
    }

    private void OnGameStopped()
    {
        if (m_reconnectGameByClient)
            m_playerHub?.RequestLeaveGame(null);
        if (mPlayGameStatus is not (ePlayGameStatus.kInPlayGame or ePlayGameStatus.kQuitingGame))
            return;
        mPlayGameStatus = ePlayGameStatus.kNotPlayGame;
        m_gameNetworkClose?.DestroyDialog();
        CloseBrowser(true);
        StartMainCity();
        if (m_isAcceptInvite)
        {
            m_webBrowser?.ExcuteJS(eWebStyle.kMainCityWeb, "leaveAndJoinGame", m_gameId);
            m_isAcceptInvite = false;
            m_gameId = "";
        }
        else
        {
            m_webBrowser?.ExcuteJS(eWebStyle.kMainCityWeb, "leaveGame");
        }
        TeamLeaveGame();
    }

    private void OnGameNetworkClosed(int reason)
    {
        switch (mPlayGameStatus)
        {
            case ePlayGameStatus.kPlayGameNetClose:
                Log.Info("Network Close already, ignore.");
                return;
            case ePlayGameStatus.kNotPlayGame:
                Log.Info("Network Close on kNotPlayGame.");
                return;
        }
        mPlayGameStatus = ePlayGameStatus.kPlayGameNetClose;
        DestroyBrowser(eWebStyle.kMainCityWeb);
        DialogHost.showDialog(reason, _ => RejoinAfterNetworkClose(), _ => LeaveAfterNetworkClose());
    }

    private void RejoinAfterNetworkClose()
    {
        mPlayGameStatus = ePlayGameStatus.kNotPlayGame;
        SandboxManager.instance?.GameStopped();
        if (!Setting.OnlyPlayer)
            return;
        ArmRejoin(progress: true);
        RequestRejoin();
    }

    private void LeaveAfterNetworkClose()
    {
        mPlayGameStatus = ePlayGameStatus.kNotPlayGame;
        SandboxManager.instance?.GameStopped();
        StartMainCity();
    }

    private void AcceptRejoinOffer()
    {
        MainCityManager.Instance?.OnReplaceAccepted();
        ArmRejoin(progress: false);
        if (m_uiLoadingGame is not null)
        {
            m_uiLoadingGame.Visible = true;
            m_uiLoadingGame.onDownloading(0);
        }
        if (!RuntimeValue.isRunning)
            m_uiCamera?.sceneObject.SetActive(true);
        RequestRejoin();
    }

    /// <summary>The join request for the current game's room, with the reconnect page and the requester's callbacks set for it.</summary>
    private void ArmRejoin(bool progress)
    {
        var game = CurrentGame();
        joinInput = new JoinGameV1Input
        {
            gameID = game.gameInfo!.gameID,
            assetID = game.gameInfo.assetID,
            roomID = game.roomInfo!.roomID,
            gameToken = "",
            version = AppUpdateChecker.GetVersionString() ?? "",
        };
        var requests = Required.Present(m_playerHub, "The login shell's join requester (m_playerHub)");
        if (m_reconnectGamePage is { } page)
        {
            page.onRequestReconnect = RequestRejoin;
            page.onMainCity = StartMainCity;
            page.progressEnable = progress;
            page.sceneObject.SetActive(true);
        }
        requests.onStartJoinGame = m_reconnectGamePage is { } shown ? shown.StartReconnect : null;
        requests.onJoinGame = OnReconnectGame;
        m_reconnectGameByClient = true;
    }

    private void RequestRejoin() =>
        Required.Present(m_playerHub, "The login shell's join requester (m_playerHub)")
            .RequestJoinGame(joinInput ?? throw new InvalidOperationException("A rejoin was asked for before its join input was built."));

    /// <summary>
    /// A rejoin whose room was refused, or whose game could not be downloaded or played, leaves its loading screen,
    /// which would otherwise stay over the hub; the reconnect page offers a retry and the hub.
    /// </summary>
    private void EndFailedRejoin()
    {
        if (!m_reconnectGameByClient)
            return;
        if (m_uiLoadingGame is not null)
            m_uiLoadingGame.Visible = false;
        m_reconnectGamePage?.OnReconnectGameFailed();
    }

    private void ShowEnterGameFailed()
    {
        var dialog = DialogHost.showDialog();
        dialog.style = PopUpDialog.eStyle.kOneButton;
        dialog.Show(LocalizationManager.TextOf(LocalizationManager.KEY_RECONNECT_GAME_FAILED_1006), LeaveFailedRejoinForTheHub);
        dialog.sureText = LocalizationManager.TextOf(LocalizationManager.KEY_YES);
    }

    // A failure dialog's way to the hub takes the reconnect page away with it, as the page's own Back-to-the-hub does.
    private void LeaveFailedRejoinForTheHub()
    {
        m_reconnectGamePage?.sceneObject.SetActive(false);
        if (Setting.OnlyPlayer)
            StartMainCity();
    }

    private void LogWrongStatus(string what) =>
        Log.Info(string.Format(CultureInfo.InvariantCulture, "wrong game status {0}, {1}", mPlayGameStatus, what));
}
