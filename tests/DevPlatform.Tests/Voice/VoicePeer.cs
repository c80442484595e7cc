/*
 * Connects to the voice service over a real socket and turns what arrives into queues a test can
 * wait on. Connect starts one background loop, ReadAllAsync, which sorts text frames and binary
 * frames into two channels and records a description of each message in a log. Send numbers a
 * request, Request pairs it with the result carrying the same number, and Next and Take look
 * through the text frames, parking those they pass over in a backlog. The backlog has no lock, so
 * one peer's waits must run one after another. DisposeAsync aborts the socket and waits for the
 * loop before releasing anything.
 */
using System.Net.Sockets;
using System.Net.WebSockets;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using System.Threading.Channels;

namespace DevPlatform.Tests.Voice;

/// <summary>
/// A raw WebSocket client of the voice service speaking its JSON by hand: every frame it receives is kept, and
/// waits are bounded and name what arrived when they run out.
/// </summary>
public sealed class VoicePeer : IAsyncDisposable
{
    public const string Issuer = "client-dev";
    public const string Domain = "voice.localhost";

    /// <summary>
    /// Real time, not a test's stepped clock: it bounds connecting, sending and each wait, so a
    /// silent service fails a test instead of hanging it.
    /// </summary>
    private static readonly TimeSpan s_wait = TimeSpan.FromSeconds(20);

    private readonly ClientWebSocket _socket = new();
    private readonly Channel<JsonElement> _texts = Channel.CreateUnbounded<JsonElement>();
    private readonly Channel<byte[]> _binaries = Channel.CreateUnbounded<byte[]>();
    /// <summary>
    /// Text frames a wait has passed over, in arrival order. The reading loop does not touch this
    /// list, just the test's own calls do, which is why it goes without the lock that _seen needs.
    /// </summary>
    private readonly List<JsonElement> _backlog = [];
    private readonly List<string> _seen = [];
    /// <summary>
    /// Wakes a loop parked by StopReading when the peer is disposed. Continuations run
    /// asynchronously so that completing it does not run the loop inside DisposeAsync.
    /// </summary>
    private readonly TaskCompletionSource _disposing = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private Task _reading = Task.CompletedTask;
    private HttpMessageInvoker? _invoker;
    /// <summary>
    /// Written by the test and read by the loop on another thread, hence volatile.
    /// </summary>
    private volatile bool _silent;
    private int _rid;

    private VoicePeer(string account) => Account = account;

    public string Account { get; }

    public WebSocketState State => _socket.State;

    public WebSocketCloseStatus? CloseStatus => _socket.CloseStatus;

    /// <summary>
    /// Connects without logging in. A <paramref name="receiveBufferBytes"/> fixes the socket's receive buffer, which
    /// the system would otherwise let grow to many megabytes.
    /// </summary>
    public static async Task<VoicePeer> Connect(PlatformServer server, string account, int? receiveBufferBytes = null)
    {
        var peer = new VoicePeer(account);
        // ClientWebSocket wants a ws address; the builder swaps the scheme and keeps host, port
        // and path.
        var address = new UriBuilder(server.VoiceEndpoint) { Scheme = "ws" }.Uri;
        using var timeout = new CancellationTokenSource(s_wait);
        peer._invoker = new HttpMessageInvoker(new SocketsHttpHandler { ConnectCallback = (context, cancel) => ConnectSocket(context, receiveBufferBytes, cancel) });
        await peer._socket.ConnectAsync(address, peer._invoker, timeout.Token);
        // Started after the handshake, since receiving needs an open socket.
        peer._reading = Task.Run(peer.ReadAllAsync);
        return peer;
    }

    private static async ValueTask<Stream> ConnectSocket(SocketsHttpConnectionContext context, int? receiveBufferBytes, CancellationToken cancel)
    {
        var socket = new Socket(SocketType.Stream, ProtocolType.Tcp) { NoDelay = true };
        // Set before connecting, because TCP settles its window scaling during the handshake; a
        // size set later could not fully shape it.
        if (receiveBufferBytes is { } bytes)
            socket.ReceiveBufferSize = bytes;
        await socket.ConnectAsync(context.DnsEndPoint, cancel);
        // The stream owns the socket, so closing the connection also closes the handle.
        return new NetworkStream(socket, ownsSocket: true);
    }

    /// <summary>A peer logged in as the platform user with a voice login token the platform issued to it.</summary>
    public static async Task<VoicePeer> LogIn(PlatformServer server, string userId, int? receiveBufferBytes = null)
    {
        var login = server.Database.IssueVoiceLogin(userId);
        var peer = await Connect(server, login.id, receiveBufferBytes);
        // The account sent must be the id issued with the token, not the platform user id:
        // "u:1001" has the voice account "u-1001".
        var result = await peer.Request("login", new { issuer = Issuer, domain = Domain, account = login.id, displayName = "Name of " + login.id, token = login.token });
        Assert.True(result.GetProperty("ok").GetBoolean(), result.ToString());
        return peer;
    }

    /// <summary>Joins a channel with a token signed with the service's key, which must be taken.</summary>
    public async Task JoinSigned(PlatformServer server, string channel, bool audio = false)
    {
        // Expires 90 seconds ahead by the real clock, whatever clock the server was configured
        // with.
        var token = SignedToken.Make(server.Voice.Options.SigningKey, Issuer, Account, channel, DateTimeOffset.UtcNow.AddSeconds(90));
        var joined = await Request("join", JoinRequest(channel, token, audio));
        Assert.True(joined.GetProperty("ok").GetBoolean(), joined.ToString());
    }

    public static object JoinRequest(string channel, string token, bool audio = false) => new { channel, audio, text = true, transmit = audio, token };

    /// <summary>Sends a request and waits for its result; the events before it stay for <see cref="Next"/>.</summary>
    public async Task<JsonElement> Request(string op, object? members = null)
    {
        var rid = await Send(op, members);
        // Matching on rid keeps a late result of an earlier Send from being taken for this one;
        // such a result stays in the backlog.
        return await Next("result", result => result.GetProperty("rid").GetInt32() == rid);
    }

    /// <summary>The error text of a request that must be refused.</summary>
    public async Task<string> Refused(string op, object? members = null)
    {
        var result = await Request(op, members);
        Assert.False(result.GetProperty("ok").GetBoolean(), result.ToString());
        return result.GetProperty("error").GetString()!;
    }

    public async Task<int> Send(string op, object? members = null)
    {
        var rid = Interlocked.Increment(ref _rid);
        var request = members is null ? [] : JsonSerializer.SerializeToNode(members)!.AsObject();
        // Set after the members, so op and rid replace any member of the same name. The first rid
        // is 1.
        request["op"] = op;
        request["rid"] = rid;
        await SendText(request.ToJsonString());
        return rid;
    }

    public Task SendText(string text) => SendRaw(Encoding.UTF8.GetBytes(text), WebSocketMessageType.Text);

    public async Task SendRaw(byte[] bytes, WebSocketMessageType type)
    {
        using var timeout = new CancellationTokenSource(s_wait);
        await _socket.SendAsync(bytes, type, endOfMessage: true, timeout.Token);
    }

    /// <summary>The next received object of this op (and matching <paramref name="match"/>); others before it are kept for later calls.</summary>
    public async Task<JsonElement> Next(string op, Func<JsonElement, bool>? match = null)
    {
        // The op is compared first, so match sees frames of that op alone and may read members
        // other ops lack, as Request does with rid.
        bool Fits(JsonElement frame) => frame.GetProperty("op").GetString() == op && (match is null || match(frame));
        // The backlog goes first because its frames arrived earlier than those still in the
        // channel. With locationAdded and subscriptionAdded parked, asking for subscriptionAdded
        // returns the second and leaves the first for a later call.
        var kept = _backlog.FindIndex(frame => Fits(frame));
        if (kept >= 0)
        {
            var found = _backlog[kept];
            _backlog.RemoveAt(kept);
            return found;
        }
        // One limit covers the whole wait: unrelated frames arriving meanwhile do not extend it.
        using var timeout = new CancellationTokenSource(s_wait);
        try
        {
            while (true)
            {
                var frame = await _texts.Reader.ReadAsync(timeout.Token);
                if (Fits(frame))
                    return frame;
                _backlog.Add(frame);
            }
        }
        catch (Exception failure) when (failure is OperationCanceledException or ChannelClosedException)
        {
            // Reached when time runs out, or at once when the loop has ended and the channel is
            // drained, since a completed channel throws instead of waiting.
            throw new TimeoutException($"{Account} got no \"{op}\"; it received:\n{string.Join("\n", Seen())}");
        }
    }

    /// <summary>Every event of this op received so far, taken out of the backlog.</summary>
    public List<JsonElement> Take(string op)
    {
        // Drains what has arrived without waiting. To claim that an event did not come, a caller
        // first makes a request or waits for the close, so that earlier frames are in.
        while (_texts.Reader.TryRead(out var frame))
            _backlog.Add(frame);
        var taken = _backlog.Where(frame => frame.GetProperty("op").GetString() == op).ToList();
        _backlog.RemoveAll(frame => frame.GetProperty("op").GetString() == op);
        return taken;
    }

    public async Task<byte[]> NextAudio()
    {
        using var timeout = new CancellationTokenSource(s_wait);
        try
        {
            return await _binaries.Reader.ReadAsync(timeout.Token);
        }
        catch (Exception failure) when (failure is OperationCanceledException or ChannelClosedException)
        {
            throw new TimeoutException($"{Account} got no audio frame; it received:\n{string.Join("\n", Seen())}");
        }
    }

    /// <summary>
    /// Peeks without consuming, so a following NextAudio still returns that frame.
    /// </summary>
    public bool HasAudio => _binaries.Reader.TryPeek(out _);

    /// <summary>From the next frame on, reads nothing more: what the service sends piles up in the socket.</summary>
    public void StopReading() => _silent = true;

    /// <summary>Waits until the service closes the connection.</summary>
    public async Task Closed()
    {
        // The loop ends on a close frame or a broken connection. An exception it does not catch,
        // such as one from malformed JSON, surfaces here.
        await _reading.WaitAsync(s_wait);
        Assert.NotEqual(WebSocketState.Open, _socket.State);
    }

    private async Task ReadAllAsync()
    {
        var buffer = new byte[64 * 1024];
        try
        {
            while (true)
            {
                // Looked at between messages, so a receive already pending still delivers one
                // more. Once disposal wakes the loop, the receive below fails on the aborted
                // socket and ends it.
                if (_silent)
                    await _disposing.Task;
                var (type, bytes) = await ReceiveAsync(buffer);
                if (type == WebSocketMessageType.Close)
                {
                    Remember($"closed: {_socket.CloseStatus} {_socket.CloseStatusDescription}");
                    // Answers the service's close frame, which completes the closing handshake and
                    // takes the socket out of the Open state.
                    await _socket.CloseOutputAsync(WebSocketCloseStatus.NormalClosure, "", CancellationToken.None);
                    return;
                }
                if (type == WebSocketMessageType.Binary)
                {
                    Remember($"binary frame of {bytes.Length} bytes");
                    _binaries.Writer.TryWrite(bytes);
                    continue;
                }
                var text = Encoding.UTF8.GetString(bytes);
                Remember(text);
                // The clone has its own memory and does not depend on the parsed document, so it
                // can stay in a queue.
                _texts.Writer.TryWrite(JsonDocument.Parse(text).RootElement.Clone());
            }
        }
        catch (Exception gone) when (gone is WebSocketException or OperationCanceledException or ObjectDisposedException)
        {
            Remember("connection ended: " + gone.Message);
        }
        finally
        {
            // Completing both channels makes pending waits fail immediately rather than after the
            // full limit; frames already queued can still be read.
            _texts.Writer.TryComplete();
            _binaries.Writer.TryComplete();
        }
    }

    private async Task<(WebSocketMessageType, byte[])> ReceiveAsync(byte[] buffer)
    {
        using var message = new MemoryStream();
        while (true)
        {
            var received = await _socket.ReceiveAsync(buffer, CancellationToken.None);
            if (received.MessageType == WebSocketMessageType.Close)
                return (received.MessageType, []);
            // A message may span several receives, and the buffer is reused, so the pieces are
            // copied out until EndOfMessage.
            message.Write(buffer, 0, received.Count);
            if (received.EndOfMessage)
                return (received.MessageType, message.ToArray());
        }
    }

    private void Remember(string frame)
    {
        lock (_seen)
            _seen.Add(frame);
    }

    private List<string> Seen()
    {
        lock (_seen)
            return [.. _seen];
    }

    public async ValueTask DisposeAsync()
    {
        // The order matters: aborting fails a pending receive, the signal then frees a parked loop
        // into a dead socket, and the socket is disposed once the loop is done.
        _socket.Abort();
        _disposing.TrySetResult();
        // Waits for the loop without rethrowing its failure, so disposal does not hide the
        // assertion that failed a test.
        await _reading.ContinueWith(static _ => { }, TaskScheduler.Default);
        _socket.Dispose();
        _invoker?.Dispose();
    }
}
