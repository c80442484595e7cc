namespace DevPlatform.Rooms;

/// <summary>The room service's address and bounds.</summary>
public sealed record RoomServiceOptions
{
    /// <summary>The loopback port to listen on; 0 takes a free one.</summary>
    public int Port { get; init; }

    /// <summary>A peer must say hello this soon after connecting.</summary>
    public TimeSpan HelloTimeout { get; init; } = TimeSpan.FromSeconds(5);

    /// <summary>A member who sends nothing for this long has timed out: it is dropped and its seat is freed.</summary>
    public TimeSpan SilenceTimeout { get; init; } = TimeSpan.FromSeconds(5);

    /// <summary>A room holds at most this many members; the next is refused and told so.</summary>
    public int MaxMembersPerRoom { get; init; } = 100;

    /// <summary>A member may send this many moves a second on average, in bursts of as many; more is a flood.</summary>
    public int MovesPerSecond { get; init; } = 30;

    /// <summary>Frames waiting to go out to one member; a member too slow to take them is dropped alone.</summary>
    public int SendQueueFrames { get; init; } = 1024;

    /// <summary>Where the service says why it refused or dropped a peer; the platform's error output by default.</summary>
    public Action<string> Log { get; init; } = line => Console.Error.WriteLine(line);
}
