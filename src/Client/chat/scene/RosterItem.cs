namespace Client.Chat;

/// <summary>One participant entry of the roster.</summary>
public sealed class RosterItem
{
    /// <summary>The button id of an entry's speaker toggle.</summary>
    public const string ButtonIdSpeaker = "SPEAKER";

    private bool _muted;
    private bool _speaking;
    private bool _localUser;

    /// <summary>The participant's voice account name.</summary>
    public string Username { get; private set; } = "";

    /// <summary>Muting also ends the entry's speaking.</summary>
    public bool Muted
    {
        get => _muted;
        set
        {
            _muted = value;
            if (value)
                _speaking = false;
        }
    }

    /// <summary>As reported, also while muted.</summary>
    public bool Speaking
    {
        get => _speaking;
        set => _speaking = value;
    }

    /// <summary>The entry is the player.</summary>
    public bool LocalUser => _localUser;

    public void Init(string username, bool localUser)
    {
        RosterArguments.RequireName(username, nameof(username));
        Username = username;
        _localUser = localUser;
    }
}
