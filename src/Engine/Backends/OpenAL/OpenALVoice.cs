using Engine.Audio;
using Silk.NET.OpenAL;

namespace Engine.Backends.OpenAL;

/// <summary>
/// One streaming source fed through a small ring of buffers of one frame each: played buffers are taken back
/// and refilled. When every buffer still waits to be played the voice has fallen behind, so it skips its oldest
/// frame rather than grow the delay or block the caller.
/// </summary>
internal sealed unsafe class OpenALVoice : IAudioVoice
{
    /// <summary>The most frames a voice holds: 160 ms.</summary>
    public const int RingFrames = 8;

    private readonly OpenALAudio _audio;
    private readonly uint _source;
    private readonly uint[] _buffers = new uint[RingFrames];
    private readonly Stack<uint> _free = new(RingFrames);
    private bool _disposed;

    public OpenALVoice(OpenALAudio audio)
    {
        _audio = audio;
        var al = audio.Al;
        lock (audio.ContextLock)
        {
            _source = al.GenSource();
            fixed (uint* buffers = _buffers)
                al.GenBuffers(RingFrames, buffers);
            audio.ThrowOnError("making a voice's source and buffers");
        }
        foreach (var buffer in _buffers)
            _free.Push(buffer);
    }

    public int QueuedFrames
    {
        get
        {
            lock (_audio.ContextLock)
            {
                if (_disposed) return 0;
                var al = _audio.Al;
                al.GetSourceProperty(_source, GetSourceInteger.BuffersQueued, out int queued);
                al.GetSourceProperty(_source, GetSourceInteger.BuffersProcessed, out int processed);
                return queued - processed;
            }
        }
    }

    public void Queue(ReadOnlySpan<short> frame)
    {
        if (frame.Length != AudioFormat.FrameSamples)
            throw new ArgumentException($"A frame holds {AudioFormat.FrameSamples} samples, not {frame.Length}.", nameof(frame));
        lock (_audio.ContextLock)
        {
            ObjectDisposedException.ThrowIf(_disposed, this);
            var al = _audio.Al;
            TakeBackPlayed(al);
            if (_free.Count == 0)
            {
                SkipOldestFrame(al);
                TakeBackPlayed(al);
            }
            if (!_free.TryPop(out var buffer))
                throw new InvalidOperationException($"OpenAL kept all {RingFrames} buffers of a voice after its oldest frame was skipped.");
            fixed (short* samples = frame)
                al.BufferData(buffer, BufferFormat.Mono16, samples, frame.Length * sizeof(short), AudioFormat.SampleRate);
            al.SourceQueueBuffers(_source, 1, &buffer);
            al.GetSourceProperty(_source, GetSourceInteger.SourceState, out int state);
            if (state != (int)SourceState.Playing)
                al.SourcePlay(_source);
            _audio.ThrowOnError("queueing a voice frame");
        }
    }

    private void TakeBackPlayed(AL al)
    {
        al.GetSourceProperty(_source, GetSourceInteger.BuffersProcessed, out int processed);
        for (var i = 0; i < processed; i++)
        {
            uint buffer;
            al.SourceUnqueueBuffers(_source, 1, &buffer);
            _free.Push(buffer);
        }
    }

    // Moving the play position past the frame being played marks its buffer played, ready to be taken back.
    private void SkipOldestFrame(AL al)
    {
        al.GetSourceProperty(_source, GetSourceInteger.SampleOffset, out int offset);
        var next = (offset / AudioFormat.FrameSamples + 1) * AudioFormat.FrameSamples;
        al.SetSourceProperty(_source, SourceInteger.SampleOffset, next);
    }

    public void Dispose()
    {
        lock (_audio.ContextLock)
        {
            if (_disposed) return;
            _disposed = true;
            var al = _audio.Al;
            al.SourceStop(_source);
            al.DeleteSource(_source);
            fixed (uint* buffers = _buffers)
                al.DeleteBuffers(RingFrames, buffers);
            _audio.Forget(this);
        }
    }
}
