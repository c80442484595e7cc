/*
 * Turns the engine's numeric results into changes of the manager's two states, state and
 * gameLoadState, and posts the next step to the sandbox host. StartGameLoading posts the download,
 * its success code starts PreLoadMainCity, which posts the load, and PlayMainCityGame posts the
 * play request that a joined code answers. A closed connection opens a dialog whose two answers
 * both leave the hub first. mainCity must be set before loading, and roomInfo as well before
 * playing.
 */
using System.Collections;
using System.Globalization;
using Client.Core;
using Client.Host;
using Engine;

namespace Client.Shell.Hub;

// The load machine and the engine's hub events: the map's download and load, playing the hub, a closed connection.
public sealed partial class MainCityManager
{
    /// <summary>The engine's play-game results for the hub's game id (the sandbox host's hub event).</summary>
    public void OnPlayGameEvent(int code, int arg, string? gameID)
    {
        // A code without a case here changes nothing.
        switch ((ePlayGameCode)code)
        {
            case ePlayGameCode.kPlayFailed:
                state = eStates.kPlayFailed;
                gameLoadState = eGameLoadState.kIdle;
                updateState();
                break;
            case ePlayGameCode.kStopped:
                if (SandboxManager.instance is { } host)
                    host.isPlayMainCity = false;
                state = eStates.kStop;
                gameLoadState = eGameLoadState.kIdle;
                break;
            case ePlayGameCode.kJoined:
                OnJoined();
                break;
            case ePlayGameCode.kNetworkClosed:
                OnNetworkClosed(arg);
                break;
            case ePlayGameCode.kDownloadProgress:
                Log.Info(LOG_TAG + " progress " + arg.ToString(CultureInfo.InvariantCulture));
                // Only stored, because the loader reads it every frame while the state is
                // kDownloading.
                downloadProgress = arg;
                break;
            case ePlayGameCode.kDownloadFailed:
                gameLoadState = eGameLoadState.kDownloadFailed;
                updateState();
                break;
            case ePlayGameCode.kDownloadSucceeded:
                // Set before the state, since the loader reads the percent when it shows
                // kDownloadSuceess; a last report of 97 would otherwise leave the bar short of
                // full.
                downloadProgress = 100;
                gameLoadState = eGameLoadState.kDownloadSuceess;
                StartRoutine(PreLoadMainCity());
                break;
            case ePlayGameCode.kLoadSucceeded:
                gameLoadState = eGameLoadState.kLoadingSuccess;
                updateState();
                break;
            case ePlayGameCode.kLoadFailed:
                gameLoadState = eGameLoadState.kLoadingFailed;
                Log.Info("load main city map failed.");
                updateState();
                break;
        }
    }

    private void StartGameLoading()
    {
        // Checked before the state changes, so a missing answer does not leave the machine in
        // kDownloading.
        var game = mainCity ?? throw new InvalidOperationException("The hub map cannot load before a mainCity answer named the hub game.");
        gameLoadState = eGameLoadState.kDownloading;
        SandboxManager.instance?.PostPrepareMainCity(game.gameID, game.assetID, game.assetHash);
    }

    // The load step waits a frame after the download's end and another after showing the loading state.
    private IEnumerator PreLoadMainCity()
    {
        // Gives the full bar a frame on screen before kLoading hides it.
        yield return null;
        gameLoadState = eGameLoadState.kLoading;
        yield return null;
        if (mainCity is { } game)
            SandboxManager.instance?.PostLoadMainCity(game);
    }

    private IEnumerator PlayMainCityGame()
    {
        state = eStates.kPendingPlayMainCity;
        yield return null;
        // Both are read after the wait, and without either one no play request is posted.
        if (mainCity is { } game && roomInfo is { } room)
            SandboxManager.instance?.PostPlayMainCity(game, room);
    }

    private void OnJoined()
    {
        // The logged figure is the time since the application started, not the length of the join.
        Log.Info(LOG_TAG + "join Game: consume=" + Time.realtimeSinceStartup.ToString("0.0", CultureInfo.InvariantCulture));
        state = eStates.kPlaying;
        gameLoadState = eGameLoadState.kPlaying;
        RequiredShell.OnJoinMainCity();
        OnRunningStateChanged(RuntimeValue.isRunning);
        if (SandboxManager.instance is not { } host)
            return;
        host.isPlayMainCity = true;
        host.isPrepareMainCity = false;
    }

    private void OnNetworkClosed(int reason)
    {
        // The first accepted close moves the state to kPendingNetworkClosed, so a second one
        // arriving while the dialog is up is ignored and opens no second dialog.
        if (state is not (eStates.kPendingPlayMainCity or eStates.kPlaying))
        {
            Log.Info(string.Format(CultureInfo.InvariantCulture, "Ignore network close event {0} on state= {1}", reason, state));
            return;
        }
        Log.Info(LOG_TAG + "network close reason " + reason.ToString(CultureInfo.InvariantCulture));
        SandboxManager.instance?.onNetworkCloseEvent.Invoke();
        state = eStates.kPendingNetworkClosed;
        // Web views draw over dialogs, so the page has to go before the question is shown.
        RequiredShell.MainCityWebActive(false);
        var dialogs = m_networkCloseDialog ?? throw new InvalidOperationException("The hub world has no network-closed dialog host (m_networkCloseDialog).");
        dialogs.showDialog(reason, _ => OnNetworkCloseConfirmed(reason), _ => OnNetworkCloseCancelled());
    }

    private void OnNetworkCloseConfirmed(int reason)
    {
        LeaveClosedHub();
        state = eStates.kIdle;
        gameLoadState = eGameLoadState.kIdle;
        // A kSvrReplace close signs the player out instead of entering again; any other reason
        // starts the hub anew from idle.
        if (reason == (int)GameNetworkClose.eReason.kSvrReplace)
            RequiredShell.OnLogout();
        else
            StartMainCity();
    }

    private void OnNetworkCloseCancelled()
    {
        LeaveClosedHub();
        // Written before the state, because the loader takes its tip from message when it shows
        // kNetworkClosed together with Retry.
        message = LocalizationManager.TextOf(LocalizationManager.KEY_MAIN_CITY_CLOSE);
        state = eStates.kNetworkClosed;
        gameLoadState = eGameLoadState.kIdle;
    }

    private void LeaveClosedHub()
    {
        SandboxManager.instance?.GameStopped();
        // Entering kPlaying switched the loader's object off, and showing kNetworkClosed does not
        // switch it on, so without this line the tip and Retry would stay invisible.
        m_mainCityLoader?.sceneObject.SetActive(true);
        m_mainCityMenu?.sceneObject.SetActive(false);
    }
}
