using System.Text;
using Engine.Audio;

namespace Voice;

/// <summary>
/// The voice a connection receives, per speaker (channel and account): the receive loop checks each frame and
/// buffers its packet, the audio thread plays a frame of each speaker, the main thread mutes and forgets speakers.
/// Malformed frames, packets beyond 60 a second of one speaker and speakers beyond <see cref="MostSpeakers"/>
/// are dropped and counted, never played.
/// </summary>
internal sealed class IncomingAudio
{
    public const int MostSpeakers = 64;

    // A channel name and an account name of at most 255 bytes each, and the separator.
    private const int LongestKey = 2 * 255 + 1;

    private readonly ServiceLink _link;
    private readonly Lock _lock = new();
    private readonly Dictionary<string, Speaker> _speakers = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Speaker>.AlternateLookup<ReadOnlySpan<char>> _byKey;
    private readonly HashSet<string> _muted = new(StringComparer.Ordinal);
    private readonly List<Speaker> _retired = [];
    private readonly List<Speaker> _playing = [];
    private bool _closed;
    private int _droppedPackets;

    public IncomingAudio(ServiceLink link)
    {
        _link = link;
        _byKey = _speakers.GetAlternateLookup<ReadOnlySpan<char>>();
    }

    /// <summary>Packets that were well formed but not played: over a speaker's rate, or of one speaker too many.</summary>
    public int DroppedPackets => Volatile.Read(ref _droppedPackets);

    /// <summary>Buffers a relayed frame's packet for its speaker; false when the frame is malformed. On the receive loop.</summary>
    public bool TryAccept(ReadOnlySpan<byte> frame)
    {
        if (!AudioFrame.TryReadRelayed(frame, out var audio))
            return false;
        Span<char> key = stackalloc char[LongestKey];
        var length = Encoding.UTF8.GetChars(audio.Channel, key);
        key[length++] = '\n';
        length += Encoding.UTF8.GetChars(audio.Sender, key[length..]);
        Speaker? speaker;
        lock (_lock)
        {
            if (_closed)
                return true;
            if (!_byKey.TryGetValue(key[..length], out speaker) && (speaker = NewSpeaker(key[..length])) is null)
            {
                Interlocked.Increment(ref _droppedPackets);
                return true;
            }
        }
        if (!speaker.Rate.TryTake() || !speaker.Buffer.Push(audio.Sequence, audio.Packet))
            Interlocked.Increment(ref _droppedPackets);
        _link.Session.Parent.Audio.EnsureRunning();
        return true;
    }

    /// <summary>Plays <paramref name="frames"/> frames of every speaker; false once closed and emptied. On the audio thread.</summary>
    public bool Play(int frames, IAudioService audio, Span<byte> packet, Span<short> pcm)
    {
        bool closed;
        lock (_lock)
        {
            closed = _closed;
            _playing.Clear();
            _playing.AddRange(_speakers.Values);
            foreach (var retired in _retired)
                retired.Dispose();
            _retired.Clear();
        }
        foreach (var speaker in _playing)
        {
            for (var i = 0; i < frames; i++)
            {
                if (!speaker.Play(audio, packet, pcm))
                    Interlocked.Increment(ref _droppedPackets);
            }
        }
        return !closed;
    }

    /// <summary>Silences, or unsilences, a member's voice for this client. From the main thread.</summary>
    public void SetLocalMute(string channel, string account, bool muted)
    {
        var key = Key(channel, account);
        lock (_lock)
        {
            if (muted)
                _muted.Add(key);
            else
                _muted.Remove(key);
            if (_speakers.TryGetValue(key, out var speaker))
                speaker.Muted = muted;
        }
    }

    /// <summary>A member left: its buffer, decoder and voice go. From the main thread.</summary>
    public void Forget(string channel, string account)
    {
        var key = Key(channel, account);
        lock (_lock)
        {
            _muted.Remove(key);
            if (_speakers.Remove(key, out var speaker))
                _retired.Add(speaker);
        }
    }

    /// <summary>The channel's audio ended: every speaker of it goes.</summary>
    public void ForgetChannel(string channel)
    {
        lock (_lock)
        {
            foreach (var (key, speaker) in _speakers.Where(pair => pair.Value.Channel == channel).ToArray())
            {
                _speakers.Remove(key);
                _retired.Add(speaker);
            }
        }
    }

    /// <summary>The connection ended: every speaker goes, on the audio thread's next frame.</summary>
    public void Close()
    {
        lock (_lock)
        {
            _closed = true;
            _retired.AddRange(_speakers.Values);
            _speakers.Clear();
        }
    }

    private Speaker? NewSpeaker(ReadOnlySpan<char> key)
    {
        if (_speakers.Count >= MostSpeakers)
            return null;
        var text = key.ToString();
        var separator = text.IndexOf('\n', StringComparison.Ordinal);
        var speaker = new Speaker(_link, text[..separator], text[(separator + 1)..]) { Muted = _muted.Contains(text) };
        _speakers.Add(text, speaker);
        return speaker;
    }

    private static string Key(string channel, string account) => channel + "\n" + account;
}
