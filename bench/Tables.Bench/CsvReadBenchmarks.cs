using System.Globalization;
using System.Text;
using BenchmarkDotNet.Attributes;
using CsvHelper;
using nietras.SeparatedValues;

namespace Tables.Bench;

/// <summary>
/// One generated table of 50,000 data rows, read cell by cell into strings by our reader and by two
/// well-known CSV readers, so the ratio column shows what our format's rules cost.
/// </summary>
[MemoryDiagnoser]
public class CsvReadBenchmarks
{
    private const int Rows = 50_000;
    private string _text = "";

    [GlobalSetup]
    public void Generate()
    {
        var random = new Random(20261227);
        var text = new StringBuilder("ID,Count,Weight,Name,Tags,Note\nstring key,int,float,string,array<int>,string\n");
        for (var i = 0; i < Rows; i++)
        {
            // Every fifth row quotes a cell with a comma, every tenth doubles a quote, every fiftieth spans two lines.
            var name = (i % 5) switch { 0 => "\"Item, " + i + "\"", _ => "Item" + i };
            var note = i % 10 == 0 ? "\"said \"\"hi\"\"\"" : i % 50 == 1 ? "\"two\nlines\"" : "plain note " + random.Next(1000);
            text.Append("id").Append(i).Append(',').Append(random.Next(100_000)).Append(',')
                .Append((random.NextDouble() * 100).ToString("0.###", CultureInfo.InvariantCulture)).Append(',')
                .Append(name).Append(",\"").Append(random.Next(10)).Append(',').Append(random.Next(10)).Append("\",")
                .Append(note).Append('\n');
        }
        _text = text.ToString();
        // A ratio means something only when every reader found the same cells.
        if (Sep() != Ours() || CsvHelper() != Ours())
            throw new InvalidOperationException($"The readers disagree: ours {Ours()}, Sep {Sep()}, CsvHelper {CsvHelper()} cells.");
    }

    [Benchmark(Baseline = true)]
    public int Ours()
    {
        var cells = 0;
        using var reader = new Client.Content.Tables.CSVReader(new StringReader(_text));
        while (reader.NextLine() is { } record)
            cells += record.Length;
        return cells;
    }

    [Benchmark]
    public int Sep()
    {
        var cells = 0;
        using var reader = nietras.SeparatedValues.Sep.Reader(o => o with { HasHeader = false, Unescape = true }).FromText(_text);
        foreach (var row in reader)
        {
            for (var i = 0; i < row.ColCount; i++)
                cells += row[i].ToString().Length >= 0 ? 1 : 0;
        }
        return cells;
    }

    [Benchmark]
    public int CsvHelper()
    {
        var cells = 0;
        using var reader = global::CsvHelper.CsvReader.Create(new StringReader(_text), new CsvReaderOptions { HasHeader = false, Separator = ',' }, leaveOpen: false);
        while (reader.Read())
        {
            for (var i = 0; i < reader.FieldCount; i++)
                cells += reader.GetString(i).Length >= 0 ? 1 : 0;
        }
        return cells;
    }
}
