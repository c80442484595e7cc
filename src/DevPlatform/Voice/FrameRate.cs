namespace DevPlatform.Voice;

/// <summary>At most <c>perSecond</c> frames of one connection in each second; the caller turns the rest away.</summary>
internal sealed class FrameRate(TimeProvider clock, int perSecond)
{
    private long _windowStart = long.MinValue;
    private int _taken;

    /// <summary>Whether one more frame fits in the current second; counts it when it does.</summary>
    public bool TryTake()
    {
        var now = clock.GetTimestamp();
        if (_windowStart == long.MinValue || now - _windowStart >= clock.TimestampFrequency)
        {
            _windowStart = now;
            _taken = 0;
        }
        if (_taken >= perSecond)
            return false;
        _taken++;
        return true;
    }
}
