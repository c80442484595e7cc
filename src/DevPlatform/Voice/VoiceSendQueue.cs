using System.Net.WebSockets;
using System.Threading.Channels;

namespace DevPlatform.Voice;

/// <summary>What became of a frame offered to a <see cref="VoiceSendQueue"/>.</summary>
internal enum Admission
{
    Queued,

    /// <summary>Audio with no room left for it: dropped, as it would be too late once sent.</summary>
    Dropped,

    /// <summary>Text past <see cref="VoiceSendQueue.TextBytes"/>: the queue is closed and the peer is to be cut off.</summary>
    Overflowed,

    /// <summary>Nothing went out for <see cref="VoiceSendQueue.StallLimit"/> while frames waited: the queue is closed and the peer is to be cut off.</summary>
    Stalled,
}

/// <summary>
/// The frames waiting to go out on one connection, in order, bounded by their bytes. Adding never waits, so no
/// peer is ever slowed by another. Audio is taken only while less than <see cref="AudioBytes"/> waits and text up
/// to the far larger <see cref="TextBytes"/>, so audio is dropped long before any text would be, and a text line is
/// never dropped: a peer is cut off instead, once it has taken nothing for <see cref="StallLimit"/> while frames
/// waited, or once its text has outgrown the cap. The cap is above what a burst puts in front of a reader: fifty
/// members each sending twenty lines at once make some 200 KB of short lines, and some 6 MB of the longest lines
/// written all in escapes.
/// </summary>
internal sealed class VoiceSendQueue(TimeProvider clock)
{
    public const int AudioBytes = 64 * 1024;

    public const int TextBytes = 8 * 1024 * 1024;

    public static readonly TimeSpan StallLimit = TimeSpan.FromSeconds(10);

    private readonly Channel<(byte[] Bytes, WebSocketMessageType Type)> _frames =
        Channel.CreateUnbounded<(byte[], WebSocketMessageType)>(new UnboundedChannelOptions { SingleReader = true });

    private readonly Lock _sync = new();
    private long _waitingBytes;
    private long _movedAt;
    private bool _closed;

    /// <summary>The bytes queued and not yet sent, the frame on its way out included.</summary>
    public long WaitingBytes
    {
        get
        {
            lock (_sync)
                return _waitingBytes;
        }
    }

    /// <summary>Queues a frame unless it is audio with no room left, or the peer has stalled or overflowed; a closed queue ignores it.</summary>
    public Admission TryAdd(byte[] bytes, WebSocketMessageType type)
    {
        lock (_sync)
        {
            if (_closed)
                return Admission.Queued;
            var now = clock.GetTimestamp();
            if (_waitingBytes == 0)
                _movedAt = now;
            else if (clock.GetElapsedTime(_movedAt, now) >= StallLimit)
                return CutLocked(Admission.Stalled);
            var audio = type == WebSocketMessageType.Binary;
            if (_waitingBytes + bytes.Length > (audio ? AudioBytes : TextBytes))
                return audio ? Admission.Dropped : CutLocked(Admission.Overflowed);
            _waitingBytes += bytes.Length;
            _frames.Writer.TryWrite((bytes, type));
            return Admission.Queued;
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
        {
            await socket.SendAsync(bytes, type, endOfMessage: true, CancellationToken.None).ConfigureAwait(false);
            lock (_sync)
            {
                _waitingBytes -= bytes.Length;
                _movedAt = clock.GetTimestamp();
            }
        }
    }

    private Admission CutLocked(Admission why)
    {
        CloseLocked();
        return why;
    }

    private void CloseLocked()
    {
        _closed = true;
        _frames.Writer.TryComplete();
    }
}
