using System.Diagnostics;
using System.Globalization;
using System.Text.Json;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Columns;
using BenchmarkDotNet.Engines;

namespace Platform.Bench;

/// <summary>
/// 50 raw peers in the hub's voice channel each send 20 lines at once, and every line reaches every peer. A run
/// ends once all 50 000 deliveries have arrived; a line refused or lost fails it. Over the measured runs the columns
/// give the time from a line's send to each of its deliveries (p50, p99, max).
/// </summary>
[SimpleJob(RunStrategy.Monitoring, launchCount: 1, warmupCount: WarmupRuns, iterationCount: 10, invocationCount: 1)]
[VoiceLineColumns]
public class VoiceLineBurstBenchmarks
{
    private const int WarmupRuns = 2;
    private const int Members = 50;
    private const int Lines = 20;
    private const int JoinRid = 2;

    private readonly List<VoiceBenchPeer> _members = [];
    private readonly long[] _sentAt = new long[Members * Lines];
    private readonly List<long>[] _delays = [.. Enumerable.Range(0, Members).Select(_ => new List<long>())];
    private readonly CountdownEvent _joined = new(Members);
    private readonly CountdownEvent _delivered = new(Members * Members * Lines);
    private VoiceBenchPlatform _platform = null!;
    private string _channel = "";
    private int _refused;
    private int _runs;

    [GlobalSetup]
    public void Start()
    {
        _platform = new VoiceBenchPlatform("l1nesxx");
        var server = _platform.Server;
        for (var i = 0; i < Members; i++)
        {
            var index = i;
            var userId = $"u:talker-{i:D2}";
            var peer = VoiceBenchPeer.LogInAsync(server, userId, frame => Received(index, frame)).GetAwaiter().GetResult();
            var channel = server.Database.IssueVoiceChannel(userId);
            _channel = channel.channelID;
            peer.SendJoinAsync(channel.channelID, channel.token).GetAwaiter().GetResult();
            _members.Add(peer);
        }
        VoiceBenchPeer.WaitFor(_joined, "every join to be answered");
    }

    // The delays of the warm-up runs, whose code was still being compiled, do not count. A connection may send
    // 30 requests a second: each burst starts in a second of its own.
    [IterationSetup]
    public void Pause()
    {
        if (_runs++ == WarmupRuns)
        {
            foreach (var delays in _delays)
                delays.Clear();
        }
        Thread.Sleep(TimeSpan.FromSeconds(1.1));
    }

    [Benchmark]
    public void Fifty_members_send_twenty_lines_at_once() => Burst();

    [GlobalCleanup]
    public void Stop()
    {
        var delays = _delays.SelectMany(member => member).Order().ToArray();
        string Percentile(double fraction) =>
            (delays[(int)Math.Min(delays.Length - 1, Math.Ceiling(delays.Length * fraction) - 1)] * 1000.0 / Stopwatch.Frequency)
            .ToString("0.00", CultureInfo.InvariantCulture);
        string[] figures = [Percentile(0.50), Percentile(0.99), Percentile(1.0)];
        Console.WriteLine($"Voice line burst: {delays.Length} deliveries, p50 {figures[0]} ms, p99 {figures[1]} ms, max {figures[2]} ms");
        var path = FanOutColumn.FileFor(typeof(VoiceLineBurstBenchmarks));
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllLines(path, figures);
        foreach (var peer in _members)
            peer.DisposeAsync().AsTask().GetAwaiter().GetResult();
        _platform.Stop();
    }

    private void Burst()
    {
        _delivered.Reset();
        Task.WaitAll(_members.Select((peer, member) => SendLinesAsync(peer, member)));
        VoiceBenchPeer.WaitFor(_delivered, "every line to reach every member");
        if (Volatile.Read(ref _refused) > 0)
            throw new InvalidOperationException($"{_refused} requests were refused.");
    }

    private async Task SendLinesAsync(VoiceBenchPeer peer, int member)
    {
        for (var line = 0; line < Lines; line++)
        {
            Volatile.Write(ref _sentAt[member * Lines + line], Stopwatch.GetTimestamp());
            await peer.SendAsync("text", new { channel = _channel, text = $"{member} {line}" });
        }
    }

    // On member's own receive loop: only it adds to its list of delays.
    private void Received(int member, JsonElement frame)
    {
        switch (frame.GetProperty("op").GetString())
        {
            case "message":
                var text = frame.GetProperty("text").GetString()!.Split(' ');
                var sentAt = Volatile.Read(ref _sentAt[int.Parse(text[0], CultureInfo.InvariantCulture) * Lines + int.Parse(text[1], CultureInfo.InvariantCulture)]);
                _delays[member].Add(Stopwatch.GetTimestamp() - sentAt);
                _delivered.Signal();
                break;
            case "result" when !frame.GetProperty("ok").GetBoolean():
                Interlocked.Increment(ref _refused);
                break;
            case "result" when frame.GetProperty("rid").GetInt32() == JoinRid:
                _joined.Signal();
                break;
        }
    }
}

public sealed class VoiceLineColumnsAttribute() : ColumnConfigBaseAttribute(
    new FanOutColumn("p50 ms", 0, "Half the lines reached each member within this"),
    new FanOutColumn("p99 ms", 1, "99 in 100 lines reached each member within this"),
    new FanOutColumn("max ms", 2, "The slowest line to reach a member"));
