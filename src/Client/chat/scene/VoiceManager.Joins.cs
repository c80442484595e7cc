using System.Collections;
using Engine;
using graphQLClient;
using static Client.Chat.GameServer;
using static Client.Chat.RosterManager;

namespace Client.Chat;

public sealed partial class VoiceManager
{
    // Joins are numbered. The platform client hands every answer of the channel-token request to the handler
    // registered last, so only one such request is sent at a time, and an answer whose join is no longer the
    // latest is dropped: a hub answer that arrives after a game join never joins the game's roster to the hub.
    private int _joinTicket;
    private bool _joinRequestInFlight;

    public void PerformJoinMainCity() => PerformJoin(OnRequestVoiceMainCityChannelComplete);

    public void PerformJoinMatch() => PerformJoin(OnVoiceGameChannelJoinTokenComplete);

    /// <summary>Leaves the channel and forgets the game; before <see cref="Init"/> nothing. The hub's state stays.</summary>
    public void PerformLeaveMatch()
    {
        if (!m_bInitialized)
            return;
        StopAllRoutines();
        m_chattingRoot?.GetComponent<ConsoleController>()?.ClearGameChattingItems();
        Voice.LeaveAllChannels();
        m_gameServer.LeaveMatch();
        m_matchViewScript?.EndMatch();
    }

    /// <summary>Hides the chat root (the command processor logs out) and forgets the client; an error state stays.</summary>
    public void PerformLogout()
    {
        m_chattingRoot?.SetActive(false);
        m_voiceServer?.ClearClient();
        if (m_gameServer.CurrentState is eGameState.kError or eGameState.kPreInit or eGameState.kInit)
            m_gameServer.Clear();
        else
            m_gameServer.PerformLogout();
    }

    /// <summary>False while the login runs and whenever a new login or join had to start for where the player is.</summary>
    public bool CheckVoiceState()
    {
        var state = m_gameServer.CurrentState;
        if (state == eGameState.kInit)
            return false;
        Action? join = m_shell?.CurrentPlace switch
        {
            VoicePlace.kInMainCity => PerformJoinMainCity,
            VoicePlace.kInMatch => PerformJoinMatch,
            _ => null,
        };
        if (join is null || state is not (eGameState.kError or eGameState.kLoggedIn))
            return true;
        StopAllRoutines();
        join();
        return false;
    }

    /// <summary>Sends <paramref name="str"/> on the hub's or the game's channel, never echoed; dropped anywhere else.</summary>
    public void TeamTextChat(string str, bool willLog)
    {
        if (CurrentRoster() is not { } roster || m_gameServer.GetChannelIdFromRoster(roster) is not { } channel)
            return;
        Processor.ProcessCommand(string.Format(System.Globalization.CultureInfo.InvariantCulture, "/c {0} {1}", channel.Name, str), false);
    }

    // A join after an error (the hub's lost connection logs voice out, or a failed login) logs in again first and
    // waits for it: the chat root, and with it the Chat button, comes back with that login. Without a name to log in
    // under, the join ends at once in the error.
    private void PerformJoin(GraphQuery.MessageArriveDeletegate handler)
    {
        switch (m_gameServer.CurrentState)
        {
            case eGameState.kInMainCity or eGameState.kInMatch:
                PerformLeaveMatch();
                m_gameServer.CurrentState = eGameState.kLoggedIn;
                break;
            case eGameState.kError when !string.IsNullOrEmpty(Processor.m_displayName):
                PerformNetworkErrorReLogin();
                break;
        }
        StartRoutine(StartJoin(++_joinTicket, handler));
    }

    /// <summary>Waits for the login (and for an earlier join's answer), then asks for the channel token once.</summary>
    private IEnumerator StartJoin(int ticket, GraphQuery.MessageArriveDeletegate handler)
    {
        while (m_gameServer.CurrentState is eGameState.kInit or eGameState.kPreInit || _joinRequestInFlight)
            yield return null;
        if (m_gameServer.CurrentState == eGameState.kError)
            yield break;
        Voice.LeaveAllChannels();
        m_gameServer.Clear();
        _joinRequestInFlight = true;
        GraphQuery.RequestVoiceMatchChannel((status, text) => OnJoinAnswer(ticket, handler, status, text));
    }

    private void OnJoinAnswer(int ticket, GraphQuery.MessageArriveDeletegate handler, GraphQuery.Status status, string text)
    {
        _joinRequestInFlight = false;
        if (ticket != _joinTicket)
        {
            Log.Info("A channel token answer of an earlier join was dropped.");
            return;
        }
        handler(status, text);
    }

    public void OnRequestVoiceMainCityChannelComplete(GraphQuery.Status status, string text) =>
        OnChannelTokenComplete(status, text, eRosters.kMainCity, PerformJoinMainCity);

    public void OnVoiceGameChannelJoinTokenComplete(GraphQuery.Status status, string text) =>
        OnChannelTokenComplete(status, text, eRosters.kMatch, PerformJoinMatch);

    /// <summary>
    /// The channel token: with a token and a channel id the channel is joined. An error, or an answer without a token
    /// or a channel id (for the hub and a game alike), is a failed request: logged in, no channel, and the dialog
    /// whose reconnect asks again.
    /// </summary>
    private void OnChannelTokenComplete(GraphQuery.Status status, string text, eRosters roster, Action retry)
    {
        if (status is not (GraphQuery.Status.Error or GraphQuery.Status.Complete))
            return;
        var values = status == GraphQuery.Status.Complete
            ? ReadAnswer(text, GraphQuery.VoiceGameChannelJoinTokenMember, "token", "channelID").Values
            : null;
        if (values is not [var token, var channelId])
        {
            Log.Warning("The voice channel token request failed or its answer holds no token or no channel id.");
            m_gameServer.CurrentState = eGameState.kLoggedIn;
            ShowDialog(KEY_VOICE_JOIN_CHANNEL_TOKEN, retry);
            return;
        }
        Session.s_voiceGameChannelToken = token;
        if (roster == eRosters.kMainCity)
            m_gameServer.JoinMainCity(channelId);
        else
            m_gameServer.JoinMatch(channelId);
        MatchView.StartMatch(Processor.m_username);
        var voice = Voice;
        voice.ClearInterestingChannels();
        if (m_gameServer.GetChannelIdFromRoster(roster) is { } channel)
            voice.AddInterestingChannel(channel);
        voice.GameChannels = m_gameServer.GetGameChannels();
        voice.JoinChannels(m_gameServer.GetCurrentChannels());
    }

    /// <summary>The roster of where the voice state says the player is, or none outside the hub and a game.</summary>
    private eRosters? CurrentRoster() => m_gameServer.CurrentState switch
    {
        eGameState.kInMainCity => eRosters.kMainCity,
        eGameState.kInMatch => eRosters.kMatch,
        _ => null,
    };
}
