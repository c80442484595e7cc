/*
 * Starts an already opened capture device on construction, hands out its sound one frame per poll,
 * and stops and closes it on disposal; reading and closing share one lock, so neither runs during
 * the other.
 */
using Engine.Audio;
using Silk.NET.OpenAL;

namespace Engine.Backends.OpenAL;

/// <summary>A capture device read in whole frames; the device keeps what arrives until it is read.</summary>
internal sealed unsafe class OpenALCapture : IAudioCapture
{
    private readonly CaptureExtension _capture;
    private readonly Lock _lock = new();
    private Device* _device;

    public OpenALCapture(CaptureExtension capture, Device* device)
    {
        _capture = capture;
        _device = device;
        _capture.Start(device);
    }

    public bool TryReadFrame(Span<short> frame)
    {
        // A longer span is accepted, but only its first FrameSamples entries are filled.
        if (frame.Length < AudioFormat.FrameSamples)
            throw new ArgumentException($"A frame needs room for {AudioFormat.FrameSamples} samples, not {frame.Length}.", nameof(frame));
        lock (_lock)
        {
            ObjectDisposedException.ThrowIf(_device == null, this);
            // Returns at once rather than waiting, with the span untouched.
            if (_capture.Available(_device) < AudioFormat.FrameSamples) return false;
            fixed (short* samples = frame)
                _capture.Read(_device, samples, AudioFormat.FrameSamples);
            return true;
        }
    }

    public void Dispose()
    {
        lock (_lock)
        {
            if (_device == null) return;
            _capture.Stop(_device);
            _capture.Close(_device);
            // Null marks the device closed: another Dispose does nothing and a later read throws.
            _device = null;
        }
    }
}
