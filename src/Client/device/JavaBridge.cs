namespace Client.Device;

/// <summary>A call through the Java bridge that did not complete: no such class or method, or no Java runtime at all.</summary>
public sealed class AndroidCallException(string call, string reason) : Exception($"Android call {call} failed: {reason}");

/// <summary>
/// The game engine's Java bridge: a class by full name or the current activity, a method by name,
/// arguments in order. Answers from Java arrive later as a message to a named scene object.
/// </summary>
public interface IJavaBridge
{
    bool isAndroid { get; }

    /// <summary>The engine's current Android activity (a static field of its player class).</summary>
    object currentActivity { get; }

    /// <summary>A static method of a class given by its full name; a method without result answers null.</summary>
    T CallStatic<T>(string className, string method, params object?[] args);

    /// <summary>A method of a Java object, the current activity among them.</summary>
    T CallOn<T>(object javaObject, string method, params object?[] args);

    T GetStaticField<T>(string className, string field);
}

/// <summary>A desktop has no Java runtime: every call fails, naming the call.</summary>
public sealed class DesktopJavaBridge : IJavaBridge
{
    private const string NoJava = "there is no Android runtime on this platform";

    public bool isAndroid => false;

    public object currentActivity => throw new AndroidCallException("currentActivity", NoJava);

    public T CallStatic<T>(string className, string method, params object?[] args) =>
        throw new AndroidCallException(className + "." + method, NoJava);

    public T CallOn<T>(object javaObject, string method, params object?[] args) => throw new AndroidCallException(method, NoJava);

    public T GetStaticField<T>(string className, string field) => throw new AndroidCallException(className + "." + field, NoJava);
}
