using Voice;
using static Client.Chat.RosterManager;
using static Client.Chat.VoiceServer;

namespace Client.Chat;

/// <summary>
/// The voice state and the channel bookkeeping of one sign-in: the channel joined last under its roster kind, the
/// channels joined since the last clear, and the one channel to connect with its capability.
/// </summary>
public sealed class GameServer
{
    public enum eGameState
    {
        kPreInit = 0,
        kInit = 1,
        kLoggedIn = 2,
        kInMainCity = 3,
        kInMatch = 4,
        kError = 5,
    }

    public readonly string m_lobbyChannel = "lobby";

    private readonly Dictionary<eRosters, ChannelId> m_rosterToChannelsDictionary = [];
    private readonly Dictionary<ChannelId, bool> m_gameChannels = [];
    private readonly Dictionary<ChannelId, eChatCapability> m_currentChannels = [];

    public eGameState CurrentState { get; set; } = eGameState.kPreInit;

    public void Init() => CurrentState = eGameState.kInit;

    public eRosters GetRosterFromChannelId(ChannelId channel)
    {
        if (channel is null)
            throw new ArgumentNullException(nameof(channel), NonEmptyArgument);
        foreach (var (roster, mapped) in m_rosterToChannelsDictionary)
        {
            if (mapped.Equals(channel))
                return roster;
        }
        return eRosters.kNone;
    }

    public ChannelId? GetChannelIdFromRoster(eRosters roster) => m_rosterToChannelsDictionary.GetValueOrDefault(roster);

    public Dictionary<ChannelId, bool> GetGameChannels() => new(m_gameChannels);

    public Dictionary<ChannelId, eChatCapability> GetCurrentChannels() => new(m_currentChannels);

    /// <summary>The channel the platform named, as it named it (not lower-cased).</summary>
    public ChannelId GetMatchChannel(string matchId) => GetChannelId(Required(matchId, nameof(matchId)));

    public ChannelId GetLobbyChannel() => GetChannelId(m_lobbyChannel.ToLowerInvariant());

    public ChannelId GetTeamChannel(string matchId, string teamId)
    {
        Required(matchId, nameof(matchId));
        Required(teamId, nameof(teamId));
        return GetChannelId((matchId + "Team" + teamId).ToLowerInvariant());
    }

    public bool JoinMainCity(string cityId) => Join(Required(cityId, nameof(cityId)), eRosters.kMainCity, eGameState.kInMainCity);

    public bool JoinMatch(string matchId) => Join(Required(matchId, nameof(matchId)), eRosters.kMatch, eGameState.kInMatch);

    /// <summary>Forgets the channels; a game's state goes back to logged in, the hub's stays.</summary>
    public void LeaveMatch()
    {
        Clear();
        if (CurrentState == eGameState.kInMatch)
            CurrentState = eGameState.kLoggedIn;
    }

    public void PerformLogin() => Clear();

    public void PerformLogout()
    {
        Clear();
        CurrentState = eGameState.kInit;
    }

    public void Clear()
    {
        m_rosterToChannelsDictionary.Clear();
        m_gameChannels.Clear();
        m_currentChannels.Clear();
    }

    // The capability is fixed at the join: a permission granted later reconnects the audio instead.
    private bool Join(string id, eRosters roster, eGameState state)
    {
        var channel = GetMatchChannel(id);
        m_rosterToChannelsDictionary[roster] = channel;
        m_gameChannels[channel] = true;
        m_currentChannels.Clear();
        m_currentChannels[channel] = MicrophonePermission.IsGranted(MicrophonePermission.RecordAudio) ? eChatCapability.kTextAndAudio : eChatCapability.kTextOnly;
        CurrentState = state;
        return true;
    }

    private static string Required(string? value, string name) =>
        string.IsNullOrEmpty(value) ? throw new ArgumentNullException(name, NonEmptyArgument) : value;
}
