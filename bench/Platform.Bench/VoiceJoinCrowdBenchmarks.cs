using System.Text.Json;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;

namespace Platform.Bench;

/// <summary>
/// 300 raw peers of the voice service, each logged in and holding the platform's token for the hub's channel,
/// send their joins at once. A run ends once every join is answered, so its time is the time to the last answer;
/// a join refused, or not answered within 30 s, fails the run.
/// </summary>
[SimpleJob(RunStrategy.Monitoring, launchCount: 1, warmupCount: 3, iterationCount: 10, invocationCount: 1)]
public class VoiceJoinCrowdBenchmarks
{
    private const int Joiners = 300;
    private const int LoginRid = 1;
    private const int JoinRid = 2;

    private readonly List<(VoiceBenchPeer Peer, string Channel, string Token)> _joiners = [];
    private readonly CountdownEvent _loggedIn = new(Joiners);
    private readonly CountdownEvent _answered = new(Joiners);
    private VoiceBenchPlatform _platform = null!;
    private int _refused;

    [GlobalSetup]
    public void Start() => _platform = new VoiceBenchPlatform("j0iners");

    [IterationSetup]
    public void LogIn()
    {
        _loggedIn.Reset();
        _answered.Reset();
        for (var i = 0; i < Joiners; i++)
        {
            var userId = $"u:joiner-{i:D3}";
            var peer = VoiceBenchPeer.LogInAsync(_platform.Server, userId, Answered).GetAwaiter().GetResult();
            var channel = _platform.Server.Database.IssueVoiceChannel(userId);
            _joiners.Add((peer, channel.channelID, channel.token));
        }
        VoiceBenchPeer.WaitFor(_loggedIn, "every login to be answered");
    }

    [Benchmark]
    public void Three_hundred_joiners_at_once()
    {
        Task.WaitAll(_joiners.Select(joiner => joiner.Peer.SendJoinAsync(joiner.Channel, joiner.Token)));
        VoiceBenchPeer.WaitFor(_answered, "every join to be answered");
        if (Volatile.Read(ref _refused) > 0)
            throw new InvalidOperationException($"{_refused} of {Joiners} joins were refused.");
    }

    [IterationCleanup]
    public void LeaveAll()
    {
        foreach (var (peer, _, _) in _joiners)
            peer.DisposeAsync().AsTask().GetAwaiter().GetResult();
        _joiners.Clear();
        VoiceBenchPlatform.PumpUntil(() => _platform.Server.Voice.Connections == 0);
    }

    [GlobalCleanup]
    public void Stop() => _platform.Stop();

    private void Answered(JsonElement frame)
    {
        if (frame.GetProperty("op").GetString() != "result")
            return;
        var ok = frame.GetProperty("ok").GetBoolean();
        switch (frame.GetProperty("rid").GetInt32())
        {
            case LoginRid when ok:
                _loggedIn.Signal();
                break;
            case JoinRid:
                if (!ok)
                    Interlocked.Increment(ref _refused);
                _answered.Signal();
                break;
        }
    }
}
