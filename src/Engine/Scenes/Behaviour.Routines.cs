using System.Collections;

// With the rest of Behaviour, in the engine's root namespace.
namespace Engine.Scenes;

public abstract partial class Behaviour
{
    /// <summary>
    /// Runs <paramref name="routine"/> up to its first yield now, then once per frame after Update
    /// until it ends. Yield <c>null</c> (next frame), <see cref="WaitSeconds"/>, <see cref="WaitRealSeconds"/>,
    /// <see cref="WaitUntil"/>, a nested <see cref="IEnumerator"/> (run to its end first) or a <see cref="Routine"/>
    /// (wait for it). The routine stops when this behaviour is disabled, deactivated or destroyed.
    /// </summary>
    public Routine StartRoutine(IEnumerator routine)
    {
        ArgumentNullException.ThrowIfNull(routine);
        if (!isActiveAndEnabled)
            throw new InvalidOperationException($"Cannot start a routine on {this}: the behaviour is not enabled on an active object.");
        return RoutineScheduler.Start(this, routine);
    }

    public void StopRoutine(Routine? routine)
    {
        if (routine is not null && routine.owner == this)
            routine.Stop();
    }

    public void StopAllRoutines() => RoutineScheduler.StopAll(this);
}
