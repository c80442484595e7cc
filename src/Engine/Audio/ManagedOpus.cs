using Concentus;
using Concentus.Enums;

namespace Engine.Audio;

// The managed codec's constructors are marked obsolete in favour of its factory, which picks the native library by
// the working folder; the native codec is loaded by VoiceCodec instead, so the managed one is made directly.
#pragma warning disable CS0618

internal sealed class ManagedOpusEncoder : IFrameEncoder
{
    private readonly Concentus.Structs.OpusEncoder _encoder = new(AudioFormat.SampleRate, 1, OpusApplication.OPUS_APPLICATION_VOIP);

    public ManagedOpusEncoder(int bitrate)
    {
        _encoder.Bitrate = bitrate;
        _encoder.SignalType = OpusSignal.OPUS_SIGNAL_VOICE;
    }

    public int Encode(ReadOnlySpan<short> frame, Span<byte> packet) =>
        _encoder.Encode(frame, AudioFormat.FrameSamples, packet, Math.Min(packet.Length, VoiceEncoder.MaxPacketBytes));

    public void Dispose()
    {
    }
}

internal sealed class ManagedOpusDecoder : IFrameDecoder
{
    private readonly Concentus.Structs.OpusDecoder _decoder = new(AudioFormat.SampleRate, 1);

    /// <summary>The managed codec throws where the native one returns a code; both come out as a code here.</summary>
    public int Decode(ReadOnlySpan<byte> packet, Span<short> frame)
    {
        try
        {
            return _decoder.Decode(packet, frame, AudioFormat.FrameSamples);
        }
        catch (OpusException)
        {
            return OpusErrors.InvalidPacket;
        }
    }

    public void Dispose()
    {
    }
}
