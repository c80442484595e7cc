namespace Voice;

/// <summary>
/// How a login session comes back after its connection to the service was lost: tries spaced by a delay that doubles
/// from <see cref="FirstDelay"/> up to <see cref="MaxDelay"/>, with a random part so that clients the service lost
/// together do not all come back in the same instant, and no more than <see cref="MaxAttempts"/> of them.
/// </summary>
public sealed record ReconnectPolicy
{
    public TimeSpan FirstDelay { get; init; } = TimeSpan.FromSeconds(0.5);

    /// <summary>No wait between two tries is longer.</summary>
    public TimeSpan MaxDelay { get; init; } = TimeSpan.FromSeconds(15);

    /// <summary>Tries of the login, and of each channel's rejoin, before the session gives up (about two minutes with the defaults).</summary>
    public int MaxAttempts { get; init; } = 12;

    /// <summary>
    /// The wait before try <paramref name="attempt"/> (from 1): the doubled delay, capped, less up to half of it as
    /// <paramref name="jitter"/> (0 to 1) says.
    /// </summary>
    public TimeSpan Delay(int attempt, double jitter)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(attempt, 1);
        var doublings = Math.Min(attempt - 1, 30);
        var full = Math.Min(MaxDelay.Ticks, FirstDelay.Ticks * Math.Pow(2, doublings));
        return TimeSpan.FromTicks((long)(full * (1 - Math.Clamp(jitter, 0, 1) / 2)));
    }

    internal void Check()
    {
        if (FirstDelay <= TimeSpan.Zero || MaxDelay < FirstDelay || MaxAttempts < 0)
            throw new ArgumentOutOfRangeException(nameof(VoiceClientConfig.Reconnect), "A reconnect policy needs a first delay above zero, a maximum delay no shorter and no negative number of tries.");
    }
}
