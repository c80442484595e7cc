using System.Net.WebSockets;
using System.Threading.Channels;

namespace DevPlatform.Voice;

/// <summary>
/// The frames waiting to go out on one connection, in order, at most <see cref="Capacity"/> of them. Adding never
/// waits: a peer too slow to take its frames overflows its own queue and is cut off, and no other peer is slowed.
/// </summary>
internal sealed class VoiceSendQueue
{
    public const int Capacity = 256;

    private readonly Channel<(byte[] Bytes, WebSocketMessageType Type)> _frames =
        Channel.CreateBounded<(byte[], WebSocketMessageType)>(new BoundedChannelOptions(Capacity) { SingleReader = true, FullMode = BoundedChannelFullMode.Wait });

    private readonly Lock _sync = new();
    private bool _closed;

    /// <summary>False when the queue was full: it is then closed, and the caller cuts the peer off.</summary>
    public bool TryAdd(byte[] bytes, WebSocketMessageType type)
    {
        lock (_sync)
        {
            if (_closed)
                return true;
            if (_frames.Writer.TryWrite((bytes, type)))
                return true;
            CloseLocked();
            return false;
        }
    }

    /// <summary>Takes no more frames; those already queued still go out.</summary>
    public void Close()
    {
        lock (_sync)
            CloseLocked();
    }

    /// <summary>Sends every frame as it comes until the queue is closed and empty.</summary>
    public async Task SendAllAsync(WebSocket socket)
    {
        await foreach (var (bytes, type) in _frames.Reader.ReadAllAsync().ConfigureAwait(false))
            await socket.SendAsync(bytes, type, endOfMessage: true, CancellationToken.None).ConfigureAwait(false);
    }

    private void CloseLocked()
    {
        _closed = true;
        _frames.Writer.TryComplete();
    }
}
