/*
 * Measures how long moves take between room members and hands the figures to the summary through a
 * file. Sending stamps a move under its sender and sequence number; the receiving Member passes
 * the move to Received, which finds the stamp again and adds the latency to a shared histogram.
 * Know must have been given the member ids before the first move arrives. Reset starts the
 * measured stretch and Write ends it, leaving four lines that the FanOutColumn instances later
 * read by index.
 */
using System.Diagnostics;
using System.Globalization;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Columns;
using BenchmarkDotNet.Reports;
using BenchmarkDotNet.Running;
using Crowd;

namespace Platform.Bench;

/// <summary>
/// The room members' side of <see cref="RoomFanOutBenchmarks"/>: when each member sent each move, and a histogram
/// of how long every move took to reach each other member, at 10 µs steps up to a second. Written when the
/// benchmark ends, to a file the host's columns read.
/// </summary>
internal sealed class FanOutRecorder(int members)
{
    /// <summary>
    /// Each member has 4,096 stamp slots, reused in turn: sequences 1 and 4,097 share slot 1. A
    /// move must therefore arrive everywhere before its sender has made 4,096 more.
    /// </summary>
    private const int Ring = 1 << 12;
    private const long StepMicroseconds = 10;
    private const int Steps = 100_000;

    private readonly long[][] _sentAt = [.. Enumerable.Range(0, members).Select(_ => new long[Ring])];
    private readonly int[] _sequences = new int[members];
    /// <summary>
    /// The extra element, index 100,000, collects every latency of a second or more.
    /// </summary>
    private readonly long[] _histogram = new long[Steps + 1];
    private readonly Member[] _members = [.. Enumerable.Range(0, members).Select(_ => new Member())];
    private Dictionary<uint, int> _indexOf = [];
    /// <summary>
    /// Counts deliveries, not sends: a move that reaches nine members adds nine. Reset leaves it
    /// alone, so the total given to WaitForMoves counts from the recorder's creation.
    /// </summary>
    private long _received;
    private long _bytesAtStart;
    private long _startedAt;

    /// <summary>
    /// Ties the member to this recorder, which a field initialiser cannot do; it has to happen
    /// before the member receives a move.
    /// </summary>
    public IRoomEvents MemberAt(int index) => _members[index].Of(this);

    /// <summary>The member ids of the members in order, so a move's sender is found without allocating.</summary>
    public void Know(IEnumerable<uint> memberIds) => _indexOf = memberIds.Select((id, i) => (id, i)).ToDictionary(p => p.id, p => p.i);

    public void WaitForRosters(int size) => WaitUntil(() => _members.All(m => m.Roster >= size - 1), "every member to see the others");

    public void WaitForMoves(long total) => WaitUntil(() => Interlocked.Read(ref _received) >= total, $"{total} moves to arrive");

    /// <summary>Notes the send of member <paramref name="index"/>'s next move and gives its sequence number.</summary>
    public int Sending(int index)
    {
        var sequence = ++_sequences[index];
        // Stamped before the number is returned, so the stamp is there before the move can be
        // sent. The volatile write pairs with the read in Received, which may run on another
        // thread.
        Volatile.Write(ref _sentAt[index][sequence % Ring], Stopwatch.GetTimestamp());
        return sequence;
    }

    /// <summary>Forgets the latencies so far; what is counted from here is what the figures say.</summary>
    public void Reset(long bytesReceived)
    {
        // Call this once earlier moves have arrived, or their latencies land in the new figures.
        // Stamps and sequence numbers carry on.
        Array.Clear(_histogram);
        _bytesAtStart = bytesReceived;
        _startedAt = Stopwatch.GetTimestamp();
    }

    public void Write(Type benchmark, long bytesReceived)
    {
        var seconds = Stopwatch.GetElapsedTime(_startedAt).TotalSeconds;
        // The order is the file's line order and must match the line numbers in
        // FanOutColumnsAttribute. For the last figure, 5,000,000 bytes over 10 s and 50 members
        // give 10000.
        var figures = new[]
        {
            Percentile(0.50), Percentile(0.99), Percentile(1.0),
            ((bytesReceived - _bytesAtStart) / seconds / members).ToString("0", CultureInfo.InvariantCulture),
        };
        Console.WriteLine($"Room fan-out: p50 {figures[0]} ms, p99 {figures[1]} ms, max {figures[2]} ms, {figures[3]} B per member per second");
        var path = FanOutColumn.FileFor(benchmark);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllLines(path, figures);
    }

    private void Received(in Move move)
    {
        var now = Stopwatch.GetTimestamp();
        // The sender must put the number from Sending into the move's X, as that picks the slot.
        var sentAt = Volatile.Read(ref _sentAt[_indexOf[move.MemberId]][(int)move.X % Ring]);
        var microseconds = (now - sentAt) * 1_000_000 / Stopwatch.Frequency;
        // A latency of 12,345 µs goes to step 1,234; one of 2 s is capped to the last element.
        // Interlocked, because members may receive at the same time.
        Interlocked.Increment(ref _histogram[Math.Min(microseconds / StepMicroseconds, Steps)]);
        Interlocked.Increment(ref _received);
    }

    private string Percentile(double fraction)
    {
        var total = _histogram.Sum();
        var wanted = (long)Math.Ceiling(total * fraction);
        long seen = 0;
        for (var step = 0; step < _histogram.Length; step++)
        {
            seen += _histogram[step];
            // With no samples wanted is 0, and the seen > 0 test lets the loop run out to "?".
            // Otherwise the step's upper edge is given: step 1,234 reads as 12.35 ms.
            if (seen >= wanted && seen > 0)
                return ((step + 1) * StepMicroseconds / 1000.0).ToString("0.00", CultureInfo.InvariantCulture);
        }
        return "?";
    }

    private static void WaitUntil(Func<bool> condition, string what)
    {
        var clock = Stopwatch.StartNew();
        while (!condition())
        {
            if (clock.Elapsed > TimeSpan.FromSeconds(30))
                throw new TimeoutException($"Waited 30 s for {what}.");
            Thread.Sleep(1);
        }
    }

    private sealed class Member : IRoomEvents
    {
        private FanOutRecorder _recorder = null!;
        private int _roster;

        public int Roster => Volatile.Read(ref _roster);

        public Member Of(FanOutRecorder recorder)
        {
            _recorder = recorder;
            return this;
        }

        public void Joined(uint memberId, string userId, string nickname, string outfit) => Interlocked.Increment(ref _roster);

        public void Left(uint memberId, LeftWhy why) => Interlocked.Decrement(ref _roster);

        public void Moved(in Move move) => _recorder.Received(move);

        public void OutfitChanged(uint memberId, string outfit)
        {
        }
    }
}

/// <summary>Adds the fan-out's latency and byte columns to <see cref="RoomFanOutBenchmarks"/>' summary.</summary>
public sealed class FanOutColumnsAttribute() : ColumnConfigBaseAttribute(
    new FanOutColumn("p50 ms", 0, "Half the moves reached each other member within this"),
    new FanOutColumn("p99 ms", 1, "99 in 100 moves reached each other member within this (goal: 20 ms)"),
    new FanOutColumn("max ms", 2, "The slowest move to reach a member"),
    new FanOutColumn("B/member/s", 3, "Bytes each member received a second"));

/// <summary>Not a timing: a figure the benchmark's process left in its file, over every run it made.</summary>
public sealed class FanOutColumn(string name, int line, string legend) : IColumn
{
    /// <summary>
    /// Write must be passed the same type that the summary's descriptor reports, or the columns
    /// look for another file. A later Write replaces the figures.
    /// </summary>
    public static string FileFor(Type benchmark) => Path.Combine(Path.GetTempPath(), "platform-bench-rooms", benchmark.FullName + ".txt");

    /// <summary>
    /// The line number keeps the four columns' ids distinct.
    /// </summary>
    public string Id => nameof(FanOutColumn) + line;

    public string ColumnName => name;

    public bool AlwaysShow => true;

    public ColumnCategory Category => ColumnCategory.Custom;

    public int PriorityInCategory => line;

    public bool IsNumeric => true;

    public UnitType UnitType => UnitType.Dimensionless;

    public string Legend => legend;

    public bool IsDefault(Summary summary, BenchmarkCase benchmarkCase) => false;

    public bool IsAvailable(Summary summary) => true;

    public string GetValue(Summary summary, BenchmarkCase benchmarkCase) => GetValue(summary, benchmarkCase, SummaryStyle.Default);

    public string GetValue(Summary summary, BenchmarkCase benchmarkCase, SummaryStyle style)
    {
        var path = FileFor(benchmarkCase.Descriptor.Type);
        return File.Exists(path) && File.ReadAllLines(path) is { } lines && line < lines.Length ? lines[line] : "?";
    }
}
