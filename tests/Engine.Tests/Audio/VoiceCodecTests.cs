using Engine.Audio;

namespace Engine.Tests.Audio;

public sealed class VoiceCodecTests
{
    [Fact]
    public void A_tone_survives_the_round_trip_in_packets_of_a_voice_size()
    {
        using var encoder = new VoiceEncoder();
        using var decoder = new VoiceDecoder();
        var packet = new byte[4000];
        var decoded = new short[Signals.FrameSamples];
        var sizes = new List<int>();
        var energies = new List<(double In, double Out)>();
        for (var frame = 0; frame < 50; frame++)
        {
            var tone = Signals.Tone(440, -20, Signals.FrameSamples, (long)frame * Signals.FrameSamples);
            var length = encoder.Encode(tone, packet);
            sizes.Add(length);
            Assert.Equal(Signals.FrameSamples, decoder.Decode(packet.AsSpan(0, length), decoded));
            energies.Add((AudioEnergy.Of(tone), AudioEnergy.Of(decoded)));
        }

        // One 20 ms frame of speech-rate Opus is tens of bytes, far from both nothing and raw PCM (1920 bytes).
        Assert.All(sizes, size => Assert.InRange(size, 10, 400));
        // Past the codec's start-up, the decoded tone is as loud as the one put in, within 2 dB.
        Assert.All(energies.Skip(5), e => Assert.InRange(20 * double.Log10(e.Out / e.In), -2, 2));
    }

    [Fact]
    public void A_lost_frame_is_concealed_from_the_sound_before_it()
    {
        using var encoder = new VoiceEncoder();
        using var decoder = new VoiceDecoder();
        var packet = new byte[VoiceEncoder.MaxPacketBytes];
        var decoded = new short[Signals.FrameSamples];
        for (var frame = 0; frame < 10; frame++)
        {
            var length = encoder.Encode(Signals.Tone(440, -20, Signals.FrameSamples, (long)frame * Signals.FrameSamples), packet);
            decoder.Decode(packet.AsSpan(0, length), decoded);
        }

        Assert.Equal(Signals.FrameSamples, decoder.DecodeLost(decoded));
        Assert.True(AudioEnergy.Of(decoded) > Signals.Rms(-40), $"The concealed frame is nearly silent: {AudioEnergy.Of(decoded)}.");
    }

    // The first byte of an Opus packet names its mode and duration: 0x18 is one frame of 60 ms, three times a voice
    // frame; 0xFF says many frames follow, and a packet of three bytes cannot hold them.
    [Theory]
    [InlineData(new byte[] { 0x18, 0x00, 0x00, 0x00 })]
    [InlineData(new byte[] { 0xFF, 0xFF, 0xFF })]
    public void A_packet_that_is_not_one_voice_frame_is_refused_by_name(byte[] packet)
    {
        using var decoder = new VoiceDecoder();
        var frame = new short[Signals.FrameSamples];

        var refused = Assert.Throws<InvalidDataException>(() => decoder.Decode(packet, frame));
        Assert.Contains("voice packet", refused.Message);
    }

    [Fact]
    public void Frames_of_another_length_are_refused()
    {
        using var encoder = new VoiceEncoder();
        Assert.Throws<ArgumentException>(() => encoder.Encode(new short[480], new byte[VoiceEncoder.MaxPacketBytes]));
    }
}
