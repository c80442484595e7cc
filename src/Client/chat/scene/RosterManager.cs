namespace Client.Chat;

/// <summary>
/// The participants of the hub's channel and of a game's channel, in the order they were reported, with their
/// speaking and muted marks. <see cref="Changed"/> tells a view after every change.
/// </summary>
public sealed class RosterManager : Behaviour
{
    public enum eRosters { kNone = 0, kAll = 1, kLobby = 2, kMainCity = 3, kMatch = 4, kTeam = 5 }

    public List<RosterItem> m_matchParticipants = [];
    public List<RosterItem> m_mainCityParticipants = [];

    /// <summary>What the roster says of the voice connection (reconnecting, offline), or none while it is up.</summary>
    public string? m_voiceNotice;

    /// <summary>A roster entry's button was clicked: (button id, user name, roster, setting).</summary>
    /// <remarks>For a view that lets entries be clicked; the roster view shows entries only, so nothing raises it yet.</remarks>
    public static event Action<string, string, eRosters, bool>? RosterClickedHandler
    {
        add => ChatSceneSession.Current.RosterClicked += value;
        remove => ChatSceneSession.Current.RosterClicked -= value;
    }

    /// <summary>Raised after an entry was added, removed, or changed its marks, and after the lists were emptied.</summary>
    public event Action? Changed;

    public void Add(string username, eRosters roster, bool localUser)
    {
        RosterArguments.RequireName(username, nameof(username));
        var entry = new RosterItem();
        entry.Init(username, localUser);
        Kept(roster).Add(entry);
        Changed?.Invoke();
    }

    public void Remove(string username, eRosters roster)
    {
        RosterArguments.RequireName(username, nameof(username));
        var list = Kept(roster);
        if (First(list, username) is not { } found)
            return;
        list.Remove(found);
        Changed?.Invoke();
    }

    public void SetVoiceNotice(string? notice)
    {
        if (m_voiceNotice == notice)
            return;
        m_voiceNotice = notice;
        Changed?.Invoke();
    }

    public void Clear()
    {
        m_matchParticipants.Clear();
        m_mainCityParticipants.Clear();
        Changed?.Invoke();
    }

    /// <summary>Marks the entries of <paramref name="username"/>: in the match list, the hub list, or both for <see cref="eRosters.kAll"/>.</summary>
    public void Mute(string username, eRosters roster, bool mute)
    {
        var changed = roster switch
        {
            eRosters.kMatch => SetMuted(m_matchParticipants, username, mute),
            eRosters.kMainCity => SetMuted(m_mainCityParticipants, username, mute),
            eRosters.kAll => SetMuted(m_matchParticipants, username, mute) | SetMuted(m_mainCityParticipants, username, mute),
            _ => false,
        };
        if (changed)
            Changed?.Invoke();
    }

    public void Speaking(string username, eRosters roster, bool speaking)
    {
        if (First(Kept(roster), username) is not { } found || found.Speaking == speaking)
            return;
        found.Speaking = speaking;
        Changed?.Invoke();
    }

    protected override void OnDestroy() => Clear();

    private List<RosterItem> Kept(eRosters roster) => roster switch
    {
        eRosters.kMainCity => m_mainCityParticipants,
        eRosters.kMatch => m_matchParticipants,
        _ => throw RosterArguments.NotKept(roster),
    };

    private static RosterItem? First(List<RosterItem> list, string username)
    {
        foreach (var entry in list)
            if (entry.Username == username)
                return entry;
        return null;
    }

    /// <summary>Marks the first entry of the name; true when a mark changed.</summary>
    private static bool SetMuted(List<RosterItem> list, string username, bool mute)
    {
        if (First(list, username) is not { } found)
            return false;
        var before = (found.Muted, found.Speaking);
        found.Muted = mute;
        return before != (found.Muted, found.Speaking);
    }
}
