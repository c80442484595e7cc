using System.Buffers.Binary;
using Engine.Audio;

namespace Engine.Hosting;

/// <summary>
/// The headless speakers: every 20 ms of real time each voice plays its next queued frame, and the sum is
/// appended to a WAV file (or goes nowhere). Only frames where someone was heard are written, so a long quiet
/// run leaves a short file. On dispose what is still queued is played out and the file's header set to its length.
/// </summary>
internal sealed class HeadlessMixer : IDisposable
{
    private const int FrameBytes = AudioFormat.FrameSamples * sizeof(short);

    private readonly List<HeadlessVoice> _voices = [];
    private readonly FileStream? _output;
    private readonly FramePace _pace;
    private readonly int[] _sum = new int[AudioFormat.FrameSamples];
    private readonly byte[] _bytes = new byte[FrameBytes];
    private long _sampleBytes;
    private long _framesMixed;
    private bool _disposed;

    public HeadlessMixer(string? outputPath, TimeProvider time)
    {
        if (outputPath is not null)
            (_output, _sampleBytes) = OpenForAppending(outputPath);
        _pace = new FramePace(time);
    }

    internal Lock Lock { get; } = new();

    /// <summary>True once closed; read under <see cref="Lock"/>.</summary>
    internal bool Closed => _disposed;

    public HeadlessVoice Open()
    {
        lock (Lock)
        {
            ObjectDisposedException.ThrowIf(_disposed, this);
            CatchUp();
            var voice = new HeadlessVoice(this);
            _voices.Add(voice);
            return voice;
        }
    }

    /// <summary>Plays every frame whose time has come; called under <see cref="Lock"/>.</summary>
    internal void CatchUp()
    {
        var due = _pace.FramesDue;
        for (; _framesMixed < due && AnyQueued(); _framesMixed++)
            MixFrame();
        _framesMixed = Math.Max(_framesMixed, due);
    }

    internal void Remove(HeadlessVoice voice) => _voices.Remove(voice);

    private bool AnyQueued()
    {
        foreach (var voice in _voices)
        {
            if (voice.Queued > 0) return true;
        }
        return false;
    }

    private void MixFrame()
    {
        Array.Clear(_sum);
        foreach (var voice in _voices)
            voice.TakeFrameInto(_sum);
        if (_output is null) return;
        for (var i = 0; i < _sum.Length; i++)
            BinaryPrimitives.WriteInt16LittleEndian(_bytes.AsSpan(i * sizeof(short)), (short)Math.Clamp(_sum[i], short.MinValue, short.MaxValue));
        _output.Write(_bytes);
        _sampleBytes += FrameBytes;
    }

    private static (FileStream, long) OpenForAppending(string path)
    {
        var file = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.Read);
        try
        {
            if (file.Length == 0)
            {
                WaveFile.WriteHeader(file, 0);
                return (file, 0);
            }
            var sampleBytes = WaveFile.ReadHeader(file, path);
            if (file.Position != WaveFile.HeaderBytes)
                throw new InvalidDataException($"{path} is a WAV file with more than a plain header: the headless sound system appends only to the files it writes.");
            // What follows the samples (a cut last sample, other chunks) is dropped; the header is fixed on dispose.
            file.SetLength(WaveFile.HeaderBytes + (sampleBytes & ~1L));
            file.Seek(0, SeekOrigin.End);
            return (file, sampleBytes & ~1L);
        }
        catch
        {
            file.Dispose();
            throw;
        }
    }

    public void Dispose()
    {
        lock (Lock)
        {
            if (_disposed) return;
            while (AnyQueued())
                MixFrame();
            _disposed = true;
            _voices.Clear();
            if (_output is null) return;
            WaveFile.WriteHeader(_output, _sampleBytes);
            _output.Dispose();
        }
    }
}
