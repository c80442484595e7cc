using System.Globalization;
using System.Text;

namespace Client.Chat;

/// <summary>
/// The chat log of the run's <see cref="VoiceSession"/> (<see cref="ChatLog"/>: kept to <see cref="s_scrollbackSize"/>
/// lines, with the event that hands readers the new log), and the writers that make the lines of system messages,
/// channel text, direct messages, invitations and archives. Main thread only.
/// </summary>
public static class VoiceLogManager
{
    public const int s_scrollbackSize = 100;

    /// <summary>The queued lines, oldest first, made anew after every appended line; none before the first and after <see cref="Clear"/>.</summary>
    public static string[]? Log => VoiceSession.Current.chatLog.Lines;

    /// <summary>Raised with the new log after every appended line of the current run.</summary>
    public static event Action<string[]>? LogChanged
    {
        add => VoiceSession.Current.chatLog.Changed += value;
        remove => VoiceSession.Current.chatLog.Changed -= value;
    }

    /// <summary>Appends the line as it is, dropping the oldest lines while the log would hold more than it keeps.</summary>
    public static void AppendLogLine(string line) => Append(line, toEngineLog: true);

    /// <summary>Empties the log; readers are not told.</summary>
    public static void Clear() => VoiceSession.Current.chatLog.Clear();

    public static void LogSystemInfo(string format, params object?[] args) => AppendLogLine(Fill(format, args));

    /// <summary>The same line as <see cref="LogSystemInfo"/>: nothing marks errors apart.</summary>
    public static void LogSystemError(string format, params object?[] args) => AppendLogLine(Fill(format, args));

    public static void LogChannelInfo(string channel, string format, params object?[] args) => AppendLogLine(Fill(format, args));

    /// <summary>The chat line, the sender's name, "@" and the text, which is never read as a format.</summary>
    public static void LogChannelMessage(string channel, string sender, string text) => AppendLogLine(sender + "@" + text);

    // Direct messages are private: their lines reach the chat log only, never the engine's log.
    public static void LogWhisperReceived(string sender, string text) => Append(sender + " says: " + text, toEngineLog: false);

    public static void LogWhisperSent(string target, string text) => Append("Said to " + target + ": " + text, toEngineLog: false);

    public static void LogInvitationReceived(string sender, string channel, int index) =>
        LogSystemInfo("{0} has invited you to chat in {1}. Type /join {2} to accept.", sender, channel, index);

    public static void LogSessionArchiveMessage(string channel, string id, string sender, DateTime received, string text) =>
        AppendLogLine("[" + Time(received) + " : " + id + "] " + sender + ": " + text);

    public static void LogAccountArchiveMessage(string local, string remote, bool inbound, DateTime received, string id, string text) =>
        Append("[" + Time(received) + " : " + id + "] " + (inbound ? "<- " : "-> ") + remote + ": " + text, toEngineLog: false);

    private static void Append(string line, bool toEngineLog)
    {
        if (toEngineLog)
            Engine.Log.Info(line);
        VoiceSession.Current.chatLog.Append(line);
    }

    /// <summary>
    /// Each {N} replaced by the N-th argument's text, numbers in decimal; without arguments the text stays as it is, so
    /// names and messages holding braces pass through.
    /// </summary>
    private static string Fill(string format, object?[] args)
    {
        if (args.Length == 0)
            return format;
        var line = new StringBuilder(format.Length + 16);
        for (var at = 0; at < format.Length; at++)
        {
            if (format[at] == '{' && Placeholder(format, at, args.Length) is var (index, length))
            {
                line.Append(Convert.ToString(args[index], CultureInfo.InvariantCulture));
                at += length - 1;
                continue;
            }
            line.Append(format[at]);
        }
        return line.ToString();
    }

    /// <summary>The argument index and length of the "{N}" at <paramref name="at"/>, when N names a given argument.</summary>
    private static (int index, int length)? Placeholder(string format, int at, int count)
    {
        var close = format.IndexOf('}', at + 1);
        return close > at + 1 && int.TryParse(format.AsSpan(at + 1, close - at - 1), NumberStyles.None, CultureInfo.InvariantCulture, out var index) && index < count
            ? (index, close - at + 1)
            : null;
    }

    /// <summary>The current locale's general date and time: short date, long time.</summary>
    private static string Time(DateTime received) => received.ToString("G", CultureInfo.CurrentCulture);
}
