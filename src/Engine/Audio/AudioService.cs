namespace Engine.Audio;

/// <summary>What voice is carried in: 48 kHz mono 16-bit PCM, in frames of 20 ms.</summary>
public static class AudioFormat
{
    public const int SampleRate = 48000;

    public const int FrameSamples = 960;
}

/// <summary>The sound system: the microphone, when there is one, and a playback stream per voice heard.</summary>
public interface IAudioService
{
    string Name { get; }

    /// <summary>The microphone, or none when the machine has no capture device.</summary>
    IAudioCapture? OpenCapture();

    IAudioVoice OpenVoice();
}

/// <summary>A microphone. Read from any one thread; it never blocks.</summary>
public interface IAudioCapture : IDisposable
{
    /// <summary>Fills <paramref name="frame"/> with the next whole frame; false while none has arrived yet.</summary>
    bool TryReadFrame(Span<short> frame);
}

/// <summary>One stream of playback, such as one speaker's voice. Fed from any one thread; it never blocks.</summary>
public interface IAudioVoice : IDisposable
{
    void Queue(ReadOnlySpan<short> frame);

    int QueuedFrames { get; }
}

/// <summary>The sound system in use, picked once at start-up; silent until then.</summary>
public static class AudioServices
{
    public static IAudioService Current { get; set; } = SilentAudio.Instance;
}

/// <summary>No microphone, and voices that go nowhere.</summary>
public sealed class SilentAudio : IAudioService
{
    public static readonly SilentAudio Instance = new();

    public string Name => "silent";

    public IAudioCapture? OpenCapture() => null;

    public IAudioVoice OpenVoice() => new Voice();

    private sealed class Voice : IAudioVoice
    {
        public void Queue(ReadOnlySpan<short> frame)
        {
        }

        public int QueuedFrames => 0;

        public void Dispose()
        {
        }
    }
}
