using BenchmarkDotNet.Attributes;
using Engine.Audio;

namespace Engine.Bench;

/// <summary>
/// One 20 ms frame of voice (48 kHz mono) through Opus, as the voice library does it 50 times a second per stream:
/// encoding a frame of the microphone, decoding a received packet, and concealing a lost one. Every buffer the
/// voice path hands the codec is made before measuring, so what is allocated is the codec's own, per frame; the goal
/// is none. Run on the native codec beside the program and on the managed one, which stands in where it is missing.
/// </summary>
[MemoryDiagnoser]
public class VoiceCodecBenchmarks
{
    private const int Frames = 50;

    private readonly short[][] _speech = new short[Frames][];
    private readonly byte[][] _packets = new byte[Frames][];
    private readonly byte[] _packet = new byte[VoiceEncoder.MaxPacketBytes];
    private readonly short[] _decoded = new short[AudioFormat.FrameSamples];
    private VoiceEncoder _encoder = null!;
    private VoiceDecoder _decoder = null!;
    private int _next;

    [Params("native", "managed")]
    public string Codec { get; set; } = "native";

    [GlobalSetup]
    public void Setup()
    {
        var codec = Codec == "native" ? VoiceCodec.Beside(AppContext.BaseDirectory) : VoiceCodec.Managed;
        _encoder = new VoiceEncoder(codec);
        _decoder = new VoiceDecoder(codec);
        // A second of a voice-like sound: a 180 Hz fundamental with falling harmonics, its loudness swelling.
        for (var frame = 0; frame < Frames; frame++)
        {
            var samples = new short[AudioFormat.FrameSamples];
            for (var i = 0; i < samples.Length; i++)
            {
                var t = (double)(frame * samples.Length + i) / AudioFormat.SampleRate;
                var swell = 0.5 + 0.5 * double.Sin(2 * double.Pi * 3 * t);
                var voice = double.Sin(2 * double.Pi * 180 * t) + 0.5 * double.Sin(2 * double.Pi * 360 * t) + 0.25 * double.Sin(2 * double.Pi * 540 * t);
                samples[i] = (short)(6000 * swell * voice);
            }
            _speech[frame] = samples;
            _packets[frame] = _packet.AsSpan(0, _encoder.Encode(samples, _packet)).ToArray();
        }
    }

    [Benchmark]
    public int EncodeFrame() => _encoder.Encode(_speech[Next()], _packet);

    [Benchmark]
    public int DecodeFrame() => _decoder.Decode(_packets[Next()], _decoded);

    [Benchmark]
    public int ConcealLostFrame() => _decoder.DecodeLost(_decoded);

    private int Next() => _next = (_next + 1) % Frames;

    [GlobalCleanup]
    public void Cleanup()
    {
        _encoder.Dispose();
        _decoder.Dispose();
    }
}
