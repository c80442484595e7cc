/*
 * Takes an account from login to logout and routes what passes between the application and the
 * service. BeginLogin opens a ServiceLink through StartLogin, its answer runs OnLoggedIn, and
 * OnLinkEnded later picks between recovering and EndLink. The Begin methods send a frame with a
 * PendingRequest around a VoiceAsyncResult, which the matching End method reads. Reports from the
 * service come in through the On methods. _state and Link together gate sending, by way of
 * LoggedInLink. The fields are used without locks, so calls and deliveries have to share one
 * thread.
 */
namespace Voice;

/// <summary>
/// One account at the voice service over its own connection. The connection's frames arrive from the pump;
/// when it ends every waiting request fails with "connection lost"; a connection lost while logged in is mended
/// (<see cref="LoginState.Recovering"/>), any other end sets every state back to disconnected.
/// </summary>
internal sealed partial class LoginSession : Notifier, ILoginSession
{
    private static readonly Presence s_defaultPresence = new(PresenceStatus.Available, "");

    private readonly VoiceClient _parent;
    /// <summary>
    /// Holds the same sessions as _channelsByName, here by full identity for the application, there
    /// by the bare name; the two have to gain and lose a session together.
    /// </summary>
    private readonly ReadOnlyKeyedCollection<ChannelId, IChannelSession> _channelSessions = new();
    private readonly Dictionary<string, ChannelSession> _channelsByName = [];
    private readonly ReadOnlyKeyedCollection<AccountId, IPresenceSubscription> _presenceSubscriptions = new();
    private LoginState _state;
    private Presence _presence = s_defaultPresence;
    private ArchiveQueryResult _accountArchiveResult = ArchiveQueryResult.None;

    public LoginSession(VoiceClient parent, AccountId account)
    {
        _parent = parent;
        LoginSessionId = account;
    }

    public AccountId LoginSessionId { get; }

    public LoginState State => _state;

    public VoiceClient Parent => _parent;

    /// <summary>The connection of the login in progress or made; none while logged out.</summary>
    public ServiceLink? Link { get; private set; }

    /// <summary>The connection, once the service accepted the login.</summary>
    public ServiceLink? LoggedInLink => _state == LoginState.LoggedIn ? Link : null;

    public ReadOnlyKeyedCollection<ChannelId, IChannelSession> ChannelSessions => _channelSessions;

    public MessageQueue<IDirectedTextMessage> DirectedMessages { get; } = new();

    public ReadOnlyKeyedCollection<AccountId, IPresenceSubscription> PresenceSubscriptions => _presenceSubscriptions;

    public MessageQueue<IAccountArchiveMessage> AccountArchive { get; } = new();

    public ArchiveQueryResult AccountArchiveResult => _accountArchiveResult;

    public Presence Presence
    {
        get => _presence;
        set
        {
            if (_presence == value)
                return;
            _presence = value;
            PostPropertyChanged(nameof(Presence));
            // While not logged in the value is only kept, and OnLoggedIn sends it if it differs
            // from the default.
            if (LoggedInLink is { } link)
                SendPresence(link);
        }
    }

    public IAsyncResult BeginLogin(Uri server, string accessToken, SubscriptionMode subscriptionMode,
        IReadOnlyCollection<AccountId>? presenceSubscriptionList, IReadOnlyCollection<AccountId>? blockedList,
        IReadOnlyCollection<AccountId>? allowedList, AsyncCallback? callback)
    {
        ArgumentNullException.ThrowIfNull(server);
        ArgumentNullException.ThrowIfNull(accessToken);
        if (!_parent.Initialized)
            throw new InvalidOperationException("Initialize the voice client before logging in.");
        // Any state but LoggedOut refuses, Recovering included. These checks throw before the
        // result exists, so the callback is then not called.
        if (_state != LoginState.LoggedOut)
            throw new InvalidOperationException($"{LoginSessionId} is already {_state}.");
        var result = new VoiceAsyncResult(this, nameof(BeginLogin), callback);
        _address = ServiceAddress.WebSocketOf(server);
        _accessToken = accessToken;
        // OnLinkEnded tests this flag first; left true from an earlier end, it would turn a lost
        // connection into a logout instead of a recovery.
        _endAsked = false;
        SetState(LoginState.LoggingIn, post: true);
        // Copied now because the list is read only when the service answers, and the caller may
        // have changed it by then.
        var subscriptions = presenceSubscriptionList?.ToArray() ?? [];
        // PendingRequest runs these steps before it completes the result, so the callback finds
        // the state already LoggedIn after a success and LoggedOut after a refusal.
        StartLogin(link => new PendingRequest("the login of " + LoginSessionId, result,
            _ => OnLoggedIn(link, subscriptions),
            _ => EndLink(link)));
        return result;
    }

    /// <summary>A new connection that sends the login with the kept token; <paramref name="outcome"/> awaits its answer.</summary>
    private void StartLogin(Func<ServiceLink, PendingRequest> outcome)
    {
        var link = new ServiceLink(this, _address!);
        // Set before Start, since OnLinkEnded ignores an end while Link is null; a connection that
        // failed at once would leave the login hanging.
        Link = link;
        var request = link.Request("login").String("issuer", LoginSessionId.Issuer).String("domain", LoginSessionId.Domain)
            .String("account", LoginSessionId.Name).String("displayName", LoginSessionId.DisplayName ?? LoginSessionId.Name)
            .String("token", _accessToken);
        link.Send(request, outcome(link));
        link.Start();
    }

    public void EndLogin(IAsyncResult result) => VoiceAsyncResult.End(result, this, nameof(BeginLogin));

    public void Logout()
    {
        // Tested before Link, because DropLink leaves Link null between two tries and the next
        // check would return with the recovery still going.
        if (_state == LoginState.Recovering)
        {
            Shutdown();
            return;
        }
        if (Link is not { } link || _state is LoginState.LoggingOut or LoginState.LoggedOut)
            return;
        if (_state == LoginState.LoggingIn)
        {
            // Not logged in yet: dropping the connection fails the login, and nothing is left to log out of.
            link.Stop();
            return;
        }
        // From here LoggedInLink is null and new requests fail as not logged in. The link stops
        // whether the service grants the logout or refuses it; a refusal is only logged, since no
        // result is passed.
        SetState(LoginState.LoggingOut, post: true);
        link.Send(link.Request("logout"), new PendingRequest("the logout of " + LoginSessionId, null, _ => link.Stop(), _ => link.Stop()));
    }

    public IChannelSession GetChannelSession(ChannelId channel)
    {
        ArgumentNullException.ThrowIfNull(channel);
        if (_channelSessions.TryGetValue(channel, out var known))
            return known;
        // Names have to be unique in this login because ChannelNamed finds sessions by name alone:
        // two ChannelIds with one name but different domains could not be told apart.
        if (_channelsByName.ContainsKey(channel.Name))
            throw new ArgumentException($"{LoginSessionId} already has a session of another channel named {channel.Name}.", nameof(channel));
        var session = new ChannelSession(this, channel);
        _channelSessions.AddAndPost(channel, session);
        _channelsByName.Add(channel.Name, session);
        return session;
    }

    /// <summary>Leaves the channel when joined and forgets its session at once; BeforeKeyRemoved follows from the pump.</summary>
    public void DeleteChannelSession(ChannelId channel)
    {
        ArgumentNullException.ThrowIfNull(channel);
        if (!_channelSessions.TryGetValue(channel, out var session))
            return;
        // Disconnect runs while the session is still known by name; once removed, its later
        // changes are dropped by RaiseChannelSessionUpdated and a new session may take the name.
        session.Disconnect();
        _channelsByName.Remove(channel.Name);
        _channelSessions.RemoveAndPost(channel);
    }

    public IAsyncResult BeginSendDirectedMessage(AccountId to, string? language, string? text, string? applicationStanzaNamespace,
        string? applicationStanzaBody, AsyncCallback? callback)
    {
        ArgumentNullException.ThrowIfNull(to);
        var result = new VoiceAsyncResult(this, nameof(BeginSendDirectedMessage), callback);
        if (LoggedInLink is not { } link)
            return result.PostFailure("not logged in");
        var request = link.Request("direct").String("to", to.Name).String("text", text)
            .String("ns", applicationStanzaNamespace).String("body", applicationStanzaBody);
        link.Send(request, new PendingRequest("a directed message", result));
        return result;
    }

    public string EndSendDirectedMessage(IAsyncResult result) =>
        VoiceAsyncResult.End(result, this, nameof(BeginSendDirectedMessage)).Id ?? "";

    public IAsyncResult BeginAddPresenceSubscription(AccountId account, AsyncCallback? callback) =>
        BeginAboutAccount("subscribe", account, new VoiceAsyncResult(this, nameof(BeginAddPresenceSubscription), callback));

    public void EndAddPresenceSubscription(IAsyncResult result) => VoiceAsyncResult.End(result, this, nameof(BeginAddPresenceSubscription));

    public IAsyncResult BeginRemovePresenceSubscription(AccountId account, AsyncCallback? callback) =>
        BeginAboutAccount("unsubscribe", account, new VoiceAsyncResult(this, nameof(BeginRemovePresenceSubscription), callback));

    public void EndRemovePresenceSubscription(IAsyncResult result) => VoiceAsyncResult.End(result, this, nameof(BeginRemovePresenceSubscription));

    public IAsyncResult BeginAccountArchiveQuery(DateTime? timeStart, DateTime? timeEnd, string? searchText, AccountId? userWithId,
        ChannelId? channel, uint max, string? afterId, string? beforeId, int firstMessageIndex, AsyncCallback? callback)
    {
        ArchiveFilters.RefuseUnsupported(timeStart, timeEnd, userWithId, channel, afterId, beforeId, firstMessageIndex);
        var result = new VoiceAsyncResult(this, nameof(BeginAccountArchiveQuery), callback);
        if (LoggedInLink is not { } link)
            return result.PostFailure("not logged in");
        if (_accountArchiveResult.Running)
            return result.PostFailure("an account archive query is already running");
        var request = link.Request("accountArchive").String("text", ArchiveFilters.Search(searchText)).Number("max", ArchiveFilters.Max(max));
        // The request's rid doubles as the query id: rid 12 gives "12", which marks the messages
        // and the results of this query.
        var queryId = request.Rid.ToString(System.Globalization.CultureInfo.InvariantCulture);
        // Running is set before sending, so a further call is refused at once; both outcomes below
        // clear it again, or no later query could start.
        SetAccountArchiveResult(new ArchiveQueryResult(true, 0, queryId), post: true);
        // Messages come before the result frame and ArchiveRequest keeps 50 at most, so the
        // frame's Total need not match the number kept. Without a Remote name the sender counts as
        // the other side.
        link.Send(request, new ArchiveRequest("the account archive query", result,
            archived => AccountArchive.Enqueue(new AccountArchiveMessage(archived, archived.Channel is { } name ? Channel(name) : null,
                Account(archived.Remote ?? archived.Message.From), LoginSessionId, queryId)),
            frame => SetAccountArchiveResult(new ArchiveQueryResult(false, frame.Total, queryId), post: false),
            _ => SetAccountArchiveResult(new ArchiveQueryResult(false, 0, queryId), post: false)));
        return result;
    }

    public void EndAccountArchiveQuery(IAsyncResult result) => VoiceAsyncResult.End(result, this, nameof(BeginAccountArchiveQuery));

    /// <summary>The identity of an account of this session's issuer and domain.</summary>
    public AccountId Account(string name, string? displayName = null) =>
        new(LoginSessionId.Issuer, name, LoginSessionId.Domain, displayName);

    public ChannelSession? ChannelNamed(string name) => _channelsByName.GetValueOrDefault(name);

    /// <summary>Where this login's voice goes: its transmitting session with audio connected, if any.</summary>
    public TransmitTarget? TransmitTarget()
    {
        if (LoggedInLink is not { } link)
            return null;
        foreach (var session in _channelsByName.Values)
        {
            if (session.IsTransmitting && session.AudioState == ConnectionState.Connected)
                return new TransmitTarget(link, session.Channel.Name, LoginSessionId.Name);
        }
        return null;
    }

    public void RaiseChannelSessionUpdated(ChannelSession session, string propertyName)
    {
        // Compares the session and not just the name: after a delete and a new GetChannelSession
        // the old session may still report changes, which must not appear under the new one's key.
        if (_channelsByName.GetValueOrDefault(session.Channel.Name) == session)
            _channelSessions.RaiseUpdated(session.Channel, session, propertyName);
    }

    /// <summary>Makes <paramref name="session"/> the one that carries the player's voice.</summary>
    public void TakeTransmission(ChannelSession session)
    {
        foreach (var other in _channelsByName.Values)
        {
            if (other != session && other.IsTransmitting)
                other.YieldTransmission();
        }
    }

    public void OnDirectMessage(WireMessage message, string? ns, string? body) =>
        DirectedMessages.Enqueue(new DirectedTextMessage(message, Account(message.From, message.FromDisplayName), ns, body, this));

    public void OnSubscriptionChanged(string account, bool added)
    {
        // A repeated add is ignored, since Add throws on a key it already holds, and removing an
        // unknown account does nothing.
        var id = Account(account);
        if (!added)
            _presenceSubscriptions.Remove(id);
        else if (!_presenceSubscriptions.ContainsKey(id))
            _presenceSubscriptions.Add(id, new PresenceSubscription(id));
    }

    public void OnLocationChanged(string account, string location, Presence? presence)
    {
        if (_presenceSubscriptions.TryGetValue(Account(account), out var subscription))
            ((PresenceSubscription)subscription).OnLocationChanged(location, presence);
    }

    /// <summary>
    /// The connection ended, from the pump: lost while logged in, the session logs in again; a try of that failed,
    /// the next one waits; any other end ends everything the connection carried.
    /// </summary>
    public void OnLinkEnded(ConnectionEnd end)
    {
        // No Link means DropLink has already dealt with this connection, so a late end does
        // nothing.
        if (Link is not { } link)
            return;
        // The "or" belongs to the pattern, so this reads as lost, and either logged in or logging
        // in; failed tries while recovering are not logged here.
        if (end.Lost && _state is LoginState.LoggedIn or LoginState.LoggingIn)
            Engine.Log.Warning($"The voice connection of {LoginSessionId} ended: {Described(end)}");
        // The order matters: an asked end wins even while recovering. A failed try drops just its
        // connection and keeps channels and subscriptions. An end that is not Lost while logged
        // in, or one during LoggingIn or LoggingOut, falls through to EndLink and so to LoggedOut.
        if (_endAsked)
            EndLink(link);
        else if (_state == LoginState.Recovering)
            DropLink(link);
        else if (_state == LoginState.LoggedIn && end.Lost)
            Interrupt(link);
        else
            EndLink(link);
    }

    private static string Described(ConnectionEnd end) =>
        end.Failure is { } failure ? failure.GetType().Name + ": " + failure.Message : "closed by the service with " + end.ClosedWith;

    private void OnLoggedIn(ServiceLink link, AccountId[] subscriptions)
    {
        SetState(LoginState.LoggedIn, post: false);
        if (_presence != s_defaultPresence)
            SendPresence(link);
        // No result is waiting for these, so a refusal is only logged; PresenceSubscriptions fills
        // as OnSubscriptionChanged reports them.
        foreach (var account in subscriptions)
            SendAboutAccount(link, "subscribe", account, null);
    }

    /// <summary>
    /// Also the failed outcome of a login, which DropLink can bring about itself by failing the
    /// waiting requests; the steps therefore have to bear being run twice for one connection.
    /// </summary>
    private void EndLink(ServiceLink link)
    {
        DropLink(link);
        EndSession();
    }

    /// <summary>Lets the connection go: its waiting requests fail with "connection lost".</summary>
    private void DropLink(ServiceLink link)
    {
        link.Stop();
        // Cleared before the waiting requests fail, so their handlers find no connection to send
        // on.
        Link = null;
        link.FailAllWaiting();
    }

    /// <summary>Logged out: every channel left, every subscription gone.</summary>
    private void EndSession()
    {
        // A try still waiting would otherwise log in again after the session has ended.
        _retry.Cancel();
        foreach (var session in _channelsByName.Values)
            session.OnConnectionLost();
        // Keys is the live list that Remove shortens, so the loop needs a copy.
        foreach (var key in _presenceSubscriptions.Keys.ToArray())
            _presenceSubscriptions.Remove(key);
        // Set after the channels and subscriptions, so that handlers of State see them already
        // cleared; a repeated call raises nothing, as SetState ignores an equal state.
        SetState(LoginState.LoggedOut, post: false);
        _parent.UpdateTransmission();
    }

    private IAsyncResult BeginAboutAccount(string op, AccountId account, VoiceAsyncResult result)
    {
        ArgumentNullException.ThrowIfNull(account);
        if (LoggedInLink is not { } link)
            return result.PostFailure("not logged in");
        SendAboutAccount(link, op, account, result);
        return result;
    }

    private static void SendAboutAccount(ServiceLink link, string op, AccountId account, VoiceAsyncResult? result) =>
        link.Send(link.Request(op).String("account", account.Name), new PendingRequest($"{op} {account.Name}", result));

    private void SendPresence(ServiceLink link) =>
        link.Send(link.Request("presence").Number("status", (int)_presence.Status).String("message", _presence.Message),
            new PendingRequest("the presence", null));

    private ChannelId Channel(string name) => new(LoginSessionId.Issuer, name, LoginSessionId.Domain);

    /// <summary>
    /// _state changes at once even when the event is posted, so a handler may read a later state
    /// than the one that raised it.
    /// </summary>
    private void SetState(LoginState state, bool post)
    {
        if (_state == state)
            return;
        _state = state;
        Changed(nameof(State), post);
    }

    private void SetAccountArchiveResult(ArchiveQueryResult result, bool post)
    {
        _accountArchiveResult = result;
        Changed(nameof(AccountArchiveResult), post);
    }
}
