using System.Text;

namespace Client.Content.Tables;

/// <summary>The records of a text, read one at a time and in order; it owns its line reader and may read ahead in it.</summary>
public sealed class CSVReader : IDisposable
{
    private readonly CsvRecordReader _records;
    private bool _linesStarted;

    public CSVReader(TextReader source, char delimiter = CSV.DEFAULT_DELIMITER, char qualifier = CSV.DEFAULT_QUALIFIER, bool first_row_are_headers = false)
    {
        _records = new CsvRecordReader(new BufferedLines(source), delimiter, qualifier);
        if (first_row_are_headers)
            Headers = NextLine();
    }

    /// <summary>Decodes UTF-8; a byte-order mark at the start is dropped.</summary>
    public CSVReader(Stream source, char delimiter = CSV.DEFAULT_DELIMITER, char qualifier = CSV.DEFAULT_QUALIFIER, bool first_row_are_headers = false)
        : this(new StreamReader(source, Encoding.UTF8, detectEncodingFromByteOrderMarks: false), delimiter, qualifier, first_row_are_headers)
    {
    }

    public string[]? Headers { get; }

    public string[]? NextLine() => _records.Next();

    /// <summary>The records from here to the end, each read when asked for; the sequence runs once.</summary>
    public IEnumerable<string[]> Lines
    {
        get
        {
            if (_linesStarted)
                throw new NotSupportedException("The records of a CSVReader can be walked only once.");
            _linesStarted = true;
            return Walk();
        }
    }

    public void Dispose() => _records.lines.Dispose();

    private IEnumerable<string[]> Walk()
    {
        while (NextLine() is { } record)
            yield return record;
    }
}
