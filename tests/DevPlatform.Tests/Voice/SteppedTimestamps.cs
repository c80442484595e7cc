namespace DevPlatform.Tests.Voice;

/// <summary>A clock whose timestamps, which rates and stalls are measured by, move only when a test moves them.</summary>
public sealed class SteppedTimestamps : TimeProvider
{
    private long _ticks;

    public override long TimestampFrequency => TimeSpan.TicksPerSecond;

    public override long GetTimestamp() => Interlocked.Read(ref _ticks);

    public void Advance(TimeSpan time) => Interlocked.Add(ref _ticks, time.Ticks);
}
