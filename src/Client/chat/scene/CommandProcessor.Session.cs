using System.ComponentModel;
using System.Globalization;
using Engine;
using Voice;
using static Client.Chat.VoiceServer;

namespace Client.Chat;

public sealed partial class CommandProcessor
{
    /// <summary>The login under way: completed once, with the client or with the failure, when the starting channels have all ended.</summary>
    public sealed class PendingLogin(Action<PendingLogin> completion)
    {
        private VoiceClient? _client;
        private Exception? _error;
        /// <summary>
        /// Counts down from the number of starting channels; the login completes when it reaches 0.
        /// </summary>
        private int _startingChannelsLeft;

        public bool IsCompleted { get; private set; }

        /// <summary>
        /// The error is stored before Finish, because the completion runs inside Finish and reads
        /// it through Result.
        /// </summary>
        internal void Fail(Exception error)
        {
            _error = error;
            Finish();
        }

        /// <summary>
        /// Must be called before the first StartingChannelEnded, which counts down from the value
        /// set here. With no channels nothing would ever count down, so the login finishes at once.
        /// </summary>
        internal void WaitForStartingChannels(VoiceClient client, int count)
        {
            _client = client;
            _startingChannelsLeft = count;
            if (count == 0)
                Finish();
        }

        internal void StartingChannelEnded()
        {
            // With three channels the count goes 2, 1, 0 and the third call finishes. A channel
            // that failed counts the same as one that connected.
            if (--_startingChannelsLeft == 0)
                Finish();
        }

        /// <summary>
        /// A stored failure comes first and is thrown to the caller; without one, the client is
        /// returned once WaitForStartingChannels has set it.
        /// </summary>
        internal VoiceClient Result()
        {
            if (_error is { } error)
                throw error;
            return _client ?? throw new InvalidOperationException("The voice login has not ended yet.");
        }

        private void Finish()
        {
            if (IsCompleted)
                return;
            // Set before the completion runs, so a call that comes back into Finish from there
            // returns early and the completion runs once.
            IsCompleted = true;
            completion(this);
        }
    }

    protected override void OnEnable() => LoginToVoiceServer();

    protected override void OnDisable() => OnLogoutToVoiceServer();

    /// <summary>The voice service's pump: every event and completion of the voice client arrives from here.</summary>
    protected override void Update()
    {
        try
        {
            VoiceClient.RunOnce();
        }
        catch (Exception error)
        {
            Log.Error("Disabling CommandProcessor, but no client to teardown.");
            Log.Exception(error);
        }
    }

    /// <summary>Logs the player in with the platform's voice login token, then connects the starting channels.</summary>
    public void LoginToVoiceServer()
    {
        if (string.IsNullOrEmpty(m_username))
            throw new ArgumentNullException("username", NonNullArgument);
        _session = VoiceSession.Current;
        m_voiceServer = _session.Instance;
        m_client = new VoiceClient();
        m_account = GetAccountId(m_username, m_displayName);
        m_currentUser = null;
        m_replyTarget = null;
        m_invitedChannels = [];
        BeginBuildClient(Session.account.s_server, OnLoginFinished);
    }

    /// <summary>
    /// Returns while the login is still running; the outcome comes later through the completion,
    /// which hands over the same PendingLogin for EndBuildClient.
    /// </summary>
    public PendingLogin BeginBuildClient(string webService, Action<PendingLogin> completion)
    {
        if (string.IsNullOrEmpty(webService))
            throw new ArgumentNullException(nameof(webService), NonNullArgument);
        var pending = new PendingLogin(completion);
        var client = SdkClient;
        client.Initialize();
        // Attached before BeginLogin, so that events raised during the login already find their
        // handlers.
        BindHandlers(true, client.GetLoginSession(Account));
        var user = client.GetUser(m_username);
        m_currentUser = user;
        user.BeginLogin(new Uri(webService), Session.s_voiceLoginToken, SubscriptionMode.Accept, null, null, null, result => OnLoginEnded(pending, client, user, result));
        return pending;
    }

    /// <summary>
    /// Meant for use from the completion: it returns the client or throws the exception that ended
    /// the login.
    /// </summary>
    public static VoiceClient EndBuildClient(PendingLogin pending) => pending.Result();

    /// <summary>Logged out: the chat log and the invitations are dropped, every handler detached and the client shut.</summary>
    public void OnLogoutToVoiceServer()
    {
        m_voiceServer = null;
        _session = null;
        VoiceLogManager.Clear();
        m_invitedChannels.Clear();
        if (m_client is not { } client)
            return;
        if (m_currentUser is { } user)
        {
            foreach (var session in user.ChannelSessions)
                BindHandlers(false, session);
            foreach (var subscription in user.PresenceSubscriptions)
                BindHandlers(false, subscription);
            BindHandlers(false, user);
        }
        client.Uninitialize();
    }

    private void OnLoginEnded(PendingLogin pending, VoiceClient client, ILoginSession user, IAsyncResult result)
    {
        try
        {
            user.EndLogin(result);
        }
        catch (Exception error)
        {
            // The client is shut before Fail, because Fail runs the completion at once and the
            // manager then hears of a login that is already cleaned up.
            client.Uninitialize();
            pending.Fail(error);
            return;
        }
        Voice.SetClient(m_username, client);
        // Copied to a list so that the count given to the pending login and the channels walked
        // below are the same, even if the source changes meanwhile.
        var starting = Voice.StartingChannels.ToList();
        // Set before the loop, as a nameless channel ends inside it. Two channels, one of them
        // nameless: the count goes from 2 to 1 here and to 0 when the other's connection ends.
        pending.WaitForStartingChannels(client, starting.Count);
        foreach (var (channel, capability) in starting)
        {
            // A channel without a name cannot be connected but was counted, so it is reported as
            // ended; otherwise the login would never complete.
            if (string.IsNullOrEmpty(channel.Name))
            {
                pending.StartingChannelEnded();
                continue;
            }
            ConnectStartingChannel(user, channel, capability, pending);
        }
    }

    private void ConnectStartingChannel(ILoginSession user, ChannelId channel, eChatCapability capability, PendingLogin pending)
    {
        var voice = Voice;
        var session = user.GetChannelSession(channel);
        // Read before this connection starts, so it tells whether some other session already
        // transmits.
        var transmitting = voice.AnyIsTransmittingSession;
        // The first flag asks for audio, the second for text. With nothing transmitting, kTextOnly
        // gives false and true, kAudioOnly gives true and false, and any other capability gives
        // both.
        session.BeginConnect(capability != eChatCapability.kTextOnly && !transmitting, capability != eChatCapability.kAudioOnly,
            voice.ShouldSessionTransmit, Session.SignedChannelToken(session), result =>
            {
                try
                {
                    session.EndConnect(result);
                }
                catch (Exception error)
                {
                    Log.Warning("The starting channel " + channel.Name + " did not connect: " + error);
                    // A channel that fails does not fail the login; its session is deleted so that
                    // no unconnected one remains.
                    user.DeleteChannelSession(channel);
                }
                // Reached after success and failure alike, since the login waits for every
                // starting channel to end.
                pending.StartingChannelEnded();
            });
    }

    /// <summary>
    /// The completion passed by LoginToVoiceServer. EndBuildClient throws if the login failed, so
    /// the manager gets either the client or the error.
    /// </summary>
    private void OnLoginFinished(PendingLogin pending)
    {
        VoiceClient client;
        try
        {
            client = EndBuildClient(pending);
        }
        catch (Exception error)
        {
            Log.Warning("The voice login failed: " + error);
            ReportLogin(null, error);
            return;
        }
        m_client = client;
        ReportLogin(client, null);
    }

    /// <summary>
    /// Exactly one of the two arguments is set: the client after a good login, the error after a
    /// failed one.
    /// </summary>
    private void ReportLogin(VoiceClient? client, Exception? error)
    {
        if (m_voiceManager is { } manager)
            manager.PerformLoginResult(client, error);
        else
            Log.Warning("The voice login ended with no voice chat manager to tell.");
    }

    public void BindHandlers(bool bind, ILoginSession session)
    {
        // Detaching first, even when binding, keeps each handler attached once however often this
        // is called; removing a handler that is not attached does nothing.
        session.PropertyChanged -= onLoginSessionPropertyChanged;
        session.TokenRefused -= onTokenRefused;
        session.DirectedMessages.AfterItemAdded -= onDirectedMessageReceived;
        session.AccountArchive.AfterItemAdded -= onAccountArchiveMessageReceived;
        session.ChannelSessions.AfterValueUpdated -= onChannelSessionUpdated;
        session.ChannelSessions.BeforeKeyRemoved -= onChannelSessionRemoved;
        session.PresenceSubscriptions.AfterKeyAdded -= onPresenceSubscriptionAdded;
        session.PresenceSubscriptions.BeforeKeyRemoved -= onPresenceSubscriptionRemoved;
        if (!bind)
            return;
        session.PropertyChanged += onLoginSessionPropertyChanged;
        session.TokenRefused += onTokenRefused;
        session.DirectedMessages.AfterItemAdded += onDirectedMessageReceived;
        session.AccountArchive.AfterItemAdded += onAccountArchiveMessageReceived;
        session.ChannelSessions.AfterValueUpdated += onChannelSessionUpdated;
        session.ChannelSessions.BeforeKeyRemoved += onChannelSessionRemoved;
        session.PresenceSubscriptions.AfterKeyAdded += onPresenceSubscriptionAdded;
        session.PresenceSubscriptions.BeforeKeyRemoved += onPresenceSubscriptionRemoved;
    }

    /// <summary>
    /// Bound when a channel takes an active slot and unbound when it closes, so messages are read
    /// for tracked channels. The same detach-first order prevents doubled chat lines.
    /// </summary>
    public void BindHandlers(bool bind, IChannelSession session)
    {
        session.MessageLog.AfterItemAdded -= onChannelMessageReceived;
        session.SessionArchive.AfterItemAdded -= onSessionArchiveMessageReceived;
        session.PropertyChanged -= onChannelSessionPropertyChanged;
        if (!bind)
            return;
        session.MessageLog.AfterItemAdded += onChannelMessageReceived;
        session.SessionArchive.AfterItemAdded += onSessionArchiveMessageReceived;
        session.PropertyChanged += onChannelSessionPropertyChanged;
    }

    /// <summary>
    /// Follows the same detach-first order; a doubled handler here would announce each friend's
    /// sign-in twice.
    /// </summary>
    public void BindHandlers(bool bind, IPresenceSubscription subscription)
    {
        subscription.Locations.AfterKeyAdded -= onPresenceLocationAdded;
        subscription.Locations.AfterValueUpdated -= onPresenceLocationUpdated;
        if (!bind)
            return;
        subscription.Locations.AfterKeyAdded += onPresenceLocationAdded;
        subscription.Locations.AfterValueUpdated += onPresenceLocationUpdated;
    }

    /// <summary>
    /// Called for each change of a channel's state, so it compares the states with the slot list
    /// and acts only when the two disagree.
    /// </summary>
    private void onChannelSessionUpdated(object? sender, ValueEventArg<ChannelId, IChannelSession> e)
    {
        var channel = e.Key;
        var session = e.Value;
        var voice = Voice;
        var active = voice.IsActiveChannel(channel);
        var audio = session.AudioState;
        var text = session.TextState;
        // One side must be connected and the other no longer connecting. Text connected with audio
        // still connecting waits for the next update; text connected with audio disconnected
        // counts, as in a text-only channel.
        var connected = (text == ConnectionState.Connected && audio != ConnectionState.Connecting)
            || (audio == ConnectionState.Connected && text != ConnectionState.Connecting);
        if (!active && connected)
        {
            Log.Info(string.Format(CultureInfo.InvariantCulture, "Channel Session connected ({0}, audio={1}, text={2})", channel.Name, audio, text));
            // All ten slots taken: the channel would stay connected with nothing tracking it, so it is let go.
            if (!voice.HasFreeActiveSlot)
            {
                Log.Warning("Channel " + channel.Name + " connected while every active channel slot is taken: disconnected.");
                session.Disconnect();
                return;
            }
            // The slot counts from 0 but the player's /v command from 1: slot 2 is announced as /v
            // 3.
            var slot = voice.AddActiveChannel(channel);
            BindHandlers(true, session);
            // The hint appears when another tracked channel keeps the transmission, since the new
            // channel then does not take over the player's voice.
            if (voice.TransmittingSession is { } transmitting && transmitting != session && voice.IsActiveChannel(transmitting.Channel))
                VoiceLogManager.LogSystemInfo("You are still speaking and listening in {0}. Type /v {1} to switch to {2}", transmitting.Channel.Name, slot + 1, channel.Name);
            return;
        }
        // Both sides must be down. A channel that loses only its audio keeps its slot and its
        // handlers.
        if (active && audio == ConnectionState.Disconnected && text == ConnectionState.Disconnected)
        {
            // onChannelSessionRemoved makes this call too, also for channels that never took a
            // slot, so it has to accept a channel that is not in the list.
            voice.RemoveActiveChannel(channel);
            BindHandlers(false, session);
            session.Parent.DeleteChannelSession(channel);
        }
    }

    /// <summary>
    /// A session deleted before its closing update arrived (the voice service client lets a hub or game channel go
    /// as soon as both its states are down, and a deleted session reports nothing more): its slot is freed here, or
    /// it would stay taken for the rest of the login. The deleted session raises nothing more, so its handlers can stay.
    /// </summary>
    private void onChannelSessionRemoved(object? sender, KeyEventArg<ChannelId> e) => Voice.RemoveActiveChannel(e.Key);

    /// <summary>Text of others becomes a chat line; the service's echo of the player's own text is skipped (the send wrote it).</summary>
    private void onChannelMessageReceived(object? sender, QueueItemAddedEventArgs<IChannelTextMessage> e)
    {
        // The sender is the queue itself. It is drained in a loop, so several waiting messages are
        // handled in one event and a later event may find it empty.
        var queue = (MessageQueue<IChannelTextMessage>)sender!;
        // Taken out as it arrives: nothing else reads the queue, which would otherwise grow for the whole session.
        while (queue.Count > 0)
        {
            var message = queue.Dequeue();
            if (!message.FromSelf)
                VoiceLogManager.LogChannelMessage(message.ChannelSession.Channel.Name, message.Sender.Name, message.Message);
        }
    }

    /// <summary>
    /// Other property changes are ignored. The archive result changes both when a query starts and
    /// when it ends, and Running tells which.
    /// </summary>
    private void onChannelSessionPropertyChanged(object? sender, PropertyChangedEventArgs e)
    {
        if (e.PropertyName != nameof(IChannelSession.SessionArchiveResult))
            return;
        var session = (IChannelSession)sender!;
        var result = session.SessionArchiveResult;
        if (result.Running)
            VoiceLogManager.LogSystemInfo("Session archive running for {0}", session.Channel.Name);
        else
            VoiceLogManager.LogSystemInfo("Session archive complete for {0}. Total count {1}", session.Channel.Name, result.TotalCount);
    }

    /// <summary>
    /// Two properties matter here: State goes to the voice chat manager, if there is one, and
    /// AccountArchiveResult becomes a progress line. Others are ignored.
    /// </summary>
    private void onLoginSessionPropertyChanged(object? sender, PropertyChangedEventArgs e)
    {
        var session = (ILoginSession)sender!;
        if (e.PropertyName == nameof(ILoginSession.State))
        {
            // The voice chat manager shows a lost connection coming back, and takes over when it does not.
            m_voiceManager?.OnVoiceConnectionChanged(session.State);
            return;
        }
        if (e.PropertyName != nameof(ILoginSession.AccountArchiveResult))
            return;
        var result = session.AccountArchiveResult;
        var id = session.LoginSessionId.ToString();
        if (result.Running)
            VoiceLogManager.LogSystemInfo("Account archive running for {0}", id);
        else
            VoiceLogManager.LogSystemInfo("Account archive complete for {0}. Total count {1}", id, result.TotalCount);
    }

    private void onSessionArchiveMessageReceived(object? sender, QueueItemAddedEventArgs<ISessionArchiveMessage> e)
    {
        // Read from the event and left in the archive, unlike channel text, which is taken out of
        // its queue.
        var message = e.Value;
        VoiceLogManager.LogSessionArchiveMessage(message.Channel.Name, message.Key, message.Sender.Name, message.ReceivedTime, message.Message);
    }

    private void onAccountArchiveMessageReceived(object? sender, QueueItemAddedEventArgs<IAccountArchiveMessage> e)
    {
        var message = e.Value;
        var remote = message.Channel is { } channel ? channel.Name : "@" + message.RemoteParticipant.Name;
        VoiceLogManager.LogAccountArchiveMessage(message.LoginSessionId.Name, remote, message.Inbound, message.ReceivedTime, message.Key, message.Message);
    }

    /// <summary>
    /// Raised after the key is added, so the lookup in the sending collection finds the new
    /// subscription.
    /// </summary>
    private void onPresenceSubscriptionAdded(object? sender, KeyEventArg<AccountId> e) =>
        BindHandlers(true, ((ReadOnlyKeyedCollection<AccountId, IPresenceSubscription>)sender!)[e.Key]);

    /// <summary>
    /// Raised before the key is removed, so the subscription can still be looked up and detached;
    /// after the removal the lookup would fail.
    /// </summary>
    private void onPresenceSubscriptionRemoved(object? sender, KeyEventArg<AccountId> e) =>
        BindHandlers(false, ((ReadOnlyKeyedCollection<AccountId, IPresenceSubscription>)sender!)[e.Key]);

    /// <summary>
    /// Runs once per place, so a friend signing in at a second place is announced again.
    /// </summary>
    private void onPresenceLocationAdded(object? sender, KeyEventArg<string> e)
    {
        var location = ((ReadOnlyKeyedCollection<string, IPresenceLocation>)sender!)[e.Key];
        VoiceLogManager.LogSystemInfo("{0} is Online.", location.Subscription.Key.Name);
    }

    private void onPresenceLocationUpdated(object? sender, ValueEventArg<string, IPresenceLocation> e) =>
        VoiceLogManager.LogSystemInfo("{0} {1}.", e.Value.Subscription.Key.Name, PresencePhrase(e.Value.CurrentPresence.Status));

    /// <summary>
    /// Each phrase completes a sentence after the friend's name, as in "Ann is Chatty." The default
    /// covers Available and any status not listed, so the line never ends without a phrase.
    /// </summary>
    private static string PresencePhrase(PresenceStatus status) => status switch
    {
        PresenceStatus.Unavailable => "is Offline",
        PresenceStatus.Chat => "is Chatty",
        PresenceStatus.DoNotDisturb => "does not wish to be disturbed",
        PresenceStatus.Away => "is Away From Keyboard",
        PresenceStatus.ExtendedAway => "is set to Extended away",
        _ => "is Available",
    };
}
