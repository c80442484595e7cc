using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using Engine.Audio;
using Voice;

namespace Platform.Bench;

/// <summary>
/// The platform restarted under three clients in one channel: the time from the stop until each of them is logged in
/// again, back in the channel and sees the other two, with the library's own reconnect policy (its first wait at
/// most 0.5 s, doubling). Goal: under 5 s.
/// </summary>
[SimpleJob(RunStrategy.Monitoring, launchCount: 1, warmupCount: 1, iterationCount: 10, invocationCount: 1)]
public class VoiceRecoveryBenchmarks
{
    private readonly List<IChannelSession> _rooms = [];
    private VoiceBenchPlatform _platform = null!;

    [GlobalSetup]
    public void Start()
    {
        _platform = new VoiceBenchPlatform("r3start");
        foreach (var user in new[] { "u:1001", "u:1002", "u:1003" })
            _rooms.Add(_platform.Join(user, SilentAudio.Instance, "recovery", audio: false));
        VoiceBenchPlatform.PumpUntil(AllBack);
    }

    [Benchmark]
    public void Platform_restart_until_voice_is_back()
    {
        _platform.Restart();
        // Each client first hears that its connection went, then comes back.
        VoiceBenchPlatform.PumpUntil(() => _rooms.All(room => room.Parent.State != LoginState.LoggedIn || room.TextState != ConnectionState.Connected || room.Participants.Count < _rooms.Count));
        VoiceBenchPlatform.PumpUntil(AllBack);
    }

    [GlobalCleanup]
    public void Stop() => _platform.Stop();

    private bool AllBack() => _rooms.All(room =>
        room.Parent.State == LoginState.LoggedIn && room.TextState == ConnectionState.Connected && room.Participants.Count == _rooms.Count);
}
