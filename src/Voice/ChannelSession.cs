/*
 * Keeps the state of one channel for one login: audio and text connection, transmission, members,
 * messages and archive results. The application's Begin calls check the state, move it to a
 * passing value such as Connecting, and send a request whose answer callback settles it through
 * OnJoined, OnAudioSet or OnLeft. Those callbacks carry the value _attempt had when the request
 * was made and do nothing once it has moved on. When the connection drops but the login lasts,
 * OnConnectionInterrupted records what was joined, and Rejoin asks for it again until it succeeds,
 * is given up or the channel is left. Audio and transmission changes also make the client work out
 * again where the voice goes.
 */
namespace Voice;

/// <summary>
/// A login session's part in one channel. The application's calls change the states at once and queue their
/// property changes; the service's answers change them from the pump. Every change is raised on the session,
/// then on its login session's <see cref="ILoginSession.ChannelSessions"/> as AfterValueUpdated.
/// </summary>
internal sealed class ChannelSession : Notifier, IChannelSession
{
    private readonly LoginSession _parent;
    /// <summary>
    /// Keyed by account name, the same string the service uses for a member and the one compared
    /// with the login's own name.
    /// </summary>
    private readonly ReadOnlyKeyedCollection<string, IParticipant> _participants = new();
    private ConnectionState _audioState;
    private ConnectionState _textState;
    private bool _isTransmitting;
    private ArchiveQueryResult _sessionArchiveResult = ArchiveQueryResult.None;

    // Counts joins and leaves: the answer to a join the application has since left changes nothing.
    private int _attempt;

    // The token of the last join, which a rejoin after a lost connection presents again unless renewed.
    private string _accessToken = "";
    /// <summary>
    /// Set while an interrupted channel waits to be joined again; null otherwise. Rejoin and its
    /// failure handler both stop when it is null, so clearing it is what calls a rejoin off.
    /// </summary>
    private RejoinWanted? _rejoin;
    /// <summary>
    /// Refused rejoins since the last interruption; each interruption starts the count again at
    /// zero.
    /// </summary>
    private int _rejoinAttempts;
    private readonly RetryTimer _retry = new();

    public ChannelSession(LoginSession parent, ChannelId channel)
    {
        _parent = parent;
        Channel = channel;
    }

    public ChannelId Channel { get; }

    public ILoginSession Parent => _parent;

    public ConnectionState AudioState => _audioState;

    public ConnectionState TextState => _textState;

    public bool IsTransmitting => _isTransmitting;

    public ReadOnlyKeyedCollection<string, IParticipant> Participants => _participants;

    public MessageQueue<IChannelTextMessage> MessageLog { get; } = new();

    public MessageQueue<ISessionArchiveMessage> SessionArchive { get; } = new();

    public ArchiveQueryResult SessionArchiveResult => _sessionArchiveResult;

    /// <summary>Joined: audio or text connected, so the channel's members and text reach this session.</summary>
    private bool IsJoined => _audioState == ConnectionState.Connected || _textState == ConnectionState.Connected;

    /// <summary>
    /// Not the opposite of IsJoined: a channel that is only Connecting or Disconnecting is neither
    /// idle nor joined.
    /// </summary>
    private bool IsIdle => _audioState == ConnectionState.Disconnected && _textState == ConnectionState.Disconnected;

    public override void RaisePropertyChanged(string propertyName)
    {
        base.RaisePropertyChanged(propertyName);
        _parent.RaiseChannelSessionUpdated(this, propertyName);
    }

    /// <summary>
    /// Bad arguments throw at once, while a wrong state is reported through the returned result, so
    /// callers have to handle both. The states become Connecting before the request goes out, which
    /// makes a second call fail the idle check instead of sending a second join.
    /// </summary>
    public IAsyncResult BeginConnect(bool connectAudio, bool connectText, TransmitPolicy switchTransmission, string accessToken, AsyncCallback? callback)
    {
        ArgumentNullException.ThrowIfNull(accessToken);
        if (!connectAudio && !connectText)
            throw new ArgumentException("Connect audio, text or both.", nameof(connectText));
        var result = new VoiceAsyncResult(this, nameof(BeginConnect), callback);
        if (_parent.LoggedInLink is not { } link)
            return result.PostFailure("not logged in");
        if (!IsIdle)
            return result.PostFailure($"the channel {Channel.Name} is already connecting or connected");
        // Without a capture device the audio part is dropped without an error and only the text is
        // asked for; transmission depends on audio, so it goes too.
        var audio = connectAudio && _parent.Parent.AudioInputDevices.HasCaptureDevice;
        var transmit = audio && switchTransmission == TransmitPolicy.Yes;
        var attempt = ++_attempt;
        _accessToken = accessToken;
        if (audio)
            SetAudioState(ConnectionState.Connecting, post: true);
        if (connectText)
            SetTextState(ConnectionState.Connecting, post: true);
        var request = link.Request("join").String("channel", Channel.Name).Bool("audio", audio).Bool("text", connectText)
            .Bool("transmit", transmit).String("token", accessToken);
        // A refused join is handled as a leave, which takes the states from Connecting back to
        // Disconnected. Both callbacks hold this call's attempt, so a Disconnect made meanwhile
        // turns them into no-ops.
        link.Send(request, new PendingRequest("the join of " + Channel.Name, result,
            _ => OnJoined(attempt, audio, connectText, transmit),
            _ => OnLeft(attempt)));
        return result;
    }

    public void EndConnect(IAsyncResult result) => VoiceAsyncResult.End(result, this, nameof(BeginConnect));

    /// <summary>
    /// Does nothing when the channel is idle or already on its way out, so repeated calls send one
    /// leave. Only the parts that are not Disconnected pass through Disconnecting.
    /// </summary>
    public void Disconnect()
    {
        if (IsIdle || _audioState == ConnectionState.Disconnecting || _textState == ConnectionState.Disconnecting)
            return;
        // The rejoin is called off before anything else, or a waiting retry could join the channel
        // again after the application left it.
        StopRejoining();
        var attempt = ++_attempt;
        if (_audioState != ConnectionState.Disconnected)
            SetAudioState(ConnectionState.Disconnecting, post: true);
        if (_textState != ConnectionState.Disconnected)
            SetTextState(ConnectionState.Disconnecting, post: true);
        SetTransmitting(false, post: true);
        // With no login there is nobody to answer the leave, so the last step is posted as a
        // delivery. It runs later, as an answer would, and the caller still sees Disconnecting
        // first.
        if (_parent.LoggedInLink is not { } link)
        {
            DeliveryQueue.Post(new LeftDelivery(this, attempt));
            return;
        }
        // A refused leave ends the session just as an accepted one does; otherwise the states
        // would stay at Disconnecting.
        link.Send(link.Request("leave").String("channel", Channel.Name),
            new PendingRequest("the leave of " + Channel.Name, null, _ => OnLeft(attempt), _ => OnLeft(attempt)));
    }

    /// <summary>
    /// Adds or drops audio in a channel that is already joined. For example, with text Connected
    /// and audio Disconnected, a value of true takes audio to Connecting and then, on success, to
    /// Connected. Success also sets transmission to exactly what was asked, so any policy but Yes
    /// turns it off.
    /// </summary>
    public IAsyncResult BeginSetAudioConnectedState(bool value, TransmitPolicy switchTransmission, AsyncCallback? callback)
    {
        var result = new VoiceAsyncResult(this, nameof(BeginSetAudioConnectedState), callback);
        if (_parent.LoggedInLink is not { } link)
            return result.PostFailure("not logged in");
        if (!IsJoined || _audioState is ConnectionState.Connecting or ConnectionState.Disconnecting)
            return result.PostFailure($"the channel {Channel.Name} is not connected");
        if (value && !_parent.Parent.AudioInputDevices.HasCaptureDevice)
            return result.PostFailure("no audio capture device");
        var transmit = value && switchTransmission == TransmitPolicy.Yes;
        var before = _audioState;
        // Read but not advanced: an audio change replaces no join, yet a leave or an interruption
        // before the answer still makes that answer stale.
        var attempt = _attempt;
        SetAudioState(value ? ConnectionState.Connecting : ConnectionState.Disconnecting, post: true);
        var request = link.Request("setAudio").String("channel", Channel.Name).Bool("connected", value).Bool("transmit", transmit);
        // On refusal the audio state returns to what it was before the call, and transmission
        // keeps the value it has when the answer arrives, because the field is read inside the
        // callback.
        link.Send(request, new PendingRequest("the audio change of " + Channel.Name, result,
            _ => OnAudioSet(attempt, value ? ConnectionState.Connected : ConnectionState.Disconnected, transmit),
            _ => OnAudioSet(attempt, before, _isTransmitting)));
        return result;
    }

    public void EndSetAudioConnectedState(IAsyncResult result) => VoiceAsyncResult.End(result, this, nameof(BeginSetAudioConnectedState));

    public IAsyncResult BeginSendText(string message, AsyncCallback? callback)
    {
        ArgumentNullException.ThrowIfNull(message);
        var result = new VoiceAsyncResult(this, nameof(BeginSendText), callback);
        if (_parent.LoggedInLink is not { } link)
            return result.PostFailure("not logged in");
        if (_textState != ConnectionState.Connected)
            return result.PostFailure($"the text of {Channel.Name} is not connected");
        link.Send(link.Request("text").String("channel", Channel.Name).String("text", message),
            new PendingRequest("a text to " + Channel.Name, result));
        return result;
    }

    public void EndSendText(IAsyncResult result) => VoiceAsyncResult.End(result, this, nameof(BeginSendText));

    /// <summary>
    /// Unsupported filters throw before a result exists. One query runs at a time per channel,
    /// which keeps SessionArchiveResult describing a single query.
    /// </summary>
    public IAsyncResult BeginSessionArchiveQuery(DateTime? timeStart, DateTime? timeEnd, string? searchText, AccountId? userWithId, uint max,
        string? afterId, string? beforeId, int firstMessageIndex, AsyncCallback? callback)
    {
        ArchiveFilters.RefuseUnsupported(timeStart, timeEnd, userWithId, null, afterId, beforeId, firstMessageIndex);
        var result = new VoiceAsyncResult(this, nameof(BeginSessionArchiveQuery), callback);
        if (_parent.LoggedInLink is not { } link)
            return result.PostFailure("not logged in");
        if (_sessionArchiveResult.Running)
            return result.PostFailure($"a session archive query of {Channel.Name} is already running");
        var request = link.Request("sessionArchive").String("channel", Channel.Name).String("text", ArchiveFilters.Search(searchText))
            .Number("max", ArchiveFilters.Max(max));
        // The request's own number serves as the query id, so the running result, the messages
        // found and the final result can be matched to each other.
        var queryId = request.Rid.ToString(System.Globalization.CultureInfo.InvariantCulture);
        SetSessionArchiveResult(new ArchiveQueryResult(true, 0, queryId), post: true);
        // Messages are queued as they arrive and the closing frame brings the total. The failure
        // callback must clear Running as well, or each later query would be refused as already
        // running.
        link.Send(request, new ArchiveRequest("the session archive query of " + Channel.Name, result,
            archived => SessionArchive.Enqueue(new SessionArchiveMessage(archived.Message, _parent.Account(archived.Message.From), Channel, queryId)),
            frame => SetSessionArchiveResult(new ArchiveQueryResult(false, frame.Total, queryId), post: false),
            _ => SetSessionArchiveResult(new ArchiveQueryResult(false, 0, queryId), post: false)));
        return result;
    }

    public void EndSessionArchiveQuery(IAsyncResult result) => VoiceAsyncResult.End(result, this, nameof(BeginSessionArchiveQuery));

    /// <summary>
    /// Signed locally from the given key, with no request to the service; the expiry is counted
    /// from the current UTC time.
    /// </summary>
    public string GetConnectToken(string tokenSigningKey, TimeSpan tokenExpirationDuration) =>
        ConnectToken.Sign(tokenSigningKey, _parent.LoginSessionId.Issuer, _parent.LoginSessionId.Name, Channel.Name,
            DateTimeOffset.UtcNow + tokenExpirationDuration);

    /// <summary>Stops carrying the player's voice: another session of the login took the transmission.</summary>
    public void YieldTransmission() => SetTransmitting(false, post: false);

    /// <summary>
    /// Ignored when the channel is idle, so a late notice cannot refill a list that was emptied on
    /// leaving, and ignored for an account already listed, whose Participant object is kept.
    /// </summary>
    public void OnParticipantAdded(string account, string? displayName, bool audio, bool speaking)
    {
        if (IsIdle || _participants.ContainsKey(account))
            return;
        var participant = new Participant(this, _parent.Account(account, displayName), account == _parent.LoginSessionId.Name,
            new ParticipantFlags(audio, speaking, MutedForAll: false));
        _participants.Add(account, participant);
    }

    /// <summary>
    /// The member's buffered audio is forgotten along with the entry. An unknown account is
    /// ignored, which RemoveEveryone relies on.
    /// </summary>
    public void OnParticipantRemoved(string account)
    {
        if (!_participants.ContainsKey(account))
            return;
        _participants.Remove(account);
        _parent.Link?.Audio.Forget(Channel.Name, account);
    }

    /// <summary>
    /// An update for an account that is not listed is dropped rather than adding the member.
    /// </summary>
    public void OnParticipantUpdated(string account, ParticipantFlags flags)
    {
        if (_participants.TryGetValue(account, out var participant))
            ((Participant)participant).Update(flags);
    }

    /// <summary>This client silences, or unsilences, a member's voice.</summary>
    public void SetLocalMute(Participant participant, bool muted) => _parent.Link?.Audio.SetLocalMute(Channel.Name, participant.Key, muted);

    /// <summary>Raises a member's property change on the member, then on <see cref="Participants"/>.</summary>
    public void RaiseParticipantChanged(Participant participant, string propertyName)
    {
        participant.RaisePropertyChanged(propertyName);
        _participants.RaiseUpdated(participant.Key, participant, propertyName);
    }

    /// <summary>
    /// Either connected part is enough, so a channel joined for audio alone also logs the messages
    /// that reach it. Messages arriving while it is connecting or leaving are dropped.
    /// </summary>
    public void OnMessage(WireMessage message)
    {
        if (!IsJoined)
            return;
        MessageLog.Enqueue(new ChannelTextMessage(message, _parent.Account(message.From, message.FromDisplayName),
            message.From == _parent.LoginSessionId.Name, this));
    }

    /// <summary>The connection ended: the session is left, from the pump.</summary>
    public void OnConnectionLost() => OnLeft(++_attempt);

    /// <summary>
    /// Replaces the token for later rejoins. If a rejoin is pending it is asked for now instead of
    /// after the remaining delay; with no login, Rejoin returns and the token waits for the next
    /// try.
    /// </summary>
    public void RenewAccessToken(string accessToken)
    {
        ArgumentException.ThrowIfNullOrEmpty(accessToken);
        _accessToken = accessToken;
        if (_rejoin is not null)
            _retry.Now(Rejoin);
    }

    /// <summary>
    /// The connection was lost while the login lasts: a channel joined, or joining, waits connecting, emptied of its
    /// members, for the login to come back; one on its way out is left.
    /// </summary>
    public void OnConnectionInterrupted()
    {
        _retry.Cancel();
        var audio = _audioState is ConnectionState.Connecting or ConnectionState.Connected;
        var text = _textState is ConnectionState.Connecting or ConnectionState.Connected;
        // A part already leaving decides for the whole channel: it was being given up, so it is
        // left now and not joined again.
        if (!(audio || text) || _audioState == ConnectionState.Disconnecting || _textState == ConnectionState.Disconnecting)
        {
            OnConnectionLost();
            return;
        }
        // Advancing the attempt makes answers and failures of requests sent over the lost
        // connection stale; a failed join would otherwise run OnLeft and end the wait.
        ++_attempt;
        // Taken from the current states, so a second interruption during the wait, when they are
        // still Connecting, records the same parts again. IsTransmitting is not cleared here,
        // which lets its value carry over too.
        _rejoin = new RejoinWanted(audio, text, _isTransmitting);
        _rejoinAttempts = 0;
        RemoveEveryone();
        if (audio)
            SetAudioState(ConnectionState.Connecting, post: false);
        if (text)
            SetTextState(ConnectionState.Connecting, post: false);
    }

    /// <summary>The login is back: the channel is joined again as it was, with the kept (or renewed) token.</summary>
    public void Rejoin()
    {
        // Safe to call at any time: it does nothing unless a rejoin is wanted and the login is up.
        if (_rejoin is not { } wanted || _parent.LoggedInLink is not { } link)
            return;
        var attempt = ++_attempt;
        var request = link.Request("join").String("channel", Channel.Name).Bool("audio", wanted.Audio).Bool("text", wanted.Text)
            .Bool("transmit", wanted.Transmit).String("token", _accessToken);
        link.Send(request, new PendingRequest("the rejoin of " + Channel.Name, null,
            _ => OnRejoined(attempt, wanted),
            error => OnRejoinFailed(link, attempt, error)));
    }

    private void OnRejoined(int attempt, RejoinWanted wanted)
    {
        // Checked before StopRejoining, since a stale answer must not clear a rejoin that still
        // waits.
        if (attempt != _attempt)
            return;
        StopRejoining();
        OnJoined(attempt, wanted.Audio, wanted.Text, wanted.Transmit);
    }

    /// <summary>A refused rejoin is tried again, spaced as the login's tries are, until the policy gives up; a lost connection waits for the login.</summary>
    private void OnRejoinFailed(ServiceLink link, int attempt, string error)
    {
        // A failure counts only if it belongs to the latest try, a rejoin is still wanted and the
        // link is the login's present one. An error caused by the loss of the link therefore uses
        // up no try.
        if (attempt != _attempt || _rejoin is null || _parent.Link != link)
            return;
        var policy = _parent.Policy;
        // With MaxAttempts at 3, the first three refusals each schedule another try and the fourth
        // leaves the channel.
        if (++_rejoinAttempts > policy.MaxAttempts)
        {
            Engine.Log.Warning($"The channel {Channel.Name} was not joined again after {policy.MaxAttempts} tries: left.");
            OnLeft(++_attempt);
            return;
        }
        // The random number lets the policy vary the delay between clients, so they need not all
        // retry at the same moment.
        _retry.After(policy.Delay(_rejoinAttempts, Random.Shared.NextDouble()), Rejoin);
        _parent.OnRejoinRefused(this, error);
    }

    private void StopRejoining()
    {
        _rejoin = null;
        _retry.Cancel();
    }

    /// <summary>
    /// Only the parts asked for are moved to Connected. A false transmit leaves the present
    /// transmission alone, unlike OnAudioSet, which applies either value.
    /// </summary>
    private void OnJoined(int attempt, bool audio, bool text, bool transmit)
    {
        if (attempt != _attempt)
            return;
        if (audio)
            SetAudioState(ConnectionState.Connected, post: false);
        if (text)
            SetTextState(ConnectionState.Connected, post: false);
        if (transmit)
            SetTransmitting(true, post: false);
    }

    private void OnAudioSet(int attempt, ConnectionState state, bool transmit)
    {
        if (attempt != _attempt)
            return;
        SetAudioState(state, post: false);
        SetTransmitting(transmit, post: false);
    }

    /// <summary>Both states go disconnected, then every member leaves, this account last.</summary>
    private void OnLeft(int attempt)
    {
        // Callers that leave without an answer to wait for advance _attempt and pass the new
        // value, so this check lets them through.
        if (attempt != _attempt)
            return;
        StopRejoining();
        SetTransmitting(false, post: false);
        SetAudioState(ConnectionState.Disconnected, post: false);
        SetTextState(ConnectionState.Disconnected, post: false);
        RemoveEveryone();
    }

    private void RemoveEveryone()
    {
        // Copied to an array first because each removal changes the collection being read. The own
        // name is appended even when it is not listed; that removal then does nothing. Members me,
        // a, b leave as a, b, me.
        foreach (var key in _participants.Keys.Where(key => key != _parent.LoginSessionId.Name).Append(_parent.LoginSessionId.Name).ToArray())
            OnParticipantRemoved(key);
    }

    /// <summary>
    /// Once audio is Disconnected, everything the audio side holds for the channel is dropped. The
    /// transmission is worked out again even when the state did not change.
    /// </summary>
    private void SetAudioState(ConnectionState state, bool post)
    {
        Set(ref _audioState, state, nameof(AudioState), post);
        if (state == ConnectionState.Disconnected)
            _parent.Link?.Audio.ForgetChannel(Channel.Name);
        _parent.Parent.UpdateTransmission();
    }

    private void SetTextState(ConnectionState state, bool post) => Set(ref _textState, state, nameof(TextState), post);

    /// <summary>
    /// Raised without comparing with the old result, unlike the other setters, so each start and
    /// end of a query is announced.
    /// </summary>
    private void SetSessionArchiveResult(ArchiveQueryResult result, bool post)
    {
        _sessionArchiveResult = result;
        Changed(nameof(SessionArchiveResult), post);
    }

    private void SetTransmitting(bool transmitting, bool post)
    {
        // The login is told before the flag is set, so that the session transmitting until now can
        // yield through YieldTransmission first.
        if (transmitting)
            _parent.TakeTransmission(this);
        Set(ref _isTransmitting, transmitting, nameof(IsTransmitting), post);
        _parent.Parent.UpdateTransmission();
    }

    /// <summary>
    /// An equal value raises nothing. The field is written before the change is raised, so a
    /// handler reading the property sees the new value.
    /// </summary>
    private void Set<T>(ref T field, T value, string propertyName, bool post)
    {
        if (EqualityComparer<T>.Default.Equals(field, value))
            return;
        field = value;
        Changed(propertyName, post);
    }

    /// <summary>How the channel was joined when the connection was lost, so the rejoin asks for the same.</summary>
    private readonly record struct RejoinWanted(bool Audio, bool Text, bool Transmit);

    /// <summary>
    /// Carries the attempt of its Disconnect, so OnLeft ignores it if something newer has happened
    /// by the time it is delivered.
    /// </summary>
    private sealed class LeftDelivery(ChannelSession session, int attempt) : Delivery
    {
        public override void Deliver() => session.OnLeft(attempt);
    }
}
