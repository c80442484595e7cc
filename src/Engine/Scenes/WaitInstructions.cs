namespace Engine.Scenes;

/// <summary>Base of the values a routine can yield to wait for something other than the next frame.</summary>
public abstract class WaitInstruction
{
}

/// <summary>Waits for <see cref="seconds"/> of scaled game time (affected by <see cref="Services.Time.timeScale"/>).</summary>
public sealed class WaitSeconds(float seconds) : WaitInstruction
{
    public float seconds { get; } = seconds >= 0 && float.IsFinite(seconds)
        ? seconds
        : throw new ArgumentOutOfRangeException(nameof(seconds), seconds, "Wait time must be a finite, non-negative number of seconds.");
}

/// <summary>Waits for <see cref="seconds"/> of real time, unaffected by the time scale.</summary>
public sealed class WaitRealSeconds(float seconds) : WaitInstruction
{
    public float seconds { get; } = seconds >= 0 && float.IsFinite(seconds)
        ? seconds
        : throw new ArgumentOutOfRangeException(nameof(seconds), seconds, "Wait time must be a finite, non-negative number of seconds.");
}

/// <summary>Waits until <see cref="condition"/> holds; it is first checked on the next frame.</summary>
public sealed class WaitUntil(Func<bool> condition) : WaitInstruction
{
    public Func<bool> condition { get; } = condition ?? throw new ArgumentNullException(nameof(condition));
}
