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

    /// <summary>Plays the next frame, or conceals a lost one; false when a packet would not decode (and was dropped).</summary>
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
        if (!TryDecode(packet[..length], lost, pcm, out var samples))
            return false;
        if (!Muted)
            _voice.Queue(pcm[..samples]);
        _energy.Offer(link, channel, account, AudioEnergy.Of(pcm[..samples]));
        return true;
    }

    public void Dispose()
    {
        _decoder?.Dispose();
        _voice?.Dispose();
    }

    private bool TryDecode(ReadOnlySpan<byte> packet, bool lost, Span<short> pcm, out int samples)
    {
        try
        {
            samples = lost ? _decoder!.DecodeLost(pcm) : _decoder!.Decode(packet, pcm);
            return samples > 0;
        }
        catch (Exception exception) when (exception is not OutOfMemoryException)
        {
            // A packet that is not Opus: the sender's fault, dropped and counted like any malformed frame.
            samples = 0;
            return false;
        }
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
