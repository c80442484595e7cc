using Engine;

namespace Client.Core;

/// <summary>
/// Runs sandbox-side component hooks on the engine's frame: once per engine update, first the one-shot
/// hooks, then the per-tick ones. The one-shot chain is taken out before it runs and every hook runs in
/// its own guard, so a hook registered meanwhile runs at the next tick and one that throws is logged
/// without stopping the others or running again.
/// </summary>
public sealed class SandboxBehaviourManager : Singleton<SandboxBehaviourManager>
{
    private readonly ActionChain onceAction = new();
    private readonly List<Action> loopAction = [];
    // The loop chain as it stood when the tick began, so changes made by a hook wait for the next tick.
    private readonly List<Action> _loopSnapshot = [];

    /// <summary>One-shot hooks waiting for the next tick.</summary>
    public int onceCount => onceAction.Count;

    /// <summary>Per-tick hooks, in registration order.</summary>
    public IReadOnlyList<Action> loopActions => loopAction;

    public void RegisterAwake(Action action) => onceAction.Add(action);
    public void RegisterStart(Action action) => onceAction.Add(action);
    public void RegisterEnable(Action action) => onceAction.Add(action);
    public void RegisterDisable(Action action) => onceAction.Add(action);
    public void RegisterDestroy(Action action) => onceAction.Add(action);
    public void RegisterApplicationQuit(Action action) => onceAction.Add(action);

    public void RegisterApplicationPause(Action<bool> action, bool paused) => onceAction.Add(() => action(paused));

    public void RegisterApplicationFoucs(Action<bool> action, bool focused) => onceAction.Add(() => action(focused));

    public void RegisterUpdate(Action action) => loopAction.Add(action);
    public void RegisterLateUpdate(Action action) => loopAction.Add(action);
    public void RegisterFixedUpdate(Action action) => loopAction.Add(action);

    public void UnregisterUpdate(Action action) => RemoveLast(action);
    public void UnregisterLateUpdate(Action action) => RemoveLast(action);
    public void UnregisterFixUpdate(Action action) => RemoveLast(action);

    /// <summary>One tick, from the host's late callback.</summary>
    public void Update()
    {
        onceAction.Run();
        if (loopAction.Count == 0)
            return;
        _loopSnapshot.AddRange(loopAction);
        try
        {
            foreach (var action in _loopSnapshot)
                RunGuarded(action);
        }
        finally
        {
            _loopSnapshot.Clear();
        }
    }

    public void Clear()
    {
        onceAction.Clear();
        loopAction.Clear();
    }

    // Two hooks are the same when they name the same component and method: delegate equality.
    private void RemoveLast(Action action)
    {
        var index = loopAction.LastIndexOf(action);
        if (index >= 0)
            loopAction.RemoveAt(index);
    }

    private static void RunGuarded(Action action)
    {
        try
        {
            action();
        }
        catch (Exception error)
        {
            Log.Exception(error);
        }
    }
}
