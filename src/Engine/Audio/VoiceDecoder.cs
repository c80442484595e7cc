using Concentus;

namespace Engine.Audio;

/// <summary>
/// Turns Opus packets of one incoming stream back into 20 ms frames, and fills in a frame that never arrived
/// from what came before it, so a lost packet is heard as a smooth gap rather than a click.
/// </summary>
public sealed class VoiceDecoder : IDisposable
{
    private readonly IOpusDecoder _decoder = OpusCodecFactory.CreateDecoder(AudioFormat.SampleRate, 1);
    private bool _disposed;

    /// <summary>Decodes one packet into <paramref name="frame"/>; returns the samples written.</summary>
    /// <exception cref="InvalidDataException">The packet is not an Opus packet of at most one frame.</exception>
    public int Decode(ReadOnlySpan<byte> packet, Span<short> frame)
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        CheckFrame(frame);
        if (packet.IsEmpty)
            throw new ArgumentException("The packet is empty: decode a lost frame with DecodeLost.", nameof(packet));
        // Packets come from other people's machines: a bad one is reported, never played as noise. The managed
        // codec throws on it, the native one returns an error code.
        int samples;
        try
        {
            samples = _decoder.Decode(packet, frame, AudioFormat.FrameSamples);
        }
        catch (OpusException exception)
        {
            throw new InvalidDataException($"The voice packet of {packet.Length} bytes could not be decoded: {exception.Message}", exception);
        }
        if (samples < 0)
            throw new InvalidDataException($"The voice packet of {packet.Length} bytes could not be decoded: {OpusErrors.Describe(samples)}.");
        return samples;
    }

    /// <summary>Conceals one lost frame from the stream so far; returns the samples written.</summary>
    public int DecodeLost(Span<short> frame)
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        CheckFrame(frame);
        var samples = _decoder.Decode(ReadOnlySpan<byte>.Empty, frame, AudioFormat.FrameSamples);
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
        (_decoder as IDisposable)?.Dispose();
    }
}
