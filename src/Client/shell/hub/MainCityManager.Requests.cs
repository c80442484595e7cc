/*
 * Takes the player from entering the hub to a joined room, one server request at a time, with the
 * state telling which answer is awaited. A good mainCity answer starts a map load if one is due
 * and sends playMainCity, whose room id feeds joinMainCity. The play, join and leave callbacks act
 * only in the state their request runs in. Failures and a joined room go to updateState, which
 * starts the hub once the map is loaded too, or offers a retry unless a load is still running.
 * OnLoginSuccess must have registered the mainCity query before it is sent here.
 */
using System.Collections;
using System.Text;
using Client.Platform;
using Engine;
using graphQLClient;

namespace Client.Shell.Hub;

// The request machine: the team-game check, then mainCity, playMainCity and joinMainCity (with the leave of a 1006 answer).
public sealed partial class MainCityManager
{
    /// <summary>
    /// Runs while the state is kReplace. A failed request, or an answer without a full team game,
    /// leads into the hub just as "no game" does.
    /// </summary>
    private IEnumerator CheckTeamGame()
    {
        var request = GraphQuery.PostRequestMessage(GraphQuery.CreateTeamInfoQuery("0", "0"));
        request.Send();
        yield return new WaitUntil(() => request.isDone);
        // Cleared before StartMainCity is called below; still set, it would start this check again
        // instead of requesting mainCity.
        requestTeamInfo = false;
        if (request.result == WebRequestResult.Success && TeamGameOf(Encoding.UTF8.GetString(request.downloadedBytes)) is { } teamGame)
        {
            // The login shell's rejoin dialog decides; declining enters the hub through StartMainCity.
            onReplaceGame.Invoke(teamGame);
            yield break;
        }
        StartMainCity();
    }

    private static PlayGameInfo? TeamGameOf(string answer)
    {
        Log.Info(LOG_TAG + answer);
        return HubAnswers.TryRead<TeamInfoData>(answer)?.data?.teamInfo is { gameInfo: not null, roomInfo: not null } teamGame ? teamGame : null;
    }

    private void SendMainCityRequest()
    {
        // A new entry arrives here as kIdle and a retry as kMainCityRequestFailed; in other
        // states, such as a request already running, the call does nothing.
        if (state is not (eStates.kIdle or eStates.kMainCityRequestFailed or eStates.kStop))
            return;
        state = eStates.kMainCityRequest;
        GraphQuery.BeginRequest(GraphQuery.MessageType.eMainCity);
    }

    private void OnMainCityRequestCallback(WebRequest request)
    {
        if (request.result == WebRequestResult.Success)
        {
            OnMainCityCallback(Encoding.UTF8.GetString(request.downloadedBytes));
            return;
        }
        Log.Info(LOG_TAG + " " + request.error);
        // A protocol error means the server did answer, with an error status; other failures are
        // shown as network trouble.
        var key = request.result == WebRequestResult.ProtocolError
            ? LocalizationManager.KEY_MAIN_CITY_GET_ROOM_FAILED
            : LocalizationManager.KEY_NETWORK_ERROR;
        message = LocalizationManager.TextOf(key);
        state = eStates.kMainCityRequestFailed;
        updateState();
    }

    private void OnMainCityCallback(string answer)
    {
        Log.Info(LOG_TAG + answer);
        if (state != eStates.kMainCityRequest)
        {
            Log.Info(LOG_TAG + "invalid state at OnMainCityCallback, state=" + state);
            return;
        }
        // Kept in a property because a later retry reads its first error code: 500 logs the player
        // out instead of sending again.
        m_mainCityRequstResult = HubAnswers.TryRead<MainCityData>(answer);
        var game = m_mainCityRequstResult?.data?.mainCity?.gameInfo;
        if (game is null || !game.valid())
        {
            // Three cases: an unreadable answer gives "data error", an answer without a game gives
            // the server's first error text, and a game that is not valid gives no text.
            message = m_mainCityRequstResult is null ? "data error" : game is null ? HubAnswers.FirstError(m_mainCityRequstResult)?.Message : null;
            state = eStates.kMainCityRequestFailed;
            updateState();
            return;
        }
        // Must be compared before mainCity is overwritten on the next line. The first good answer
        // counts as a change.
        mainCityDirty = mainCity is null || !mainCity.Equals(game);
        mainCity = game;
        state = eStates.kMainCityRequestSuccess;
        if (MapLoadIsDue())
            StartGameLoading();
        GraphQuery.RegisterMessage(GraphQuery.MessageType.ePlayMainCity,
            GraphQuery.CreatePlayMainCityQuery(new PlayMainCityInput { gameID = game.gameID, assetID = game.assetID, clientVersion = Version }),
            new GraphQuery.MessageArriveHandler { m_handler = OnPlayMainCityRequestCallback });
        SendPlayRequest(true);
    }

    // A loaded map is loaded again only when the hub game changed; a running load goes on.
    private bool MapLoadIsDue()
    {
        switch (gameLoadState)
        {
            case eGameLoadState.kIdle or eGameLoadState.kDownloadFailed or eGameLoadState.kLoadingFailed:
                return true;
            // The flag is used up here, so one change of game causes one reload.
            case eGameLoadState.kLoadingSuccess when mainCityDirty:
                mainCityDirty = false;
                return true;
            default:
                return false;
        }
    }

    /// <summary>
    /// Pass false only after a leave: the state is then kJoinRequest, which the check would refuse.
    /// </summary>
    private void SendPlayRequest(bool checkState)
    {
        if (checkState && state is not (eStates.kMainCityRequestSuccess or eStates.kPlayRequestFailed))
            return;
        state = eStates.kPlayRequest;
        playTryTimes++;
        // With a limit of 3, calls 1 to 3 send and the fourth only fails and resets the count, so
        // the next retry sends again as call 1. This also ends a cycle of 1006 answers, since each
        // leave comes back through here.
        if (playTryTimes <= MAX_TRY_TIMES)
        {
            GraphQuery.BeginRequest(GraphQuery.MessageType.ePlayMainCity);
            return;
        }
        playTryTimes = 0;
        state = eStates.kPlayRequestFailed;
        updateState();
    }

    private void OnPlayMainCityRequestCallback(GraphQuery.Status status, string answer)
    {
        Log.Info(LOG_TAG + "play callback=" + answer);
        if (state != eStates.kPlayRequest)
        {
            Log.Info("ignore play main city result.");
            return;
        }
        var parsed = status == GraphQuery.Status.Complete ? HubAnswers.TryRead<PlayMainCityData>(answer) : null;
        if (parsed?.data?.playMainCity?.roomID is { Length: > 0 } roomID)
        {
            // Holds just the id for now, which the join request reads; a good join answer replaces
            // it with the full room.
            roomInfo = new TeamRoomInfo { roomID = roomID };
            state = eStates.kPlayRequestSuccess;
            SendJoinMainCityRequest();
            return;
        }
        message = status == GraphQuery.Status.Complete ? HubAnswers.FirstError(parsed)?.Message : answer;
        state = eStates.kPlayRequestFailed;
        updateState();
    }

    private void SendJoinMainCityRequest()
    {
        // A retry after a failed join enters here directly and reuses the stored room, without a
        // new playMainCity.
        if (state is not (eStates.kPlayRequestSuccess or eStates.kJoinRequestFailed))
            return;
        state = eStates.kJoinRequest;
        var input = new JoinMainCityInput { gameID = mainCity?.gameID, assetID = mainCity?.assetID, roomID = roomInfo?.roomID, version = Version };
        GraphQuery.UnregisterMessage(GraphQuery.MessageType.eJoinMainCity);
        GraphQuery.RegisterMessage(GraphQuery.MessageType.eJoinMainCity, GraphQuery.CreateJoinMainCityQuery(input),
            new GraphQuery.MessageArriveHandler { m_handler = OnJoinRequestCallback });
        GraphQuery.BeginRequest(GraphQuery.MessageType.eJoinMainCity);
    }

    private void OnJoinRequestCallback(GraphQuery.Status status, string answer)
    {
        Log.Info(LOG_TAG + LogRedaction.Redact(answer));
        // A join answer that comes after the player left the entry (a logout, a closed connection) moves nothing.
        if (state != eStates.kJoinRequest)
        {
            Log.Info("ignore join main city result.");
            return;
        }
        var parsed = status == GraphQuery.Status.Complete ? HubAnswers.TryRead<JoinGameV1Data>(answer) : null;
        if (parsed?.data?.joinMainCity?.roomInfo is { } room && room.valid())
        {
            roomInfo = room;
            state = eStates.kJoinRequestSuccess;
            updateState();
            return;
        }
        // Code -1 with the raw answer stands when no server error can be read, and ends in the
        // default case of OnJoinFailed.
        var result = new RequestResult { state = eRequestResult.kError, code = -1, msg = answer };
        if (HubAnswers.FirstError(parsed) is { } error)
            (result.code, result.msg) = error;
        OnJoinFailed(result);
    }

    private void OnJoinFailed(RequestResult result)
    {
        switch (result.code)
        {
            // The state stays kJoinRequest during the leave, because OnLeaveGameCallback acts in
            // that state only.
            case Code.CODE_1006:
                // Still seated in another game: leave it, then ask for a hub room again.
                message = result.msg;
                GraphQuery.RegisterMessage(GraphQuery.MessageType.eLeaveGame, GraphQuery.CreateLeaveGameQuery(),
                    new GraphQuery.MessageArriveHandler { m_handler = OnLeaveGameCallback });
                GraphQuery.BeginRequest(GraphQuery.MessageType.eLeaveGame);
                return;
            // An error entry with code 0 counts as joined; roomInfo then keeps the id from
            // playMainCity.
            case CODE_SUCCESS:
                state = eStates.kJoinRequestSuccess;
                break;
            default:
                message = result.msg;
                state = eStates.kJoinRequestFailed;
                break;
        }
        updateState();
    }

    private void OnLeaveGameCallback(GraphQuery.Status status, string answer)
    {
        Log.Info(LOG_TAG + answer);
        if (state != eStates.kJoinRequest)
            return;
        if (HubAnswers.LeaveSucceeded(answer))
        {
            SendPlayRequest(false);
            return;
        }
        // The text of the 1006 answer, stored before the leave, remains the message shown for this
        // failure.
        state = eStates.kJoinRequestFailed;
        updateState();
    }
}
