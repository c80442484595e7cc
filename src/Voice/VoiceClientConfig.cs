namespace Voice;

/// <summary>A client's limits.</summary>
public sealed class VoiceClientConfig
{
    /// <summary>The most deliveries a client keeps waiting for the pump; past it the oldest connection's frames are dropped.</summary>
    public int MaxQueuedEvents { get; set; } = 10000;

    /// <summary>How a login whose connection was lost comes back.</summary>
    public ReconnectPolicy Reconnect { get; set; } = new();
}
