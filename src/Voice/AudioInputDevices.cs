using Engine.Audio;

namespace Voice;

/// <summary>The microphone: whether the sound system has one (tried once, when the client is initialised) and the player's mute.</summary>
internal sealed class AudioInputDevices(AudioLoop loop) : Notifier, IAudioDevices
{
    private bool _muted;

    public bool Muted
    {
        get => _muted;
        set
        {
            if (_muted == value)
                return;
            _muted = value;
            loop.Muted = value;
            PostPropertyChanged(nameof(Muted));
        }
    }

    public bool HasCaptureDevice { get; private set; }

    public void Probe(IAudioService audio)
    {
        using var capture = audio.OpenCapture();
        HasCaptureDevice = capture is not null;
    }
}
