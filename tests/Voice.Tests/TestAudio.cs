using Engine.Audio;

namespace Voice.Tests;

/// <summary>A sound system with a microphone that stays silent (no frame yet) and voices that go nowhere.</summary>
internal sealed class MicrophoneOnly : IAudioService
{
    public string Name => "microphone only";

    public IAudioCapture? OpenCapture() => new QuietCapture();

    public IAudioVoice OpenVoice() => SilentAudio.Instance.OpenVoice();

    private sealed class QuietCapture : IAudioCapture
    {
        public bool TryReadFrame(Span<short> frame) => false;

        public void Dispose()
        {
        }
    }
}
