namespace Client.Chat;

/// <summary>
/// The chat log's lines of one run, kept to <see cref="VoiceLogManager.s_scrollbackSize"/> lines (a line with
/// newlines counts once more per newline), and the event that hands readers the new log. Main thread only.
/// </summary>
public sealed class ChatLog
{
    private readonly Queue<string> _scrollback = new(VoiceLogManager.s_scrollbackSize);

    /// <summary>The queued lines, oldest first, made anew after every appended line; none before the first and after <see cref="Clear"/>.</summary>
    public string[]? Lines { get; private set; }

    /// <summary>Raised with the new log after every appended line.</summary>
    public event Action<string[]>? Changed;

    /// <summary>Appends the line as it is, dropping the oldest lines while the log would hold more than it keeps.</summary>
    public void Append(string line)
    {
        var total = _scrollback.Count + _scrollback.Sum(Newlines) + 1 + Newlines(line);
        while (total > VoiceLogManager.s_scrollbackSize && _scrollback.TryDequeue(out var oldest))
            total -= 1 + Newlines(oldest);
        _scrollback.Enqueue(line);
        Lines = [.. _scrollback];
        Changed?.Invoke(Lines);
    }

    /// <summary>Empties the log; readers are not told.</summary>
    public void Clear()
    {
        Lines = null;
        _scrollback.Clear();
    }

    private static int Newlines(string line) => line.AsSpan().Count('\n');
}
