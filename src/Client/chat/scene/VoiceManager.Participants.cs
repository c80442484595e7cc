/*
 * Carries mute, audio and pause changes from the player's side to the voice service, and the
 * service's participant events back to the match roster. On the way out, a roster is turned into
 * its channel through the game server's bookkeeping, and the call is dropped when there is no
 * channel. On the way in, the event's channel is turned back into a roster, where kNone means a
 * channel with no roster to update. A participant who joins also triggers a request whose answer
 * lands in the session's user info map. Init has to run first, since it attaches the event
 * handlers and the voice server used here throws without it.
 */
using System.Text.Json;
using System.Text.Json.Nodes;
using Engine;
using graphQLClient;
using Voice;
using static Client.Chat.GameServer;
using static Client.Chat.RosterManager;
using static Client.Chat.VoiceServer;

namespace Client.Chat;

public sealed partial class VoiceManager
{
    /// <summary>Connects the audio of the hub's or the game's channel and makes it transmit, then calls <paramref name="callback"/>.</summary>
    public void ReconnectAudio(Action<IAsyncResult?> callback)
    {
        // Outside the hub and a game there is no roster, so nothing is sent and the callback is
        // not called.
        if (CurrentRoster() is { } roster && m_gameServer.GetChannelIdFromRoster(roster) is { } channel)
            Voice.ReconnectAudio(channel, callback);
    }

    /// <summary>
    /// Needs no channel, unlike the muting of others, so it also reaches the voice server outside
    /// the hub and a game.
    /// </summary>
    public void OnLocalMute(bool mute)
    {
        Log.Info("GM: OnLocalMute " + (mute ? "True" : "False"));
        Voice.MuteSelf(mute);
    }

    public void OnMuteOthers(bool mute)
    {
        if (CurrentRoster() is { } roster && m_gameServer.GetChannelIdFromRoster(roster) is { } channel)
            Voice.MuteOthers(channel, mute);
    }

    /// <summary>
    /// The caller names the roster here; the voice state is not consulted. An empty user name
    /// throws even when the roster has no channel.
    /// </summary>
    public void OnMuteOther(string username, eRosters roster, bool mute)
    {
        Log.Info("GM: OnMuteOther " + (mute ? "True" : "False"));
        if (string.IsNullOrEmpty(username))
            throw new ArgumentNullException(nameof(username), NonEmptyArgument);
        if (m_gameServer.GetChannelIdFromRoster(roster) is { } channel)
            Voice.MuteOther(username, channel, mute);
    }

    public ChannelId? getChannelFromRoster(eRosters roster) => m_gameServer.GetChannelIdFromRoster(roster);

    /// <summary>Pausing the app drops the channel's audio and transmission; resuming brings them back.</summary>
    protected override void OnApplicationPause(bool paused)
    {
        // A pause can come before Init, when reaching for the voice server would throw.
        if (!m_bInitialized)
            return;
        if (CurrentRoster() is { } roster && m_gameServer.GetChannelIdFromRoster(roster) is { } channel)
            Voice.OnAppPaused(paused, channel, static _ => { });
    }

    /// <summary>
    /// Detaches before attaching, so subscribing twice to the same server still leaves one handler
    /// per event; removing a handler that is not attached does nothing.
    /// </summary>
    private void SubscribeParticipantEvents(VoiceServer voice, bool subscribe)
    {
        voice.OnAfterKeyAdded -= OnParticipantAdded;
        voice.OnBeforeKeyRemoved -= OnParticipantRemoved;
        voice.OnAfterBoolValueUpdated -= OnParticipantBoolValueChanged;
        if (!subscribe)
            return;
        voice.OnAfterKeyAdded += OnParticipantAdded;
        voice.OnBeforeKeyRemoved += OnParticipantRemoved;
        voice.OnAfterBoolValueUpdated += OnParticipantBoolValueChanged;
    }

    /// <summary>A participant joined: onto the roster of its channel, if any, and its nickname and icon are asked for.</summary>
    public void OnParticipantAdded(string username, ChannelId channel)
    {
        Log.Info("GM: OnParticipantAdded");
        if (string.IsNullOrEmpty(username))
            throw new ArgumentNullException(nameof(username), NonEmptyArgument);
        if (channel is null)
            throw new ArgumentNullException(nameof(channel), NonNullArgument);
        var roster = m_gameServer.GetRosterFromChannelId(channel);
        if (roster != eRosters.kNone)
            MatchView.AddParticipant(username, roster);
        // Asked for even when the channel has no roster.
        GraphQuery.RequestVoiceUserChattingIcon(username, OnUserInfoComplete);
    }

    /// <summary>
    /// Takes the user off the channel's roster only; the entry in the user info map stays.
    /// </summary>
    public void OnParticipantRemoved(string username, ChannelId channel)
    {
        Log.Info("GM: OnParticipantRemoved");
        if (string.IsNullOrEmpty(username))
            throw new ArgumentNullException(nameof(username), NonEmptyArgument);
        if (channel is null)
            throw new ArgumentNullException(nameof(channel), NonEmptyArgument);
        var roster = m_gameServer.GetRosterFromChannelId(channel);
        if (roster != eRosters.kNone)
            MatchView.RemoveParticipant(username, roster);
    }

    /// <summary>
    /// A muted change applies to kAll rosters and may come without a channel; a speaking change
    /// belongs to one channel and throws without it.
    /// </summary>
    public void OnParticipantBoolValueChanged(string username, ChannelId? channel, eChangedProperty property, bool value)
    {
        Log.Info("GM: OnParticipantBoolValueChanged");
        if (string.IsNullOrEmpty(username))
            throw new ArgumentNullException(nameof(username), NonEmptyArgument);
        switch (property)
        {
            case eChangedProperty.kMuted:
                MatchView.m_roster.Mute(username, eRosters.kAll, value);
                return;
            case eChangedProperty.kSpeaking:
                if (channel is null)
                    throw new ArgumentNullException(nameof(channel), NonEmptyArgument);
                // The player's own speech is reported before the roster lookup, so listeners hear
                // of it even when the channel has no roster.
                if (username == Processor.m_username)
                    ChatSceneSession.Current.SpeakDetached?.Invoke(value);
                var roster = m_gameServer.GetRosterFromChannelId(channel);
                if (roster != eRosters.kNone)
                    MatchView.m_roster.Speaking(username, roster, value);
                return;
            default:
                throw new ArgumentOutOfRangeException(nameof(property), property, "The voice chat manager takes speaking and muted changes only.");
        }
    }

    /// <summary>A user's nickname and icon address, kept (replacing an earlier entry) once the platform has answered.</summary>
    public void OnUserInfoComplete(GraphQuery.Status status, string text, string username)
    {
        if (status != GraphQuery.Status.Complete)
            return;
        try
        {
            if (JsonNode.Parse(text)?["data"]?["queryUserInfo"] is not JsonObject info)
                return;
            // The entry is replaced whole, so an m_icon held by an earlier one is not carried
            // over.
            m_userInfoMap[username] = new UserInfo
            {
                m_nickName = Text(info, "nickname"),
                m_iconUrl = Text(info, "iconURL"),
            };
        }
        catch (JsonException error)
        {
            Log.Warning("The user information answer for " + username + " is unreadable: " + error);
        }
    }

    /// <summary>
    /// A member that is missing, null or not a string gives an empty text: a nickname of 42 reads
    /// as "".
    /// </summary>
    private static string Text(JsonObject info, string name) =>
        info[name] is JsonValue value && value.TryGetValue<string>(out var text) ? text : "";

    /// <summary>Leaves the game's channel for text only, then joins the game again.</summary>
    public void PerformLeaveOnlyTextMatch()
    {
        // Read before LeaveMatch, so the voice server leaves the channels held until then; the
        // later query supplies the ones to join.
        var current = m_gameServer.GetCurrentChannels();
        m_gameServer.LeaveMatch();
        var voice = Voice;
        voice.LeaveChannels(current);
        MatchView.EndMatch();
        voice.JoinChannels(m_gameServer.GetCurrentChannels());
        voice.GameChannels = m_gameServer.GetGameChannels();
        // Takes a new join ticket, so a token answer still under way for an earlier join is
        // dropped.
        PerformJoinMatch();
    }

}
