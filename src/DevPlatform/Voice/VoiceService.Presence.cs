using System.Net.WebSockets;

namespace DevPlatform.Voice;

/// <summary>Logins, direct messages and presence, which only ever passes between platform friends.</summary>
public sealed partial class VoiceService
{
    private readonly Dictionary<string, VoiceConnection> _online = new(StringComparer.Ordinal);

    /// <summary>The voice account of a platform user: its id with ':' written as '-'.</summary>
    internal static string AccountOf(string userId) => userId.Replace(':', '-');

    /// <summary>
    /// Leaves the connection's channels and tells its friends it is gone; the account is offline unless a newer
    /// login took its place. Safe to call again.
    /// </summary>
    internal void Depart(VoiceConnection connection)
    {
        var friends = connection.UserId is { } userId && !connection.Departed ? FriendAccounts(userId) : [];
        lock (_gate)
            DepartLocked(connection, friends);
    }

    /// <summary>Ends the user's voice login, if there is one, when their platform sign-in ends, as a login elsewhere does.</summary>
    private void EndLoginOf(string userId)
    {
        var friends = FriendAccounts(userId);
        lock (_gate)
            EndOnlineLocked(AccountOf(userId), friends, "signed out of the platform");
    }

    private void Login(VoiceConnection connection, VoiceRequest request)
    {
        if (connection.Account is not null)
            throw new VoiceRefusal("already logged in");
        CheckIdentity(request);
        var account = request.Text("account");
        var displayName = request.OptionalText("displayName") ?? account;
        var token = request.Text("token");
        if (_database.VoiceToken(token) is not { Channel: "", UserId: var userId } || AccountOf(userId) != account)
            throw new VoiceRefusal("invalid login token");
        var friends = FriendAccounts(userId);
        lock (_gate)
        {
            EndOnlineLocked(account, friends, "logged in elsewhere");
            connection.SignIn(userId, account, displayName);
            _online[account] = connection;
            connection.Send(VoiceEvents.Ok(request.Rid));
            foreach (var friend in OnlineAmong(friends))
            {
                ShowPresence(connection, friend);
                ShowPresence(friend, connection);
            }
        }
    }

    private void Logout(VoiceConnection connection, VoiceRequest request)
    {
        connection.Send(VoiceEvents.Ok(request.Rid));
        connection.Close(WebSocketCloseStatus.NormalClosure, "logged out");
    }

    private void Direct(VoiceConnection connection, VoiceRequest request)
    {
        var to = request.Text("to");
        var text = request.OptionalText("text");
        var (ns, body) = (request.OptionalText("ns"), request.OptionalText("body"));
        lock (_gate)
        {
            if (!_online.TryGetValue(to, out var target))
                throw new VoiceRefusal("user not online");
            var (id, time) = (NextId(), Now);
            connection.Send(VoiceEvents.Ok(request.Rid, writer => writer.WriteString("id", id)));
            target.Send(VoiceEvents.DirectMessage(connection, text, ns, body, id, time));
            ArchiveDirect(connection.Account!, new AccountEntry(id, to, Inbound: false, text ?? "", time));
            ArchiveDirect(to, new AccountEntry(id, connection.Account!, Inbound: true, text ?? "", time));
        }
    }

    private void SetPresence(VoiceConnection connection, VoiceRequest request)
    {
        var status = request.Number("status");
        if (status is < 0 or > 5)
            throw new VoiceRefusal("invalid status");
        var message = request.OptionalText("message") ?? "";
        var friends = FriendAccounts(connection.UserId!);
        lock (_gate)
        {
            connection.Presence = (status, message);
            connection.Send(VoiceEvents.Ok(request.Rid));
            foreach (var friend in OnlineAmong(friends).Where(friend => friend.Subscriptions.Contains(connection.Account!)))
                friend.Send(VoiceEvents.Location("locationUpdated", connection));
        }
    }

    private void Subscribe(VoiceConnection connection, VoiceRequest request)
    {
        var account = request.Text("account");
        if (!FriendAccounts(connection.UserId!).Contains(account))
            throw new VoiceRefusal("not a friend");
        lock (_gate)
        {
            connection.Subscriptions.Add(account);
            connection.Send(VoiceEvents.Ok(request.Rid));
            connection.Send(VoiceEvents.Subscription("subscriptionAdded", account));
            if (_online.TryGetValue(account, out var friend))
                connection.Send(VoiceEvents.Location("locationAdded", friend));
        }
    }

    private void Unsubscribe(VoiceConnection connection, VoiceRequest request)
    {
        var account = request.Text("account");
        lock (_gate)
        {
            connection.Subscriptions.Remove(account);
            connection.Send(VoiceEvents.Ok(request.Rid));
            connection.Send(VoiceEvents.Subscription("subscriptionRemoved", account));
        }
    }

    /// <summary>
    /// Ends the account's login on the connection it has, if any, as a policy's end: the client takes it as an end
    /// rather than a loss to mend.
    /// </summary>
    private void EndOnlineLocked(string account, HashSet<string> friends, string why)
    {
        if (!_online.Remove(account, out var connection))
            return;
        DepartLocked(connection, friends);
        connection.Close(WebSocketCloseStatus.PolicyViolation, why);
    }

    private void DepartLocked(VoiceConnection connection, HashSet<string> friends)
    {
        if (connection.Departed)
            return;
        connection.Departed = true;
        if (connection.Account is not { } account)
            return;
        foreach (var channel in connection.Channels.ToList())
            LeaveLocked(connection, channel, tellLeaver: false);
        foreach (var friend in OnlineAmong(friends).Where(friend => friend.Subscriptions.Contains(account)))
            friend.Send(VoiceEvents.LocationRemoved(connection));
        if (_online.TryGetValue(account, out var current) && current == connection)
            _online.Remove(account);
    }

    /// <summary>Subscribes the watcher to a friend's presence when it was not yet, and shows where the friend is.</summary>
    private static void ShowPresence(VoiceConnection watcher, VoiceConnection friend)
    {
        if (watcher.Subscriptions.Add(friend.Account!))
            watcher.Send(VoiceEvents.Subscription("subscriptionAdded", friend.Account!));
        watcher.Send(VoiceEvents.Location("locationAdded", friend));
    }

    private List<VoiceConnection> OnlineAmong(HashSet<string> accounts) =>
        accounts.Select(account => _online.GetValueOrDefault(account)).OfType<VoiceConnection>().ToList();

    /// <summary>The voice accounts of the user's platform friends, read anew each time so an ended friendship counts at once.</summary>
    private HashSet<string> FriendAccounts(string userId) => _database.FriendsOf(userId).Select(AccountOf).ToHashSet(StringComparer.Ordinal);

    private void CheckIdentity(VoiceRequest request)
    {
        if (request.Text("issuer") != Options.Issuer)
            throw new VoiceRefusal("unknown issuer");
        if (request.Text("domain") != Options.Domain)
            throw new VoiceRefusal("unknown domain");
    }
}
