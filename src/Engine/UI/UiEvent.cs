namespace Engine;

/// <summary>A UI event's listeners, run in the order added.</summary>
public sealed class UiEvent
{
    private readonly List<Action> _listeners = [];

    public int listenerCount => _listeners.Count;

    public void AddListener(Action listener) => _listeners.Add(listener ?? throw new ArgumentNullException(nameof(listener)));

    public void RemoveAllListeners() => _listeners.Clear();

    /// <summary>Runs a snapshot of the listeners, so a listener that adds another does not run it now.</summary>
    public void Invoke()
    {
        foreach (var listener in _listeners.ToArray())
            listener();
    }
}
