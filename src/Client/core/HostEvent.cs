namespace Client.Core;

// Multicast events with a fixed argument list. Listeners run in the order they were
// added; a listener that throws ends that raise (the remaining ones do not run) and
// the exception goes to whoever raised it.

public class HostEvent
{
    private Action? _listeners;

    public void AddListener(Action listener) => _listeners += listener;

    public void RemoveListener(Action listener) => _listeners -= listener;

    public void Invoke() => _listeners?.Invoke();
}

public class HostEvent<T1>
{
    private Action<T1>? _listeners;

    public void AddListener(Action<T1> listener) => _listeners += listener;

    public void RemoveListener(Action<T1> listener) => _listeners -= listener;

    public void Invoke(T1 arg1) => _listeners?.Invoke(arg1);
}

public class HostEvent<T1, T2>
{
    private Action<T1, T2>? _listeners;

    public void AddListener(Action<T1, T2> listener) => _listeners += listener;

    public void RemoveListener(Action<T1, T2> listener) => _listeners -= listener;

    public void Invoke(T1 arg1, T2 arg2) => _listeners?.Invoke(arg1, arg2);
}

public class HostEvent<T1, T2, T3>
{
    private Action<T1, T2, T3>? _listeners;

    public void AddListener(Action<T1, T2, T3> listener) => _listeners += listener;

    public void RemoveListener(Action<T1, T2, T3> listener) => _listeners -= listener;

    public void Invoke(T1 arg1, T2 arg2, T3 arg3) => _listeners?.Invoke(arg1, arg2, arg3);
}

/// <summary>(int result, string info): 1 signed in, info a JSON object with "playerName" and "playerId"; 2 failed.</summary>
public sealed class LoginClientEvent : HostEvent<int, string?>;

/// <summary>(string serverConfig).</summary>
public sealed class ServerConfigEvent : HostEvent<string?>;

/// <summary>(int code, int arg, string gameId), codes of <see cref="ePlayGameCode"/>.</summary>
public sealed class PlayGameEvent : HostEvent<int, int, string?>;

/// <summary>(string json): the player's outfits.</summary>
public sealed class SuitListEvent : HostEvent<string?>;

/// <summary>(bool success).</summary>
public sealed class UploadAvatarResultEvent : HostEvent<bool>;
