using System.Globalization;
using Engine;
using Voice;

namespace Client.Chat;

public sealed partial class CommandProcessor
{
    /// <summary>How many invitations wait at most; later ones are ignored until some are joined or declined.</summary>
    public const int MaxPendingInvitations = 20;

    /// <summary>
    /// Whispers and channel invitations, oldest first. A rejected invitation does not hold up the messages behind
    /// it. Invitations count only from friends (a presence subscription of this login), and only up to
    /// <see cref="MaxPendingInvitations"/> wait. No message text reaches the engine's log.
    /// </summary>
    private void onDirectedMessageReceived(object? sender, QueueItemAddedEventArgs<IDirectedTextMessage> e)
    {
        var queue = (MessageQueue<IDirectedTextMessage>)sender!;
        while (queue.Count > 0)
        {
            var message = queue.Dequeue();
            if (message.ApplicationStanzaNamespace != VoiceServer.XMPP_NS_VOICE_INVITATION)
            {
                VoiceLogManager.LogWhisperReceived(message.Sender.Name, message.Message ?? "");
                m_replyTarget = message.Sender;
                continue;
            }
            ReceiveInvitation(message);
        }
    }

    private void ReceiveInvitation(IDirectedTextMessage message)
    {
        var inviter = message.Sender;
        if (!CurrentUser.PresenceSubscriptions.Keys.Any(friend => friend.Name == inviter.Name))
        {
            Log.Info("Received an invitation from " + inviter.Name + ", who is not a friend: ignored.");
            return;
        }
        if (string.IsNullOrEmpty(message.ApplicationStanzaBody))
        {
            Log.Info("Received an invitation from " + inviter.Name + " that names no channel: ignored.");
            return;
        }
        TryAddInvitation(VoiceServer.GetChannelId(message.ApplicationStanzaBody), inviter);
    }

    /// <summary>Keeps an invitation to a channel the player is not in, once per channel and inviter, while fewer than the cap wait.</summary>
    internal void TryAddInvitation(ChannelId channel, AccountId inviter)
    {
        if (Voice.IsActiveChannel(channel))
        {
            Log.Info(string.Format(CultureInfo.InvariantCulture, "Received Invitation({0}, {1}). Already in Channel.", channel.Name, inviter.Name));
            return;
        }
        if (m_invitedChannels.Any(pending => pending.Channel.Equals(channel) && pending.Inviter.Equals(inviter)))
        {
            Log.Info(string.Format(CultureInfo.InvariantCulture, "Received Invitation({0}, {1}). Duplicate Invite.", channel.Name, inviter.Name));
            return;
        }
        if (m_invitedChannels.Count >= MaxPendingInvitations)
        {
            Log.Warning("Received an invitation from " + inviter.Name + " with " + MaxPendingInvitations + " already pending: ignored.");
            return;
        }
        m_invitedChannels.Add((channel, inviter));
        VoiceLogManager.LogInvitationReceived(inviter.Name, channel.Name, m_invitedChannels.Count - 1 + FirstInvitationNumber);
    }
}
