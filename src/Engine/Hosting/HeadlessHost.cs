using System.Runtime.CompilerServices;
using Engine.Core;

namespace Engine.Hosting;

/// <summary>
/// Runs the engine without a window for tests: a fresh engine state, headless services with a manual clock
/// advanced by a fixed step per frame, synthetic input and a temporary data folder. Disposing resets the
/// engine's static state so the next test starts clean.
/// </summary>
public sealed class HeadlessHost : IDisposable
{
    private bool _disposed;

    public HeadlessHost(double step = 1d / 60d)
    {
        if (!(step > 0) || !double.IsFinite(step))
            throw new ArgumentOutOfRangeException(nameof(step), step, "The time step must be a positive number of seconds.");
        this.step = step;
        EngineServices.Use(window, input, cursor, renderer, HeadlessGpuResources.instance, clock, clipboard);
        EngineState.Reset();
        dataPath = Path.Combine(Path.GetTempPath(), "engine-test-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dataPath);
        Application.persistentDataPath = dataPath;
    }

    /// <summary>Seconds the clock advances before each frame.</summary>
    public double step { get; set; }

    public ManualClock clock { get; } = new();

    public TestInputSource input { get; } = new();

    public HeadlessWindow window { get; } = new();

    public HeadlessCursor cursor { get; } = new();

    public HeadlessClipboard clipboard { get; } = new();

    /// <summary>Builds each frame's render lists without drawing; its last frame is there to inspect.</summary>
    public HeadlessRenderer renderer { get; } = new();

    /// <summary>A temporary folder used as <see cref="Application.persistentDataPath"/>, deleted on dispose.</summary>
    public string dataPath { get; }

    /// <summary>Advances the clock one step and runs a frame; false when the application asked to stop.</summary>
    public bool RunFrame()
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        clock.Advance(step);
        return EngineLoop.RunFrame();
    }

    /// <summary>Runs <paramref name="frames"/> frames, stopping early if the application quits.</summary>
    public void RunFrames(int frames)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(frames);
        for (int i = 0; i < frames; i++)
        {
            if (!RunFrame())
                return;
        }
    }

    /// <summary>Runs frames until <paramref name="condition"/> holds (checked before each frame); returns the frames run.</summary>
    public int RunUntil(Func<bool> condition, int maxFrames = 600, [CallerArgumentExpression(nameof(condition))] string conditionText = "")
    {
        ArgumentNullException.ThrowIfNull(condition);
        for (int frames = 0; frames <= maxFrames; frames++)
        {
            if (condition())
                return frames;
            if (frames < maxFrames && !RunFrame())
                break;
        }
        throw new TimeoutException($"The condition `{conditionText}` did not hold within {maxFrames} frames.");
    }

    public void Dispose()
    {
        if (_disposed)
            return;
        _disposed = true;
        EngineState.Reset();
        EngineServices.UseHeadless();
        try
        {
            Directory.Delete(dataPath, recursive: true);
        }
        catch (IOException)
        {
            // A file still held open only leaves a stray folder in the temp directory.
        }
    }
}
