namespace DevPlatform.Voice;

/// <summary>At most <see cref="PacketsPerSecond"/> audio packets of one sender in each second; the rest are dropped.</summary>
internal sealed class PacketRate(TimeProvider clock)
{
    public const int PacketsPerSecond = 60;

    private long _windowStart = long.MinValue;
    private int _taken;

    /// <summary>Whether one more packet fits in the current second; counts it when it does.</summary>
    public bool TryTake()
    {
        var now = clock.GetTimestamp();
        if (_windowStart == long.MinValue || now - _windowStart >= clock.TimestampFrequency)
        {
            _windowStart = now;
            _taken = 0;
        }
        if (_taken == PacketsPerSecond)
            return false;
        _taken++;
        return true;
    }
}
