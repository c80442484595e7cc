using System.Buffers.Binary;

namespace Voice.Tests;

/// <summary>WAV files of 48 kHz mono 16-bit PCM: a tone to speak with, and the loudness of what was played.</summary>
internal static class Tone
{
    private const int SampleRate = 48000;
    private const int HeaderBytes = 44;

    /// <summary>Writes <paramref name="seconds"/> of a 440 Hz sine whose peak is −20 dBFS, or of silence.</summary>
    public static void Write(string path, double seconds, bool silent = false)
    {
        var peak = silent ? 0 : 3277;
        var samples = (int)(SampleRate * seconds);
        var file = new byte[HeaderBytes + samples * 2];
        WriteHeader(file, samples * 2);
        for (var i = 0; i < samples; i++)
            BinaryPrimitives.WriteInt16LittleEndian(file.AsSpan(HeaderBytes + i * 2), (short)(peak * Math.Sin(2 * Math.PI * 440 * i / SampleRate)));
        File.WriteAllBytes(path, file);
    }

    /// <summary>The largest RMS (0..1) of any 20 ms frame of the file's samples.</summary>
    public static double LoudestFrame(string path)
    {
        var file = File.ReadAllBytes(path);
        var loudest = 0.0;
        for (var frame = HeaderBytes; frame + 1920 <= file.Length; frame += 1920)
        {
            double sum = 0;
            for (var i = 0; i < 960; i++)
            {
                double sample = BinaryPrimitives.ReadInt16LittleEndian(file.AsSpan(frame + i * 2));
                sum += sample * sample;
            }
            loudest = Math.Max(loudest, Math.Sqrt(sum / 960) / 32768);
        }
        return loudest;
    }

    private static void WriteHeader(Span<byte> file, int dataBytes)
    {
        "RIFF"u8.CopyTo(file);
        BinaryPrimitives.WriteInt32LittleEndian(file[4..], 36 + dataBytes);
        "WAVEfmt "u8.CopyTo(file[8..]);
        BinaryPrimitives.WriteInt32LittleEndian(file[16..], 16);
        BinaryPrimitives.WriteInt16LittleEndian(file[20..], 1);
        BinaryPrimitives.WriteInt16LittleEndian(file[22..], 1);
        BinaryPrimitives.WriteInt32LittleEndian(file[24..], SampleRate);
        BinaryPrimitives.WriteInt32LittleEndian(file[28..], SampleRate * 2);
        BinaryPrimitives.WriteInt16LittleEndian(file[32..], 2);
        BinaryPrimitives.WriteInt16LittleEndian(file[34..], 16);
        "data"u8.CopyTo(file[36..]);
        BinaryPrimitives.WriteInt32LittleEndian(file[40..], dataBytes);
    }
}
