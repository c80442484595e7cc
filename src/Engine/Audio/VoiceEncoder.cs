namespace Engine.Audio;

/// <summary>
/// Compresses 20 ms frames of voice into Opus packets (48 kHz mono, tuned for speech). One encoder per
/// outgoing stream: it keeps the state the next frame is predicted from.
/// </summary>
public sealed class VoiceEncoder : IDisposable
{
    /// <summary>The largest packet Opus makes for one frame.</summary>
    public const int MaxPacketBytes = 1275;

    // Speech at this rate is clear, and one 20 ms packet stays near 60 bytes.
    private const int Bitrate = 24000;

    private readonly IFrameEncoder _encoder;
    private bool _disposed;

    /// <summary>An encoder on this program's codec (<see cref="VoiceCodec.Current"/>).</summary>
    public VoiceEncoder()
        : this(VoiceCodec.Current)
    {
    }

    public VoiceEncoder(VoiceCodec codec)
    {
        ArgumentNullException.ThrowIfNull(codec);
        Codec = codec;
        _encoder = codec.NewEncoder(Bitrate);
    }

    public VoiceCodec Codec { get; }

    /// <summary>Encodes one whole frame into <paramref name="packet"/>; returns the bytes written.</summary>
    public int Encode(ReadOnlySpan<short> frame, Span<byte> packet)
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        if (frame.Length != AudioFormat.FrameSamples)
            throw new ArgumentException($"A voice frame holds {AudioFormat.FrameSamples} samples, not {frame.Length}.", nameof(frame));
        if (packet.IsEmpty)
            throw new ArgumentException("The packet buffer is empty.", nameof(packet));
        var bytes = _encoder.Encode(frame, packet);
        return bytes >= 0 ? bytes : throw new InvalidOperationException($"The voice codec could not encode a frame into {packet.Length} bytes: {OpusErrors.Describe(bytes)}.");
    }

    public void Dispose()
    {
        _disposed = true;
        _encoder.Dispose();
    }
}
