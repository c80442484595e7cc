using System.Buffers;
using Engine.Audio;

namespace Voice;

/// <summary>
/// The player's voice, on the audio thread: whole 20 ms frames from the microphone through the voice-activity
/// detector; "speaking" goes to the service on every change of the detector's state, and Opus packets while it
/// hears speech (its hangover included). No target, or muted: the microphone is closed.
/// </summary>
internal sealed class Transmitter(IAudioService audio)
{
    // A stalled loop catches up this many frames of the microphone at most; older ones are skipped.
    private const int MostFramesAtOnce = 10;

    private readonly short[] _frame = new short[AudioFormat.FrameSamples];
    private readonly byte[] _packet = new byte[AudioFrame.MaxPacketBytes];
    private readonly EnergyReport _energy = new();
    private volatile TransmitTarget? _target;
    private volatile bool _muted;
    private TransmitTarget? _current;
    private IAudioCapture? _capture;
    private VoiceEncoder? _encoder;
    private VoiceActivityDetector _detector = new();
    private bool _speakingSent;
    private ushort _sequence;

    public TransmitTarget? Target
    {
        get => _target;
        set => _target = value;
    }

    public bool Muted
    {
        set => _muted = value;
    }

    public void Run()
    {
        var target = _muted ? null : _target;
        if (target != _current)
            SwitchTo(target);
        if (target is null)
            return;
        _capture ??= audio.OpenCapture();
        if (_capture is null)
            return;
        _encoder ??= new VoiceEncoder();
        for (var frames = 0; frames < MostFramesAtOnce && _capture.TryReadFrame(_frame); frames++)
            Send(target);
    }

    /// <summary>The thread ends: a speaking player stops speaking, and the microphone and encoder are released.</summary>
    public void Close()
    {
        SwitchTo(null);
        _encoder?.Dispose();
        _encoder = null;
    }

    private void Send(TransmitTarget target)
    {
        var speaking = _detector.Process(_frame);
        if (speaking != _speakingSent)
        {
            _speakingSent = speaking;
            target.Link.SendSpeaking(target.Channel, speaking);
        }
        _energy.Offer(target.Link, target.Channel, target.Account, _detector.Energy);
        if (!speaking)
            return;
        var length = _encoder!.Encode(_frame, _packet);
        var frame = ArrayPool<byte>.Shared.Rent(AudioFrame.MaxSentBytes);
        var written = AudioFrame.WriteSent(frame, target.Channel, _sequence++, _packet.AsSpan(0, length));
        if (written == 0)
            ArrayPool<byte>.Shared.Return(frame);
        else
            target.Link.SendAudio(frame, written);
    }

    private void SwitchTo(TransmitTarget? target)
    {
        if (_current is { } previous)
        {
            if (_speakingSent)
                previous.Link.SendSpeaking(previous.Channel, false);
            _energy.Offer(previous.Link, previous.Channel, previous.Account, 0, now: true);
        }
        _speakingSent = false;
        _detector = new VoiceActivityDetector();
        _current = target;
        if (target is null)
        {
            _capture?.Dispose();
            _capture = null;
        }
    }
}
