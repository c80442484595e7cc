using System.Text;

namespace Client.Content.Tables;

/// <summary>Writes CSV lines to a text writer it owns; disposing flushes and closes it.</summary>
public sealed class CSVWriter : IDisposable
{
    private readonly char _delimiter;
    private readonly char _textQualifier;
    private readonly TextWriter _outstream;

    public CSVWriter(TextWriter target, char delimiter = CSV.DEFAULT_DELIMITER, char qualifier = CSV.DEFAULT_QUALIFIER)
    {
        _outstream = target;
        _delimiter = delimiter;
        _textQualifier = qualifier;
    }

    /// <summary>UTF-8 without a byte-order mark.</summary>
    public CSVWriter(Stream target, char delimiter = CSV.DEFAULT_DELIMITER, char qualifier = CSV.DEFAULT_QUALIFIER)
        : this(new StreamWriter(target, new UTF8Encoding(false)), delimiter, qualifier)
    {
    }

    public void WriteLine(IEnumerable<object?> values, bool force_qualifiers = false)
    {
        _outstream.Write(CSV.Output(values, _delimiter, _textQualifier, force_qualifiers));
        _outstream.Write('\n');
    }

    /// <summary>The row type's public fields, then its public properties, in declaration order, are the columns.</summary>
    public void WriteObjects<T>(IEnumerable<T> rows, bool save_column_names, bool force_qualifiers = false)
    {
        var columns = RowType.Of(typeof(T)).writtenColumns;
        if (save_column_names)
            WriteLine(columns.Select(column => (object?)column.name), force_qualifiers);
        foreach (var row in rows)
            WriteLine(columns.Select(column => column.read(row)), force_qualifiers);
        _outstream.Flush();
    }

    public void Dispose() => _outstream.Dispose();
}
