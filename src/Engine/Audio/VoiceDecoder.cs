namespace Engine.Audio;

/// <summary>
/// Turns Opus packets of one incoming stream back into 20 ms frames, and fills in a frame that never arrived
/// from what came before it, so a lost packet is heard as a smooth gap rather than a click.
/// </summary>
public sealed class VoiceDecoder : IDisposable
{
    private readonly IFrameDecoder _decoder;
    private bool _disposed;

    /// <summary>A decoder on this program's codec (<see cref="VoiceCodec.Current"/>).</summary>
    public VoiceDecoder()
        : this(VoiceCodec.Current)
    {
    }

    public VoiceDecoder(VoiceCodec codec)
    {
        ArgumentNullException.ThrowIfNull(codec);
        Codec = codec;
        _decoder = codec.NewDecoder();
    }

    public VoiceCodec Codec { get; }

    /// <summary>Decodes one packet into <paramref name="frame"/>; returns the samples written.</summary>
    /// <exception cref="InvalidDataException">The packet is not an Opus packet of at most one frame.</exception>
    public int Decode(ReadOnlySpan<byte> packet, Span<short> frame)
    {
        if (packet.IsEmpty)
            throw new ArgumentException("The packet is empty: decode a lost frame with DecodeLost.", nameof(packet));
        return TryDecode(packet, frame, out var samples)
            ? samples
            : throw new InvalidDataException($"The voice packet of {packet.Length} bytes could not be decoded: {OpusErrors.Describe(samples)}.");
    }

    /// <summary>
    /// Decodes one packet into <paramref name="frame"/>, or says it cannot without an exception: packets come from
    /// other people's machines, and a bad one is never played as noise. False, with an Opus error code in
    /// <paramref name="samples"/>, for a packet whose framing is broken, that lasts longer than a voice frame, or that
    /// the codec refuses; the caller conceals the frame with <see cref="DecodeLost"/>.
    /// </summary>
    public bool TryDecode(ReadOnlySpan<byte> packet, Span<short> frame, out int samples)
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        CheckFrame(frame);
        if (OpusPacket.Samples(packet) is < 1 or > AudioFormat.FrameSamples)
        {
            samples = OpusErrors.InvalidPacket;
            return false;
        }
        samples = _decoder.Decode(packet, frame);
        return samples > 0;
    }

    /// <summary>Conceals one lost frame from the stream so far; returns the samples written.</summary>
    public int DecodeLost(Span<short> frame)
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        CheckFrame(frame);
        var samples = _decoder.Decode(ReadOnlySpan<byte>.Empty, frame);
        return samples >= 0 ? samples : throw new InvalidOperationException($"The voice codec could not conceal a lost frame: {OpusErrors.Describe(samples)}.");
    }

    private static void CheckFrame(Span<short> frame)
    {
        if (frame.Length < AudioFormat.FrameSamples)
            throw new ArgumentException($"A voice frame needs room for {AudioFormat.FrameSamples} samples, not {frame.Length}.", nameof(frame));
    }

    public void Dispose()
    {
        _disposed = true;
        _decoder.Dispose();
    }
}
