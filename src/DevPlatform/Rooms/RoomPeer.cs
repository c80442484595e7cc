using System.Buffers.Binary;
using System.Net.Sockets;
using System.Threading.Channels;

namespace DevPlatform.Rooms;

/// <summary>
/// One peer's connection: its frames in, read one at a time with the silence bound, and its frames out, queued
/// without waiting and written in batches, so a slow reader fills only its own queue.
/// </summary>
internal sealed class RoomPeer : IAsyncDisposable
{
    private readonly TcpClient _client;
    private readonly NetworkStream _stream;
    private readonly Channel<byte[]> _outgoing;
    private readonly CancellationTokenSource _closed = new();
    private readonly byte[] _lengthBytes = new byte[4];
    private readonly Task _sending;
    private double _moveBudget;
    private long _budgetAt;

    public RoomPeer(TcpClient client, int queueFrames, string location)
    {
        _client = client;
        _client.NoDelay = true;
        _stream = client.GetStream();
        Location = location;
        _outgoing = Channel.CreateBounded<byte[]>(new BoundedChannelOptions(queueFrames) { SingleReader = true, FullMode = BoundedChannelFullMode.Wait });
        _sending = Task.Run(SendAllAsync);
    }

    /// <summary>The peer's address, for the log.</summary>
    public string Location { get; }

    /// <summary>The frame that tells the others this peer joined, sent again to each who joins later.</summary>
    public byte[]? JoinedFrame { get; set; }

    /// <summary>Set once the hello was taken.</summary>
    public RoomMembership? Membership { get; set; }

    public CancellationToken Closed => _closed.Token;

    /// <summary>Queues a frame without waiting; false when the queue is full or the peer is gone.</summary>
    public bool TrySend(byte[] frame) => _outgoing.Writer.TryWrite(frame);

    /// <summary>Sends what is queued, then this last frame, then closes the connection.</summary>
    public void SendLastAndClose(byte[] frame)
    {
        _outgoing.Writer.TryWrite(frame);
        _outgoing.Writer.TryComplete();
    }

    /// <summary>Ends the connection at once, dropping what is queued.</summary>
    public void Abort()
    {
        _outgoing.Writer.TryComplete();
        _closed.Cancel();
        _client.Close();
    }

    /// <summary>
    /// The next frame's body, at most <paramref name="maxBytes"/> long; nothing when the peer closed the connection
    /// between frames. Throws <see cref="RoomRefusal"/> for a frame over the bound or empty, and
    /// <see cref="OperationCanceledException"/> when nothing came within <paramref name="within"/>.
    /// </summary>
    public async Task<byte[]?> ReadFrameAsync(int maxBytes, TimeSpan within)
    {
        using var silence = CancellationTokenSource.CreateLinkedTokenSource(_closed.Token);
        silence.CancelAfter(within);
        if (!await ReadExactlyOrEndAsync(_lengthBytes, silence.Token).ConfigureAwait(false))
            return null;
        var length = BinaryPrimitives.ReadInt32LittleEndian(_lengthBytes);
        if (length < 1 || length > maxBytes)
            throw new RoomRefusal($"a frame of {length} bytes: frames hold 1 to {maxBytes} bytes");
        var body = new byte[length];
        if (!await ReadExactlyOrEndAsync(body, silence.Token).ConfigureAwait(false))
            throw new RoomRefusal("the connection ended inside a frame");
        return body;
    }

    /// <summary>
    /// Whether one more move fits the peer's rate: a budget of <paramref name="perSecond"/> moves that refills at
    /// that many a second, so a member sending at its steady rate, or catching up after a stall, is never cut.
    /// </summary>
    public bool TakeMove(int perSecond, TimeProvider clock)
    {
        var now = clock.GetUtcNow().UtcTicks;
        var refill = _budgetAt == 0 ? perSecond : (double)(now - _budgetAt) / TimeSpan.TicksPerSecond * perSecond;
        _budgetAt = now;
        _moveBudget = Math.Min(perSecond, _moveBudget + refill);
        if (_moveBudget < 1)
            return false;
        _moveBudget -= 1;
        return true;
    }

    public async ValueTask DisposeAsync()
    {
        _outgoing.Writer.TryComplete();
        try
        {
            await _sending.WaitAsync(TimeSpan.FromSeconds(2)).ConfigureAwait(false);
        }
        catch (TimeoutException)
        {
            // A peer that takes nothing keeps its last frames; the connection goes all the same.
        }
        _closed.Cancel();
        _client.Dispose();
        _closed.Dispose();
    }

    private async Task<bool> ReadExactlyOrEndAsync(byte[] into, CancellationToken stop)
    {
        var at = 0;
        while (at < into.Length)
        {
            var read = await _stream.ReadAsync(into.AsMemory(at), stop).ConfigureAwait(false);
            if (read == 0)
            {
                if (at == 0 && ReferenceEquals(into, _lengthBytes))
                    return false;
                throw new RoomRefusal("the connection ended inside a frame");
            }
            at += read;
        }
        return true;
    }

    // Writes every frame waiting at once in one write, so a burst of moves costs one system call.
    private async Task SendAllAsync()
    {
        var batch = new MemoryStream();
        try
        {
            while (await _outgoing.Reader.WaitToReadAsync().ConfigureAwait(false))
            {
                batch.SetLength(0);
                while (batch.Length < 64 * 1024 && _outgoing.Reader.TryRead(out var frame))
                    batch.Write(frame);
                await _stream.WriteAsync(batch.GetBuffer().AsMemory(0, (int)batch.Length), _closed.Token).ConfigureAwait(false);
            }
            _stream.Socket.Shutdown(SocketShutdown.Send);
        }
        catch (Exception e) when (e is IOException or ObjectDisposedException or OperationCanceledException or SocketException)
        {
            // The peer went away: its reading side ends the membership.
        }
    }
}
