namespace Engine.Scenes;

/// <summary>
/// The behaviours that are enabled on active objects, in the order they became so, and the per-frame passes
/// over them. Removal leaves a hole that is compacted once per frame, so behaviours can enable, disable and
/// destroy one another during a pass without invalidating it or allocating.
/// </summary>
internal static class BehaviourRunner
{
    private static readonly List<Behaviour?> s_live = [];
    private static bool s_hasHoles;

    internal static void Add(Behaviour behaviour)
    {
        behaviour.liveIndex = s_live.Count;
        s_live.Add(behaviour);
    }

    internal static void Remove(Behaviour behaviour)
    {
        if (behaviour.liveIndex < 0)
            return;
        s_live[behaviour.liveIndex] = null;
        behaviour.liveIndex = -1;
        s_hasHoles = true;
    }

    /// <summary>Start for everything not yet started, then Update for everything started.</summary>
    internal static void RunUpdate()
    {
        // Behaviours enabled during this pass start next frame.
        int count = s_live.Count;
        for (int i = 0; i < count; i++)
        {
            var behaviour = s_live[i];
            if (behaviour is null || behaviour.started)
                continue;
            behaviour.started = true;
            try { behaviour.Start(); }
            catch (Exception exception) { Log.Exception(exception); }
        }
        for (int i = 0; i < count; i++)
        {
            var behaviour = s_live[i];
            if (behaviour is null || !behaviour.started)
                continue;
            try { behaviour.Update(); }
            catch (Exception exception) { Log.Exception(exception); }
        }
    }

    internal static void RunLateUpdate()
    {
        int count = s_live.Count;
        for (int i = 0; i < count; i++)
        {
            var behaviour = s_live[i];
            if (behaviour is null || !behaviour.started)
                continue;
            try { behaviour.LateUpdate(); }
            catch (Exception exception) { Log.Exception(exception); }
        }
    }

    /// <summary>Calls <paramref name="notify"/> on every live behaviour (application pause, focus and quit).</summary>
    internal static void Broadcast<TArg>(Action<Behaviour, TArg> notify, TArg argument)
    {
        int count = s_live.Count;
        for (int i = 0; i < count; i++)
        {
            var behaviour = s_live[i];
            if (behaviour is null)
                continue;
            try { notify(behaviour, argument); }
            catch (Exception exception) { Log.Exception(exception); }
        }
    }

    internal static void Compact()
    {
        if (!s_hasHoles)
            return;
        int write = 0;
        for (int read = 0; read < s_live.Count; read++)
        {
            var behaviour = s_live[read];
            if (behaviour is null)
                continue;
            behaviour.liveIndex = write;
            s_live[write++] = behaviour;
        }
        s_live.RemoveRange(write, s_live.Count - write);
        s_hasHoles = false;
    }

    internal static void Reset()
    {
        s_live.Clear();
        s_hasHoles = false;
    }
}
