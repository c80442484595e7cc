using Client.Content.Tables;

namespace Client.Tests.Content.Tables;

public class CsvTextTests
{
    // Q is the qualifier (a double quote) in the case texts, as the format's own examples write it.
    private static string Q(string text) => text.Replace('Q', '"');

    public static TheoryData<string, string[], bool> Lines => new()
    {
        { "a,b,", ["a", "b", ""], true },
        { "", [""], true },
        { "QaQQbQ,c", ["aQb", "c"], true },
        { "QabQcd,e", ["abcd", "e"], true },
        { "xQy,z", ["xQy", "z"], true },
        { "a, QbQ", ["a", "b"], true },
        { "a,  QbQ", ["a", "  QbQ"], true },
        { "a, Qb,cQ", ["a", "b,c"], true },
        { "a,Qb,c", ["a", "b,c"], false },
        { "QQ,QQQQ", ["", "Q"], true },
        { "a\tb\tc", ["a", "b", "c"], true },
        { "one cell", ["one cell"], true },
        // The TAB pass always uses the double quote, and a comma line is not split at its TABs.
        { "a\tb,c", ["a\tb", "c"], true },
        { "QaQ\tQb\tcQ", ["a", "b\tc"], true },
        { "Qopen\tb", ["open\tb"], false },
    };

    [Theory]
    [MemberData(nameof(Lines))]
    public void A_line_splits_into_its_cells(string line, string[] cells, bool complete)
    {
        Assert.Equal(complete, CSV.TryParseLine(Q(line), ',', '"', out var parsed));
        Assert.Equal(cells.Select(Q), parsed);
        Assert.Equal(cells.Select(Q), CSV.ParseLine(Q(line)));
    }

    [Fact]
    public void Another_delimiter_and_qualifier_follow_the_same_rules()
    {
        Assert.Equal(["a", "b;c", "d'e"], CSV.ParseLine("a;'b;c';'d''e'", ';', '\''));
    }

    public static TheoryData<string, string[][]> Texts => new()
    {
        // Whatever the terminators, a quoted cell's inner lines are joined by line feeds.
        { "h1,h2\r\nQone\rtwo\nthreeQ,x\r\nlast,row", [["h1", "h2"], ["one\ntwo\nthree", "x"], ["last", "row"]] },
        { "a,b\n\nc", [["a", "b"], [""], ["c"]] },
        { "a\n", [["a"]] },
        { "", [] },
        { "\uFEFFa,b", [["a", "b"]] },
        // A quoted cell that never closes takes everything to the end of the text.
        { "a\nb,Qc\nd\ne", [["a"], ["b", "c\nd\ne"]] },
        // A record that closes on a later line goes on scanning that line after the quote.
        { "Qx\nyQQ\nzQ,w,Qv\nuQ\nnext", [["x\nyQ\nz", "w", "v\nu"], ["next"]] },
        // The TAB check of a multi-line record looks at all of its text.
        { "Qa\nbQ\tc", [["a\nb", "c"]] },
    };

    [Theory]
    [MemberData(nameof(Texts))]
    public void A_text_loads_into_its_records(string text, string[][] records)
    {
        var loaded = CSV.LoadString(Q(text));
        Assert.Equal(records.Select(r => r.Select(Q).ToArray()), loaded);
    }

    [Fact]
    public void Multi_line_records_are_read_one_at_a_time_from_a_line_reader()
    {
        using var lines = new StringReader(Q("Qa\nbQ,c\nd"));
        Assert.Equal(["a\nb", "c"], CSV.ParseMultiLine(lines)!);
        Assert.Equal(["d"], CSV.ParseMultiLine(lines)!);
        Assert.Null(CSV.ParseMultiLine(lines));
    }

    /// <summary>A cell of 100,000 lines, closed and left open: reading it costs a small multiple of its text, not its square.</summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_cell_of_many_lines_is_read_within_an_allocation_bounded_by_its_length(bool closed)
    {
        const int lineCount = 100_000;
        var cell = string.Join('\n', Enumerable.Repeat("ab", lineCount));
        var bytes = System.Text.Encoding.UTF8.GetBytes("x,\"" + cell + (closed ? "\",y\nlast" : ""));

        var before = GC.GetAllocatedBytesForCurrentThread();
        using var reader = new CSVReader(new MemoryStream(bytes));
        var record = reader.NextLine()!;
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(closed ? ["x", cell, "y"] : ["x", cell], record);
        Assert.True(allocated < 32L * bytes.Length, $"Reading {bytes.Length} bytes allocated {allocated}.");
        Assert.Equal(closed ? ["last"] : null, reader.NextLine());
    }

    [Fact]
    public void A_reader_takes_headers_then_walks_its_records_once()
    {
        var bytes = "\uFEFFid,name\n1,x\n2,y"u8.ToArray();
        using var reader = new CSVReader(new MemoryStream(bytes), first_row_are_headers: true);
        Assert.Equal(["id", "name"], reader.Headers!);
        Assert.Equal([["1", "x"], ["2", "y"]], reader.Lines.ToList());
        Assert.Throws<NotSupportedException>(() => reader.Lines);
    }

    public static TheoryData<object?[], bool, string> Outputs => new()
    {
        { ["a", null, "x,y", ""], false, "a,,Qx,yQ," },
        { ["a", null, "", "b"], true, "QaQ,,,QbQ" },
        { ["sayQhi", "two\nlines", "cr\ronly"], false, "QsayQQhiQ,Qtwo\nlinesQ,Qcr\ronlyQ" },
        { [1.5f, 42, true], false, "1.5,42,true" },
        // A bare TAB in a line's only cell would read back as two cells.
        { ["a\tb"], false, "Qa\tbQ" },
        { [], false, "" },
    };

    [Theory]
    [MemberData(nameof(Outputs))]
    public void Values_are_written_as_one_line(object?[] values, bool force, string line)
    {
        Assert.Equal(Q(line), CSV.Output(values.Select(v => v is string s ? Q(s) : v), force_qualifiers: force));
    }

    [Fact]
    public void A_written_line_reads_back_as_its_values()
    {
        string[] values = ["plain", "", Q("QquotedQ"), "two\nlines", "tab\there", " lead", "a, Qb"];
        foreach (var force in new[] { false, true })
            Assert.Equal(values, Assert.Single(CSV.LoadString(CSV.Output(values, force_qualifiers: force))));
    }

    public sealed class Row
    {
        public string name = "";
        public int count;
        public string? note { get; set; }
    }

    [Fact]
    public void Rows_are_saved_fields_first_then_properties()
    {
        Row[] rows = [new() { name = "a,b", count = 2, note = null }, new() { name = "c", count = 3, note = "n" }];
        Assert.Equal("name,count,note\n\"a,b\",2,\nc,3,n\n", CSV.SaveArray(rows));
        Assert.Equal("c,3,n\n", CSV.SaveArray(rows.Skip(1), save_column_names: false));
    }
}
