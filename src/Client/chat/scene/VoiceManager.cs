using System.Text.Json;
using System.Text.Json.Nodes;
using Engine;
using graphQLClient;
using Voice;
using static Client.Chat.GameServer;

namespace Client.Chat;

/// <summary>
/// Runs voice and text chat for the signed-in player on behalf of the login shell: the voice login, the hub's or the
/// game's channel, leaving and logging out, the player's microphone and speaker buttons, the voice service's
/// participant events, team text, and the cache of chat users' nicknames and icons. Main thread only.
/// </summary>
public sealed partial class VoiceManager : Behaviour
{
    /// <summary>A chat user's nickname and icon, as the platform answers them.</summary>
    public sealed class UserInfo
    {
        public string m_nickName = "";
        public Sprite? m_icon;
        public string m_iconUrl = "";
    }

    // The shell's localization keys of the dialogs shown here.
    public const string KEY_VOICE_GET_LOGIN_TOKEN = "key_get_voice_token_error";
    public const string KEY_VOICE_JOIN_CHANNEL_TOKEN = "key_get_voice_join_channel_token";
    public const string KEY_NETWORK_RECONNCT = "reconnect";

    /// <summary>The object carrying the <see cref="MatchViewManager"/>.</summary>
    public SceneObject? m_matchView;

    /// <summary>The chat root with the command processor and the console: inactive until the voice login token has arrived.</summary>
    public SceneObject? m_chattingRoot;

    public IVoiceShell? m_shell;

    /// <summary>Raised with the player's own speech detection whenever the voice service reports it changed.</summary>
    public static event Action<bool>? s_onSpeakDetachedHandler
    {
        add => ChatSceneSession.Current.SpeakDetached += value;
        remove => ChatSceneSession.Current.SpeakDetached -= value;
    }

    /// <summary>The nicknames and icons of the run's users, by user name.</summary>
    public static Dictionary<string, UserInfo> m_userInfoMap
    {
        get => ChatSceneSession.Current.UserInfos;
        set => ChatSceneSession.Current.UserInfos = value;
    }

    /// <summary>Chat bubbles waiting for their user's nickname and icon; the console fills and reads it.</summary>
    public static Dictionary<string, List<GameChattingItem>> m_userInfoPendingMap
    {
        get => ChatSceneSession.Current.PendingUserInfos;
        set => ChatSceneSession.Current.PendingUserInfos = value;
    }

    private MatchViewManager? m_matchViewScript;
    private VoiceSession? _session;
    private VoiceServer? m_voiceServer;
    private GameServer m_gameServer = new();
    private CommandProcessor? m_commandProcessor;
    private bool m_bInitialized;

    public GameServer GameServerInst => m_gameServer;

    /// <summary>Prepares a sign-in: an empty roster, an empty user cache, a new bookkeeping in <c>kInit</c>. Always true.</summary>
    public bool Init()
    {
        m_matchViewScript = MatchView;
        m_matchViewScript.Init();
        m_userInfoMap = [];
        m_userInfoPendingMap = [];
        m_commandProcessor = m_chattingRoot?.GetComponent<CommandProcessor>()
            ?? throw new InvalidOperationException("VoiceManager.Init: the chat root carries no CommandProcessor.");
        m_bInitialized = false;
        m_gameServer = new GameServer();
        m_gameServer.Init();
        // Every sign-in runs Init again on the same component: the handlers are attached once, or each event would
        // reach the roster and the user cache once more per sign-in; a client of an earlier run is let go.
        if (m_voiceServer is { } earlier)
            SubscribeParticipantEvents(earlier, subscribe: false);
        _session = VoiceSession.Current;
        m_voiceServer = _session.Instance;
        SubscribeParticipantEvents(m_voiceServer, subscribe: true);
        m_commandProcessor.m_username = "";
        m_commandProcessor.m_voiceManager = this;
        m_bInitialized = true;
        return true;
    }

    /// <summary>Starts the voice login under <paramref name="displayName"/>; only in <c>kInit</c>, otherwise nothing.</summary>
    public void PerformLogin(string displayName)
    {
        if (m_gameServer.CurrentState != eGameState.kInit)
            return;
        m_gameServer.PerformLogin();
        Processor.m_displayName = displayName;
        var voice = Voice;
        voice.StartingChannels = m_gameServer.GetCurrentChannels();
        voice.GameChannels = m_gameServer.GetGameChannels();
        RequestVoiceLoginToken(OnVoiceLoginTokenComplete);
    }

    /// <summary>The reconnect of the voice-login failure dialog: a new login under the name already known.</summary>
    public void PerformNetworkErrorReLogin()
    {
        if (string.IsNullOrEmpty(Processor.m_displayName))
            throw new ArgumentNullException("username", VoiceServer.NonNullArgument);
        m_gameServer.CurrentState = eGameState.kInit;
        PerformLogin(Processor.m_displayName);
    }

    /// <summary>The command processor's SDK login has ended, with a client or with an error.</summary>
    public void PerformLoginResult(VoiceClient? client, Exception? error)
    {
        if (client is not null)
        {
            m_gameServer.CurrentState = eGameState.kLoggedIn;
            Voice.SetClient(Processor.m_username, client);
            return;
        }
        if (error is null)
            return;
        m_gameServer.CurrentState = eGameState.kError;
        PerformLogout();
        if (m_shell is { } shell)
            shell.HandleVoiceLoginError(error);
        else
            Log.Warning("The voice login failed and no shell shows it: " + error.Message);
    }

    private static void RequestVoiceLoginToken(GraphQuery.MessageArriveDeletegate handler)
    {
        var data = new GraphQuery.QueryData { m_url = GraphQuery.s_voiceLoginTokenUrl, m_detail = GraphQuery.s_voiceLoginTokenDetail, m_variables = [] };
        GraphQuery.RegisterMessage(GraphQuery.MessageType.eLoginVoiceToken, data, new GraphQuery.MessageArriveHandler { m_handler = handler });
        GraphQuery.BeginRequest(GraphQuery.MessageType.eLoginVoiceToken);
    }

    /// <summary>
    /// The voice login token: with a token and an account id the chat root comes up and logs in. An answer without
    /// either is a failed request like a transport error (a login that cannot start would leave the state waiting
    /// for ever); an answer with GraphQL errors gives <c>kError</c> without a dialog, and the next check logs in again.
    /// </summary>
    public void OnVoiceLoginTokenComplete(GraphQuery.Status status, string text)
    {
        switch (status)
        {
            case GraphQuery.Status.Error:
                LoginTokenFailed();
                return;
            case GraphQuery.Status.Complete:
                break;
            default:
                return;
        }
        var answer = ReadAnswer(text, GraphQuery.VoiceLoginTokenMember, "token", "id");
        if (answer.HasErrors)
        {
            m_gameServer.CurrentState = eGameState.kError;
            return;
        }
        if (answer.Values is not [var token, var id])
        {
            Log.Warning("The voice login token answer holds no token or no account id.");
            LoginTokenFailed();
            return;
        }
        Session.s_voiceLoginToken = token;
        Processor.m_username = id;
        m_chattingRoot?.SetActive(true);
    }

    private void LoginTokenFailed()
    {
        m_gameServer.CurrentState = eGameState.kError;
        ShowDialog(KEY_VOICE_GET_LOGIN_TOKEN, PerformNetworkErrorReLogin);
    }

    private void ShowDialog(string messageKey, Action confirm)
    {
        if (m_shell is not { } shell)
        {
            Log.Warning("No shell to show the dialog '" + messageKey + "' in.");
            return;
        }
        shell.ShowNetworkCloseDialog(shell.Localized(messageKey), shell.Localized(KEY_NETWORK_RECONNCT), confirm, null);
    }

    /// <summary>An answer's "errors" flag and the non-empty texts data → <paramref name="member"/> → each of <paramref name="names"/>, or no values when one lacks.</summary>
    private static (bool HasErrors, string[]? Values) ReadAnswer(string text, string member, params string[] names)
    {
        JsonObject? root;
        try
        {
            root = JsonNode.Parse(text) as JsonObject;
        }
        catch (JsonException)
        {
            return (false, null);
        }
        if (root is null)
            return (false, null);
        if (root.ContainsKey("errors"))
            return (true, null);
        if (root["data"] is not JsonObject data || data[member] is not JsonObject answer)
            return (false, null);
        var values = new string[names.Length];
        for (var i = 0; i < names.Length; i++)
        {
            if (answer[names[i]] is not JsonValue value || !value.TryGetValue<string>(out var read) || read.Length == 0)
                return (false, null);
            values[i] = read;
        }
        return (false, values);
    }

    private MatchViewManager MatchView =>
        m_matchView?.GetComponent<MatchViewManager>() ?? throw new InvalidOperationException("VoiceManager: the match view object carries no MatchViewManager.");

    private CommandProcessor Processor =>
        m_commandProcessor ?? throw new InvalidOperationException("VoiceManager is used before Init.");

    private VoiceServer Voice => m_voiceServer ?? throw new InvalidOperationException("VoiceManager is used before Init.");

    private VoiceSession Session => _session ?? throw new InvalidOperationException("VoiceManager is used before Init.");

    protected override void OnDestroy()
    {
        if (m_voiceServer is { } voice)
            SubscribeParticipantEvents(voice, subscribe: false);
    }
}
