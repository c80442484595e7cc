using Voice;

namespace Client.Chat;

/// <summary>
/// The voice chat's state of one run: the voice service account, the two tokens the platform handed out for it, the
/// voice service client (<see cref="Instance"/>) that uses them, and the chat log. One is begun at start-up with the
/// account the platform configures; a fresh run in the same process begins another, so no token outlives its run.
/// </summary>
public sealed class VoiceSession
{
    private VoiceSession(VoiceAccount account)
    {
        this.account = account;
        Instance = new VoiceServer(this);
    }

    /// <summary>The session of this run.</summary>
    public static VoiceSession Current { get; private set; } = new(VoiceAccount.None);

    public VoiceAccount account { get; }

    /// <summary>The platform's voice login token, kept for the login and its recovery; never logged.</summary>
    public string s_voiceLoginToken { get; set; } = "";

    /// <summary>The platform's token of the hub's or the game's channel; never logged.</summary>
    public string s_voiceGameChannelToken { get; set; } = "";

    /// <summary>The voice service client of this run.</summary>
    public VoiceServer Instance { get; }

    /// <summary>The chat log's lines of this run.</summary>
    public ChatLog chatLog { get; } = new();

    /// <summary>A new session for <paramref name="voiceAccount"/>: no tokens, a voice service client logged out.</summary>
    public static VoiceSession Begin(VoiceAccount voiceAccount) => Current = new VoiceSession(voiceAccount ?? throw new ArgumentNullException(nameof(voiceAccount)));

    /// <summary>A fresh run in the same process: the same account, nothing else kept.</summary>
    internal static void Restart() => Begin(Current.account);

    /// <summary>A token for the channel of <paramref name="session"/>, signed here with the account's key for its lifetime.</summary>
    public string SignedChannelToken(IChannelSession session) => session.GetConnectToken(account.s_tokenKey, account.s_tokenExpiraion);

    /// <summary>The tokens end with the login they were handed out for.</summary>
    public void ForgetTokens()
    {
        s_voiceLoginToken = "";
        s_voiceGameChannelToken = "";
    }
}
