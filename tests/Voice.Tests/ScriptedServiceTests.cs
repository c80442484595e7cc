/*
 * Drives the real client library over a web socket against a scripted service, where each test
 * decides which frames arrive, in what order and when. NewClient, LogIn and Joined bring a client
 * to the state a test starts from. A test then begins an operation, takes the request from the
 * peer, answers or refuses it, and pumps until the events are raised. Most tests write events into
 * a list of strings, so that order, values and senders are compared in one assertion. DisposeAsync
 * shuts down each client made through NewClient.
 */
using System.ComponentModel;
using System.Text.Json;
using Engine.Audio;
using Voice;

namespace Voice.Tests;

/// <summary>The library against a service whose frames each test writes: orders, refusals and faults.</summary>
[Collection(PumpCollection.Name)]
public sealed class ScriptedServiceTests : IAsyncLifetime
{
    private const string Issuer = "client-dev";
    private const string Domain = "voice.localhost";

    /// <summary>
    /// Set by InitializeAsync, which the test framework awaits before each test on a fresh
    /// instance, so a test never meets the null.
    /// </summary>
    private ScriptedService _service = null!;
    private readonly List<VoiceClient> _clients = [];

    public async Task InitializeAsync() => _service = await ScriptedService.StartAsync();

    /// <summary>
    /// Clients are shut down first and pumped for a moment so that their closing events are raised
    /// here and not in the next test. The service goes last, so that its end isn't taken for a lost
    /// connection.
    /// </summary>
    public async Task DisposeAsync()
    {
        foreach (var client in _clients)
            client.Uninitialize();
        await Pumping.Settle(TimeSpan.FromMilliseconds(50));
        await _service.DisposeAsync();
    }

    [Fact]
    public async Task A_login_sends_the_account_and_token_and_a_refused_one_throws_the_service_text()
    {
        var client = NewClient(SilentAudio.Instance);
        var login = client.GetLoginSession(new AccountId(Issuer, "u-1001", Domain, "Alice"));
        // Has to be attached before BeginLogin, or the LoggingIn change could be missed.
        var states = Recorded(login);
        // The address is given as http to show that a login accepts the web form and opens the web
        // socket itself.
        var result = login.BeginLogin(new Uri(_service.Address.ToString().Replace("ws://", "http://")), "secret-token",
            SubscriptionMode.Accept, null, null, null, null);
        var peer = await _service.NextPeer();
        var request = await peer.Expect("login");
        Assert.Equal((Issuer, Domain, "u-1001", "Alice", "secret-token"), (request.GetProperty("issuer").GetString(),
            request.GetProperty("domain").GetString(), request.GetProperty("account").GetString(),
            request.GetProperty("displayName").GetString(), request.GetProperty("token").GetString()));
        await peer.Refuse(request, "invalid login token");

        await Pumping.Until(() => result.IsCompleted, () => string.Join(", ", states));
        // The text passed to Refuse travels unchanged into the exception's message.
        Assert.Equal("invalid login token", Assert.Throws<VoiceException>(() => login.EndLogin(result)).Message);
        Assert.Equal(LoginState.LoggedOut, login.State);
        Assert.Equal(["State LoggingIn", "State LoggedOut"], states);
    }

    [Fact]
    public async Task A_connect_goes_connecting_then_connected_and_completes_after_the_events_sent_before_its_result()
    {
        var (client, login, peer) = await LoggedIn(new MicrophoneOnly(), "u-1001");
        var channel = login.GetChannelSession(new ChannelId(Issuer, "team-red", Domain));
        var seen = new List<string>();
        channel.PropertyChanged += (_, e) => seen.Add($"{e.PropertyName} {State(channel, e.PropertyName)}");
        login.ChannelSessions.AfterValueUpdated += (sender, e) =>
            seen.Add($"updated {e.Key.Name} {e.PropertyName} {ReferenceEquals(sender, login.ChannelSessions)} {ReferenceEquals(e.Value, channel)}");
        channel.Participants.AfterKeyAdded += (sender, e) => seen.Add($"added {e.Key} {ReferenceEquals(sender, channel.Participants)}");

        var connect = channel.BeginConnect(true, true, TransmitPolicy.Yes, "channel-token", _ => seen.Add("completed"));
        // The property changes within BeginConnect itself; the event announcing it waits for the
        // pump and is the first entry in the list below.
        Assert.Equal(ConnectionState.Connecting, channel.AudioState);
        var join = await peer.Expect("join");
        Assert.Equal(("team-red", true, true, true, "channel-token"), (join.GetProperty("channel").GetString(), join.GetProperty("audio").GetBoolean(),
            join.GetProperty("text").GetBoolean(), join.GetProperty("transmit").GetBoolean(), join.GetProperty("token").GetString()));
        // One member is announced before the answer to the join and one after it. Their places in
        // the list show that the completion callback keeps its place among the frames.
        await peer.Send(ParticipantAdded("team-red", "u-2002"));
        await peer.Answer(join);
        await peer.Send(ParticipantAdded("team-red", "u-1001"));

        // The second member comes from the last frame sent, so by then everything before it has
        // been raised.
        await Pumping.Until(() => channel.Participants.Count == 2, () => string.Join(", ", seen));
        channel.EndConnect(connect);
        // Each change is raised on the channel first and then by the login's channel collection.
        // The connection states change audio first and then text, transmitting follows, and the
        // callback runs when all three are in place.
        Assert.Equal([
            "AudioState Connecting", "updated team-red AudioState True True",
            "TextState Connecting", "updated team-red TextState True True",
            "added u-2002 True",
            "AudioState Connected", "updated team-red AudioState True True",
            "TextState Connected", "updated team-red TextState True True",
            "IsTransmitting True", "updated team-red IsTransmitting True True",
            "completed",
            "added u-1001 True"], seen);
        // A participant is the member itself when its account is the one logged in.
        Assert.True(channel.Participants["u-1001"].IsSelf);
        Assert.False(channel.Participants["u-2002"].IsSelf);
        Assert.True(channel.IsTransmitting);
        GC.KeepAlive(client);
    }

    [Fact]
    public async Task A_refused_connect_goes_back_to_disconnected_and_throws_the_service_text()
    {
        var (_, login, peer) = await LoggedIn(SilentAudio.Instance, "u-1001");
        var channel = login.GetChannelSession(new ChannelId(Issuer, "lobby", Domain));
        var connect = channel.BeginConnect(true, true, TransmitPolicy.Yes, "signed", null);
        var join = await peer.Expect("join");
        // Audio was asked for, but with the silent audio service the request goes out without it.
        // The audio state therefore never leaves Disconnected, while text connects as usual.
        Assert.False(join.GetProperty("audio").GetBoolean());
        Assert.Equal(ConnectionState.Disconnected, channel.AudioState);
        Assert.Equal(ConnectionState.Connecting, channel.TextState);
        await peer.Refuse(join, "channel reserved");

        // The empty action only waits for completion; EndConnect throws here and is called in the
        // assertion that follows.
        await Pumping.Completed(connect, _ => { });
        Assert.Equal("channel reserved", Assert.Throws<VoiceException>(() => channel.EndConnect(connect)).Message);
        Assert.Equal((ConnectionState.Disconnected, ConnectionState.Disconnected, false),
            (channel.AudioState, channel.TextState, channel.IsTransmitting));
    }

    [Fact]
    public async Task Members_are_added_updated_and_removed_with_the_collection_as_sender()
    {
        var (_, login, peer) = await LoggedIn(new MicrophoneOnly(), "u-1001");
        var channel = await Joined(login, peer, "team-red");
        var seen = new List<string>();
        channel.Participants.AfterKeyAdded += (sender, e) => seen.Add($"added {e.Key} {ReferenceEquals(sender, channel.Participants)}");
        channel.Participants.AfterValueUpdated += (sender, e) =>
            seen.Add($"{e.Key} {e.PropertyName} {ReferenceEquals(sender, channel.Participants)} {ReferenceEquals(e.Value, channel.Participants[e.Key])}");
        // The handler runs before the removal, so the member must still be found under its key.
        channel.Participants.BeforeKeyRemoved += (sender, e) =>
            seen.Add($"removing {e.Key} {channel.Participants.ContainsKey(e.Key)} {ReferenceEquals(sender, channel.Participants)}");

        await peer.Send(ParticipantAdded("team-red", "u-2002"));
        // An update raises an event just for what differs from the known state. This one changes
        // speaking and audio but repeats mutedForAll as false, giving two events; the next changes
        // all three and gives three.
        await peer.Send(new { op = "participantUpdated", channel = "team-red", account = "u-2002", audio = true, speaking = true, mutedForAll = false });
        await peer.Send(new { op = "participantUpdated", channel = "team-red", account = "u-2002", audio = false, speaking = false, mutedForAll = true });
        await peer.Send(new { op = "participantRemoved", channel = "team-red", account = "u-2002" });
        // This channel was never joined, so the frame must leave no trace.
        await peer.Send(new { op = "participantAdded", channel = "elsewhere", account = "u-3003", displayName = "C", audio = true, speaking = false });

        // One addition, two and three updates and one removal make seven. Settling afterwards
        // would expose an event from the foreign channel.
        await Pumping.Until(() => seen.Count >= 7, () => string.Join(", ", seen));
        await Pumping.Settle();
        Assert.Equal([
            "added u-2002 True",
            "u-2002 SpeechDetected True True", "u-2002 InAudio True True",
            "u-2002 SpeechDetected True True", "u-2002 InAudio True True", "u-2002 IsMutedForAll True True",
            "removing u-2002 True True"], seen);
        Assert.Empty(channel.Participants);
    }

    [Fact]
    public async Task Channel_text_and_directed_messages_reach_their_queues_with_the_queue_as_sender()
    {
        var (_, login, peer) = await LoggedIn(SilentAudio.Instance, "u-1001");
        var channel = await Joined(login, peer, "team-red");
        var texts = new List<IChannelTextMessage>();
        channel.MessageLog.AfterItemAdded += (sender, e) =>
        {
            Assert.Same(channel.MessageLog, sender);
            // The message is noted but left in the log, which is why two are still queued at the
            // end.
            texts.Add(e.Value);
        };
        var directed = new List<IDirectedTextMessage>();
        login.DirectedMessages.AfterItemAdded += (sender, e) =>
        {
            Assert.Same(login.DirectedMessages, sender);
            // Taking the message out inside the handler shows that it is already in the queue when
            // the event is raised.
            directed.Add(login.DirectedMessages.Dequeue());
        };

        var send = channel.BeginSendText("hello @ all", null);
        var text = await peer.Expect("text");
        Assert.Equal(("team-red", "hello @ all"), (text.GetProperty("channel").GetString(), text.GetProperty("text").GetString()));
        // The service echoes the sender's own line as an ordinary message. FromSelf comes from
        // comparing the sender with the logged-in account, so m1 is true and m2 is false.
        await peer.Send(new { op = "message", channel = "team-red", from = "u-1001", fromDisplayName = "Alice", text = "hello @ all", id = "m1", time = "2026-12-28T12:00:00Z" });
        await peer.Answer(text, new { id = "m1" });
        await peer.Send(new { op = "message", channel = "team-red", from = "u-2002", fromDisplayName = "Bob", text = "hi", id = "m2", time = "2026-12-28T12:00:01Z" });
        // A directed message may carry an application namespace and body in place of text; its
        // Message is then null, not empty.
        await peer.Send(new { op = "directMessage", from = "u-2002", fromDisplayName = "Bob", text = (string?)null, ns = "urn:voicechat:invitation", body = "team-blue", id = "d1", time = "2026-12-28T12:00:02Z" });

        await Pumping.Until(() => directed.Count == 1 && texts.Count == 2, () => $"{texts.Count} texts, {directed.Count} directed");
        channel.EndSendText(send);
        Assert.Equal([("m1", "u-1001", "hello @ all", true), ("m2", "u-2002", "hi", false)],
            texts.Select(m => (m.Key, m.Sender.Name, m.Message, m.FromSelf)));
        // The trailing Z must survive as a UTC time. DateTime equality ignores the kind, so the
        // kind is checked separately.
        Assert.Equal(new DateTime(2026, 12, 28, 12, 0, 1, DateTimeKind.Utc), texts[1].ReceivedTime);
        Assert.Equal(DateTimeKind.Utc, texts[1].ReceivedTime.Kind);
        Assert.Same(channel, texts[0].ChannelSession);
        var invitation = directed[0];
        Assert.Equal(("u-2002", null, "urn:voicechat:invitation", "team-blue"),
            (invitation.Sender.Name, invitation.Message, invitation.ApplicationStanzaNamespace, invitation.ApplicationStanzaBody));
        Assert.Equal(2, channel.MessageLog.Count);
        Assert.Empty(login.DirectedMessages);
        Assert.Equal(["m1", "m2"], [channel.MessageLog.Dequeue().Key, channel.MessageLog.Dequeue().Key]);
        // An empty queue throws and doesn't return null, so readers check Count first or dequeue
        // from the event.
        Assert.Throws<InvalidOperationException>(() => channel.MessageLog.Dequeue());
        Assert.Throws<InvalidOperationException>(() => login.DirectedMessages.Dequeue());
    }

    [Fact]
    public async Task A_lost_connection_fails_waiting_requests_keeps_its_channels_connecting_then_logs_in_and_rejoins_as_before()
    {
        var client = NewClient(new MicrophoneOnly(), new VoiceClientConfig { Reconnect = new ReconnectPolicy { FirstDelay = TimeSpan.FromMilliseconds(10) } });
        var (login, peer) = await LogIn(client, "u-1001");
        var channel = await Joined(login, peer, "team-red");
        await peer.Send(ParticipantAdded("team-red", "u-2002"));
        await Pumping.Until(() => channel.Participants.Count == 1, () => "no member");
        // Attached once the login and the join are complete, so the list begins with the effects
        // of the loss.
        var seen = Watched(login, channel);
        var send = channel.BeginSendText("never answered", _ => seen.Add("send completed"));
        // Waiting for the request makes sure it has left the client and is still unanswered when
        // the connection drops.
        await peer.Expect("text");

        peer.Drop();
        var next = _service.NextPeer();
        // Pumping goes on while the next connection is awaited, so that what the client does from
        // the pump to reconnect can run.
        await Pumping.Until(() => next.IsCompleted, () => string.Join(", ", seen));
        var again = await next;
        var relogin = await again.Expect("login");
        Assert.Equal(("u-1001", "login-token"), (relogin.GetProperty("account").GetString(), relogin.GetProperty("token").GetString()));
        Assert.Equal("connection lost", Assert.Throws<VoiceException>(() => channel.EndSendText(send)).Message);
        // Waiting requests fail first, then the members leave, then the channel and the login
        // change state. An application thus hears of its failed sends before it sees the login
        // recovering.
        Assert.Equal(["send completed", "removing u-2002", "AudioState Connecting", "TextState Connecting", "State Recovering"], seen);
        // Transmission stays on through the loss, because the rejoin below has to ask for it
        // again.
        Assert.True(channel.IsTransmitting);

        await again.Answer(relogin);
        var rejoin = await again.Expect("join");
        // The rejoin repeats the flags and the token of the first join without any call by the
        // application.
        Assert.Equal(("team-red", true, true, true, "channel-token"), (rejoin.GetProperty("channel").GetString(), rejoin.GetProperty("audio").GetBoolean(),
            rejoin.GetProperty("text").GetBoolean(), rejoin.GetProperty("transmit").GetBoolean(), rejoin.GetProperty("token").GetString()));
        await again.Answer(rejoin);
        await Pumping.Until(() => channel.TextState == ConnectionState.Connected, () => string.Join(", ", seen));
        // The first five entries were compared above. No IsTransmitting entry follows, since that
        // value never changed.
        Assert.Equal(["State LoggedIn", "AudioState Connected", "TextState Connected"], seen.Skip(5));
    }

    [Fact]
    public async Task A_lost_connection_with_no_tries_left_disconnects_everything_from_the_pump()
    {
        // With no tries allowed the login still passes through Recovering, but goes on to
        // LoggedOut without a new connection.
        var client = NewClient(new MicrophoneOnly(), new VoiceClientConfig { Reconnect = new ReconnectPolicy { MaxAttempts = 0 } });
        var (login, peer) = await LogIn(client, "u-1001");
        var channel = await Joined(login, peer, "team-red");
        await peer.Send(ParticipantAdded("team-red", "u-2002"));
        await Pumping.Until(() => channel.Participants.Count == 1, () => "no member");
        var seen = Watched(login, channel);
        var send = channel.BeginSendText("never answered", _ => seen.Add("send completed"));
        await peer.Expect("text");

        peer.Drop();
        await Pumping.Until(() => send.IsCompleted && login.State == LoginState.LoggedOut, () => string.Join(", ", seen));
        Assert.Equal("connection lost", Assert.Throws<VoiceException>(() => channel.EndSendText(send)).Message);
        // The first five entries equal those of a recoverable loss. Then transmission ends, the
        // channel disconnects and the login is out last, so a handler of the login's change finds
        // its channels already closed.
        Assert.Equal(["send completed", "removing u-2002", "AudioState Connecting", "TextState Connecting", "State Recovering",
            "IsTransmitting False", "AudioState Disconnected", "TextState Disconnected", "State LoggedOut"], seen);
        Assert.Empty(channel.Participants);
        // Sending after the logout doesn't throw from BeginSendText; the failure comes with the
        // result, as for other requests.
        var afterwards = channel.BeginSendText("too late", null);
        await Pumping.Completed(afterwards, _ => { });
        Assert.Equal("not logged in", Assert.Throws<VoiceException>(() => channel.EndSendText(afterwards)).Message);
    }

    /// <summary>
    /// Merges channel, login and participant events into one list, which is what makes their
    /// relative order testable. Call it after the setup, since it records from then on.
    /// </summary>
    private static List<string> Watched(ILoginSession login, IChannelSession channel)
    {
        var seen = new List<string>();
        channel.PropertyChanged += (_, e) => seen.Add($"{e.PropertyName} {State(channel, e.PropertyName)}");
        login.PropertyChanged += (_, e) => seen.Add($"{e.PropertyName} {login.State}");
        channel.Participants.BeforeKeyRemoved += (_, e) => seen.Add("removing " + e.Key);
        return seen;
    }

    [Fact]
    public async Task Malformed_frames_are_dropped_and_the_connection_goes_on()
    {
        var (_, login, peer) = await LoggedIn(SilentAudio.Instance, "u-1001");
        var channel = await Joined(login, peer, "team-red");
        var logged = new List<string>();
        var previous = Engine.Log.SetSink((_, message) => logged.Add(message));
        try
        {
            await peer.Send("{not json");
            // Valid JSON, but the account is a number where a text is needed.
            await peer.Send(new { op = "participantAdded", channel = "team-red", account = 7 });
            await peer.Send(new { op = "message", channel = "team-red", from = "u-2002", text = "when?", id = "m1", time = "not a time" });
            // Presence statuses run from 0 to 5.
            await peer.Send(new { op = "locationAdded", account = "u-2002", location = "L1", status = 6, message = "" });
            await peer.Send(new { op = "locationAdded", account = "u-2002", location = "L1", status = -1, message = "" });
            // The name's length says 4 but only two bytes follow, so reading on would run past the
            // end of the frame.
            await peer.SendBinary([1, 4, (byte)'t', (byte)'e']);
            // The header is complete here, so it is the 1276-byte packet that gets the frame
            // dropped.
            await peer.SendBinary(RelayedAudio("team-red", "u-2002", new byte[1276]));
            // A good frame comes last as a marker: once this member appears, the seven bad ones
            // before it have been handled and the connection has outlived them.
            await peer.Send(ParticipantAdded("team-red", "u-2002"));
            await Pumping.Until(() => channel.Participants.Count == 1, () => string.Join(" | ", logged));
        }
        finally
        {
            Engine.Log.SetSink(previous);
        }
        Assert.Empty(channel.MessageLog);
        Assert.Equal(LoginState.LoggedIn, login.State);
        // Five text and two binary frames make seven. The log holds five such lines, so the
        // counter and not the log gives the number of dropped frames.
        Assert.Equal(7, ((LoginSession)login).Link!.MalformedFrames);
        Assert.Equal(5, logged.Count(line => line.StartsWith("A frame of the voice service was dropped", StringComparison.Ordinal)));
    }

    [Fact]
    public async Task An_archive_query_runs_keeps_at_most_50_messages_and_completes_after_them()
    {
        var (_, login, peer) = await LoggedIn(SilentAudio.Instance, "u-1001");
        var channel = await Joined(login, peer, "team-red");
        var seen = new List<string>();
        channel.PropertyChanged += (_, e) =>
        {
            if (e.PropertyName == nameof(IChannelSession.SessionArchiveResult))
                seen.Add($"running {channel.SessionArchiveResult.Running} total {channel.SessionArchiveResult.TotalCount} archived {channel.SessionArchive.Count}");
        };
        // The query asks for 100 messages and passes an empty search text. The request must go out
        // with a maximum of 50 and with null for the text.
        var query = channel.BeginSessionArchiveQuery(null, null, "", null, 100, null, null, 0, _ => seen.Add($"completed archived {channel.SessionArchive.Count}"));
        Assert.True(channel.SessionArchiveResult.Running);
        var request = await peer.Expect("sessionArchive");
        Assert.Equal(50, request.GetProperty("max").GetInt32());
        Assert.Equal(JsonValueKind.Null, request.GetProperty("text").ValueKind);
        for (var i = 0; i < 60; i++)
            await peer.Send(new { op = "sessionArchiveMessage", rid = request.GetProperty("rid").GetInt32(), channel = "team-red", id = $"a{i}", from = "u-2002", text = $"line {i}", time = "2026-12-28T11:00:00Z" });
        await peer.Answer(request, new { total = 60 });

        await Pumping.Completed(query, channel.EndSessionArchiveQuery);
        // The result changes twice, at the start and at the end. By the second change the archive
        // is already filled, and the callback comes after both.
        Assert.Equal(["running True total 0 archived 0", "running False total 60 archived 50", "completed archived 50"], seen);
        Assert.Equal("line 0", channel.SessionArchive.First().Message);
        Assert.All(channel.SessionArchive, message => Assert.Equal(channel.SessionArchiveResult.QueryId, message.QueryId));
        Assert.False(channel.SessionArchiveResult.Running);
    }

    [Fact]
    public async Task Presence_subscriptions_and_their_locations_follow_the_service()
    {
        var (_, login, peer) = await LoggedIn(SilentAudio.Instance, "u-1001");
        var seen = new List<string>();
        login.PresenceSubscriptions.AfterKeyAdded += (sender, e) =>
        {
            seen.Add($"friend {e.Key.Name} {ReferenceEquals(sender, login.PresenceSubscriptions)}");
            // The location handlers are attached while the friend's addition is being raised. That
            // is early enough to see the first location, whose event comes later in the queue.
            var locations = login.PresenceSubscriptions[e.Key].Locations;
            locations.AfterKeyAdded += (s, l) => seen.Add($"online {l.Key} {locations[l.Key].CurrentPresence.Status} {ReferenceEquals(s, locations)}");
            locations.AfterValueUpdated += (s, l) => seen.Add($"{l.PropertyName} {l.Value.CurrentPresence.Status} {l.Value.CurrentPresence.Message}");
            locations.BeforeKeyRemoved += (s, l) => seen.Add($"offline {l.Key}");
        };
        login.PresenceSubscriptions.BeforeKeyRemoved += (_, e) => seen.Add($"unfriended {e.Key.Name}");

        await peer.Send(new { op = "subscriptionAdded", account = "u-2002" });
        await peer.Send(new { op = "locationAdded", account = "u-2002", location = "L1", status = 1, message = "" });
        await peer.Send(new { op = "locationUpdated", account = "u-2002", location = "L1", status = 4, message = "brb" });
        // The first and the last status of the range, 0 to 5.
        await peer.Send(new { op = "locationUpdated", account = "u-2002", location = "L1", status = 5, message = "" });
        await peer.Send(new { op = "locationUpdated", account = "u-2002", location = "L1", status = 0, message = "" });
        await peer.Send(new { op = "locationRemoved", account = "u-2002", location = "L1" });
        await peer.Send(new { op = "subscriptionRemoved", account = "u-2002" });
        await Pumping.Until(() => seen.Count == 7, () => string.Join(", ", seen));
        Assert.Equal(["friend u-2002 True", "online L1 Available True", "CurrentPresence Away brb", "CurrentPresence ExtendedAway ", "CurrentPresence Unavailable ", "offline L1", "unfriended u-2002"], seen);

        // Assigning the property is enough to send the frame; DoNotDisturb goes out as the number
        // 3.
        login.Presence = new Presence(PresenceStatus.DoNotDisturb, "busy");
        var presence = await peer.Expect("presence");
        Assert.Equal((3, "busy"), (presence.GetProperty("status").GetInt32(), presence.GetProperty("message").GetString()));
    }

    [Fact]
    public async Task A_request_the_service_would_close_the_connection_for_fails_here_and_the_connection_stays()
    {
        var (_, login, peer) = await LoggedIn(SilentAudio.Instance, "u-1001");
        // The body alone is 16,384 characters, and the JSON around it makes the request longer
        // still. The client refuses it locally, and the failure comes with the result as a service
        // refusal would.
        var whisper = login.BeginSendDirectedMessage(new AccountId(Issuer, "u-2002", Domain), null, new string('a', 16 * 1024), null, null, null);
        await Pumping.Completed(whisper, _ => { });
        Assert.StartsWith("request too long", Assert.Throws<VoiceException>(() => login.EndSendDirectedMessage(whisper)).Message, StringComparison.Ordinal);

        // A small frame that still reaches the service proves the connection is open, which the
        // login state by itself wouldn't show.
        login.Presence = new Presence(PresenceStatus.Away, "");
        await peer.Expect("presence");
        Assert.Equal(LoginState.LoggedIn, login.State);
    }

    [Fact]
    public async Task A_client_whose_events_are_not_pumped_drops_its_connection_at_MaxQueuedEvents()
    {
        var client = NewClient(SilentAudio.Instance, new VoiceClientConfig { MaxQueuedEvents = 5 });
        var (login, peer) = await LogIn(client, "u-1001");
        var channel = await Joined(login, peer, "team-red");
        // 40 messages against a limit of 5 overflow the queue well before the last one, as the
        // test doesn't pump between them.
        for (var i = 0; i < 40; i++)
            await peer.Send(new { op = "message", channel = "team-red", from = "u-2002", text = $"line {i}", id = $"m{i}", time = "2026-12-28T12:00:00Z" });
        await peer.ClosedByClient();

        // Pumping starts again only after the client has closed the connection. The events queued
        // until then are still raised, followed by the logout.
        await Pumping.Until(() => login.State == LoginState.LoggedOut, () => login.State.ToString());
        // At least one message was queued before the limit was hit, and no more than the limit can
        // have been.
        Assert.InRange(channel.MessageLog.Count, 1, 5);
        Assert.Equal(ConnectionState.Disconnected, channel.TextState);
    }

    /// <summary>
    /// Makes and initialises a client and registers it for DisposeAsync; one created elsewhere
    /// would stay open after the test. A null config is passed on to Initialize.
    /// </summary>
    private VoiceClient NewClient(IAudioService audio, VoiceClientConfig? config = null)
    {
        var client = new VoiceClient(audio);
        client.Initialize(config);
        _clients.Add(client);
        return client;
    }

    private async Task<(VoiceClient, ILoginSession, ScriptedPeer)> LoggedIn(IAudioService audio, string account)
    {
        var client = NewClient(audio);
        var (login, peer) = await LogIn(client, account);
        return (client, login, peer);
    }

    /// <summary>
    /// The order matters: the request is begun, the service takes the connection and answers, and
    /// only then is the result pumped. Waiting for completion before answering would run into the
    /// pump's time limit.
    /// </summary>
    private async Task<(ILoginSession, ScriptedPeer)> LogIn(VoiceClient client, string account)
    {
        var login = client.GetLoginSession(new AccountId(Issuer, account, Domain, account));
        var result = login.BeginLogin(_service.Address, "login-token", SubscriptionMode.Accept, null, null, null, null);
        var peer = await _service.NextPeer();
        await peer.Answer(await peer.Expect("login"));
        await Pumping.Completed(result, login.EndLogin);
        Assert.Equal(LoginState.LoggedIn, login.State);
        return (login, peer);
    }

    /// <summary>
    /// Joins with audio, text and transmission under the token "channel-token", the values that the
    /// rejoin after a lost connection is compared with.
    /// </summary>
    private static async Task<IChannelSession> Joined(ILoginSession login, ScriptedPeer peer, string name)
    {
        var channel = login.GetChannelSession(new ChannelId(Issuer, name, Domain));
        var connect = channel.BeginConnect(true, true, TransmitPolicy.Yes, "channel-token", null);
        await peer.Answer(await peer.Expect("join"));
        await Pumping.Completed(connect, channel.EndConnect);
        return channel;
    }

    /// <summary>
    /// The property names of the anonymous object are the field names in the frame, so renaming a
    /// parameter changes what is sent.
    /// </summary>
    private static object ParticipantAdded(string channel, string account) =>
        new { op = "participantAdded", channel, account, displayName = account, audio = false, speaking = false };

    /// <summary>A relayed voice frame as the wire protocol lays it out.</summary>
    internal static byte[] RelayedAudio(string channel, string sender, byte[] packet, ushort sequence = 1) =>
        [1, (byte)channel.Length, .. System.Text.Encoding.UTF8.GetBytes(channel), (byte)sender.Length, .. System.Text.Encoding.UTF8.GetBytes(sender),
            (byte)(sequence >> 8), (byte)sequence, .. packet];

    /// <summary>
    /// Reads the current value of the named property, so a handler that calls it records the state
    /// at the moment of the event. Other properties give an empty text.
    /// </summary>
    private static string State(IChannelSession channel, string? property) => property switch
    {
        nameof(IChannelSession.AudioState) => channel.AudioState.ToString(),
        nameof(IChannelSession.TextState) => channel.TextState.ToString(),
        nameof(IChannelSession.IsTransmitting) => channel.IsTransmitting.ToString(),
        _ => "",
    };

    /// <summary>
    /// Takes the notifying interface and casts back to the login session to read its state, so it
    /// works for login sessions only.
    /// </summary>
    private static List<string> Recorded(INotifyPropertyChanged login)
    {
        var states = new List<string>();
        login.PropertyChanged += (_, e) => states.Add($"{e.PropertyName} {((ILoginSession)login).State}");
        return states;
    }
}
