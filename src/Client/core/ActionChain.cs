using Engine;

namespace Client.Core;

/// <summary>
/// Actions posted for the next run. A run takes the chain out before it starts, so an action
/// posted meanwhile waits for the next run instead of being dropped, and each action runs in
/// its own guard, so one that throws is logged and neither stops the others nor runs again.
/// </summary>
public sealed class ActionChain
{
    private List<Action> _posted = [];
    private List<Action> _running = [];

    /// <summary>The actions waiting for the next run.</summary>
    public int Count => _posted.Count;

    /// <summary>Posting the same action twice before a run makes it run twice.</summary>
    public void Add(Action action) => _posted.Add(action);

    /// <summary>Drops the waiting actions.</summary>
    public void Clear() => _posted.Clear();

    public void Run()
    {
        if (_posted.Count == 0)
            return;
        (_posted, _running) = (_running, _posted);
        try
        {
            foreach (var action in _running)
                RunGuarded(action);
        }
        finally
        {
            _running.Clear();
        }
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
