namespace DevPlatform.Analytics;

/// <summary>One milestone event as the app reports it; property names are the wire's.</summary>
public sealed record AnalyticsEvent(string token, string transactionId, string time);

/// <summary>
/// The events received, oldest first, for tests to read back. Only the newest <see cref="Capacity"/> are kept,
/// so an app left running does not grow the platform without end.
/// </summary>
public sealed class AnalyticsSink(int capacity = AnalyticsSink.DefaultCapacity)
{
    public const int DefaultCapacity = 1000;

    private readonly Queue<AnalyticsEvent> _events = new();
    private readonly Lock _lock = new();

    public int Capacity { get; } = capacity > 0 ? capacity : throw new ArgumentOutOfRangeException(nameof(capacity), capacity, "The sink must keep at least one event.");

    public void Add(AnalyticsEvent received)
    {
        lock (_lock)
        {
            if (_events.Count == Capacity)
                _events.Dequeue();
            _events.Enqueue(received);
        }
    }

    public IReadOnlyList<AnalyticsEvent> Received()
    {
        lock (_lock)
            return [.. _events];
    }
}
