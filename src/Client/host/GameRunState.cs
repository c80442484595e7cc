using Client.Core;

namespace Client.Host;

/// <summary>
/// What the engine's run-state requests do to <see cref="RuntimeValue"/>. Pause, resume,
/// separate and return set their flags whether or not a scene environment exists: the
/// in-world UI reads them in every scene, so a flag left stale there would misreport the game.
/// </summary>
public static class GameRunState
{
    public static void Start()
    {
        RuntimeValue.isRunning = true;
        RuntimeValue.isPausing = false;
        RuntimeValue.isSeparating = false;
    }

    /// <summary>Pausing and separation keep their values until the next start, resume or return.</summary>
    public static void Stop() => RuntimeValue.isRunning = false;

    public static void Pause() => RuntimeValue.isPausing = true;

    public static void Resume() => RuntimeValue.isPausing = false;

    public static void Separate() => RuntimeValue.isSeparating = true;

    public static void Return() => RuntimeValue.isSeparating = false;
}
