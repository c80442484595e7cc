using System.Buffers.Binary;
using System.Net.Sockets;

namespace Crowd;

/// <summary>What a member of a room hears of the others.</summary>
public interface IRoomEvents
{
    void Joined(uint memberId, string userId, string nickname, string outfit);

    void Left(uint memberId, LeftWhy why);

    /// <summary>Called on the link's reading thread for every move; keep it short and without allocation.</summary>
    void Moved(in Move move);

    void OutfitChanged(uint memberId, string outfit);
}

/// <summary>The service would not take a hello, or dropped the member later, and said why.</summary>
public sealed class RoomRefusedException(string reason) : Exception("The room service refused: " + reason)
{
    public string Reason { get; } = reason;
}

/// <summary>
/// One member's connection to a room: joined with the seat's token, then reading the others' frames until the
/// service or the member ends it, and sending this member's moves.
/// </summary>
public sealed class RoomLink : IAsyncDisposable
{
    private readonly TcpClient _client;
    private readonly NetworkStream _stream;
    private readonly IRoomEvents _events;
    private readonly byte[] _incoming = new byte[64 * 1024];
    private readonly byte[] _move = new byte[RoomFrames.MoveFrameBytes];
    private int _held;
    private long _bytesReceived;

    private RoomLink(TcpClient client, IRoomEvents events)
    {
        _client = client;
        _client.NoDelay = true;
        _stream = client.GetStream();
        _events = events;
    }

    /// <summary>The member id the service gave this member.</summary>
    public uint MemberId { get; private set; }

    /// <summary>How many moves a second the service expects of a member.</summary>
    public int MoveRate { get; private set; }

    /// <summary>Every byte read from the service so far, frame lengths included.</summary>
    public long BytesReceived => Interlocked.Read(ref _bytesReceived);

    /// <summary>Reads the service's frames until it closes the connection; ends with a refusal if the service sent one.</summary>
    public Task Reading { get; private set; } = Task.CompletedTask;

    /// <summary>Connects, says hello and waits for the welcome; throws <see cref="RoomRefusedException"/> when refused.</summary>
    public static async Task<RoomLink> JoinAsync(RoomSeat seat, string userId, IRoomEvents events, CancellationToken stop)
    {
        var client = new TcpClient();
        try
        {
            await client.ConnectAsync(seat.Address, seat.Port, stop).ConfigureAwait(false);
        }
        catch
        {
            client.Dispose();
            throw;
        }
        var link = new RoomLink(client, events);
        try
        {
            await link._stream.WriteAsync(RoomFrames.HelloFrame(userId, seat.RoomId, seat.GameId, seat.Token), stop).ConfigureAwait(false);
            var welcome = await link.ReadFirstAsync(stop).ConfigureAwait(false);
            link.MemberId = BinaryPrimitives.ReadUInt32LittleEndian(welcome.AsSpan(1));
            link.MoveRate = BinaryPrimitives.ReadUInt16LittleEndian(welcome.AsSpan(5));
        }
        catch
        {
            await link.DisposeAsync().ConfigureAwait(false);
            throw;
        }
        link.Reading = Task.Run(link.ReadAllAsync, CancellationToken.None);
        return link;
    }

    /// <summary>Sends a move of this member; one send at a time.</summary>
    public ValueTask SendMoveAsync(Move move, CancellationToken stop)
    {
        RoomFrames.WriteMove(_move, move with { MemberId = MemberId });
        return _stream.WriteAsync(_move, stop);
    }

    /// <summary>Tells the service this member leaves and closes the sending side.</summary>
    public async Task LeaveAsync()
    {
        await _stream.WriteAsync(RoomFrames.LeaveFrame()).ConfigureAwait(false);
        _client.Client.Shutdown(SocketShutdown.Send);
    }

    public async ValueTask DisposeAsync()
    {
        _client.Dispose();
        try
        {
            await Reading.ConfigureAwait(false);
        }
        catch (Exception e) when (e is IOException or SocketException or ObjectDisposedException or RoomRefusedException or InvalidDataException)
        {
            // The reading ended with the connection; whoever cared has seen how.
        }
    }

    private async Task<byte[]> ReadFirstAsync(CancellationToken stop)
    {
        var length = new byte[4];
        await _stream.ReadExactlyAsync(length, stop).ConfigureAwait(false);
        var body = new byte[CheckedLength(BinaryPrimitives.ReadInt32LittleEndian(length))];
        await _stream.ReadExactlyAsync(body, stop).ConfigureAwait(false);
        Interlocked.Add(ref _bytesReceived, 4 + body.Length);
        return body[0] switch
        {
            RoomFrames.Welcome when body.Length >= 7 => body,
            RoomFrames.Refused => throw new RoomRefusedException(RoomFrames.ReadText(body, 1).Text),
            _ => throw new InvalidDataException($"The room service answered the hello with a frame of kind {body[0]} and {body.Length} bytes."),
        };
    }

    // Reads as much as the socket holds at once and hands on every whole frame in it, so a burst of moves costs
    // one read and no allocation.
    private async Task ReadAllAsync()
    {
        while (true)
        {
            var read = await _stream.ReadAsync(_incoming.AsMemory(_held)).ConfigureAwait(false);
            if (read == 0)
                return;
            Interlocked.Add(ref _bytesReceived, read);
            _held += read;
            var used = DispatchWhole(_incoming.AsSpan(0, _held));
            _incoming.AsSpan(used, _held - used).CopyTo(_incoming);
            _held -= used;
        }
    }

    private int DispatchWhole(ReadOnlySpan<byte> held)
    {
        var at = 0;
        while (held.Length - at >= 4)
        {
            var length = CheckedLength(BinaryPrimitives.ReadInt32LittleEndian(held[at..]));
            if (held.Length - at - 4 < length)
                break;
            Dispatch(held.Slice(at + 4, length));
            at += 4 + length;
        }
        return at;
    }

    private void Dispatch(ReadOnlySpan<byte> body)
    {
        switch (body[0])
        {
            case RoomFrames.Moved:
                _events.Moved(RoomFrames.ReadMove(body));
                break;
            case RoomFrames.Joined:
                var (user, next) = RoomFrames.ReadText(body, 5);
                var (nickname, outfitAt) = RoomFrames.ReadText(body, next);
                _events.Joined(RoomFrames.ReadId(body), user, nickname, RoomFrames.ReadText(body, outfitAt).Text);
                break;
            case RoomFrames.Left:
                _events.Left(RoomFrames.ReadId(body), body.Length > 5 ? (LeftWhy)body[5] : LeftWhy.Disconnected);
                break;
            case RoomFrames.Outfit:
                _events.OutfitChanged(RoomFrames.ReadId(body), RoomFrames.ReadText(body, 5).Text);
                break;
            case RoomFrames.Refused:
                throw new RoomRefusedException(RoomFrames.ReadText(body, 1).Text);
            default:
                throw new InvalidDataException($"The room service sent a frame of kind {body[0]}.");
        }
    }

    private static int CheckedLength(int length) => length is >= 1 and <= RoomFrames.MaxFrameBytes
        ? length
        : throw new InvalidDataException($"The room service sent a frame of {length} bytes; frames hold 1 to {RoomFrames.MaxFrameBytes}.");
}
