using Engine.Audio;

namespace Engine.Hosting;

/// <summary>How many 20 ms frames of real time have passed since it started: the headless sound card's clock.</summary>
internal sealed class FramePace(TimeProvider time)
{
    private static readonly long s_frameTicks = TimeSpan.TicksPerSecond * AudioFormat.FrameSamples / AudioFormat.SampleRate;

    private readonly long _start = time.GetTimestamp();

    public long FramesDue => time.GetElapsedTime(_start).Ticks / s_frameTicks;
}
