using Engine.Audio;

namespace Engine.Tests.Audio;

/// <summary>The voice codec on both its forms, the native library beside the program and the managed one, and the choice between them.</summary>
public sealed class VoiceCodecTests
{
    private static readonly string s_nativeFile =
        Path.Combine(AppContext.BaseDirectory, "runtimes", System.Runtime.InteropServices.RuntimeInformation.RuntimeIdentifier, "native", "libopus.so");

    public static TheoryData<string> Codecs => ["native", "managed"];

    private static VoiceCodec Codec(string name) => name == "native" ? VoiceCodec.Beside(AppContext.BaseDirectory) : VoiceCodec.Managed;

    [Theory]
    [MemberData(nameof(Codecs))]
    public void A_tone_survives_the_round_trip_in_packets_of_a_voice_size(string codec)
    {
        using var encoder = new VoiceEncoder(Codec(codec));
        using var decoder = new VoiceDecoder(Codec(codec));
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

    [Theory]
    [MemberData(nameof(Codecs))]
    public void A_lost_frame_is_concealed_from_the_sound_before_it(string codec)
    {
        using var encoder = new VoiceEncoder(Codec(codec));
        using var decoder = new VoiceDecoder(Codec(codec));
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

    /// <summary>
    /// Packets too short for what their first bytes announce, one per framing rule: their first byte is 0xF8 to 0xFB,
    /// a 20 ms frame of the wide-band codec, with the frame count code in its last two bits.
    /// </summary>
    public static TheoryData<string, byte[]> ShortPackets => new()
    {
        { "two equal frames in an odd number of bytes", [0xF9, 0x00] },
        { "two frames without the first one's length", [0xFA] },
        { "two frames, the first longer than the packet", [0xFA, 0x05, 0x00] },
        { "two frames, a two-byte length cut off", [0xFA, 0xFC] },
        { "many frames without their count", [0xFB] },
        { "many frames, none counted", [0xFB, 0x00] },
        { "many equal frames that do not share the bytes", [0xFB, 0x02, 0x00] },
        { "many frames of their own lengths, the lengths cut off", [0xFB, 0x83] },
        { "many frames, the padding longer than the packet", [0xFB, 0x41, 0x09] },
        { "many frames, the padding's length cut off", [0xFB, 0x41, 0xFF] },
        { "many frames lasting past a voice frame", [0xFB, 0x02, 0x00, 0x00] },
        { "the empty packet", [] },
    };

    [Theory]
    [MemberData(nameof(ShortPackets))]
    public void A_short_packet_is_refused_without_an_exception_and_its_frame_concealed(string packet, byte[] bytes)
    {
        foreach (var codec in new[] { Codec("native"), VoiceCodec.Managed })
        {
            using var encoder = new VoiceEncoder(codec);
            using var decoder = new VoiceDecoder(codec);
            var frame = new short[Signals.FrameSamples];
            var encoded = new byte[VoiceEncoder.MaxPacketBytes];
            var length = encoder.Encode(Signals.Tone(440, -20, Signals.FrameSamples), encoded);
            decoder.Decode(encoded.AsSpan(0, length), frame);
            // Tests of other classes run beside this one: only what is thrown on this thread counts.
            var thread = Environment.CurrentManagedThreadId;
            var thrown = 0;
            void Count(object? sender, System.Runtime.ExceptionServices.FirstChanceExceptionEventArgs e) =>
                thrown += Environment.CurrentManagedThreadId == thread ? 1 : 0;
            AppDomain.CurrentDomain.FirstChanceException += Count;
            bool decoded;
            try
            {
                decoded = decoder.TryDecode(bytes, frame, out _);
            }
            finally
            {
                AppDomain.CurrentDomain.FirstChanceException -= Count;
            }

            Assert.False(decoded, $"{packet} on {codec.Description}");
            Assert.Equal(0, thrown);
            Assert.Equal(Signals.FrameSamples, decoder.DecodeLost(frame));
        }
    }

    [Theory]
    [MemberData(nameof(Codecs))]
    public void Well_framed_packets_of_up_to_one_voice_frame_are_decoded(string codec)
    {
        using var decoder = new VoiceDecoder(Codec(codec));
        var frame = new short[Signals.FrameSamples];
        // One silent 10 ms frame; two empty 10 ms frames; two frames of their own lengths (1 and 0 bytes); one counted frame, padded.
        foreach (var (packet, samples) in new (byte[], int)[] { ([0xF0, 0x00], 480), ([0xF1], 960), ([0xF2, 0x01, 0x00], 960), ([0xFB, 0x41, 0x01, 0x00, 0x00], 960) })
        {
            Assert.True(decoder.TryDecode(packet, frame, out var decoded), Convert.ToHexString(packet));
            Assert.Equal(samples, decoded);
        }
    }

    [Fact]
    public void The_native_codec_is_found_by_the_programs_folder_whatever_the_working_folder()
    {
        var elsewhere = Directory.CreateTempSubdirectory("voice-codec-").FullName;
        var working = Environment.CurrentDirectory;
        try
        {
            Environment.CurrentDirectory = elsewhere;

            var beside = VoiceCodec.Beside(AppContext.BaseDirectory);
            var current = VoiceCodec.Current;
            using var decoder = new VoiceDecoder();

            // The build copies the system's library beside the program where the system has it.
            Assert.Equal(File.Exists(s_nativeFile), beside.IsNative);
            Assert.Equal(beside.IsNative, current.IsNative);
            Assert.Equal(beside.IsNative, decoder.Codec.IsNative);
            Assert.StartsWith(beside.IsNative ? "native Opus (libopus " : "managed Opus, as no native library is at ", beside.Description);
            Assert.Contains(s_nativeFile, beside.Description);
        }
        finally
        {
            Environment.CurrentDirectory = working;
            Directory.Delete(elsewhere, recursive: true);
        }
    }

    [Fact]
    public void A_folder_without_the_library_or_with_a_file_that_is_none_gets_the_managed_codec_and_says_why()
    {
        var folder = Directory.CreateTempSubdirectory("voice-codec-").FullName;
        try
        {
            var none = VoiceCodec.Beside(folder);
            File.WriteAllText(Path.Combine(folder, "libopus.so"), "not a library");
            var spoiled = VoiceCodec.Beside(folder);

            Assert.False(none.IsNative);
            Assert.Contains(folder, none.Description);
            Assert.False(spoiled.IsNative);
            Assert.Equal($"managed Opus, as {Path.Combine(folder, "libopus.so")} does not load: it is no library of this machine", spoiled.Description);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public void Frames_of_another_length_are_refused()
    {
        using var encoder = new VoiceEncoder();
        Assert.Throws<ArgumentException>(() => encoder.Encode(new short[480], new byte[VoiceEncoder.MaxPacketBytes]));
    }
}
