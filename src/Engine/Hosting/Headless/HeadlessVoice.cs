using Engine.Audio;

namespace Engine.Hosting;

/// <summary>One stream into the headless speakers: a ring of frames that drops its oldest when full.</summary>
internal sealed class HeadlessVoice : IAudioVoice
{
    /// <summary>The most frames a voice holds: 160 ms, as on the real sound system.</summary>
    public const int RingFrames = 8;

    private readonly HeadlessMixer _mixer;
    private readonly short[][] _frames = new short[RingFrames][];
    private int _head;
    private bool _disposed;

    public HeadlessVoice(HeadlessMixer mixer)
    {
        _mixer = mixer;
        for (var i = 0; i < RingFrames; i++)
            _frames[i] = new short[AudioFormat.FrameSamples];
    }

    /// <summary>Frames waiting; read under the mixer's lock.</summary>
    internal int Queued { get; private set; }

    public int QueuedFrames
    {
        get
        {
            lock (_mixer.Lock)
            {
                if (!_disposed && !_mixer.Closed) _mixer.CatchUp();
                return Queued;
            }
        }
    }

    public void Queue(ReadOnlySpan<short> frame)
    {
        if (frame.Length != AudioFormat.FrameSamples)
            throw new ArgumentException($"A frame holds {AudioFormat.FrameSamples} samples, not {frame.Length}.", nameof(frame));
        lock (_mixer.Lock)
        {
            ObjectDisposedException.ThrowIf(_disposed || _mixer.Closed, this);
            _mixer.CatchUp();
            if (Queued == RingFrames)
            {
                _head = (_head + 1) % RingFrames;
                Queued--;
            }
            frame.CopyTo(_frames[(_head + Queued) % RingFrames]);
            Queued++;
        }
    }

    /// <summary>Adds the next frame, if any, to <paramref name="sum"/>; called by the mixer under its lock.</summary>
    internal void TakeFrameInto(int[] sum)
    {
        if (Queued == 0) return;
        var frame = _frames[_head];
        for (var i = 0; i < sum.Length; i++)
            sum[i] += frame[i];
        _head = (_head + 1) % RingFrames;
        Queued--;
    }

    public void Dispose()
    {
        lock (_mixer.Lock)
        {
            if (_disposed) return;
            _disposed = true;
            Queued = 0;
            _mixer.Remove(this);
        }
    }
}
