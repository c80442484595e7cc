using Engine;
using Voice;

namespace Client.Chat;

/// <summary>
/// The client of the voice service of one run, made by its <see cref="VoiceSession"/>, whose account and tokens it
/// uses: account and channel identities, the logged-in client, the channels whose participants are watched, the ten
/// active-channel slots, channel joins and leaves, mutes and audio switches, and the three plain events the scene
/// listens to, which a client of another run never raises. Main thread only.
/// </summary>
public sealed partial class VoiceServer
{
    public enum eChatCapability { kTextOnly = 0, kAudioOnly = 1, kTextAndAudio = 2 }

    public enum eChangedProperty { kNone = 0, kSpeaking = 1, kTyping = 2, kMuted = 3 }

    /// <summary>The application namespace that marks a direct message as a channel invitation; every client sends the same.</summary>
    public const string XMPP_NS_VOICE_INVITATION = "urn:voicechat:invitation";

    public const string NonEmptyArgument = "Specify a non-null/non-empty argument.";
    public const string NonNullArgument = "Specify a non-null argument.";

    private readonly VoiceSession _session;
    private VoiceClient? m_client;
    private AccountId? m_accountId;
    private Dictionary<ChannelId, bool> m_gameChannels = [];
    private Dictionary<ChannelId, eChatCapability> m_startingChannels = [];
    private readonly HashSet<ChannelId> m_interestingChannels = [];
    private readonly Dictionary<string, AccountId> m_accounts = new(StringComparer.Ordinal);

    /// <summary>The client of <paramref name="session"/>, which makes one with itself.</summary>
    internal VoiceServer(VoiceSession session)
    {
        _session = session;
    }

    /// <summary>The channels open to join (true) or reserved (false); replaced by the voice chat manager with copies of its own.</summary>
    public Dictionary<ChannelId, bool> GameChannels
    {
        get => m_gameChannels;
        set => m_gameChannels = value ?? throw new ArgumentNullException(nameof(value), NonNullArgument);
    }

    /// <summary>The channels the login connects right after it has ended.</summary>
    public Dictionary<ChannelId, eChatCapability> StartingChannels
    {
        get => m_startingChannels;
        set => m_startingChannels = value ?? throw new ArgumentNullException(nameof(value), NonNullArgument);
    }

    /// <summary>The cache of <see cref="GetAccountId"/>, by account name, kept for the process.</summary>
    public IReadOnlyDictionary<string, AccountId> ExsitingAccountIDs => m_accounts;

    /// <summary>The logged-in client, or none.</summary>
    public VoiceClient? Client => m_client;

    /// <summary>The identity of a user name; the display name of the first call for a name stays with it.</summary>
    /// <remarks>Of the current run's session, whose account gives the issuer and the domain.</remarks>
    public static AccountId GetAccountId(string name, string? displayName = null)
    {
        var session = VoiceSession.Current;
        var accounts = session.Instance.m_accounts;
        if (accounts.TryGetValue(name, out var known))
            return known;
        var made = new AccountId(session.account.s_tokenIssuer, name, session.account.s_domain, displayName);
        accounts[name] = made;
        return made;
    }

    public static ChannelId GetChannelId(string name)
    {
        var account = VoiceSession.Current.account;
        return new(account.s_tokenIssuer, name, account.s_domain, ChannelType.NonPositional);
    }

    public static string? GetDisplayName(string name) => GetAccountId(name).DisplayName;

    /// <summary>The platform user id of a voice-service user name: lower-cased, every "-" written as ":".</summary>
    public static string GetPIDName(string name) => name.ToLowerInvariant().Replace('-', ':');

    /// <summary>Takes <paramref name="client"/> as the logged-in one when its first login session is <paramref name="username"/>'s.</summary>
    public void SetClient(string username, VoiceClient client)
    {
        if (string.IsNullOrEmpty(username))
            throw new ArgumentNullException(nameof(username), NonEmptyArgument);
        ArgumentNullException.ThrowIfNull(client, nameof(client));
        var session = client.LoginSessions.FirstOrDefault();
        if (session is null || session.LoginSessionId.Name != username)
        {
            Log.Error("invalid client");
            return;
        }
        if (m_client is { } earlier)
            earlier.AudioInputDevices.PropertyChanged -= OnInputDevicesChanged;
        m_client = client;
        m_accountId = session.LoginSessionId;
        client.AudioInputDevices.PropertyChanged += OnInputDevicesChanged;
    }

    /// <summary>Logged out: no client, nothing watched, every active slot empty, the platform's tokens ended. The account cache stays.</summary>
    public void ClearClient()
    {
        _session.ForgetTokens();
        m_interestingChannels.Clear();
        Array.Clear(m_activeChannels);
        if (m_client is { } client)
            client.AudioInputDevices.PropertyChanged -= OnInputDevicesChanged;
        m_client = null;
        m_accountId = null;
    }

    /// <summary>The logged-in login session; operations that reach channel sessions need one.</summary>
    private ILoginSession LoginSession =>
        m_client is { } client && m_accountId is { } account
            ? client.GetLoginSession(account)
            : throw new InvalidOperationException("The voice service client is not logged in: no login session to reach channels through.");

    private IChannelSession ChannelSession(ChannelId channel) => LoginSession.GetChannelSession(channel);

    private static bool IsConnectingOrConnected(ConnectionState state) => state is ConnectionState.Connecting or ConnectionState.Connected;

    private static bool IsUp(IChannelSession session) => IsConnectingOrConnected(session.AudioState) || IsConnectingOrConnected(session.TextState);
}
