/*
 * Counts seconds from its own construction on Stopwatch's monotonic counter, so wall-clock changes
 * don't shift it.
 */
using System.Diagnostics;

namespace Engine.Services;

/// <summary>Real elapsed time.</summary>
public sealed class SystemClock : IClock
{
    private readonly long _start = Stopwatch.GetTimestamp();

    public double now => Stopwatch.GetElapsedTime(_start).TotalSeconds;
}
