namespace Engine;

public enum LogLevel { Information, Warning, Error }

/// <summary>
/// The engine's log, at three levels. Exceptions are written whole (type, message,
/// stack and inner exceptions). The sink is replaceable so tests can read what was logged.
/// Messages carry text from users' worlds, so each is one bounded line: control characters are
/// escaped (a newline cannot forge a line) and a message longer than <see cref="MaxMessageLength"/>
/// is cut, saying how much was cut.
/// </summary>
public static class Log
{
    public const int MaxMessageLength = 1024;

    private static Action<LogLevel, string> s_sink = WriteToConsole;

    public static void Info(string message) => s_sink(LogLevel.Information, OneBoundedLine(message));
    public static void Warning(string message) => s_sink(LogLevel.Warning, OneBoundedLine(message));
    public static void Error(string message) => s_sink(LogLevel.Error, OneBoundedLine(message));
    public static void Exception(Exception exception) => s_sink(LogLevel.Error, exception.ToString());

    /// <summary>The message as written: control characters as escapes, at most <see cref="MaxMessageLength"/> characters of it kept.</summary>
    public static string OneBoundedLine(string message)
    {
        var kept = Math.Min(message.Length, MaxMessageLength);
        if (kept < message.Length && char.IsHighSurrogate(message[kept - 1]))
            kept--;
        var shown = message.AsSpan(0, kept);
        if (kept == message.Length && !shown.ContainsAny(s_lineBreaking))
            return message;
        var line = new System.Text.StringBuilder(kept + 32);
        foreach (var c in shown)
            AppendEscaped(line, c);
        if (kept < message.Length)
            line.Append($"… [{message.Length - kept} more characters cut]");
        return line.ToString();
    }

    private static readonly System.Buffers.SearchValues<char> s_lineBreaking = System.Buffers.SearchValues.Create(
        [.. Enumerable.Range(0, 0x20).Select(c => (char)c), .. Enumerable.Range(0x7F, 0x21).Select(c => (char)c), '\u2028', '\u2029']);

    private static void AppendEscaped(System.Text.StringBuilder line, char c)
    {
        switch (c)
        {
            case '\n': line.Append("\\n"); break;
            case '\r': line.Append("\\r"); break;
            case '\t': line.Append("\\t"); break;
            case var other when char.IsControl(other) || other is '\u2028' or '\u2029': line.Append($"\\u{(int)other:X4}"); break;
            default: line.Append(c); break;
        }
    }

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
