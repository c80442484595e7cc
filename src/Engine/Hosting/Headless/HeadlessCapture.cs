/*
 * Paces a file by comparing the frames due on the clock with the frames already handed out, so a
 * caller polls TryReadFrame until it returns false. Reading and skipping both advance the frame
 * count and the file position together. One lock guards them against a concurrent Dispose.
 */
using System.Buffers.Binary;
using Engine.Audio;

namespace Engine.Hosting;

/// <summary>
/// A microphone that hears a WAV file once and then silence, one frame per 20 ms of real time.
/// Like a sound card it keeps at most half a second unread; older frames are skipped.
/// </summary>
internal sealed class HeadlessCapture : IAudioCapture
{
    private const int MaxBacklogFrames = 25;
    private const int FrameBytes = AudioFormat.FrameSamples * sizeof(short);

    private readonly FileStream _file;
    private readonly FramePace _pace;
    private readonly byte[] _bytes = new byte[FrameBytes];
    private readonly Lock _lock = new();
    /// <summary>
    /// Sample bytes not yet consumed; once none remain, frames still fall due but hold silence.
    /// </summary>
    private long _bytesLeft;
    private long _framesRead;
    private bool _disposed;

    public HeadlessCapture(string path, TimeProvider time)
    {
        _file = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read);
        try
        {
            _bytesLeft = WaveFile.ReadHeader(_file, path);
        }
        catch
        {
            // A constructor that throws leaves the caller nothing to dispose, so the file is
            // closed here.
            _file.Dispose();
            throw;
        }
        _pace = new FramePace(time);
    }

    public bool TryReadFrame(Span<short> frame)
    {
        if (frame.Length < AudioFormat.FrameSamples)
            throw new ArgumentException($"A frame needs room for {AudioFormat.FrameSamples} samples, not {frame.Length}.", nameof(frame));
        lock (_lock)
        {
            ObjectDisposedException.ThrowIf(_disposed, this);
            var due = _pace.FramesDue;
            // With 40 frames due and 5 read, the backlog is 35: 10 are skipped and 25 stay
            // readable.
            if (due - _framesRead > MaxBacklogFrames)
                SkipFrames(due - _framesRead - MaxBacklogFrames);
            if (_framesRead >= due) return false;
            ReadFrame(frame[..AudioFormat.FrameSamples]);
            _framesRead++;
            return true;
        }
    }

    private void SkipFrames(long frames)
    {
        _framesRead += frames;
        // Skipping past the last sample stops at the end of the data, though the frame count moves
        // on in full.
        var skipped = Math.Min(_bytesLeft, frames * FrameBytes);
        _file.Seek(skipped, SeekOrigin.Current);
        _bytesLeft -= skipped;
    }

    private void ReadFrame(Span<short> frame)
    {
        var read = 0;
        if (_bytesLeft > 0)
        {
            // Clearing the low bit keeps to whole 16-bit samples, so an odd last byte is not
            // decoded.
            var wanted = (int)Math.Min(_bytesLeft, FrameBytes) & ~1;
            read = _file.ReadAtLeast(_bytes.AsSpan(0, wanted), wanted, throwOnEndOfStream: false) & ~1;
            // A short read means the file ended before its header said; zero makes later frames
            // silent.
            _bytesLeft = read < wanted ? 0 : _bytesLeft - read;
        }
        var samples = read / sizeof(short);
        for (var i = 0; i < samples; i++)
            frame[i] = BinaryPrimitives.ReadInt16LittleEndian(_bytes.AsSpan(i * sizeof(short)));
        // The last samples may fill only part of a frame, and the caller's buffer may hold old
        // data.
        frame[samples..].Clear();
    }

    public void Dispose()
    {
        lock (_lock)
        {
            _disposed = true;
            _file.Dispose();
        }
    }
}
