using System.Diagnostics;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using DevPlatform;
using DevPlatform.Voice;
using Engine.Audio;
using Voice;

namespace Platform.Bench;

/// <summary>
/// Microphone to speaker on loopback: one client's microphone goes from silence to a voice, and the time until the
/// other client's speaker is handed a frame of it (capture pacing, the voice-activity detector, Opus, the stand-in
/// platform's relay, the jitter buffer and the decoder). Goal: under 150 ms.
/// </summary>
[SimpleJob(RunStrategy.Monitoring, launchCount: 1, warmupCount: 2, iterationCount: 15, invocationCount: 1)]
public class VoiceLatencyBenchmarks
{
    private const string SigningKey = "l4tency";

    private readonly string _folder = Path.Combine(Path.GetTempPath(), "voice-latency-" + Guid.NewGuid().ToString("N"));
    private readonly SpeakingMicrophone _microphone = new();
    private readonly ListeningSpeaker _speaker = new();
    private readonly List<VoiceClient> _clients = [];
    private IChannelSession _listener = null!;
    private PlatformServer _platform = null!;

    [GlobalSetup]
    public void Start()
    {
        _platform = PlatformServer.StartAsync(new PlatformOptions { DataFolder = _folder, Voice = new VoiceServiceOptions { SigningKey = SigningKey } })
            .GetAwaiter().GetResult();
        Join("u:talker", new Sound(_microphone, SilentAudio.Instance.OpenVoice));
        _listener = Join("u:listener", new Sound(new SpeakingMicrophone(), () => _speaker));
        PumpUntil(() => _listener.Participants.Count == 2);
    }

    [IterationSetup]
    public void Quiet()
    {
        // The talker falls silent and the listener hears it stop, so each measure starts from silence.
        _microphone.Silence();
        PumpUntil(() => _listener.Participants.All(participant => !participant.SpeechDetected), TimeSpan.FromMilliseconds(300));
        _speaker.Arm();
    }

    [Benchmark]
    public void Microphone_to_speaker()
    {
        _microphone.Speak();
        PumpUntil(() => _speaker.Heard);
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

    private IChannelSession Join(string user, IAudioService sound)
    {
        var options = _platform.Voice.Options;
        var client = new VoiceClient(sound);
        client.Initialize();
        _clients.Add(client);
        var token = _platform.Database.IssueVoiceLogin(user);
        var login = client.GetLoginSession(new AccountId(options.Issuer, token.id, options.Domain));
        var loggedIn = login.BeginLogin(_platform.VoiceEndpoint, token.token, SubscriptionMode.Accept, null, null, null, null);
        PumpUntil(() => loggedIn.IsCompleted);
        login.EndLogin(loggedIn);
        var room = login.GetChannelSession(new ChannelId(options.Issuer, "latency", options.Domain));
        var joined = room.BeginConnect(true, true, TransmitPolicy.Yes, room.GetConnectToken(SigningKey, TimeSpan.FromSeconds(90)), null);
        PumpUntil(() => joined.IsCompleted);
        room.EndConnect(joined);
        return room;
    }

    private static void PumpUntil(Func<bool> condition, TimeSpan? atLeast = null)
    {
        var clock = Stopwatch.StartNew();
        while (!condition() || clock.Elapsed < (atLeast ?? TimeSpan.Zero))
        {
            if (clock.Elapsed > TimeSpan.FromSeconds(30))
                throw new TimeoutException("The voice service did not answer within 30 s.");
            VoiceClient.RunOnce();
            Thread.Yield();
        }
    }

    private sealed class Sound(IAudioCapture microphone, Func<IAudioVoice> voice) : IAudioService
    {
        public string Name => "latency bench";

        public IAudioCapture? OpenCapture() => microphone;

        public IAudioVoice OpenVoice() => voice();
    }

    /// <summary>A microphone that delivers a frame every 20 ms of real time: silence, or a tone once asked to speak.</summary>
    private sealed class SpeakingMicrophone : IAudioCapture
    {
        private static readonly short[] s_voice = Enumerable.Range(0, AudioFormat.FrameSamples)
            .Select(i => (short)(3277 * Math.Sin(2 * Math.PI * 440 * i / AudioFormat.SampleRate))).ToArray();

        private readonly Stopwatch _clock = Stopwatch.StartNew();
        private long _framesRead;
        private volatile bool _speaking;

        public void Speak() => _speaking = true;

        public void Silence() => _speaking = false;

        public bool TryReadFrame(Span<short> frame)
        {
            if (_clock.Elapsed.Ticks / TimeSpan.FromMilliseconds(20).Ticks <= _framesRead)
                return false;
            _framesRead++;
            if (_speaking)
                s_voice.CopyTo(frame);
            else
                frame.Clear();
            return true;
        }

        public void Dispose()
        {
        }
    }

    /// <summary>The listener's speaker: notes when a frame of voice is first handed to it after being armed.</summary>
    private sealed class ListeningSpeaker : IAudioVoice
    {
        private volatile bool _heard = true;

        public bool Heard => _heard;

        public void Arm() => _heard = false;

        public void Queue(ReadOnlySpan<short> frame)
        {
            if (!_heard && AudioEnergy.Of(frame) > 0.01)
                _heard = true;
        }

        public int QueuedFrames => 0;

        public void Dispose()
        {
        }
    }
}
