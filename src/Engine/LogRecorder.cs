/*
 * Captures log calls by installing its own Record method as the log's sink and putting the
 * previous sink back on Dispose. Recorders can nest if they are disposed in reverse order of
 * starting, since each restores the sink it found.
 */
namespace Engine;

/// <summary>Records what is logged while it is alive, instead of printing it; disposing restores the previous sink.</summary>
public sealed class LogRecorder : IDisposable
{
    private readonly Action<LogLevel, string> _previous;
    private readonly List<(LogLevel Level, string Message)> _entries = [];
    private bool _disposed;

    private LogRecorder()
    {
        _previous = Log.SetSink(Record);
    }

    public static LogRecorder Start() => new();

    public IReadOnlyList<(LogLevel Level, string Message)> Entries => _entries;

    public bool Contains(LogLevel level, string fragment)
        => _entries.Exists(entry => entry.Level == level && entry.Message.Contains(fragment, StringComparison.Ordinal));

    public void Dispose()
    {
        // A second Dispose must not put the old sink back over one installed since.
        if (_disposed)
            return;
        _disposed = true;
        Log.SetSink(_previous);
    }

    private void Record(LogLevel level, string message) => _entries.Add((level, message));
}
