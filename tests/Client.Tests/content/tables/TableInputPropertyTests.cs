/*
 * Runs the CSV reader, writer and table deserializer on random text and compares the results with
 * simpler ways of getting them. RescannedRecords is the reference for splitting text into records,
 * and ChunkedReader varies the block sizes in which the text arrives. Written lines must read back
 * as their values, apart from line terminators. Mutations of ValidTable must give rows or a
 * CSVParseException; another exception type fails the property.
 */
using Client.Content.Tables;
using CsCheck;

namespace Client.Tests.Content.Tables;

/// <summary>Thousands of random and mutated texts: each gives records or the reader's own error, never another failure.</summary>
public class TableInputPropertyTests
{
    /// <summary>
    /// The alphabet is weighted towards delimiters, qualifiers, TABs and both line terminators,
    /// where splitting and quoting can go wrong.
    /// </summary>
    private static readonly Gen<string> s_cell = Gen.String[Gen.Char["ab1 ,\"\t\r\n<>;-.x"], 0, 12];

    // A line of one empty value is an empty line, which at the end of a text is no record at all.
    private static readonly Gen<string[]> s_values = s_cell.Array[1, 6].Where(values => values.Length > 1 || values[0].Length > 0);

    /// <summary>
    /// Covers number, list, enum and struct columns, with empty cells in row b. The struct type
    /// text is quoted because it contains a comma.
    /// </summary>
    private const string ValidTable =
        "ID,Count,Weight,Tags,Kind,Stats\n" +
        "string key,int,float,array<int>,enum<none;red;green>,\"struct<int a, float b>\"\n" +
        "a,1,1.5,\"1,2\",red,\"1,2\"\n" +
        "b,2,,,green,\"3,4.5\"\n";

    /// <summary>
    /// Has a member for each column of ValidTable, so damage to a cell reaches that column's parser
    /// instead of being skipped.
    /// </summary>
    public sealed class Row : IDataEntry
    {
        [CSVField("ID")] public string id = "";
        [CSVField("Count")] public int count;
        [CSVField("Weight")] public float weight;
        [CSVField("Tags")] public List<int> tags = [];
        [CSVField("Kind")] public ColumnTypeTests.eColour kind;
        [CSVField("Stats")] public ColumnTypeTests.stats_struct stats;

        public string internal_dataEntryID => id;
        public int internal_dataEntryIndex => 0;
    }

    /// <summary>A valid text with characters replaced, inserted or removed at random places.</summary>
    private static readonly Gen<string> s_mutatedTable =
        Gen.Select(Gen.Int[0, ValidTable.Length - 1], Gen.Char["\",\n\r\t<>;x 9"], Gen.Int[0, 2]).Array[1, 8].Select(edits =>
        {
            var text = new System.Text.StringBuilder(ValidTable);
            // Edits apply one after another to the already changed text, so a position can lie
            // past the end once characters have been removed.
            foreach (var (at, c, kind) in edits)
            {
                // Clamping keeps the index valid. It relies on the text never becoming empty,
                // which the length check before Remove ensures.
                var p = Math.Min(at, text.Length - 1);
                if (kind == 0) text[p] = c;
                else if (kind == 1) text.Insert(p, c);
                else if (text.Length > 1) text.Remove(p, 1);
            }
            return text.ToString();
        });

    /// <summary>A record as re-scanning all of its text after each added line gives it: the slow form the reader must match.</summary>
    private static List<string[]> RescannedRecords(string text)
    {
        using var lines = new StringReader(text);
        var records = new List<string[]>();
        while (lines.ReadLine() is { } line)
        {
            var record = line;
            string[] cells;
            // TryParseLine returns false while a quoted cell is open, and only then is another
            // line taken. For "a,Qb", "cQ", with Q as the quote, the first pass fails and the
            // second sees both lines joined. At the end of the text the loop stops with the cells
            // of the last attempt.
            while (!CSV.TryParseLine(record, ',', '"', out cells) && lines.ReadLine() is { } next)
                record += "\n" + next;
            records.Add(cells);
        }
        return records;
    }

    [Fact]
    public void Any_text_loads_as_re_scanning_each_record_would_read_it()
    {
        Gen.String[Gen.Char["ab ,\"\t\r\n"], 0, 80].Sample(text =>
        {
            var loaded = CSV.LoadString(text);
            var rescanned = RescannedRecords(text);
            // The counts are compared first because Zip stops at the shorter list and would hide
            // missing records.
            return loaded.Count == rescanned.Count && loaded.Zip(rescanned).All(pair => pair.First.SequenceEqual(pair.Second));
        }, iter: 5000);
    }

    /// <summary>A reader that hands out its text a few characters at a time, so every line meets a block boundary somewhere.</summary>
    private sealed class ChunkedReader(string text, int chunk) : TextReader
    {
        private readonly StringReader _inner = new(text);

        /// <summary>
        /// Overrides just the block read; the base class's Peek and single-character Read report
        /// the end of the text, so this works only for a consumer that reads blocks. chunk must be
        /// at least 1, since a read of 0 characters means the end.
        /// </summary>
        public override int Read(char[] buffer, int index, int count) => _inner.Read(buffer, index, Math.Min(count, chunk));
    }

    [Fact]
    public void Records_read_the_same_whatever_blocks_the_text_arrives_in()
    {
        // Blocks of 1 to 9 characters can separate a carriage return from its line feed, or one
        // quote from its pair.
        Gen.Select(Gen.String[Gen.Char["ab,\"\r\n"], 0, 120], Gen.Int[1, 9]).Sample((text, chunk) =>
        {
            using var reader = new CSVReader(new ChunkedReader(text, chunk));
            var chunked = reader.Lines.ToList();
            var rescanned = RescannedRecords(text);
            return chunked.Count == rescanned.Count && chunked.Zip(rescanned).All(pair => pair.First.SequenceEqual(pair.Second));
        }, iter: 5000);
    }

    [Fact]
    public void A_line_longer_than_the_readers_block_is_read_whole()
    {
        // 40,000 characters span three blocks of 16,384, so the first line has to be collected
        // over several reads.
        var text = new string('a', 40_000) + "\r\n" + new string('b', 16_383) + "\r\nc";
        using var reader = new CSVReader(new ChunkedReader(text, 16_384));
        Assert.Equal([[new string('a', 40_000)], [new string('b', 16_383)], ["c"]], reader.Lines.ToList());
    }

    [Fact]
    public void A_written_line_reads_back_as_its_values()
    {
        s_values.Sample(values =>
        {
            var line = CSV.Output(values);
            // Reading joins a quoted cell's lines with line feeds, so the expected values are
            // normalised alike. The pair is replaced first; otherwise "\r\n" would turn into two
            // line feeds.
            var expected = values.Select(v => v.Replace("\r\n", "\n").Replace('\r', '\n'));
            return CSV.LoadString(line).Single().SequenceEqual(expected);
        }, iter: 5000);
    }

    [Fact]
    public void Records_read_line_by_line_match_a_whole_text_read()
    {
        s_values.Array[1, 5].Sample(rows =>
        {
            var text = string.Join("\n", rows.Select(r => CSV.Output(r)));
            using var lines = new StringReader(text);
            var oneByOne = new List<string[]>();
            // Null marks the end of the input. A record with line breaks inside quotes takes
            // several lines in one call, so the number of records must equal the number of rows
            // written.
            while (CSV.ParseMultiLine(lines) is { } record)
                oneByOne.Add(record);
            var whole = CSV.LoadString(text);
            return oneByOne.Count == rows.Length && oneByOne.Zip(whole).All(pair => pair.First.SequenceEqual(pair.Second));
        }, iter: 2000);
    }

    [Fact]
    public void A_mutated_table_reads_into_rows_or_fails_with_the_tables_error()
    {
        // Proves that the unchanged text is valid. Without this, a table that failed for some
        // other reason would let the mutation check pass without testing anything.
        Assert.Equal(2, Serializer.Deserialize<Row>(ValidTable).Count);
        s_mutatedTable.Sample(text =>
        {
            try
            {
                Serializer.Deserialize<Row>(text);
            }
            catch (CSVParseException)
            {
                // The table's own error is an answer.
            }
        }, iter: 5000);
    }
}
