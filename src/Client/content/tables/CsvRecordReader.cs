using System.Text;

namespace Client.Content.Tables;

/// <summary>Reads records from physical lines, continuing a record's scan as each further line arrives.</summary>
internal sealed class CsvRecordReader(ILineSource lines, char delimiter, char qualifier)
{
    private readonly CsvLineParser _parser = new();
    private readonly StringBuilder _recordText = new();

    public ILineSource lines { get; } = lines;

    /// <summary>The next record; none at the end. An unclosed quote at the end gives the cells scanned so far.</summary>
    public string[]? Next()
    {
        if (!lines.TryReadLine(out var line))
            return null;
        _parser.Begin(delimiter, qualifier);
        if (_parser.Continue(line))
            return CSV.CellsOf(_parser, line, delimiter);
        // The whole text is kept only for the TAB check of a one-cell record at its end.
        _recordText.Clear().Append(line);
        while (lines.TryReadLine(out line))
        {
            _recordText.Append('\n').Append(line);
            _parser.Continue("\n");
            if (_parser.Continue(line))
                break;
        }
        return CSV.CellsOf(_parser, _recordText.ToString(), delimiter);
    }
}
