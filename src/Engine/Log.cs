namespace Engine;

public enum LogLevel { Information, Warning, Error }

/// <summary>
/// The engine's log, at three levels. Exceptions are written whole (type, message,
/// stack and inner exceptions). The sink is replaceable so tests can read what was logged.
/// </summary>
public static class Log
{
    private static Action<LogLevel, string> s_sink = WriteToConsole;

    public static void Info(string message) => s_sink(LogLevel.Information, message);
    public static void Warning(string message) => s_sink(LogLevel.Warning, message);
    public static void Error(string message) => s_sink(LogLevel.Error, message);
    public static void Exception(Exception exception) => s_sink(LogLevel.Error, exception.ToString());

    /// <summary>Routes every message to <paramref name="sink"/>; returns the one it replaced.</summary>
    public static Action<LogLevel, string> SetSink(Action<LogLevel, string> sink)
    {
        var previous = s_sink;
        s_sink = sink;
        return previous;
    }

    private static void WriteToConsole(LogLevel level, string message)
    {
        var writer = level == LogLevel.Information ? Console.Out : Console.Error;
        writer.WriteLine($"[{level}] {message}");
    }
}
