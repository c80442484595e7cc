using Engine.Audio;

namespace Client.Tests.Chat;

/// <summary>A sound system with a microphone that never delivers a frame, and voices that go nowhere.</summary>
internal sealed class MicrophoneAudio : IAudioService
{
    public int CapturesOpened { get; private set; }

    public string Name => "test microphone";

    public IAudioCapture? OpenCapture()
    {
        CapturesOpened++;
        return new Capture();
    }

    public IAudioVoice OpenVoice() => SilentAudio.Instance.OpenVoice();

    private sealed class Capture : IAudioCapture
    {
        public bool TryReadFrame(Span<short> frame) => false;

        public void Dispose()
        {
        }
    }
}
