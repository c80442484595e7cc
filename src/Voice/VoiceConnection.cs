using System.Buffers;
using System.Net.WebSockets;
using System.Threading.Channels;

namespace Voice;

/// <summary>How a connection ended: <see cref="Failure"/> when it failed, <see cref="ClosedWith"/> when the service closed it.</summary>
internal readonly record struct ConnectionEnd(Exception? Failure, WebSocketCloseStatus? ClosedWith)
{
    /// <summary>
    /// Lost rather than ended on purpose: a failure, or a close of the service other than the answer to a logout or
    /// a newer login of the same account elsewhere. A stop of this side is neither.
    /// </summary>
    public bool Lost => Failure is not null || ClosedWith is not (null or WebSocketCloseStatus.NormalClosure or WebSocketCloseStatus.PolicyViolation);
}

/// <summary>What a connection hands over from its receive loop, on that loop's thread.</summary>
internal interface IConnectionSink
{
    void OnText(ReadOnlySpan<byte> utf8);

    void OnBinary(ReadOnlySpan<byte> frame);

    /// <summary>The connection ended: closed by the service, stopped by this side, or failed.</summary>
    void OnEnded(ConnectionEnd end);
}

/// <summary>
/// One WebSocket to the voice service. A receive loop and a send loop run off the main thread; sending only
/// appends to a bounded queue and never waits, so a full queue refuses the frame instead of blocking its caller.
/// </summary>
internal sealed class VoiceConnection
{
    public const int SendQueueFrames = 256;

    /// <summary>No frame of the service comes near this; a larger one ends the connection.</summary>
    public const int MaxIncomingFrameBytes = 1 << 20;

    private static readonly TimeSpan s_connectTimeout = TimeSpan.FromSeconds(15);

    private readonly Uri _address;
    private readonly IConnectionSink _sink;
    private readonly ClientWebSocket _socket = new();
    private readonly CancellationTokenSource _stop = new();
    private readonly Channel<OutgoingFrame> _outgoing = Channel.CreateBounded<OutgoingFrame>(
        new BoundedChannelOptions(SendQueueFrames) { SingleReader = true, FullMode = BoundedChannelFullMode.Wait });
    private int _stopped;

    public VoiceConnection(Uri address, IConnectionSink sink)
    {
        _address = address;
        _sink = sink;
    }

    /// <summary>Connects and runs the loops on the thread pool; the sink hears of every frame and of the end.</summary>
    public void Start() => _ = Task.Run(RunAsync);

    /// <summary>Queues a text frame; false when the queue is full or the connection has ended.</summary>
    public bool TrySendText(byte[] utf8) => _outgoing.Writer.TryWrite(new OutgoingFrame(utf8, utf8.Length, WebSocketMessageType.Text, Pooled: false));

    /// <summary>Queues a binary frame rented from the shared pool, which takes it back once sent or refused.</summary>
    public bool TrySendPooledBinary(byte[] rented, int length)
    {
        if (_outgoing.Writer.TryWrite(new OutgoingFrame(rented, length, WebSocketMessageType.Binary, Pooled: true)))
            return true;
        ArrayPool<byte>.Shared.Return(rented);
        return false;
    }

    /// <summary>Ends the connection at once, from any thread; the sink still hears of the end.</summary>
    public void Stop()
    {
        if (Interlocked.Exchange(ref _stopped, 1) != 0)
            return;
        _outgoing.Writer.TryComplete();
        _stop.Cancel();
        _socket.Abort();
    }

    private async Task RunAsync()
    {
        Exception? failure = null;
        WebSocketCloseStatus? closedWith = null;
        try
        {
            using (var connecting = CancellationTokenSource.CreateLinkedTokenSource(_stop.Token))
            {
                connecting.CancelAfter(s_connectTimeout);
                await _socket.ConnectAsync(_address, connecting.Token).ConfigureAwait(false);
            }
            var sending = SendLoopAsync();
            await ReceiveLoopAsync().ConfigureAwait(false);
            closedWith = _socket.CloseStatus;
            Stop();
            await sending.ConfigureAwait(false);
        }
        catch (Exception exception)
        {
            // An end this side asked for is no failure.
            failure = Volatile.Read(ref _stopped) == 0 ? exception : null;
        }
        finally
        {
            Stop();
            _socket.Dispose();
        }
        _sink.OnEnded(new ConnectionEnd(failure, closedWith));
    }

    private async Task SendLoopAsync()
    {
        try
        {
            await foreach (var frame in _outgoing.Reader.ReadAllAsync(_stop.Token).ConfigureAwait(false))
            {
                try
                {
                    await _socket.SendAsync(frame.Bytes.AsMemory(0, frame.Length), frame.Type, endOfMessage: true, _stop.Token).ConfigureAwait(false);
                }
                finally
                {
                    frame.Release();
                }
            }
        }
        catch (Exception exception) when (exception is OperationCanceledException or WebSocketException or ObjectDisposedException)
        {
            // The receive loop sees the same end and reports it; a send that fails first ends it here.
            _socket.Abort();
        }
    }

    private async Task ReceiveLoopAsync()
    {
        var buffer = new byte[16 * 1024];
        var length = 0;
        while (true)
        {
            if (length == buffer.Length)
                buffer = Grown(buffer);
            var received = await _socket.ReceiveAsync(buffer.AsMemory(length), _stop.Token).ConfigureAwait(false);
            if (received.MessageType == WebSocketMessageType.Close)
                return;
            length += received.Count;
            if (!received.EndOfMessage)
                continue;
            if (received.MessageType == WebSocketMessageType.Text)
                _sink.OnText(buffer.AsSpan(0, length));
            else
                _sink.OnBinary(buffer.AsSpan(0, length));
            length = 0;
        }
    }

    private static byte[] Grown(byte[] buffer)
    {
        if (buffer.Length >= MaxIncomingFrameBytes)
            throw new InvalidDataException($"The voice service sent a frame over {MaxIncomingFrameBytes} bytes.");
        var grown = new byte[Math.Min(buffer.Length * 2, MaxIncomingFrameBytes)];
        buffer.CopyTo(grown, 0);
        return grown;
    }

    private readonly record struct OutgoingFrame(byte[] Bytes, int Length, WebSocketMessageType Type, bool Pooled)
    {
        public void Release()
        {
            if (Pooled)
                ArrayPool<byte>.Shared.Return(Bytes);
        }
    }
}
