using System.Globalization;
using System.Text;

namespace Client.Content.Tables;

/// <summary>
/// The one owner of the tables' CSV text format: records of cells split at a delimiter, cells
/// optionally enclosed in a qualifier, a TAB-separated line accepted where a comma line is expected.
/// </summary>
public static class CSV
{
    public const char DEFAULT_DELIMITER = ',';
    public const char DEFAULT_QUALIFIER = '"';
    public const char DEFAULT_TAB_DELIMITER = '\t';

    /// <summary>False when a quoted cell is still open at the end of <paramref name="text"/>.</summary>
    public static bool TryParseLine(string text, char delimiter, char qualifier, out string[] cells)
    {
        var parser = new CsvLineParser();
        var complete = parser.Parse(text, delimiter, qualifier);
        cells = CellsOf(parser, text, delimiter);
        return complete;
    }

    public static string[] ParseLine(string text, char delimiter = DEFAULT_DELIMITER, char qualifier = DEFAULT_QUALIFIER)
    {
        TryParseLine(text, delimiter, qualifier, out var cells);
        return cells;
    }

    /// <summary>The next record, over as many physical lines as its quoted cells need; none at the reader's end.</summary>
    public static string[]? ParseMultiLine(TextReader reader, char delimiter = DEFAULT_DELIMITER, char qualifier = DEFAULT_QUALIFIER) =>
        new CsvRecordReader(new ExactLines(reader), delimiter, qualifier).Next();

    /// <summary>Every record of <paramref name="source"/>, its first line included, with comma and double quote.</summary>
    public static List<string[]> LoadString(string source)
    {
        using var reader = new CSVReader(new MemoryStream(Encoding.UTF8.GetBytes(source)));
        return [.. reader.Lines];
    }

    /// <summary>One line of CSV text, without its line break; an absent value leaves an empty cell.</summary>
    public static string Output(IEnumerable<object?> values, char delimiter = DEFAULT_DELIMITER, char qualifier = DEFAULT_QUALIFIER, bool force_qualifiers = false)
    {
        var line = new StringBuilder();
        foreach (var value in values)
        {
            var text = TextOf(value);
            if (text.Length > 0)
            {
                if (force_qualifiers || NeedsQualifiers(text, delimiter, qualifier))
                    line.Append(qualifier).Append(text.Replace(qualifier.ToString(), new string(qualifier, 2))).Append(qualifier);
                else
                    line.Append(text);
            }
            line.Append(delimiter);
        }
        if (line.Length > 0)
            line.Length--;
        return line.ToString();
    }

    /// <summary>The whole CSV text of <paramref name="rows"/>, one line per row after the optional line of column names.</summary>
    public static string SaveArray<T>(IEnumerable<T> rows, bool save_column_names = true, bool force_qualifiers = false, char delimiter = DEFAULT_DELIMITER, char qualifier = DEFAULT_QUALIFIER)
    {
        var stream = new MemoryStream();
        using (var writer = new CSVWriter(stream, delimiter, qualifier))
            writer.WriteObjects(rows, save_column_names, force_qualifiers);
        return Encoding.UTF8.GetString(stream.ToArray());
    }

    /// <summary>Numbers and booleans are written the same on every machine.</summary>
    internal static string TextOf(object? value) => value switch
    {
        null => "",
        bool flag => flag ? "true" : "false",
        IFormattable formattable => formattable.ToString(null, CultureInfo.InvariantCulture),
        _ => value.ToString() ?? "",
    };

    /// <summary>
    /// A carriage return is enclosed as well as a line feed, since the reader ends a physical line at either,
    /// and so is a TAB, since a line of one bare cell with a TAB reads back as TAB-separated cells.
    /// </summary>
    private static bool NeedsQualifiers(string text, char delimiter, char qualifier) =>
        text.AsSpan().IndexOfAny([delimiter, qualifier, '\n', '\r', DEFAULT_TAB_DELIMITER]) >= 0;

    /// <summary>A line that is one cell under the delimiter is taken as TAB-separated when that gives more cells.</summary>
    internal static string[] CellsOf(CsvLineParser parser, ReadOnlySpan<char> text, char delimiter)
    {
        var cells = parser.End();
        if (delimiter == DEFAULT_TAB_DELIMITER || cells.Count != 1)
            return [.. cells];
        var single = cells[0];
        parser.Parse(text, DEFAULT_TAB_DELIMITER, DEFAULT_QUALIFIER);
        var tabCells = parser.End();
        return tabCells.Count > 1 ? [.. tabCells] : [single];
    }
}
