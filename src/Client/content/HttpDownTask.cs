using System.Diagnostics;
using Engine;

namespace Client.Content;

/// <summary>
/// One download of the thread-pool back end. Its tries run one after another, each a <see cref="ContentTransfer"/>
/// on the thread pool; the manager thread alone starts them and decides the outcome. The caller's thread reads
/// progress and speed without a lock: each is one volatile value, at worst one check old.
/// </summary>
public sealed class HttpDownTask
{
    /// <summary>Tries of one task before it fails for good.</summary>
    public const int MaxAttempts = 11;

    private static readonly long s_speedWindow = Stopwatch.Frequency / 4;

    private volatile ContentTransfer? _transfer;
    private volatile Outcome _outcome;
    private double speedTracker;
    private long _measuredAt;
    private long _measuredBytes;

    public HttpDownTask(string downLoadUrl, string savePath, long totalLength, string? expectedHash)
    {
        this.downLoadUrl = downLoadUrl;
        this.savePath = savePath;
        this.totalLength = totalLength;
        this.expectedHash = expectedHash;
    }

    private enum Outcome
    {
        Running,
        Saved,
        OutOfAttempts,
    }

    public string downLoadUrl { get; }

    public string savePath { get; }

    /// <summary>The length the list gives, or 0 or less to take the answer's.</summary>
    public long totalLength { get; }

    /// <summary>The list's MD5 (hex) the bytes must match, or nothing for a file without one.</summary>
    public string? expectedHash { get; }

    /// <summary>Failed tries so far; the manager thread's alone.</summary>
    public int downFailCount { get; private set; }

    /// <summary>Set once the task has ended, saved or out of tries; the last write of the task.</summary>
    public bool finished => _outcome != Outcome.Running;

    /// <summary>0 to 99 while it runs, 100 once the verified file is in place, −1 once it ran out of tries.</summary>
    public double Progress => _outcome switch
    {
        Outcome.Saved => 100,
        Outcome.OutOfAttempts => -1,
        _ => _transfer is { Length: > 0 } transfer ? Math.Min(99, transfer.Received * 100d / transfer.Length) : 0,
    };

    /// <summary>The last try's reason once the task ran out of tries; nothing before.</summary>
    public string? Failure => _outcome == Outcome.OutOfAttempts ? _transfer?.Failure : null;

    /// <summary>Bytes per millisecond over the last measured quarter second, 0 before the first.</summary>
    public double Speed => Volatile.Read(ref speedTracker);

    /// <summary>Starts the first try (manager thread).</summary>
    public void Begin(long now) => Attempt(now);

    /// <summary>
    /// Measures the speed and, once the current try has ended, either ends the task or starts the next try at
    /// once, resuming what the last one left (manager thread).
    /// </summary>
    public void Step(long now)
    {
        var transfer = _transfer!;
        Measure(transfer.Received, now);
        if (!transfer.IsCompleted)
            return;
        if (transfer.Failure is null)
        {
            _outcome = Outcome.Saved;
            return;
        }
        downFailCount++;
        Log.Warning($"Download try {downFailCount} of {MaxAttempts} failed: {transfer.Failure}");
        if (downFailCount == MaxAttempts)
        {
            _outcome = Outcome.OutOfAttempts;
            return;
        }
        Attempt(now);
    }

    /// <summary>Gives up the running try, leaving its partial file for a later download to resume.</summary>
    public void Cancel() => _transfer?.Cancel();

    private void Attempt(long now)
    {
        _measuredAt = now;
        _measuredBytes = -1;
        _transfer = ContentTransfer.Start(downLoadUrl, savePath, totalLength, expectedHash);
    }

    // The first window of a try only takes a baseline: a resumed try starts from the bytes already on disk, and
    // that jump is not speed.
    private void Measure(long received, long now)
    {
        var elapsed = now - _measuredAt;
        if (elapsed < s_speedWindow)
            return;
        if (_measuredBytes >= 0)
            Volatile.Write(ref speedTracker, (received - _measuredBytes) * (double)Stopwatch.Frequency / (elapsed * 1000d));
        _measuredAt = now;
        _measuredBytes = received;
    }
}
