using Client.Device;

namespace Client.Tests.Shell;

/// <summary>
/// An Android Java bridge as the app's library answers it: each call by class (or object) and method is
/// logged, answered from a table, and fails as a missing method does when the table has no answer.
/// </summary>
public sealed class AndroidStandIn : IJavaBridge, IDisposable
{
    public static readonly object Activity = new();
    private readonly IJavaBridge _previous = AndroidLibrary.bridge;

    public AndroidStandIn() => AndroidLibrary.bridge = this;

    public Dictionary<string, object?> answers { get; } = [];

    public List<string> calls { get; } = [];

    public bool isAndroid => true;

    public object currentActivity => Activity;

    public T CallStatic<T>(string className, string method, params object?[] args) => Answer<T>(className + "." + method, args);

    public T CallOn<T>(object javaObject, string method, params object?[] args) =>
        Answer<T>((javaObject == Activity ? "activity" : "object") + "." + method, args);

    public T GetStaticField<T>(string className, string field) => Answer<T>(className + "." + field, []);

    public void Dispose() => AndroidLibrary.bridge = _previous;

    private T Answer<T>(string call, object?[] args)
    {
        calls.Add(call + "(" + string.Join(", ", args.Select(a => a == Activity ? "activity" : a)) + ")");
        if (answers.TryGetValue(call, out var answer))
            return (T)answer!;
        if (typeof(T) == typeof(object))
            return default!;
        throw new AndroidCallException(call, "no such method");
    }
}
