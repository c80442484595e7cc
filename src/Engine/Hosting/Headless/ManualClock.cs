/*
 * Keeps a time in seconds, starting at 0, that only Advance moves.
 */
using Engine.Services;

namespace Engine.Hosting;

/// <summary>A clock that moves only when told to.</summary>
public sealed class ManualClock : IClock
{
    public double now { get; private set; }

    public void Advance(double seconds)
    {
        // Zero is allowed; a negative, NaN or infinite step throws before the time changes.
        if (!(seconds >= 0) || !double.IsFinite(seconds))
            throw new ArgumentOutOfRangeException(nameof(seconds), seconds, "A clock moves forward by a finite number of seconds.");
        now += seconds;
    }
}
