/*
 * Runs the chat's slash commands for friends, muting, presence, whispers, replies and the account
 * archive. Each handler takes its already split arguments, checks them, and answers through
 * VoiceLogManager with a result or an error line. Friend and whisper commands start an
 * asynchronous operation on CurrentUser and hand it a callback from Completion, so their success
 * line appears when the operation ends, not when the command returns. Friend numbers come from one
 * shared ordering, FriendNumbering, which both the list and the removal use. Replies depend on
 * m_replyTarget, which a received whisper sets.
 */
using System.Text;
using Engine;
using Voice;

namespace Client.Chat;

public sealed partial class CommandProcessor
{
    /// <summary>One friend entry: the friend, one of its locations (none when offline) and the location's number when it has several.</summary>
    public readonly record struct FriendEntry(AccountId Friend, IPresenceLocation? Location, int LocationNumber);

    /// <summary>
    /// The friends by account name; a friend signed in at two or more places gives one entry per place. The numbers
    /// of /friendlist and /friendremove are positions in this list, from 1.
    /// </summary>
    public static List<FriendEntry> FriendNumbering(IEnumerable<(AccountId Friend, IReadOnlyCollection<IPresenceLocation> Locations)> friends)
    {
        var entries = new List<FriendEntry>();
        // Ordinal order compares character codes, so the numbering does not change with the
        // player's culture settings.
        foreach (var (friend, locations) in friends.OrderBy(static f => f.Friend.Name, StringComparer.Ordinal))
        {
            // With no location FirstOrDefault gives null, which marks the friend as offline; with
            // one it gives that place. Number 0 means no place number is shown.
            if (locations.Count < 2)
            {
                entries.Add(new FriendEntry(friend, locations.FirstOrDefault(), 0));
                continue;
            }
            // Place numbers restart at 1 for each friend. Ann at two places and Bob offline give
            // (Ann, 1), (Ann, 2), (Bob, 0), so Bob is number 3 in the list.
            var number = 0;
            foreach (var location in locations)
                entries.Add(new FriendEntry(friend, location, ++number));
        }
        return entries;
    }

    /// <summary>The /friendlist text: a title line, then one numbered line per entry with its place number and status word.</summary>
    public static string FriendListText(List<FriendEntry> entries)
    {
        var list = new StringBuilder("Friend List:");
        for (var r = 1; r <= entries.Count; r++)
        {
            // The shown number r runs from 1 while the list is indexed from 0; friendremove undoes
            // the same shift.
            var (friend, location, number) = entries[r - 1];
            list.Append('\n').Append('[').Append(r).Append("]  ").Append(friend.Name);
            if (location is null)
            {
                list.Append(" [Offline]");
                continue;
            }
            if (number > 0)
                list.Append("  (").Append(number).Append(')');
            // StatusWord gives an empty text for a status without a word of its own, such as
            // Available, and then no brackets are written.
            if (StatusWord(location.CurrentPresence.Status) is { Length: > 0 } word)
                list.Append(" [").Append(word).Append(']');
        }
        return list.ToString();
    }

    /// <summary>
    /// Built anew from the current subscriptions at each call, so a number is a position at that
    /// moment: a friend signing in at a second place moves the later entries down by one.
    /// </summary>
    private List<FriendEntry> Friends() =>
        FriendNumbering(CurrentUser.PresenceSubscriptions.Select(static s => (s.Key, (IReadOnlyCollection<IPresenceLocation>)s.Locations)));

    private void friendadd(List<string> args)
    {
        if (args.Count == 0)
        {
            VoiceLogManager.LogSystemError("expected a username.");
            return;
        }
        var target = VoiceServer.GetAccountId(args[0]);
        var user = CurrentUser;
        // Compared by account name alone, so a subscription whose AccountId differs in some other
        // part still counts as the same friend.
        if (user.PresenceSubscriptions.Keys.Any(account => account.Name == target.Name))
        {
            VoiceLogManager.LogSystemInfo("You are already friends with {0}.", target.Name);
            return;
        }
        // Begin and End must be called on the same login session, so both use the local user
        // rather than reading CurrentUser again.
        user.BeginAddPresenceSubscription(target, Completion(user.EndAddPresenceSubscription,
            () => VoiceLogManager.LogSystemInfo("{0} was added as a friend.", target.Name)));
    }

    private void friendremove(List<string> args)
    {
        if (args.Count == 0)
        {
            VoiceLogManager.LogSystemError("Expected a username or index.");
            return;
        }
        var user = CurrentUser;
        AccountId target;
        // A number is tried first, so an argument that parses as an integer is taken as a list
        // position and never looked up as a name.
        if (TryInteger(args[0], out var n))
        {
            var entries = Friends();
            // Checked before indexing: with three entries, 1 to 3 pass, while 0, 4 and negative
            // numbers end here.
            if (n < 1 || n > entries.Count)
            {
                VoiceLogManager.LogSystemError("Invalid index. Check /friendlist.");
                return;
            }
            // Entries stand for places but removal works on the friend. If Ann fills entries 1 and
            // 2, either number removes her whole subscription.
            target = entries[n - 1].Friend;
        }
        else if (user.PresenceSubscriptions.Keys.FirstOrDefault(account => account.Name == args[0]) is { } named)
        {
            // The key found in the subscriptions is used, not an id built from the typed name, so
            // the removal gets the exact AccountId that is subscribed.
            target = named;
        }
        else
        {
            VoiceLogManager.LogSystemError("You are not friends with {0}", args[0]);
            return;
        }
        user.BeginRemovePresenceSubscription(target, Completion(user.EndRemovePresenceSubscription,
            () => VoiceLogManager.LogSystemInfo("{0} is no longer a friend.", target.Name)));
    }

    private void friendlist(List<string> args)
    {
        var entries = Friends();
        if (entries.Count == 0)
            VoiceLogManager.LogSystemInfo("You have no friends. Use /friend to add some.");
        else
            VoiceLogManager.LogSystemInfo(FriendListText(entries));
    }

    private void muteme(List<string> args)
    {
        SdkClient.AudioInputDevices.Muted = true;
        VoiceLogManager.LogSystemInfo("You are now muted.");
    }

    private void unmuteme(List<string> args)
    {
        SdkClient.AudioInputDevices.Muted = false;
        VoiceLogManager.LogSystemInfo("You are now unmuted.");
    }

    private void afk(List<string> args) => TogglePresence(PresenceStatus.Away, "You have been set to away.");

    private void dnd(List<string> args) => TogglePresence(PresenceStatus.DoNotDisturb, "You have been set to busy.");

    /// <summary>
    /// The first argument is the recipient and the rest are joined again into the message, so two
    /// arguments are the least that works.
    /// </summary>
    private void whisper(List<string> args)
    {
        if (args.Count < 2)
        {
            VoiceLogManager.LogSystemError("Expected a username and message.");
            return;
        }
        SendWhisper(VoiceServer.GetAccountId(args[0]), Join(args.Skip(1)));
    }

    private void reply(List<string> args)
    {
        // The target is the sender of the latest whisper taken from the queue, and
        // LoginToVoiceServer clears it, so a new login starts with no one to reply to.
        if (m_replyTarget is not { } target)
        {
            VoiceLogManager.LogSystemError("No one to reply to.");
            return;
        }
        // Without a message the command sends nothing and just tells who would receive a reply.
        if (args.Count == 0)
        {
            VoiceLogManager.LogSystemInfo("Replies will be sent to {0}.", target.Name);
            return;
        }
        SendWhisper(target, Join(args));
    }

    private void chathelp(List<string> args) =>
        VoiceLogManager.LogSystemInfo("The slash commands are described in the voice service's developer documentation, under its slash-command reference.");

    private void archive(List<string> args)
    {
        var user = CurrentUser;
        // One query at a time: starting another would clear the results of the one still running.
        if (user.AccountArchiveResult.Running)
        {
            VoiceLogManager.LogSystemError("Account archive already running - please wait until it completes.");
            return;
        }
        var id = user.LoginSessionId.ToString();
        VoiceLogManager.LogSystemInfo("Requesting account archive for {0} limited to the first 50 messages.", id);
        var search = args.Count == 0 ? null : Join(args);
        // Archive messages stay in this collection after they are shown, so the earlier query's
        // results are emptied before the new one starts.
        user.AccountArchive.Clear();
        // This callback reports how the request itself ended. The messages arrive through
        // onAccountArchiveMessageReceived and the total through onLoginSessionPropertyChanged.
        user.BeginAccountArchiveQuery(null, null, search, null, null, ArchiveLimit, null, null, NoStartIndex, result =>
            ArchiveEnded(() => user.EndAccountArchiveQuery(result), "Done requesting account archive for {0}.", id, "Failed to get account archive."));
    }

    /// <summary>
    /// Giving the same command twice returns to Available, while a different one switches directly:
    /// away then away ends Available, away then dnd ends DoNotDisturb.
    /// </summary>
    private void TogglePresence(PresenceStatus status, string setLine)
    {
        var user = CurrentUser;
        // Read before the presence is replaced, because the line shown afterwards depends on the
        // old status.
        var back = user.Presence.Status == status;
        user.Presence = new Presence(back ? PresenceStatus.Available : status, "");
        VoiceLogManager.LogSystemInfo(back ? "You have been set to available." : setLine);
    }

    /// <summary>
    /// The whisper is written to the chat log after the send has ended well, so a failed send shows
    /// the error line instead.
    /// </summary>
    private void SendWhisper(AccountId target, string message) =>
        CurrentUser.BeginSendDirectedMessage(target, null, message, null, null, Completion(result => CurrentUser.EndSendDirectedMessage(result),
            () => VoiceLogManager.LogWhisperSent(target.Name, message)));

    /// <summary>
    /// Words for the friend list; the default is empty on purpose for FriendListText, unlike
    /// PresencePhrase, which must always complete a sentence.
    /// </summary>
    private static string StatusWord(PresenceStatus status) => status switch
    {
        PresenceStatus.Unavailable => "Offline",
        PresenceStatus.Chat => "Chatty",
        PresenceStatus.DoNotDisturb => "Do Not Disturb",
        PresenceStatus.Away => "Away",
        PresenceStatus.ExtendedAway => "Extended away",
        _ => "",
    };

    /// <summary>A completion that ends the operation, then runs <paramref name="succeeded"/>; a failure's message becomes an error line.</summary>
    private static AsyncCallback Completion(Action<IAsyncResult> end, Action succeeded) => result =>
    {
        try
        {
            // The End call rethrows the operation's failure, which is how success and failure are
            // told apart.
            end(result);
        }
        catch (Exception error)
        {
            Log.Warning("A voice command's operation failed: " + error);
            VoiceLogManager.LogSystemError(error.Message);
            return;
        }
        // Outside the try, so an exception thrown by the success action is not reported as a
        // failure of the operation.
        succeeded();
    };

    /// <summary>
    /// Works like Completion, but the player sees the fixed failedLine while the exception goes to
    /// the engine's log.
    /// </summary>
    private static void ArchiveEnded(Action end, string doneFormat, string name, string failedLine)
    {
        try
        {
            end();
        }
        catch (Exception error)
        {
            Log.Exception(error);
            VoiceLogManager.LogSystemError(failedLine);
            return;
        }
        VoiceLogManager.LogSystemInfo(doneFormat, name);
    }

    /// <summary>
    /// Commands that need the client stop here with a clear error until LoginToVoiceServer has set
    /// m_client.
    /// </summary>
    private VoiceClient SdkClient => m_client ?? throw new InvalidOperationException("The voice login has not made its client yet.");
}
