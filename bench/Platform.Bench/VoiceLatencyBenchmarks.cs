using System.Diagnostics;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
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
    private readonly SpeakingMicrophone _microphone = new();
    private readonly ListeningSpeaker _speaker = new();
    private IChannelSession _listener = null!;
    private VoiceBenchPlatform _platform = null!;

    [GlobalSetup]
    public void Start()
    {
        _platform = new VoiceBenchPlatform("l4tency");
        _platform.Join("u:talker", new Sound(_microphone, SilentAudio.Instance.OpenVoice), "latency", audio: true);
        _listener = _platform.Join("u:listener", new Sound(new SpeakingMicrophone(), () => _speaker), "latency", audio: true);
        VoiceBenchPlatform.PumpUntil(() => _listener.Participants.Count == 2);
    }

    [IterationSetup]
    public void Quiet()
    {
        // The talker falls silent and the listener hears it stop, so each measure starts from silence.
        _microphone.Silence();
        VoiceBenchPlatform.PumpUntil(() => _listener.Participants.All(participant => !participant.SpeechDetected), TimeSpan.FromMilliseconds(300));
        _speaker.Arm();
    }

    [Benchmark]
    public void Microphone_to_speaker()
    {
        _microphone.Speak();
        VoiceBenchPlatform.PumpUntil(() => _speaker.Heard);
    }

    [GlobalCleanup]
    public void Stop() => _platform.Stop();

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
