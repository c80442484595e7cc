namespace Engine.Services;

/// <summary>
/// Frame timing, read from the installed back end's clock once per frame. Game time is scaled by
/// <see cref="timeScale"/>; unscaled and real time are not. Kept in double internally so long sessions
/// do not lose precision, exposed as float like the rest of the engine.
/// </summary>
public static class Time
{
    private static double s_startClock;
    private static double s_lastClock;
    private static float s_timeScale = 1f;

    public static float deltaTime { get; private set; }

    public static float unscaledDeltaTime { get; private set; }

    public static float time => (float)timeAsDouble;

    public static float unscaledTime => (float)unscaledTimeAsDouble;

    /// <summary>Seconds of real time since the engine started, read live from the clock.</summary>
    public static float realtimeSinceStartup => (float)realtimeAsDouble;

    /// <summary>Number of frames begun so far; 1 during the first frame.</summary>
    public static int frameCount { get; private set; }

    /// <summary>Longest frame step game time advances by, so a stall does not make the world jump.</summary>
    public static float maximumDeltaTime { get; set; } = 1f / 3f;

    public static float timeScale
    {
        get => s_timeScale;
        set => s_timeScale = value >= 0f && float.IsFinite(value)
            ? value
            : throw new ArgumentOutOfRangeException(nameof(value), value, "The time scale must be a finite, non-negative number.");
    }

    internal static double timeAsDouble { get; private set; }

    internal static double unscaledTimeAsDouble { get; private set; }

    internal static double realtimeAsDouble => Backend.clock.now - s_startClock;

    /// <summary>Starts a new frame from the clock's current reading.</summary>
    internal static void BeginFrame()
    {
        double now = Backend.clock.now;
        double step = Math.Clamp(now - s_lastClock, 0d, maximumDeltaTime);
        s_lastClock = now;
        frameCount++;
        unscaledDeltaTime = (float)step;
        deltaTime = (float)(step * s_timeScale);
        unscaledTimeAsDouble += step;
        timeAsDouble += step * s_timeScale;
    }

    /// <summary>Zero time, counted from the current clock reading.</summary>
    internal static void Reset()
    {
        s_startClock = s_lastClock = Backend.clock.now;
        s_timeScale = 1f;
        maximumDeltaTime = 1f / 3f;
        frameCount = 0;
        deltaTime = unscaledDeltaTime = 0f;
        timeAsDouble = unscaledTimeAsDouble = 0d;
    }
}
