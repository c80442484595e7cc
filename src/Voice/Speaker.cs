using System.Diagnostics;
using Engine.Audio;

namespace Voice;

/// <summary>
/// One member's voice as this client hears it: its jitter buffer, filled by the receive loop, and on the audio
/// thread its decoder and playback voice. Playback starts once two packets wait, so that a packet a little late
/// still finds its turn.
/// </summary>
internal sealed class Speaker(ServiceLink link, string channel, string account)
{
    private const int PacketsBeforePlaying = 2;

    private readonly EnergyReport _energy = new();
    private VoiceDecoder? _decoder;
    private IAudioVoice? _voice;
    private bool _playing;
    private volatile bool _muted;

    public string Channel => channel;

    public JitterBuffer Buffer { get; } = new();

    public PacketRate Rate { get; } = new(60);

    public bool Muted
    {
        get => _muted;
        set => _muted = value;
    }

    /// <summary>
    /// Plays the next frame, or conceals a lost one; a packet that does not decode is concealed as a lost one too, and
    /// the answer is then false, so the caller counts it as dropped.
    /// </summary>
    public bool Play(IAudioService audio, Span<byte> packet, Span<short> pcm)
    {
        if ((!_playing && Buffer.Count < PacketsBeforePlaying) || !Buffer.TryPop(packet, out var length, out var lost))
        {
            _playing = false;
            _energy.Offer(link, channel, account, 0);
            return true;
        }
        _playing = true;
        _decoder ??= new VoiceDecoder();
        _voice ??= audio.OpenVoice();
        // A packet that is not Opus is the sender's fault: the listener hears the gap smoothed over, as for a lost one.
        var malformed = false;
        if (lost || !_decoder.TryDecode(packet[..length], pcm, out var samples))
        {
            malformed = !lost;
            samples = _decoder.DecodeLost(pcm);
        }
        if (!Muted)
            _voice.Queue(pcm[..samples]);
        _energy.Offer(link, channel, account, AudioEnergy.Of(pcm[..samples]));
        return !malformed;
    }

    public void Dispose()
    {
        _decoder?.Dispose();
        _voice?.Dispose();
    }
}

/// <summary>At most a number of packets in any second of one sender; the rest are refused. Thread-safe.</summary>
internal sealed class PacketRate(int perSecond)
{
    private readonly Lock _lock = new();
    private long _windowStart = Stopwatch.GetTimestamp();
    private int _taken;

    public bool TryTake()
    {
        var now = Stopwatch.GetTimestamp();
        lock (_lock)
        {
            if (Stopwatch.GetElapsedTime(_windowStart, now) >= TimeSpan.FromSeconds(1))
            {
                _windowStart = now;
                _taken = 0;
            }
            return ++_taken <= perSecond;
        }
    }
}
