using System.Net;
using System.Net.Sockets;
using DevPlatform.Data;
using static DevPlatform.Rooms.RoomProtocol;

namespace DevPlatform.Rooms;

/// <summary>
/// The game rooms the engine joins with the room answers' address and token (<see cref="RoomProtocol"/> is the
/// wire). A join is taken only with the token of the user's seat in that room of that game; the service then tells
/// every member who is there, relays each member's moves to the others as they come and sends a member's worn
/// outfit again when the platform stores a new one. A member who leaves, disconnects or falls silent is dropped
/// and its seat freed, so it can join anywhere next; one who says it leaves also leaves the teams playing there.
/// Every frame from a peer is checked: a peer sending a wrong frame is refused alone, told why, and the reason is
/// logged; nobody else is touched.
/// </summary>
public sealed class RoomService : IAsyncDisposable
{
    /// <summary>No position the worlds use is farther from their origin on any axis.</summary>
    public const float MaxCoordinate = 100_000f;

    /// <summary>No member moves faster on any axis, in units a second.</summary>
    public const float MaxSpeed = 1_000f;

    private const int MaxIdLength = 128;

    private readonly RoomServiceOptions _options;
    private readonly PlatformDatabase _database;
    private readonly TimeProvider _clock;
    private readonly TcpListener _listener;
    private readonly Lock _gate = new();
    private readonly Dictionary<string, Dictionary<uint, RoomPeer>> _rooms = [];
    private readonly CancellationTokenSource _stopping = new();
    private readonly HashSet<Task> _running = [];
    private Task _accepting = Task.CompletedTask;
    private uint _nextMemberId;
    private long _refusals;

    private RoomService(RoomServiceOptions options, PlatformDatabase database, TimeProvider clock)
    {
        _options = options;
        _database = database;
        _clock = clock;
        _listener = new TcpListener(IPAddress.Loopback, options.Port);
    }

    /// <summary>The address the rooms answer with.</summary>
    public IPEndPoint Endpoint => (IPEndPoint)_listener.LocalEndpoint;

    /// <summary>Peers refused or dropped for a wrong frame, a wrong token, a flood or a full room.</summary>
    public long Refusals => Interlocked.Read(ref _refusals);

    /// <summary>The members of a room now, by user id.</summary>
    public IReadOnlyList<string> MembersOf(string roomId)
    {
        lock (_gate)
            return _rooms.TryGetValue(roomId, out var room) ? room.Values.Select(p => p.Membership!.UserId).Order(StringComparer.Ordinal).ToList() : [];
    }

    /// <summary>Starts listening and points the platform's rooms at the service.</summary>
    internal static RoomService Start(RoomServiceOptions options, PlatformDatabase database, TimeProvider clock)
    {
        var service = new RoomService(options, database, clock);
        service._listener.Start();
        database.PointRoomsAt(service.Endpoint.Address.ToString(), service.Endpoint.Port);
        service._accepting = service.AcceptAllAsync();
        return service;
    }

    /// <summary>Sends the user's newly stored worn outfit to the others in the user's rooms.</summary>
    public void OutfitChanged(string userId)
    {
        var outfit = _database.WornOutfit(userId);
        lock (_gate)
        {
            foreach (var room in _rooms.Values)
            {
                if (room.Values.FirstOrDefault(p => p.Membership!.UserId == userId) is not { } peer)
                    continue;
                var frame = Writer.Start(Kind.Outfit).U32(peer.Membership!.MemberId).Text(outfit).Finish();
                SendToOthersLocked(room, peer, frame);
            }
        }
    }

    public async ValueTask DisposeAsync()
    {
        _stopping.Cancel();
        _listener.Stop();
        await _accepting.ConfigureAwait(false);
        Task[] running;
        lock (_gate)
        {
            foreach (var peer in _rooms.Values.SelectMany(room => room.Values))
                peer.Abort();
            running = [.. _running];
        }
        await Task.WhenAll(running).ConfigureAwait(false);
        _stopping.Dispose();
    }

    private async Task AcceptAllAsync()
    {
        while (!_stopping.IsCancellationRequested)
        {
            TcpClient client;
            try
            {
                client = await _listener.AcceptTcpClientAsync(_stopping.Token).ConfigureAwait(false);
            }
            catch (Exception e) when (e is OperationCanceledException or SocketException or ObjectDisposedException)
            {
                return;
            }
            var peer = new RoomPeer(client, _options.SendQueueFrames, client.Client.RemoteEndPoint?.ToString() ?? "?");
            var running = Task.Run(() => ServeAsync(peer));
            lock (_gate)
                _running.Add(running);
            _ = running.ContinueWith(done => { lock (_gate) _running.Remove(done); }, TaskScheduler.Default);
        }
    }

    private async Task ServeAsync(RoomPeer peer)
    {
        var why = LeftWhy.Disconnected;
        try
        {
            var hello = await peer.ReadFrameAsync(MaxFrameBytes, _options.HelloTimeout).ConfigureAwait(false);
            if (hello is null)
                return;
            Join(peer, hello);
            why = await ReadMovesAsync(peer).ConfigureAwait(false);
        }
        catch (RoomRefusal refusal)
        {
            why = LeftWhy.Refused;
            Refuse(peer, refusal.Message);
        }
        catch (OperationCanceledException) when (!peer.Closed.IsCancellationRequested)
        {
            why = LeftWhy.TimedOut;
            if (!_stopping.IsCancellationRequested)
                _options.Log($"Room peer {Describe(peer)} sent nothing for {_options.SilenceTimeout.TotalSeconds:0.#} s and was dropped.");
        }
        catch (Exception e) when (e is IOException or SocketException or ObjectDisposedException or OperationCanceledException)
        {
            // The connection broke, or the service dropped the peer.
            why = LeftWhy.Disconnected;
        }
        finally
        {
            Depart(peer, why);
            await peer.DisposeAsync().ConfigureAwait(false);
        }
    }

    private async Task<LeftWhy> ReadMovesAsync(RoomPeer peer)
    {
        while (await peer.ReadFrameAsync(MaxFrameBytes, _options.SilenceTimeout).ConfigureAwait(false) is { } body)
        {
            var reader = new Reader(body);
            switch ((Kind)reader.Byte())
            {
                case Kind.Move:
                    Relay(peer, Checked(peer, ref reader));
                    break;
                case Kind.Leave:
                    return LeftWhy.Left;
                case var other:
                    throw new RoomRefusal($"a frame of kind {(byte)other} where a move or a leave was expected");
            }
        }
        return LeftWhy.Disconnected;
    }

    private void Join(RoomPeer peer, byte[] body)
    {
        Hello hello;
        try
        {
            var reader = new Reader(body);
            if ((Kind)reader.Byte() != Kind.Hello)
                throw new RoomRefusal("the first frame must be a hello");
            hello = reader.Hello();
        }
        catch (FormatException e)
        {
            throw new RoomRefusal("a hello that cannot be read: " + e.Message);
        }
        if (hello.Version != ProtocolVersion)
            throw new RoomRefusal($"protocol version {hello.Version}: this service speaks version {ProtocolVersion}");
        if (!IsId(hello.UserId) || !IsId(hello.RoomId) || !IsId(hello.GameId))
            throw new RoomRefusal($"user, room and game ids hold 1 to {MaxIdLength} characters");
        if (!_database.SeatHolds(hello.UserId, hello.RoomId, hello.GameId, hello.Token))
            throw new RoomRefusal($"no seat of {hello.UserId} in room {hello.RoomId} of game {hello.GameId} opens with this token");
        var nickname = _database.NicknameOf(hello.UserId) ?? hello.UserId;
        var outfit = _database.WornOutfit(hello.UserId);

        RoomPeer? replaced = null;
        lock (_gate)
        {
            if (!_rooms.TryGetValue(hello.RoomId, out var room))
                _rooms[hello.RoomId] = room = [];
            replaced = room.Values.FirstOrDefault(p => p.Membership!.UserId == hello.UserId);
            if (replaced is not null)
                RemoveLocked(room, replaced, LeftWhy.Disconnected);
            if (room.Count >= _options.MaxMembersPerRoom)
                throw new RoomRefusal($"room {hello.RoomId} is full: it holds at most {_options.MaxMembersPerRoom} members");
            var membership = new RoomMembership(hello.RoomId, ++_nextMemberId, hello.UserId, hello.Token);
            peer.Membership = membership;
            peer.TrySend(Writer.Start(Kind.Welcome).U32(membership.MemberId).U16((ushort)_options.MovesPerSecond).Finish());
            foreach (var other in room.Values)
                peer.TrySend(other.JoinedFrame!);
            peer.JoinedFrame = Writer.Start(Kind.Joined).U32(membership.MemberId).Text(hello.UserId).Text(nickname).Text(outfit).Finish();
            SendToOthersLocked(room, peer, peer.JoinedFrame);
            room[membership.MemberId] = peer;
            // Dropping the member it replaces may have emptied and forgotten the room.
            _rooms[hello.RoomId] = room;
        }
        replaced?.Abort();
    }

    private Move Checked(RoomPeer peer, ref Reader reader)
    {
        Move move;
        try
        {
            move = reader.Moved();
        }
        catch (FormatException e)
        {
            throw new RoomRefusal("a move that cannot be read: " + e.Message);
        }
        if (!reader.AtEnd)
            throw new RoomRefusal("a move with bytes after its end");
        var membership = peer.Membership!;
        if (move.MemberId != membership.MemberId)
            throw new RoomRefusal($"a move for member {move.MemberId} from member {membership.MemberId}");
        if (!Within(move.X, MaxCoordinate) || !Within(move.Y, MaxCoordinate) || !Within(move.Z, MaxCoordinate))
            throw new RoomRefusal($"a position ({move.X}, {move.Y}, {move.Z}) outside ±{MaxCoordinate} on some axis");
        if (!Within(move.Vx, MaxSpeed) || !Within(move.Vy, MaxSpeed) || !Within(move.Vz, MaxSpeed))
            throw new RoomRefusal($"a velocity ({move.Vx}, {move.Vy}, {move.Vz}) outside ±{MaxSpeed} on some axis");
        if (!float.IsFinite(move.Yaw))
            throw new RoomRefusal($"a heading of {move.Yaw} degrees");
        if (move.Motion > Motion.Jump)
            throw new RoomRefusal($"a motion of {(byte)move.Motion}");
        if (!peer.TakeMove(_options.MovesPerSecond, _clock))
            throw new RoomRefusal($"a flood: more than {_options.MovesPerSecond} moves a second");
        return move;
    }

    private void Relay(RoomPeer peer, in Move move)
    {
        var frame = Writer.Start(Kind.Moved).Moved(move).Finish();
        lock (_gate)
        {
            if (_rooms.TryGetValue(peer.Membership!.RoomId, out var room))
                SendToOthersLocked(room, peer, frame);
        }
    }

    // A member whose queue is full has stopped reading: it is dropped, and only it.
    private void SendToOthersLocked(Dictionary<uint, RoomPeer> room, RoomPeer sender, byte[] frame)
    {
        List<RoomPeer>? stalled = null;
        foreach (var other in room.Values)
        {
            if (other != sender && !other.TrySend(frame))
                (stalled ??= []).Add(other);
        }
        if (stalled is null)
            return;
        foreach (var peer in stalled)
        {
            _options.Log($"Room peer {Describe(peer)} stopped reading ({_options.SendQueueFrames} frames waiting) and was dropped.");
            Interlocked.Increment(ref _refusals);
            peer.Abort();
        }
    }

    private void Refuse(RoomPeer peer, string reason)
    {
        Interlocked.Increment(ref _refusals);
        _options.Log($"Room peer {Describe(peer)} refused: {reason}.");
        peer.SendLastAndClose(Writer.Start(Kind.Refused).Text(reason).Finish());
    }

    // The seat is freed before the member is gone from the room, so whoever sees it gone finds the seat free; and
    // outside the lock, since it is a database write. Only the seat this member's token opened is freed: one its
    // user opened again since, joining anew, stays.
    private void Depart(RoomPeer peer, LeftWhy why)
    {
        if (peer.Membership is not { } membership)
            return;
        lock (_gate)
        {
            if (!IsMemberLocked(peer, membership))
                return;
        }
        _database.ReleaseSeat(membership.UserId, membership.RoomId, membership.Token, leftTheGame: why == LeftWhy.Left);
        lock (_gate)
        {
            if (IsMemberLocked(peer, membership))
                RemoveLocked(_rooms[membership.RoomId], peer, why);
        }
    }

    private bool IsMemberLocked(RoomPeer peer, RoomMembership membership) =>
        _rooms.TryGetValue(membership.RoomId, out var room) && room.TryGetValue(membership.MemberId, out var held) && held == peer;

    private void RemoveLocked(Dictionary<uint, RoomPeer> room, RoomPeer peer, LeftWhy why)
    {
        var membership = peer.Membership!;
        room.Remove(membership.MemberId);
        SendToOthersLocked(room, peer, Writer.Start(Kind.Left).U32(membership.MemberId).Byte((byte)why).Finish());
        if (room.Count == 0)
            _rooms.Remove(membership.RoomId);
    }

    private static bool IsId(string id) => id.Length is > 0 and <= MaxIdLength;

    private static bool Within(float value, float bound) => float.IsFinite(value) && Math.Abs(value) <= bound;

    private static string Describe(RoomPeer peer) =>
        peer.Membership is { } m ? $"{peer.Location} ({m.UserId} in {m.RoomId})" : peer.Location;
}
