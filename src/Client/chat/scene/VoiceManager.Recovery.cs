using Engine;
using graphQLClient;
using Voice;
using static Client.Chat.GameServer;

namespace Client.Chat;

public sealed partial class VoiceManager
{
    /// <summary>What the roster shows while the voice connection comes back.</summary>
    public const string ReconnectingNotice = "Voice chat reconnecting…";

    /// <summary>What the roster shows once the voice connection did not come back.</summary>
    public const string OfflineNotice = "Voice chat offline: press the microphone to try again";

    /// <summary>
    /// The voice login's state changed. Coming back from a lost connection, the roster says so; back, it shows the
    /// channel again; given up, the voice state errs and the login ends, so the next microphone press logs in anew.
    /// </summary>
    public void OnVoiceConnectionChanged(LoginState state)
    {
        switch (state)
        {
            case LoginState.Recovering:
                MatchView.VoiceNotice = ReconnectingNotice;
                break;
            case LoginState.LoggedIn:
                MatchView.VoiceNotice = null;
                break;
            case LoginState.LoggedOut when m_gameServer.CurrentState is eGameState.kLoggedIn or eGameState.kInMainCity or eGameState.kInMatch:
                Log.Warning("The voice connection did not come back: voice chat is offline until the player asks for it again.");
                m_gameServer.CurrentState = eGameState.kError;
                PerformLogout();
                MatchView.VoiceNotice = OfflineNotice;
                break;
        }
    }

    /// <summary>Whether the platform hands out the tokens of <paramref name="channel"/>: the hub's or the game's.</summary>
    public bool IsPlatformChannel(ChannelId channel) => m_gameServer.GetRosterFromChannelId(channel) != RosterManager.eRosters.kNone;

    /// <summary>Asks the platform for a fresh voice login token for <paramref name="login"/>, which its next try uses.</summary>
    public void RenewLoginToken(ILoginSession login) => RequestVoiceLoginToken((status, text) =>
    {
        if (status == GraphQuery.Status.Complete && ReadAnswer(text, GraphQuery.VoiceLoginTokenMember, "token", "id").Values is [var token, _])
        {
            Session.s_voiceLoginToken = token;
            login.RenewAccessToken(token);
        }
        else if (status is GraphQuery.Status.Complete or GraphQuery.Status.Error)
            Log.Warning("No fresh voice login token from the platform: the next try presents the kept one.");
    });

    /// <summary>Asks the platform for a fresh token of the hub's or the game's channel, which its next rejoin uses.</summary>
    public void RenewChannelToken(IChannelSession channel) => GraphQuery.RequestVoiceMatchChannel((status, text) =>
    {
        if (status == GraphQuery.Status.Complete && ReadAnswer(text, GraphQuery.VoiceGameChannelJoinTokenMember, "token", "channelID").Values is [var token, _])
        {
            Session.s_voiceGameChannelToken = token;
            channel.RenewAccessToken(token);
        }
        else if (status is GraphQuery.Status.Complete or GraphQuery.Status.Error)
            Log.Warning("No fresh token of " + channel.Channel.Name + " from the platform: its next rejoin presents the kept one.");
    });
}
