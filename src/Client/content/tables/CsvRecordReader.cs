using System.Text;

namespace Client.Content.Tables;

/// <summary>Reads records from a line reader, continuing a record's scan as each further physical line arrives.</summary>
internal sealed class CsvRecordReader(TextReader lines, char delimiter, char qualifier)
{
    private readonly CsvLineParser _parser = new();
    private readonly StringBuilder _recordText = new();

    public TextReader lines { get; } = lines;

    /// <summary>The next record; none when the reader is at its end. An unclosed quote at the end gives the cells scanned so far.</summary>
    public string[]? Next()
    {
        var line = lines.ReadLine();
        if (line is null)
            return null;
        _parser.Begin(delimiter, qualifier);
        if (_parser.Continue(line))
            return CSV.CellsOf(_parser, line, delimiter);
        // The whole text is kept only for the TAB check of a one-cell record at its end.
        _recordText.Clear().Append(line);
        while ((line = lines.ReadLine()) is not null)
        {
            _recordText.Append('\n').Append(line);
            _parser.Continue("\n");
            if (_parser.Continue(line))
                break;
        }
        return CSV.CellsOf(_parser, _recordText.ToString(), delimiter);
    }
}
