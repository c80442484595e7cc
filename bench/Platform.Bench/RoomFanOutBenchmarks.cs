using System.Diagnostics;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using Crowd;
using DevPlatform;

namespace Platform.Bench;

/// <summary>
/// The room service's fan-out on loopback: 50 members of the hub room, joined as players are (sign-in, the hub
/// join's seat and token, the hello), each send a move 10 times a second, their sends spread evenly over the tenth
/// of a second, and every other member receives each. A run is one second of the room and ends once every move
/// of it has reached every other member. Over all runs the columns give the latency from a member's send to each
/// other member's receive (p50, p99; goal p99 ≤ 20 ms) and the bytes each member receives a second.
/// </summary>
[SimpleJob(RunStrategy.Monitoring, launchCount: 1, warmupCount: 2, iterationCount: 10, invocationCount: 1)]
[FanOutColumns]
[MemoryDiagnoser]
public class RoomFanOutBenchmarks
{
    private const int Members = 50;
    private const int MovesPerSecond = 10;

    private readonly string _folder = Path.Combine(Path.GetTempPath(), "room-bench-" + Guid.NewGuid().ToString("N"));
    private readonly FanOutRecorder _recorder = new(Members);
    private readonly List<RoomLink> _links = [];
    private readonly HttpClient _http = new();
    private PlatformServer _platform = null!;
    private long _expected;

    [GlobalSetup]
    public void Start() => StartAsync().GetAwaiter().GetResult();

    private async Task StartAsync()
    {
        _platform = await PlatformServer.StartAsync(new PlatformOptions { DataFolder = _folder, EnableTestControls = true });
        var platform = new PlatformClient(_http, _platform.BaseAddress);
        foreach (var account in await platform.CrowdAsync(Members, CancellationToken.None))
        {
            var seat = await platform.JoinHubAsync(await platform.SignInAsync(account, CancellationToken.None), CancellationToken.None);
            var link = await RoomLink.JoinAsync(seat, account.UserId, _recorder.MemberAt(_links.Count), CancellationToken.None);
            _links.Add(link);
        }
        _recorder.Know(_links.Select(link => link.MemberId));
        _recorder.WaitForRosters(Members);
        // A second of the room before anything counts: what is run for the first time is compiled first.
        OneSecond();
        _recorder.Reset(_links.Sum(link => link.BytesReceived));
    }

    [Benchmark]
    public void One_second_of_fifty_members() => OneSecond();

    [GlobalCleanup]
    public void Stop()
    {
        _recorder.Write(typeof(RoomFanOutBenchmarks), _links.Sum(link => link.BytesReceived));
        foreach (var link in _links)
        {
            link.LeaveAsync().GetAwaiter().GetResult();
            link.DisposeAsync().AsTask().GetAwaiter().GetResult();
        }
        _platform.DisposeAsync().AsTask().GetAwaiter().GetResult();
        _http.Dispose();
        Directory.Delete(_folder, recursive: true);
    }

    // Member i sends its k-th move of the second at k tenths and i fiftieths of a tenth; each move's x is its
    // sequence number, which the receivers look its send time up by.
    private void OneSecond()
    {
        var start = Stopwatch.GetTimestamp();
        var slot = Stopwatch.Frequency / MovesPerSecond / Members;
        for (var k = 0; k < MovesPerSecond; k++)
        {
            for (var i = 0; i < Members; i++)
            {
                var due = start + (k * Members + i) * slot;
                WaitFor(due);
                var sequence = _recorder.Sending(i);
                _links[i].SendMoveAsync(new Move(0, sequence, 0, 2, 90, 1.5f, 0, 0, Motion.Walk), CancellationToken.None).AsTask().GetAwaiter().GetResult();
            }
        }
        _expected += (long)MovesPerSecond * Members * (Members - 1);
        _recorder.WaitForMoves(_expected);
    }

    // Sleeps while a millisecond's sleep cannot overshoot, then spins the rest.
    private static void WaitFor(long due)
    {
        var spin = new SpinWait();
        for (long now; (now = Stopwatch.GetTimestamp()) < due;)
        {
            if (due - now > Stopwatch.Frequency / 800)
                Thread.Sleep(1);
            else
                spin.SpinOnce(sleep1Threshold: -1);
        }
    }
}
