/*
 * Handles channel requests and relays audio. Each request reads its arguments first and then works
 * under _gate, which guards _channels, each channel's members and each connection's own channel
 * list; the latter two must change together. Refusals are thrown as VoiceRefusal before any state
 * changes. Answers and events are only queued under the lock, so they reach every member in the
 * order of the changes.
 */
using System.Text;

namespace DevPlatform.Voice;

/// <summary>Channels: joining with a token, leaving, the audio and speaking states, text and the relay of audio.</summary>
public sealed partial class VoiceService
{
    /// <summary>
    /// Counted in UTF-16 units, so a character outside the basic plane, such as most emoji, takes
    /// two.
    /// </summary>
    public const int MaxTextLength = 1000;

    /// <summary>
    /// Holds a channel from its first join until its last member leaves.
    /// </summary>
    private readonly Dictionary<string, VoiceChannel> _channels = new(StringComparer.Ordinal);

    /// <summary>
    /// Relays one binary frame to every other member of its channel whose audio is connected, when the sender's
    /// is; anything else is dropped and counted.
    /// </summary>
    internal void RelayAudio(VoiceConnection sender, ReadOnlySpan<byte> frame)
    {
        // Runs before the lock, so bad or excess frames cost the other connections nothing. An
        // unreadable frame does not use up the sender's rate, as the second test is then skipped.
        if (!AudioFrame.TryRead(frame, out var channelName, out var sequenceAndPacket) || !sender.AudioRate.TryTake())
        {
            Interlocked.Increment(ref _framesDropped);
            return;
        }
        lock (_gate)
        {
            var channel = sender.Departed ? null : sender.JoinedChannel(channelName);
            // Fails alike for a departed sender, a channel it is not in and a member whose audio
            // is off.
            if (channel?.MemberOf(sender) is not { Audio: true } speaker)
            {
                Interlocked.Increment(ref _framesDropped);
                return;
            }
            // Built once and shared by all the listeners' queues, so it must not be altered
            // afterwards. The account comes from the connection, so a sender cannot name another
            // one.
            var relayed = AudioFrame.Relayed(channel.NameBytes, sender.AccountBytes, sequenceAndPacket);
            foreach (var listener in channel.Members)
            {
                if (listener == speaker || !listener.Audio)
                    continue;
                // Counted per listener: with three listeners and one full queue, one frame adds
                // two relayed and one dropped.
                if (listener.Connection.SendAudio(relayed))
                    Interlocked.Increment(ref _framesRelayed);
                else
                    Interlocked.Increment(ref _framesDropped);
            }
        }
    }

    private void Join(VoiceConnection connection, VoiceRequest request)
    {
        var name = request.Text("channel");
        // The limit is in bytes: 100 characters of three bytes each make 300, over the 255
        // allowed.
        if (name.Length == 0 || Encoding.UTF8.GetByteCount(name) > VoiceChannel.MaxNameBytes)
            throw new VoiceRefusal("invalid channel name");
        var audio = request.Flag("audio");
        // Done outside the lock, so the database lookup and the hashing do not hold up other
        // connections.
        if (JoinRefusal(connection, name, request.Text("token")) is { } refusal)
            throw new VoiceRefusal(refusal);
        lock (_gate)
        {
            // A login that another one replaced while this request was on its way must not come back as a member.
            if (connection.Departed)
                throw new VoiceRefusal("not logged in");
            if (connection.Channels.Exists(channel => channel.Name == name))
                throw new VoiceRefusal("already in channel");
            // A new channel gets its first member just below, under the same lock, so no empty
            // channel stays behind. A refusal can no longer follow its creation.
            if (!_channels.TryGetValue(name, out var channel))
                _channels[name] = channel = new VoiceChannel(name);
            else if (channel.Members.Count >= Options.MaxChannelMembers)
                throw new VoiceRefusal($"channel full (at most {Options.MaxChannelMembers} members)");
            var joiner = new ChannelMember(connection, name) { Audio = audio };
            // Added before the loops, so the joiner is shown itself too. When C joins A and B, C
            // gets the result and then A, B and C, while A and B each get only C.
            channel.Members.Add(joiner);
            connection.Channels.Add(channel);
            connection.Send(VoiceEvents.Ok(request.Rid));
            foreach (var member in channel.Members)
                connection.Send(member.Shown);
            foreach (var member in channel.Members.Where(member => member != joiner))
                member.Connection.Send(joiner.Shown);
        }
    }

    /// <summary>
    /// Nothing when the token lets this account join the channel: a platform token issued to its user for the
    /// channel, or a token signed with the service's key for it. Channels the platform hands out tokens for take
    /// only the platform's.
    /// </summary>
    private string? JoinRefusal(VoiceConnection connection, string channel, string token)
    {
        // A token the database knows is judged here alone and never goes on to the signature
        // check.
        if (_database.VoiceToken(token) is { } issued)
        {
            // A token of another user, or one issued for no channel, gets the same answer as an
            // unknown one.
            if (issued.UserId != connection.UserId || issued.Channel.Length == 0)
                return SignedChannelToken.Invalid;
            return issued.Channel == channel ? null : SignedChannelToken.WrongChannel;
        }
        if (!SignedChannelToken.LooksSigned(token))
            return SignedChannelToken.Invalid;
        var refusal = SignedChannelToken.Refusal(token, Options, connection.Account!, channel, _clock.GetUtcNow());
        // Asked only once the signed token has passed, so a bad token is answered with its own
        // fault and not with "channel reserved".
        return refusal is null && _database.IsPlatformChannel(channel) ? "channel reserved" : refusal;
    }

    private void Leave(VoiceConnection connection, VoiceRequest request)
    {
        var name = request.Text("channel");
        lock (_gate)
        {
            var (channel, _) = Membership(connection, name);
            // Queued before the removal events, so the client has its result first.
            connection.Send(VoiceEvents.Ok(request.Rid));
            LeaveLocked(connection, channel, tellLeaver: true);
        }
    }

    private void SetAudio(VoiceConnection connection, VoiceRequest request)
    {
        var name = request.Text("channel");
        var connected = request.Flag("connected");
        lock (_gate)
        {
            var (channel, member) = Membership(connection, name);
            member.Audio = connected;
            // Disconnecting audio ends speaking as well; connecting it leaves speaking as it was,
            // so no member speaks without audio.
            member.Speaking &= connected;
            connection.Send(VoiceEvents.Ok(request.Rid));
            Tell(channel, VoiceEvents.ParticipantUpdated(name, member));
        }
    }

    private void Speaking(VoiceConnection connection, VoiceRequest request)
    {
        var name = request.Text("channel");
        var speaking = request.Flag("speaking");
        lock (_gate)
        {
            // A speaking change wants no answer, and one that crossed its sender's leave has nothing left to change.
            if (connection.Channels.Find(channel => channel.Name == name) is not { } channel)
                return;
            var member = channel.MemberOf(connection)!;
            // Speaking without connected audio is kept as false, and the channel is still told the
            // resulting state.
            member.Speaking = speaking && member.Audio;
            Tell(channel, VoiceEvents.ParticipantUpdated(name, member));
        }
    }

    private void Text(VoiceConnection connection, VoiceRequest request)
    {
        var name = request.Text("channel");
        var text = request.Text("text");
        if (text.Length > MaxTextLength)
            throw new VoiceRefusal("text too long");
        lock (_gate)
        {
            // Checked before the id is made and the entry archived, so a refused text leaves no
            // trace.
            var (channel, _) = Membership(connection, name);
            var entry = new SessionEntry(NextId(), connection.Account!, text, Now);
            ArchiveSession(name, entry);
            connection.Send(VoiceEvents.Ok(request.Rid, writer => writer.WriteString("id", entry.Id)));
            // The sender is a member too, so it gets its own message after the result with the
            // same id.
            Tell(channel, VoiceEvents.Message(name, connection, entry));
        }
    }

    /// <summary>
    /// The caller must hold _gate. This changes connection.Channels, so a caller leaving several
    /// channels must not be enumerating that list meanwhile.
    /// </summary>
    private void LeaveLocked(VoiceConnection connection, VoiceChannel channel, bool tellLeaver)
    {
        channel.Members.RemoveAll(member => member.Connection == connection);
        connection.Channels.Remove(channel);
        // The leaver is already out of Members, so this reaches only those who stay.
        Tell(channel, VoiceEvents.ParticipantRemoved(channel.Name, connection.Account!));
        if (tellLeaver)
        {
            // The leaver sees everyone go, itself last: when C leaves A and B, it gets the
            // removals of A, B and C.
            foreach (var member in channel.Members)
                connection.Send(VoiceEvents.ParticipantRemoved(channel.Name, member.Connection.Account!));
            connection.Send(VoiceEvents.ParticipantRemoved(channel.Name, connection.Account!));
        }
        if (channel.Members.Count == 0)
            _channels.Remove(channel.Name);
    }

    /// <summary>
    /// Needs _gate held. The member is never null here, as Join and LeaveLocked change the
    /// channel's and the connection's lists together under it.
    /// </summary>
    private static (VoiceChannel Channel, ChannelMember Member) Membership(VoiceConnection connection, string name)
    {
        var channel = connection.Channels.Find(channel => channel.Name == name) ?? throw new VoiceRefusal("not in channel");
        return (channel, channel.MemberOf(connection)!);
    }

    /// <summary>
    /// One array goes into every member's queue, so the frame is built once whatever the channel's
    /// size.
    /// </summary>
    private static void Tell(VoiceChannel channel, byte[] frame)
    {
        foreach (var member in channel.Members)
            member.Connection.Send(frame);
    }
}
