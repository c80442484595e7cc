using System.Text;

namespace Client.Content.Tables;

/// <summary>
/// Splits one record's text into cells. It keeps its scan state between calls, so a record whose
/// quoted cell runs over several physical lines is continued line by line instead of being scanned
/// again from its start each time a line is added.
/// </summary>
internal sealed class CsvLineParser
{
    private readonly StringBuilder _cell = new();
    private readonly List<string> _cells = [];
    private char _delimiter;
    private char _qualifier;
    private bool _insideQuotes;

    // A cell that is one plain run of the text is taken as a string at once, not copied through the builder.
    private string? _wholeCell;

    /// <summary>The cells found so far; a quoted cell still open stays in the builder until <see cref="End"/>.</summary>
    public List<string> Cells => _cells;

    /// <summary>Scans a whole record; true when no quoted cell is left open.</summary>
    public bool Parse(ReadOnlySpan<char> text, char delimiter, char qualifier)
    {
        Begin(delimiter, qualifier);
        return Continue(text);
    }

    public void Begin(char delimiter, char qualifier)
    {
        _delimiter = delimiter;
        _qualifier = qualifier;
        _insideQuotes = false;
        _wholeCell = null;
        _cell.Clear();
        _cells.Clear();
    }

    /// <summary>
    /// Scans more text of the same record. When the previous scan ended inside a quoted cell the open
    /// cell is still in the builder and the quoted part goes on, so a record of many lines costs its
    /// length once: the caller passes the line feed that joins the lines as part of <paramref name="text"/>.
    /// </summary>
    public bool Continue(ReadOnlySpan<char> text)
    {
        var p = _insideQuotes ? ScanQuoted(text, -1) + 1 : 0;
        while (p < text.Length)
        {
            var c = text[p];
            if (c == _qualifier && _cell.Length == 0)
            {
                p = ScanQuoted(text, p);
            }
            else if (c == _delimiter)
            {
                EndCell();
                if (p + 2 < text.Length && text[p + 1] == ' ' && text[p + 2] == _qualifier)
                    p++;
            }
            else
            {
                // Up to the next delimiter every character is ordinary: the cell is no longer empty.
                var run = text[p..].IndexOf(_delimiter);
                var end = run < 0 ? text.Length : p + run;
                if (_cell.Length == 0)
                    _wholeCell = new string(text[p..end]);
                else
                    _cell.Append(text[p..end]);
                p = end - 1;
            }
            p++;
        }
        if (!_insideQuotes)
            EndCell();
        return !_insideQuotes;
    }

    /// <summary>Every cell of the record, a quoted cell left open at its end included.</summary>
    public List<string> End()
    {
        if (_insideQuotes)
        {
            EndCell();
            _insideQuotes = false;
        }
        return _cells;
    }

    /// <summary>
    /// Reads a quoted part whose opening qualifier stands at <paramref name="opening"/> (-1: it stood
    /// in text scanned earlier); returns the position of the closing qualifier, or the end of the text
    /// with the cell left open.
    /// </summary>
    private int ScanQuoted(ReadOnlySpan<char> text, int opening)
    {
        var p = opening;
        while (true)
        {
            var rest = text[(p + 1)..];
            var next = rest.IndexOf(_qualifier);
            if (next < 0)
            {
                _cell.Append(rest);
                _insideQuotes = true;
                return text.Length;
            }
            _cell.Append(rest[..next]);
            p += next + 1;
            if (p + 1 < text.Length && text[p + 1] == _qualifier)
            {
                _cell.Append(_qualifier);
                p++;
                continue;
            }
            _insideQuotes = false;
            return p;
        }
    }

    private void EndCell()
    {
        _cells.Add(_wholeCell ?? _cell.ToString());
        _wholeCell = null;
        _cell.Clear();
    }
}
