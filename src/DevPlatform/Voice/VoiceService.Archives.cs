/*
 * Stores messages by channel and by account and answers searches over them. ArchiveSession and
 * ArchiveDirect create an archive at its first message; SessionArchive and AccountArchive send the
 * matching entries one frame each and then a result with the total. The dictionaries are shared
 * between connections, so they are to be touched only under _gate.
 */
namespace DevPlatform.Voice;

/// <summary>The last messages of each channel and of each account's direct messages, kept in memory and answered at most <see cref="MaxArchiveAnswer"/> at a time.</summary>
public sealed partial class VoiceService
{
    public const int MaxArchiveAnswer = 50;

    /// <summary>
    /// Keyed by channel name and not held by the VoiceChannel, so the history outlasts the channel,
    /// which LeaveLocked drops when its last member goes.
    /// </summary>
    private readonly Dictionary<string, MessageArchive<SessionEntry>> _sessionArchives = new(StringComparer.Ordinal);
    private readonly Dictionary<string, MessageArchive<AccountEntry>> _accountArchives = new(StringComparer.Ordinal);

    private void SessionArchive(VoiceConnection connection, VoiceRequest request)
    {
        var name = request.Text("channel");
        // Read before the lock, so a malformed request is refused without taking it. A max of 200
        // becomes 50 and -3 becomes 0.
        var (search, max) = (request.OptionalText("text"), Math.Clamp(request.Number("max"), 0, MaxArchiveAnswer));
        lock (_gate)
        {
            // Throws unless the connection is in the channel, so only a member can read its
            // history.
            Membership(connection, name);
            var (latest, total) = _sessionArchives.TryGetValue(name, out var archive) ? archive.Find(search, max) : ([], 0);
            foreach (var entry in latest)
                connection.Send(VoiceEvents.SessionArchiveMessage(request.Rid, name, entry));
            // Sent last, so it marks the end of the entries. Send only queues, so the lock is not
            // held for the network.
            connection.Send(VoiceEvents.Ok(request.Rid, writer => writer.WriteNumber("total", total)));
        }
    }

    private void AccountArchive(VoiceConnection connection, VoiceRequest request)
    {
        var (search, max) = (request.OptionalText("text"), Math.Clamp(request.Number("max"), 0, MaxArchiveAnswer));
        lock (_gate)
        {
            // The key is the connection's own account, so no membership check is needed; with no
            // archive yet the answer is no entries and total 0.
            var (latest, total) = _accountArchives.TryGetValue(connection.Account!, out var archive) ? archive.Find(search, max) : ([], 0);
            foreach (var entry in latest)
                connection.Send(VoiceEvents.AccountArchiveMessage(request.Rid, entry));
            connection.Send(VoiceEvents.Ok(request.Rid, writer => writer.WriteNumber("total", total)));
        }
    }

    private void ArchiveSession(string channel, SessionEntry entry)
    {
        if (!_sessionArchives.TryGetValue(channel, out var archive))
            _sessionArchives[channel] = archive = new MessageArchive<SessionEntry>(static entry => entry.Text);
        archive.Add(entry);
    }

    private void ArchiveDirect(string account, AccountEntry entry)
    {
        if (!_accountArchives.TryGetValue(account, out var archive))
            _accountArchives[account] = archive = new MessageArchive<AccountEntry>(static entry => entry.Text);
        archive.Add(entry);
    }
}
