namespace Crowd;

/// <summary>What the whole crowd did, counted from every player's task and read once a second.</summary>
public sealed class CrowdCounters
{
    private long _movesSent, _movesReceived, _refusals, _outfits, _leaves;
    private int _inRoom;

    public long MovesSent => Interlocked.Read(ref _movesSent);

    public long MovesReceived => Interlocked.Read(ref _movesReceived);

    public long Refusals => Interlocked.Read(ref _refusals);

    public long Outfits => Interlocked.Read(ref _outfits);

    public long Leaves => Interlocked.Read(ref _leaves);

    /// <summary>Crowd players in the room now.</summary>
    public int InRoom => Volatile.Read(ref _inRoom);

    public void Sent() => Interlocked.Increment(ref _movesSent);

    public void Received() => Interlocked.Increment(ref _movesReceived);

    public void Refused() => Interlocked.Increment(ref _refusals);

    public void ChangedOutfit() => Interlocked.Increment(ref _outfits);

    public void Entered() => Interlocked.Increment(ref _inRoom);

    public void Went()
    {
        Interlocked.Decrement(ref _inRoom);
        Interlocked.Increment(ref _leaves);
    }
}
