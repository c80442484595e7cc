using System.Collections;

namespace Engine.Scenes;

/// <summary>Keeps every running routine and ticks them once per frame, in the order they were started.</summary>
internal static class RoutineScheduler
{
    private static readonly List<Routine> s_routines = [];

    internal static Routine Start(Behaviour owner, IEnumerator body)
    {
        var routine = new Routine(owner, body);
        s_routines.Add(routine);
        routine.Step();
        return routine;
    }

    internal static void StopAll(Behaviour owner)
    {
        foreach (var routine in s_routines)
        {
            if (routine.owner == owner)
                routine.Stop();
        }
    }

    internal static void Tick()
    {
        // Routines started during the tick already took their first step, so they are skipped by frame number.
        for (int i = 0; i < s_routines.Count; i++)
            s_routines[i].Tick();
        s_routines.RemoveAll(static routine => routine.isDone);
    }

    internal static void Reset() => s_routines.Clear();
}
