using BenchmarkDotNet.Attributes;
using Voice;

namespace Platform.Bench;

/// <summary>
/// The voice library's per-frame pump with ten clients sitting idle in one channel of the stand-in platform's
/// voice service (what every frame pays when nothing happens), and one channel text line from one of them to
/// another on loopback, pumped until it is in the other's message log.
/// </summary>
[MemoryDiagnoser]
public class VoicePumpBenchmarks
{
    private const int Members = 10;

    private readonly List<IChannelSession> _rooms = [];
    private VoiceBenchPlatform _platform = null!;

    [GlobalSetup]
    public void Start()
    {
        _platform = new VoiceBenchPlatform("b3nchk3");
        for (var i = 0; i < Members; i++)
            _rooms.Add(_platform.Join($"u:bench-{i}", Engine.Audio.SilentAudio.Instance, "bench", audio: false));
        VoiceBenchPlatform.PumpUntil(() => _rooms.All(room => room.Participants.Count == Members));
    }

    [Benchmark]
    public void Pump_with_ten_idle_participants() => VoiceClient.RunOnce();

    [Benchmark]
    public void Text_line_from_A_to_B()
    {
        var (a, b) = (_rooms[0], _rooms[1]);
        var sent = a.BeginSendText("hello", null);
        while (b.MessageLog.Count == 0 || !sent.IsCompleted)
            VoiceClient.RunOnce();
        a.EndSendText(sent);
        foreach (var room in _rooms)
            room.MessageLog.Clear();
    }

    [GlobalCleanup]
    public void Stop() => _platform.Stop();
}
