/*
 * Makes, measures and stores the sounds that the audio tests use, and gives them a clock they can
 * step. Tone and Noise turn a level in dBFS into 16-bit samples, and the two Rms overloads give
 * the matching fraction of full scale, one from samples and one from the level, so a test can
 * compare what it heard with what it asked for. WriteWav and ReadWav share one fixed layout, a
 * 44-byte header followed by the samples. SteppedTime counts time in the same 20 ms frames.
 */
using System.Buffers.Binary;

namespace Engine.Tests.Audio;

/// <summary>Test sounds in 20 ms frames of 48 kHz mono, and WAV files written and read the plain way.</summary>
internal static class Signals
{
    public const int SampleRate = 48000;
    public const int FrameSamples = 960;

    /// <summary>A sine whose RMS is <paramref name="dbfs"/> below full scale, continuing across frames from <paramref name="startSample"/>.</summary>
    public static short[] Tone(double frequency, double dbfs, int samples, long startSample = 0)
    {
        // A sine's peak is √2 times its RMS: −20 dBFS gives 3276.8 × 1.414, about 4634. Levels
        // must stay below about −3 dBFS, where the peak reaches 32768 and no longer fits a short.
        var amplitude = 32768 * double.Pow(10, dbfs / 20) * double.Sqrt(2);
        var tone = new short[samples];
        for (var i = 0; i < samples; i++)
            tone[i] = (short)double.Round(amplitude * double.Sin(2 * double.Pi * frequency * (startSample + i) / SampleRate));
        return tone;
    }

    /// <summary>Uniform white noise with RMS <paramref name="dbfs"/> below full scale.</summary>
    public static short[] Noise(double dbfs, int samples, int seed)
    {
        // The seed fixes the sequence, so a test hears the same noise on each run.
        var random = new Random(seed);
        // Uniform noise has an RMS of its peak divided by √3, so −38 dBFS, an RMS of about 413,
        // needs a peak of about 715.
        var peak = 32768 * double.Pow(10, dbfs / 20) * double.Sqrt(3);
        var noise = new short[samples];
        for (var i = 0; i < samples; i++)
            noise[i] = (short)double.Round((random.NextDouble() * 2 - 1) * peak);
        return noise;
    }

    public static double Rms(ReadOnlySpan<short> samples)
    {
        double sum = 0;
        // Summed as double because two squares of −32768 already overflow an int.
        foreach (var s in samples) sum += (double)s * s;
        // An empty span gives 0 rather than the NaN of 0 / 0.
        return samples.IsEmpty ? 0 : double.Sqrt(sum / samples.Length) / 32768;
    }

    /// <summary>
    /// The RMS a level stands for, as a fraction of full scale: −20 gives 0.1 and −40 gives 0.01.
    /// </summary>
    public static double Rms(double dbfs) => double.Pow(10, dbfs / 20);

    /// <summary>
    /// The samples of several channels must come interleaved, since they are written in the order
    /// given and the length counts them all.
    /// </summary>
    public static void WriteWav(string path, ReadOnlySpan<short> samples, int sampleRate = SampleRate, int channels = 1)
    {
        var data = samples.Length * 2;
        var bytes = new byte[44 + data];
        "RIFF"u8.CopyTo(bytes);
        // This size leaves out the first 8 bytes, hence 36 of the header's 44 plus the data.
        BinaryPrimitives.WriteInt32LittleEndian(bytes.AsSpan(4), 36 + data);
        "WAVEfmt "u8.CopyTo(bytes.AsSpan(8));
        BinaryPrimitives.WriteInt32LittleEndian(bytes.AsSpan(16), 16);
        BinaryPrimitives.WriteInt16LittleEndian(bytes.AsSpan(20), 1);
        BinaryPrimitives.WriteInt16LittleEndian(bytes.AsSpan(22), (short)channels);
        BinaryPrimitives.WriteInt32LittleEndian(bytes.AsSpan(24), sampleRate);
        // Bytes per second: 96000 for 48 kHz mono, at two bytes a sample.
        BinaryPrimitives.WriteInt32LittleEndian(bytes.AsSpan(28), sampleRate * channels * 2);
        BinaryPrimitives.WriteInt16LittleEndian(bytes.AsSpan(32), (short)(channels * 2));
        BinaryPrimitives.WriteInt16LittleEndian(bytes.AsSpan(34), 16);
        "data"u8.CopyTo(bytes.AsSpan(36));
        BinaryPrimitives.WriteInt32LittleEndian(bytes.AsSpan(40), data);
        for (var i = 0; i < samples.Length; i++)
            BinaryPrimitives.WriteInt16LittleEndian(bytes.AsSpan(44 + i * 2), samples[i]);
        File.WriteAllBytes(path, bytes);
    }

    /// <summary>The samples of a 48 kHz mono 16-bit WAV file, checking that its header says so and counts them right.</summary>
    public static short[] ReadWav(string path)
    {
        var bytes = File.ReadAllBytes(path);
        // Checked first, so that the fixed offsets below lie inside the array.
        Assert.True(bytes.Length >= 44, $"{path} has {bytes.Length} bytes, less than a WAV header.");
        Assert.Equal("RIFF", System.Text.Encoding.ASCII.GetString(bytes, 0, 4));
        Assert.Equal(bytes.Length - 8, BinaryPrimitives.ReadInt32LittleEndian(bytes.AsSpan(4)));
        Assert.Equal("WAVEfmt ", System.Text.Encoding.ASCII.GetString(bytes, 8, 8));
        Assert.Equal((1, 1, SampleRate, 16), (BinaryPrimitives.ReadInt16LittleEndian(bytes.AsSpan(20)), BinaryPrimitives.ReadInt16LittleEndian(bytes.AsSpan(22)),
            BinaryPrimitives.ReadInt32LittleEndian(bytes.AsSpan(24)), BinaryPrimitives.ReadInt16LittleEndian(bytes.AsSpan(34))));
        // The data must follow the 16-byte format block directly; a file with another chunk
        // between them fails here.
        Assert.Equal("data", System.Text.Encoding.ASCII.GetString(bytes, 36, 4));
        var data = BinaryPrimitives.ReadInt32LittleEndian(bytes.AsSpan(40));
        Assert.Equal(bytes.Length - 44, data);
        var samples = new short[data / 2];
        for (var i = 0; i < samples.Length; i++)
            samples[i] = BinaryPrimitives.ReadInt16LittleEndian(bytes.AsSpan(44 + i * 2));
        return samples;
    }
}

/// <summary>A clock of real time that moves only when the test says so.</summary>
internal sealed class SteppedTime : TimeProvider
{
    private long _ticks;

    /// <summary>
    /// Matches the unit of _ticks, so an elapsed time worked out from two timestamps equals exactly
    /// what was advanced.
    /// </summary>
    public override long TimestampFrequency => TimeSpan.TicksPerSecond;

    public override long GetTimestamp() => _ticks;

    public void Advance(TimeSpan by) => _ticks += by.Ticks;

    public void AdvanceFrames(int frames) => Advance(TimeSpan.FromMilliseconds(20 * frames));
}
