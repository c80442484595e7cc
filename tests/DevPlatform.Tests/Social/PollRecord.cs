/*
 * Collects latencies and failures in concurrent bags, so that polls running in parallel can report
 * without a lock, and sums them up in one line of text.
 */
using System.Collections.Concurrent;
using System.Globalization;

namespace DevPlatform.Tests.Social;

/// <summary>The latencies and failures of many polls made side by side.</summary>
internal sealed class PollRecord
{
    private readonly ConcurrentBag<double> _milliseconds = [];

    public ConcurrentBag<string> Errors { get; } = [];

    public int Count => _milliseconds.Count;

    public void Answered(TimeSpan latency) => _milliseconds.Add(latency.TotalMilliseconds);

    public void Failed(Exception failure) => Errors.Add(failure.GetType().Name + ": " + failure.Message);

    public string Summary(TimeSpan span)
    {
        // A bag has no useful order, and both Percentile and the maximum need ascending values.
        var sorted = _milliseconds.Order().ToArray();
        return string.Create(CultureInfo.InvariantCulture,
            $"{sorted.Length} polls answered in {span.TotalSeconds:0} s, {Errors.Count} errors; latency p50 {Percentile(sorted, 0.50):0.0} ms, p99 {Percentile(sorted, 0.99):0.0} ms, max {(sorted.Length == 0 ? 0 : sorted[^1]):0.0} ms");
    }

    /// <summary>
    /// Nearest rank: for 5 values and a share of 0.50, the ceiling of 2.5 is 3, so index 2, the
    /// third value, is taken. No values give 0.
    /// </summary>
    private static double Percentile(double[] sorted, double share) =>
        sorted.Length == 0 ? 0 : sorted[Math.Min(sorted.Length - 1, (int)Math.Ceiling(share * sorted.Length) - 1)];
}
