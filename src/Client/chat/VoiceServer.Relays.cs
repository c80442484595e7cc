using System.ComponentModel;
using Engine;
using Voice;

namespace Client.Chat;

public sealed partial class VoiceServer
{
    /// <summary>A participant joined a watched channel: (account name, channel).</summary>
    public event Action<string, ChannelId>? OnAfterKeyAdded;

    /// <summary>A participant is leaving a watched channel: (account name, channel).</summary>
    public event Action<string, ChannelId>? OnBeforeKeyRemoved;

    /// <summary>Speech detection of a participant changed, a channel's audio dropped, or the player's input was (un)muted (no channel).</summary>
    public event Action<string, ChannelId?, eChangedProperty, bool>? OnAfterBoolValueUpdated;

    /// <summary>Mutes or unmutes the player's microphone for every channel; nothing while logged out.</summary>
    public void MuteSelf(bool mute)
    {
        if (m_client is { } client)
            client.AudioInputDevices.Muted = mute;
    }

    public void MuteOther(string username, ChannelId channel, bool mute)
    {
        if (ChannelSession(channel).Participants.FirstOrDefault(p => p.Account.Name == username) is { } participant)
            participant.LocalMute = mute;
    }

    /// <summary>Mutes, for the player only, everyone else in audio on the channel.</summary>
    public void MuteOthers(ChannelId channel, bool mute)
    {
        foreach (var participant in ChannelSession(channel).Participants)
        {
            if (participant.InAudio && !participant.IsSelf)
                participant.LocalMute = mute;
        }
    }

    public bool IsParticipantMuted(IParticipant player)
    {
        ArgumentNullException.ThrowIfNull(player, nameof(player));
        if (player.IsSelf && m_client is { AudioInputDevices.Muted: true } || player.LocalMute)
            return true;
        return player.IsMutedForAll;
    }

    /// <summary>Connects the channel's audio and makes it transmit; <paramref name="callback"/> gets the result, or none when the switch failed.</summary>
    public void ReconnectAudio(ChannelId id, Action<IAsyncResult?> callback) => SwitchAudio(id, connect: true, callback);

    /// <summary>Pausing drops the channel's audio and its transmission; resuming connects and transmits again.</summary>
    public void OnAppPaused(bool pause, ChannelId id, Action<IAsyncResult?> callback) => SwitchAudio(id, connect: !pause, callback);

    private void SwitchAudio(ChannelId id, bool connect, Action<IAsyncResult?> callback)
    {
        ArgumentNullException.ThrowIfNull(callback, nameof(callback));
        var session = ChannelSession(id);
        session.BeginSetAudioConnectedState(connect, connect ? TransmitPolicy.Yes : TransmitPolicy.No, result =>
        {
            try
            {
                session.EndSetAudioConnectedState(result);
            }
            catch (Exception error)
            {
                Log.Error("Audio of " + id.Name + " not switched: " + error);
                callback(null);
                return;
            }
            callback(result);
        });
    }

    private void BindParticipantRelays(IChannelSession session, bool bind)
    {
        var participants = session.Participants;
        participants.AfterKeyAdded -= OnParticipantAdded;
        participants.BeforeKeyRemoved -= OnParticipantRemoving;
        participants.AfterValueUpdated -= OnParticipantUpdated;
        if (!bind)
            return;
        participants.AfterKeyAdded += OnParticipantAdded;
        participants.BeforeKeyRemoved += OnParticipantRemoving;
        participants.AfterValueUpdated += OnParticipantUpdated;
    }

    private void OnParticipantAdded(object? sender, KeyEventArg<string> e)
    {
        if (OnAfterKeyAdded is not { } raise)
            return;
        var participant = ((ReadOnlyKeyedCollection<string, IParticipant>)sender!)[e.Key];
        raise(participant.Account.Name, participant.ParentChannelSession.Channel);
    }

    private void OnParticipantRemoving(object? sender, KeyEventArg<string> e)
    {
        if (OnBeforeKeyRemoved is not { } raise)
            return;
        var participant = ((ReadOnlyKeyedCollection<string, IParticipant>)sender!)[e.Key];
        raise(participant.Account.Name, participant.ParentChannelSession.Channel);
    }

    private void OnParticipantUpdated(object? sender, ValueEventArg<string, IParticipant> e)
    {
        if (OnAfterBoolValueUpdated is not { } raise)
            return;
        var participant = e.Value;
        var channel = participant.ParentChannelSession.Channel;
        // Energy changes come ten times a second per speaker and change nothing here: no line for them.
        if (e.PropertyName == nameof(IParticipant.AudioEnergy))
            return;
        Log.Info("SourceOnAfterValueUpdated " + participant.Account.Name + " in " + channel + ": " + e.PropertyName);
        if (e.PropertyName == nameof(IParticipant.SpeechDetected))
            raise(participant.Account.Name, channel, eChangedProperty.kSpeaking, participant.SpeechDetected);
    }

    /// <summary>Audio dropped: nobody on the channel is heard any more. Both down: the session is let go.</summary>
    private void OnChannelStateChanged(object? sender, PropertyChangedEventArgs e)
    {
        var session = (IChannelSession)sender!;
        var name = session.Channel.Name;
        if (e.PropertyName == nameof(IChannelSession.AudioState) && session.AudioState == ConnectionState.Disconnected)
        {
            Log.Info("Audio disconnect from " + name);
            foreach (var participant in session.Participants)
                OnAfterBoolValueUpdated?.Invoke(participant.Account.Name, session.Channel, eChangedProperty.kSpeaking, false);
        }
        if (e.PropertyName is nameof(IChannelSession.AudioState) or nameof(IChannelSession.TextState)
            && session.AudioState == ConnectionState.Disconnected && session.TextState == ConnectionState.Disconnected)
        {
            Log.Info("Unsubscribing from " + name);
            session.PropertyChanged -= OnChannelStateChanged;
            BindParticipantRelays(session, bind: false);
            session.Parent.DeleteChannelSession(session.Channel);
        }
    }

    private void OnInputDevicesChanged(object? sender, PropertyChangedEventArgs e)
    {
        var devices = (IAudioDevices)sender!;
        if (e.PropertyName == nameof(IAudioDevices.Muted) && m_accountId is { } account)
            OnAfterBoolValueUpdated?.Invoke(account.Name, null, eChangedProperty.kMuted, devices.Muted);
    }
}
