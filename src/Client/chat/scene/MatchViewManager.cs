namespace Client.Chat;

/// <summary>
/// The match view: owns the roster of the channel joined last and the player's own mute, and switches the microphone
/// off at every join.
/// </summary>
public sealed class MatchViewManager : Behaviour
{
    public RosterManager m_roster = null!;
    public FunctionButtonController? m_controller;
    public string m_username = "";
    private bool m_localMuted;

    public static event Action<bool>? LocalMuteHandler
    {
        add => ChatSceneSession.Current.LocalMuted += value;
        remove => ChatSceneSession.Current.LocalMuted -= value;
    }

    public static event Action<string, RosterManager.eRosters, bool>? MuteOtherHandler
    {
        add => ChatSceneSession.Current.OtherMuted += value;
        remove => ChatSceneSession.Current.OtherMuted -= value;
    }

    /// <summary>Setting it tells <see cref="LocalMuteHandler"/> and marks the player's entries in both rosters.</summary>
    public bool LocalMuted
    {
        get => m_localMuted;
        set
        {
            m_localMuted = value;
            ChatSceneSession.Current.LocalMuted?.Invoke(value);
            Roster.Mute(m_username, RosterManager.eRosters.kAll, value);
        }
    }

    /// <summary>A line the roster shows about the voice connection itself, or none while it is up.</summary>
    public string? VoiceNotice
    {
        get => Roster.m_voiceNotice;
        set => Roster.SetVoiceNotice(value);
    }

    public void Init()
    {
        Roster.Clear();
        VoiceNotice = null;
        LocalMuted = false;
    }

    /// <summary>A hub or game channel was joined as <paramref name="username"/>: a fresh roster, the microphone off.</summary>
    public void StartMatch(string username)
    {
        RosterArguments.RequireName(username, nameof(username));
        Roster.Clear();
        VoiceNotice = null;
        m_username = username;
        Controller.ChangeMicState(false);
    }

    public void EndMatch() => Roster.Clear();

    public void AddParticipant(string username, RosterManager.eRosters roster)
    {
        RosterArguments.RequireName(username, nameof(username));
        Roster.Add(username, roster, username == m_username);
    }

    public void RemoveParticipant(string username, RosterManager.eRosters roster)
    {
        RosterArguments.RequireName(username, nameof(username));
        Roster.Remove(username, roster);
    }

    /// <summary>A roster entry's speaker button: the player's own entry sets <see cref="LocalMuted"/>, another's asks to mute that user.</summary>
    public void OnRosterClicked(string buttonId, string username, RosterManager.eRosters roster, bool setting)
    {
        RosterArguments.RequireName(buttonId, nameof(buttonId));
        RosterArguments.RequireName(username, nameof(username));
        if (buttonId != RosterItem.ButtonIdSpeaker)
            return;
        if (username == m_username)
            LocalMuted = setting;
        else
            ChatSceneSession.Current.OtherMuted?.Invoke(username, roster, setting);
    }

    private RosterManager Roster => m_roster ?? throw new InvalidOperationException("The match view has no roster.");

    private FunctionButtonController Controller => m_controller ?? throw new InvalidOperationException("The match view has no voice buttons.");
}
