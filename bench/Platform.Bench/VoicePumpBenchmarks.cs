using BenchmarkDotNet.Attributes;
using DevPlatform;
using DevPlatform.Voice;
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
    private const string SigningKey = "b3nchk3";

    private readonly string _folder = Path.Combine(Path.GetTempPath(), "voice-bench-" + Guid.NewGuid().ToString("N"));
    private readonly List<VoiceClient> _clients = [];
    private readonly List<IChannelSession> _rooms = [];
    private PlatformServer _platform = null!;

    [GlobalSetup]
    public void Start()
    {
        _platform = PlatformServer.StartAsync(new PlatformOptions { DataFolder = _folder, Voice = new VoiceServiceOptions { SigningKey = SigningKey } })
            .GetAwaiter().GetResult();
        var options = _platform.Voice.Options;
        for (var i = 0; i < Members; i++)
        {
            var client = new VoiceClient(Engine.Audio.SilentAudio.Instance);
            client.Initialize();
            _clients.Add(client);
            var token = _platform.Database.IssueVoiceLogin($"u:bench-{i}");
            var login = client.GetLoginSession(new AccountId(options.Issuer, token.id, options.Domain));
            var loggedIn = login.BeginLogin(_platform.VoiceEndpoint, token.token, SubscriptionMode.Accept, null, null, null, null);
            PumpUntil(() => loggedIn.IsCompleted);
            login.EndLogin(loggedIn);
            var room = login.GetChannelSession(new ChannelId(options.Issuer, "bench", options.Domain));
            var joined = room.BeginConnect(false, true, TransmitPolicy.No, room.GetConnectToken(SigningKey, TimeSpan.FromSeconds(90)), null);
            PumpUntil(() => joined.IsCompleted);
            room.EndConnect(joined);
            _rooms.Add(room);
        }
        PumpUntil(() => _rooms.All(room => room.Participants.Count == Members));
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
    public void Stop()
    {
        foreach (var client in _clients)
            client.Uninitialize();
        PumpUntil(() => _clients.All(client => client.LoginSessions.All(login => login.State == LoginState.LoggedOut)));
        _platform.DisposeAsync().AsTask().GetAwaiter().GetResult();
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
        Directory.Delete(_folder, recursive: true);
    }

    private static void PumpUntil(Func<bool> condition)
    {
        var deadline = DateTime.UtcNow + TimeSpan.FromSeconds(30);
        while (!condition())
        {
            if (DateTime.UtcNow > deadline)
                throw new TimeoutException("The voice service did not answer within 30 s.");
            VoiceClient.RunOnce();
            Thread.Sleep(1);
        }
    }
}
