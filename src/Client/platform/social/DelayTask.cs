using System.Collections;
using Engine;

namespace Client.Platform.Social;

/// <summary>Runs one action after a delay of game time; destroying the component first cancels it.</summary>
public sealed class DelayTask : Behaviour
{
    public Action? taskAction;

    public void Delay(float duration, Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        if (!(duration > float.Epsilon))
            return;
        taskAction = action;
        StartRoutine(ExecuteAfter(duration));
    }

    private IEnumerator ExecuteAfter(float duration)
    {
        yield return new WaitSeconds(duration);
        try
        {
            taskAction?.Invoke();
        }
        catch (Exception error)
        {
            Log.Exception(error);
        }
        Objects.Destroy(this);
    }
}
