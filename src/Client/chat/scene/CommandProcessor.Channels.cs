/*
 * Carries out the chat console's channel commands: connecting, leaving and switching voice,
 * inviting, declining, listing, sending text, muting and fetching history. Commands that act on a
 * session resolve their argument with FindChannelSession, while join and chatinvite use
 * ChatListChannel, which also takes numbers of invitations and available channels. Both helpers
 * print their own error, so a caller just returns on null. Numbers are positions in lists built
 * anew at each call, so they shift as channels and invitations come and go. Connecting goes
 * through ConnectAccepting, which also settles the pending invitations in m_invitedChannels.
 * Network calls end in callbacks, where success or failure is reported.
 */
using System.Text;
using Engine;
using Voice;

namespace Client.Chat;

public sealed partial class CommandProcessor
{
    /// <summary>The chat-list number of the first pending invitation; the available channels follow the invitations.</summary>
    public const int FirstInvitationNumber = 11;

    /// <summary>
    /// The notice in history spells this number out in its text, so the two have to be changed
    /// together.
    /// </summary>
    public const uint ArchiveLimit = 50;

    // The archive queries start at no particular message.
    private const int NoStartIndex = -1;

    private const string ChannelExpected = "Expected a channel name or index.";
    private const string ChannelLimit = "Channel limit exceeded. /leave one and try again.";

    /// <summary>The pending invitations, oldest first.</summary>
    public IReadOnlyList<(ChannelId Channel, AccountId Inviter)> InvitedChannels => m_invitedChannels;

    /// <summary>The active channels from 1, the pending invitations from 11, then the available channels not active.</summary>
    public Dictionary<int, ChannelId> GetChatList()
    {
        // With two active channels, one invitation and two available channels the keys are 1, 2,
        // 11, 12 and 13. The active block cannot reach 11, because VoiceServer has only ten active
        // slots; raising MaxActiveChannels means raising FirstInvitationNumber too.
        var voice = Voice;
        var list = new Dictionary<int, ChannelId>();
        var number = 1;
        foreach (var channel in voice.ActiveChannels)
            list[number++] = channel;
        number = FirstInvitationNumber;
        foreach (var (channel, _) in m_invitedChannels)
            list[number++] = channel;
        // Only active channels are left out here, so a channel that is both available and invited
        // to appears under two numbers.
        foreach (var channel in voice.AvailableExceptActiveChannels())
            list[number++] = channel;
        return list;
    }

    /// <summary>
    /// Moves the player's voice to the named channel. The channel that transmits now is told to
    /// drop its audio first, then the new one is told to connect audio and transmit; neither call
    /// waits for the other to end. Only audio is switched, so text on the old channel goes on.
    /// </summary>
    private void switchvoice(List<string> args)
    {
        if (args.Count == 0)
        {
            VoiceLogManager.LogSystemError(ChannelExpected);
            return;
        }
        if (FindChannelSession(args[0]) is not { } session)
            return;
        // A switch to the channel that already transmits skips the drop, which would otherwise cut
        // the audio requested just below.
        if (Voice.TransmittingSession is { } transmitting && transmitting != session)
        {
            transmitting.BeginSetAudioConnectedState(false, TransmitPolicy.No, Completion(transmitting.EndSetAudioConnectedState, static () => { }));
            VoiceLogManager.LogSystemInfo("Losing voice in {0}. You can still text chat.", transmitting.Channel.Name);
        }
        session.BeginSetAudioConnectedState(true, TransmitPolicy.Yes, Completion(session.EndSetAudioConnectedState,
            () => VoiceLogManager.LogSystemInfo("You are now speaking and listening in {0}.", session.Channel.Name)));
    }

    /// <summary>
    /// Drops audio on the transmitting session alone and leaves its text connection as it is, so
    /// the channel is not left.
    /// </summary>
    private void leavevoice(List<string> args)
    {
        if (Voice.TransmittingSession is not { } transmitting)
        {
            VoiceLogManager.LogSystemInfo("You are already not in voice.");
            return;
        }
        transmitting.BeginSetAudioConnectedState(false, TransmitPolicy.No, Completion(transmitting.EndSetAudioConnectedState,
            static () => VoiceLogManager.LogSystemInfo("No longer listening or speaking anywhere. You can still text chat.")));
    }

    private void join(List<string> args)
    {
        Log.Info("join++++++++++++++++++++++++");
        if (args.Count == 0)
        {
            VoiceLogManager.LogSystemError(ChannelExpected);
            return;
        }
        // Checked before the argument is resolved, so at the limit even a bad name or number gets
        // the limit message.
        if (Voice.ActiveChannels.Count() >= VoiceServer.MaxActiveChannels)
        {
            VoiceLogManager.LogSystemError(ChannelLimit);
            return;
        }
        if (ChatListChannel(args[0]) is not { } channel)
            return;
        if (Voice.IsActiveChannel(channel))
        {
            VoiceLogManager.LogSystemInfo("You are already in {0}.", channel.Name);
            return;
        }
        // The channel is watched only once the connection has succeeded, so a failed join leaves
        // nothing behind in the set of watched channels.
        ConnectAccepting(channel, () => Voice.AddInterestingChannel(channel));
    }

    /// <summary>
    /// Invites every name after the first argument. The player is connected to the channel too if
    /// not yet in it, but the invitations go out without waiting for that connection.
    /// </summary>
    private void chatinvite(List<string> args)
    {
        if (args.Count < 2)
        {
            VoiceLogManager.LogSystemError("Expected a channel name or index, and at least one username.");
            return;
        }
        if (ChatListChannel(args[0]) is not { } channel)
            return;
        if (!Voice.IsActiveChannel(channel))
        {
            if (Voice.ActiveChannels.Count() >= VoiceServer.MaxActiveChannels)
            {
                VoiceLogManager.LogSystemError(ChannelLimit);
                return;
            }
            // Unlike join, this passes an empty action, so the connection does not add the channel
            // to the watched ones. Pending invitations to the same channel are still accepted.
            ConnectAccepting(channel, static () => { });
        }
        var user = CurrentUser;
        foreach (var name in args.Skip(1))
        {
            // Each name gets its own message and its own result, so one failed invitation does not
            // stop the rest. The namespace marks the message as an invitation and the body carries
            // the channel's name.
            user.BeginSendDirectedMessage(VoiceServer.GetAccountId(name), null, null, VoiceServer.XMPP_NS_VOICE_INVITATION, channel.Name, result =>
            {
                try
                {
                    user.EndSendDirectedMessage(result);
                }
                catch (Exception error)
                {
                    Log.Warning("An invitation was not sent: " + error);
                    VoiceLogManager.LogSystemError("Failed to invite {0}: {1}", name, error.Message);
                    return;
                }
                VoiceLogManager.LogSystemInfo("{0} was invited to join {1}.", name, channel.Name);
            });
        }
    }

    private void chatlist(List<string> args)
    {
        var list = GetChatList();
        if (list.Count == 0)
        {
            VoiceLogManager.LogSystemInfo("No Channels Available.");
            return;
        }
        var activeCount = Voice.ActiveChannels.Count();
        var transmitting = Voice.TransmittingSession;
        var lines = new StringBuilder("Available Channels:");
        foreach (var (number, channel) in list)
        {
            lines.Append('\n').Append('[').Append(number).Append("]  ").Append(channel.Name);
            // Active channels hold the numbers from 1 without gaps, so comparing with their count
            // is enough to tell them from the later blocks, which start at 11.
            if (number <= activeCount)
            {
                AppendActiveChannel(lines, number, CurrentUser.GetChannelSession(channel), transmitting);
                continue;
            }
            // Turns the number back into an index of the invitations. With two pending, 11 gives 0
            // and 12 gives 1, while 13 gives 2, which is past the end and so an available channel
            // without an inviter.
            var invitation = number - FirstInvitationNumber;
            if (invitation >= 0 && invitation < m_invitedChannels.Count)
                lines.Append(" (Invite from ").Append(m_invitedChannels[invitation].Inviter.Name).Append(')');
        }
        VoiceLogManager.LogSystemInfo(lines.ToString());
    }

    /// <summary>
    /// A channel that is not found needs no message here, since FindChannelSession has already
    /// printed one.
    /// </summary>
    private void csay(List<string> args)
    {
        if (args.Count < 2)
        {
            VoiceLogManager.LogSystemError("Expected a channel name/index and message.");
            return;
        }
        if (FindChannelSession(args[0]) is { } session)
            SendText(session, Join(args.Skip(1)));
    }

    /// <summary>/1 to /10: the list still holds the command word, whose digits name the active channel.</summary>
    private void channelnumber(List<string> args)
    {
        if (args.Count < 2)
        {
            VoiceLogManager.LogSystemError("Expected a message.");
            return;
        }
        var active = Voice.ActiveChannels.ToList();
        // Cuts the first character off the command word and reads the rest as a position from 1:
        // "/3" gives 3 and picks active[2]. With two active channels 3 is out of range and gives
        // the error.
        if (!TryInteger(args[0][1..], out var n) || n < 1 || n > active.Count)
        {
            VoiceLogManager.LogSystemError(NotInChannel);
            return;
        }
        SendText(SdkClient.GetUser(m_username).GetChannelSession(active[n - 1]), Join(args.Skip(1)));
    }

    private void leave(List<string> args)
    {
        if (args.Count == 0)
        {
            VoiceLogManager.LogSystemError(ChannelExpected);
            return;
        }
        if (FindChannelSession(args[0]) is not { } session)
            return;
        session.Disconnect();
        // Takes the participant handlers off the session again; for a channel that was not watched
        // this does nothing.
        Voice.RemoveInterestingChannel(session.Channel);
    }

    /// <summary>
    /// A number declines the one invitation at that place, a name declines all invitations to that
    /// channel, whoever sent them. An argument that parses as a number is never tried as a name.
    /// </summary>
    private void chatdecline(List<string> args)
    {
        if (args.Count == 0)
        {
            VoiceLogManager.LogSystemError(ChannelExpected);
            return;
        }
        string name;
        int removed;
        if (TryInteger(args[0], out var n))
        {
            // With three pending, 12 gives position 1, the second oldest. Numbers below 11 give a
            // negative position and are refused.
            var position = n - FirstInvitationNumber;
            if (position < 0 || position >= m_invitedChannels.Count)
            {
                VoiceLogManager.LogSystemError("Invitation not found. Check /chatlist.");
                return;
            }
            // The name has to be read before the removal, after which this position holds the next
            // invitation or none.
            name = m_invitedChannels[position].Channel.Name;
            m_invitedChannels.RemoveAt(position);
            removed = 1;
        }
        else
        {
            name = args[0];
            removed = m_invitedChannels.RemoveAll(invitation => invitation.Channel.Name == name);
            if (removed == 0)
            {
                VoiceLogManager.LogSystemError("Invitation not found. Check /chatlist.");
                return;
            }
        }
        VoiceLogManager.LogSystemInfo("Invitation{0} for {1} declined.", removed >= 2 ? "s" : "", name);
    }

    private void ignore(List<string> args) => SetIgnored(args, ignored: true);

    private void unignore(List<string> args) => SetIgnored(args, ignored: false);

    private void history(List<string> args)
    {
        if (args.Count == 0)
        {
            VoiceLogManager.LogSystemError("Expected a channel name/index.");
            return;
        }
        if (FindChannelSession(args[0]) is not { } session)
            return;
        var name = session.Channel.Name;
        // A second query is refused while one runs, because the Clear below would empty the
        // archive that the running one fills.
        if (session.SessionArchiveResult.Running)
        {
            VoiceLogManager.LogSystemError("Session history for {0} already running - please wait until it completes.", name);
            return;
        }
        VoiceLogManager.LogSystemInfo("Requesting session history for {0} limited to the first 50 messages.", name);
        session.SessionArchive.Clear();
        // The words after the channel are joined into one string and handed to the query; the
        // count is capped by ArchiveLimit.
        session.BeginSessionArchiveQuery(null, null, Join(args.Skip(1)), null, ArchiveLimit, null, null, NoStartIndex, result =>
            ArchiveEnded(() => session.EndSessionArchiveQuery(result), "Done requesting session history for {0}.", name, "Failed to get session history."));
    }

    /// <summary>The channel session an argument names (an active number, else a channel name), or none with the error line.</summary>
    private IChannelSession? FindChannelSession(string argument)
    {
        var user = CurrentUser;
        IChannelSession? session;
        if (TryInteger(argument, out var n))
        {
            var active = Voice.ActiveChannels.ToList();
            // "2" picks active[1]. Numbers of invitations and available channels from /chatlist
            // lie beyond the active count and end as not found.
            session = n >= 1 && n <= active.Count ? user.GetChannelSession(active[n - 1]) : null;
        }
        else
        {
            // Searches the sessions the user already has and creates none; the name must match
            // exactly, including case.
            session = user.ChannelSessions.FirstOrDefault(s => s.Channel.Name == argument);
        }
        if (session is null)
            VoiceLogManager.LogSystemError(NotInChannel);
        return session;
    }

    /// <summary>The channel of a chat-list number, or of a name that is not reserved; none with the error line.</summary>
    private ChannelId? ChatListChannel(string argument)
    {
        if (TryInteger(argument, out var n))
        {
            // The list is rebuilt for this lookup, so a number means what it stands for now, not
            // what the last printed /chatlist showed.
            if (GetChatList().TryGetValue(n, out var listed))
                return listed;
            VoiceLogManager.LogSystemError("Invalid index. Check /chatlist or use a name.");
            return null;
        }
        // A name need not be known: any name not reserved yields a channel identity, which lets
        // join open channels that no list contains. Reserved are the game channels whose value is
        // false, compared by name alone.
        var channel = VoiceServer.GetChannelId(argument);
        if (Voice.GameChannels.Any(entry => !entry.Value && entry.Key.Name == channel.Name))
        {
            VoiceLogManager.LogSystemError("Channel reserved. Please try another.");
            return null;
        }
        return channel;
    }

    /// <summary>
    /// A kept token was refused while the voice connection came back: the login's and the hub's or game's channel's
    /// come fresh from the platform, a channel of the commands is signed here again.
    /// </summary>
    private void onTokenRefused(object? sender, TokenRefusedEventArgs e)
    {
        var manager = m_voiceManager ?? throw new InvalidOperationException("A voice token was refused with no voice chat manager to renew it.");
        // Without a channel session the refused token is the login's, and the sender is then the
        // login session itself. This has to be tested first, as both other branches need the
        // channel.
        if (e.ChannelSession is not { } channel)
            manager.RenewLoginToken((ILoginSession)sender!);
        else if (manager.IsPlatformChannel(channel.Channel))
            manager.RenewChannelToken(channel);
        else
            channel.RenewAccessToken(Session.SignedChannelToken(channel));
    }

    /// <summary>Connects the channel, accepting its pending invitations; a failed connection lets the session go.</summary>
    private void ConnectAccepting(ChannelId channel, Action joined)
    {
        var user = CurrentUser;
        var session = user.GetChannelSession(channel);
        // A copy is taken before connecting, so the callback removes just the invitations accepted
        // here. One from another inviter that arrives meanwhile stays pending.
        var accepted = m_invitedChannels.Where(invitation => invitation.Channel.Name == channel.Name).ToList();
        if (accepted.Count > 0)
            VoiceLogManager.LogSystemInfo("Accepting invite from {0} to {1}...", accepted[0].Inviter.Name, channel.Name);
        var voice = Voice;
        var transmitting = voice.AnyIsTransmittingSession;
        var token = Session.SignedChannelToken(session);
        // Text is always connected; audio and transmission only when no other session transmits,
        // so that joining a further channel does not take the voice away from the current one.
        session.BeginConnect(!transmitting, true, transmitting ? TransmitPolicy.No : TransmitPolicy.Yes, token, result =>
        {
            try
            {
                session.EndConnect(result);
            }
            catch (Exception error)
            {
                Log.Warning("Joining " + channel.Name + " failed: " + error);
                VoiceLogManager.LogSystemError("Failed to join {0}: {1}", channel.Name, error.Message);
                // The invitations are kept on this path, so the player can try to accept them
                // again.
                user.DeleteChannelSession(channel);
                return;
            }
            joined();
            m_invitedChannels.RemoveAll(accepted.Contains);
        });
    }

    private void SendText(IChannelSession session, string message) =>
        session.BeginSendText(message, Completion(session.EndSendText,
            () => VoiceLogManager.LogChannelMessage(session.Channel.Name, Account.Name, message)));

    /// <summary>
    /// Adds to the line of an active channel its voice mark and one indented line per participant,
    /// numbered from 1: the second participant of channel 3 shows as [3.2]. The muted mark covers
    /// the player's own muted microphone, a local mute and a mute for all.
    /// </summary>
    private void AppendActiveChannel(StringBuilder lines, int number, IChannelSession session, IChannelSession? transmitting)
    {
        if (session == transmitting)
            lines.Append(" [voice enabled]");
        var participant = 0;
        foreach (var member in session.Participants)
        {
            lines.Append("\n\t[").Append(number).Append('.').Append(++participant).Append("]  ").Append(member.Account.Name);
            if (Voice.IsParticipantMuted(member))
                lines.Append(" [muted]");
        }
    }

    private void SetIgnored(List<string> args, bool ignored)
    {
        if (args.Count < 2)
        {
            VoiceLogManager.LogSystemError("Expected a channel name/index and username.");
            return;
        }
        var target = args[1];
        // Tested before the channel is looked up, so naming oneself gives this message even with a
        // wrong channel.
        if (target == Account.Name)
        {
            VoiceLogManager.LogSystemError(ignored ? "You can't ignore yourself." : "You can't unignore yourself.");
            return;
        }
        if (FindChannelSession(args[0]) is not { } session)
            return;
        var channel = session.Channel.Name;
        if (session.Participants.FirstOrDefault(p => p.Account.Name == target) is not { } participant)
        {
            VoiceLogManager.LogSystemError("Participant not found in {0}.", channel);
            return;
        }
        // This is the same flag that MuteOther and MuteOthers of VoiceServer set, so /unignore
        // also lifts a mute made through them. It acts for this player only and on this channel's
        // participant only.
        participant.LocalMute = ignored;
        if (ignored)
            VoiceLogManager.LogChannelInfo(channel, "{0} will be ignored in {1}.", participant.Account.Name, channel);
        else
            VoiceLogManager.LogChannelInfo(channel, "{0} is no longer ignored.", participant.Account.Name);
    }
}
