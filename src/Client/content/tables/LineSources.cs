namespace Client.Content.Tables;

/// <summary>Physical lines, ended by a line feed, a carriage return or both; the terminator is not part of the line.</summary>
internal interface ILineSource : IDisposable
{
    /// <summary>The next line, valid until the next call; false at the end.</summary>
    bool TryReadLine(out ReadOnlySpan<char> line);
}

/// <summary>Reads exactly one line per call, so a caller's reader is left just after the record it asked for.</summary>
internal sealed class ExactLines(TextReader reader) : ILineSource
{
    public bool TryReadLine(out ReadOnlySpan<char> line)
    {
        var text = reader.ReadLine();
        line = text;
        return text is not null;
    }

    public void Dispose() => reader.Dispose();
}

/// <summary>
/// Lines cut out of a block buffer without a string per line; it reads ahead, so it serves only a reader
/// that owns its text.
/// </summary>
internal sealed class BufferedLines(TextReader reader) : ILineSource
{
    private char[] _buffer = new char[16 * 1024];
    private int _start;
    private int _end;
    private bool _atEnd;

    public bool TryReadLine(out ReadOnlySpan<char> line)
    {
        while (true)
        {
            var pending = _buffer.AsSpan(_start, _end - _start);
            var cut = pending.IndexOfAny('\r', '\n');
            // A carriage return last in the block may be the first half of a pair: look at the next block first.
            if (cut >= 0 && !(pending[cut] == '\r' && cut == pending.Length - 1 && !_atEnd))
            {
                line = pending[..cut];
                _start += cut + (pending[cut] == '\r' && cut + 1 < pending.Length && pending[cut + 1] == '\n' ? 2 : 1);
                return true;
            }
            if (_atEnd)
            {
                line = pending;
                _start = _end;
                return pending.Length > 0;
            }
            Fill();
        }
    }

    public void Dispose() => reader.Dispose();

    private void Fill()
    {
        var kept = _end - _start;
        if (kept == _buffer.Length)
            Array.Resize(ref _buffer, _buffer.Length * 2);
        else
            Array.Copy(_buffer, _start, _buffer, 0, kept);
        (_start, _end) = (0, kept);
        var read = reader.Read(_buffer, _end, _buffer.Length - _end);
        _atEnd = read == 0;
        _end += read;
    }
}
