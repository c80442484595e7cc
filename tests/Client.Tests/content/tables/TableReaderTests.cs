/*
 * Checks how Serializer.Deserialize turns a table's text into rows keyed by the key column. The
 * first record names the columns, the second gives their types, and the rest are data; attributes
 * on the row classes bind fields to columns. Most of the small row classes here exist to provoke a
 * particular failure, and the Failures table pairs them with the exact message and position. Key
 * column choice and ref columns have tests of their own.
 */
using Client.Content.Tables;

namespace Client.Tests.Content.Tables;

public class TableReaderTests
{
    public sealed class ItemRow : IDataEntry
    {
        [CSVField("ID")] public string id = "";
        [CSVField("Count")] public int count;
        [CSVField("Weight")] public float weight;
        [CSVField("Tags")] public List<string> tags = [];
        [CSVInternalIndex] public int m_internal_dataEntryIndex;
        /// <summary>
        /// NonSerialized exempts the field from the rule that fields must be marked, and its -1
        /// must survive the read.
        /// </summary>
        [NonSerialized] public int notRead = -1;

        public string internal_dataEntryID => id;
        public int internal_dataEntryIndex => m_internal_dataEntryIndex;
    }

    private const string Header = "ID,Count,Weight,Tags,Note (x)\nstring key,int,float,array<string>,not<a>type\n";

    [Fact]
    public void Rows_are_keyed_by_the_key_cell_in_row_order_with_their_index()
    {
        // The second row has empty Weight and Tags cells, which read as 0 and an empty list, and
        // its index is 1 because data rows count from 0.
        var rows = Serializer.Deserialize<ItemRow>(Header + "b,2,1.5,\"x,y\",n\n a ,1,,,\n");
        Assert.Equal(["b", " a "], rows.Keys);
        var second = rows[" a "];
        // The member holds the trimmed cell while the key keeps its blanks; the unread column is never parsed.
        Assert.Equal(("a", 1, 0f, 1, -1), (second.id, second.count, second.weight, second.m_internal_dataEntryIndex, second.notRead));
        Assert.Equal(["x", "y"], rows["b"].tags);
    }

    [Fact]
    public void A_table_ending_after_its_type_row_is_empty()
    {
        // Both leading records are needed: a text with just the name row fails for want of a key
        // column.
        Assert.Empty(Serializer.Deserialize<ItemRow>(Header));
    }

    /// <summary>
    /// The word may stand anywhere in the type text, as in " stringkey ". When two columns carry it
    /// the later one wins, so "string key,int key" gives 1.
    /// </summary>
    public static TheoryData<string, int> KeyColumns => new()
    {
        { "int,string key", 1 },
        { "string key,int key", 1 },
        { "int key,string", 0 },
        { " stringkey ,int", 0 },
    };

    [Theory]
    [MemberData(nameof(KeyColumns))]
    public void The_key_column_is_the_last_whose_type_holds_key(string types, int key)
    {
        Assert.Equal(key, Helper.GetKeyColumnIndex(types.Split(',')));
    }

    public sealed class CountRow : IDataEntry
    {
        [CSVField("ID")] public string id = "";
        [CSVField("A")] public int a;
        [CSVField("B")] public int b;
        [CSVField("C")] public int c;

        public string internal_dataEntryID => id;
        public int internal_dataEntryIndex => 0;
    }

    /// <summary>
    /// A float field on an int column is rejected, although C# would widen the value. Struct
    /// members are more lenient: ColumnTypeTests reads an int into a float member.
    /// </summary>
    public sealed class FloatFromIntRow : IDataEntry
    {
        [CSVField("ID")] public string id = "";
        [CSVField("A")] public float a;

        public string internal_dataEntryID => id;
        public int internal_dataEntryIndex => 0;
    }

    /// <summary>
    /// stray has neither a column attribute nor NonSerialized, and that is an error, not a silent
    /// skip.
    /// </summary>
    public sealed class UnmarkedRow : IDataEntry
    {
        [CSVField("ID")] public string id = "";
        public int stray;

        public string internal_dataEntryID => id;
        public int internal_dataEntryIndex => 0;
    }

    /// <summary>
    /// Names a column that the table lacks.
    /// </summary>
    public sealed class MissingColumnRow : IDataEntry
    {
        [CSVField("ID")] public string id = "";
        [CSVField("Gone")] public int gone;

        public string internal_dataEntryID => id;
        public int internal_dataEntryIndex => 0;
    }

    private const string Counts = "ID,A,B,C\nstring key,int,int,int\n";

    /// <summary>
    /// The first coordinate is the record's index in the text, counting the name row as 0 and the
    /// type row as 1, so the fourth data row is 5. The second is the field's position in the row
    /// class, not the column: with ID as the last column, a missing ID cell is still reported as
    /// (2,0). Failures found before the cells are read, and duplicate keys, carry no position.
    /// </summary>
    public static TheoryData<Func<object>, string> Failures => new()
    {
        { () => Serializer.Deserialize<CountRow>(null), "csv raw content missing!" },
        { () => Serializer.Deserialize<CountRow>("ID,A\nstring,int\n"), "cannot find key column!" },
        { () => Serializer.Deserialize<CountRow>("ID,A\n"), "cannot find key column!" },
        { () => Serializer.Deserialize<CountRow>("ID,A,B\nstring key,int\n"), "Field and types count dont match, fields: 3types: 2" },
        { () => Serializer.Deserialize<CountRow>(Counts + "k,1,2,3\nk,4,5,6\n"), "The Datatable contains duplicate key: k" },
        { () => Serializer.Deserialize<CountRow>(Counts + "a,1,2,3\nb,1,2,3\nc,1,2,3\nd,1,2,7x\n"),
            ">>>csv error coord: (5,3), Client.Content.Tables.CSVParseException: Item parse error for type: int" },
        { () => Serializer.Deserialize<CountRow>(Counts + "a,1,99999999999,3\n"),
            ">>>csv error coord: (2,2), Unknown exception: System.OverflowException: Value was either too large or too small for an Int32." },
        { () => Serializer.Deserialize<FloatFromIntRow>("ID,A\nstring key,int\na,1\n"),
            ">>>csv error coord: (2,1), Class Field type dismatch with csv field type. class: FloatFromIntRow, Class field type: Single, Csv field type: Int32" },
        { () => Serializer.Deserialize<UnmarkedRow>("ID\nstring key\na\n"),
            ">>>csv error coord: (2,1), Field not marked for deserialization: UnmarkedRow, field: stray" },
        { () => Serializer.Deserialize<MissingColumnRow>("ID\nstring key\na\n"),
            ">>>csv error coord: (2,1), Cannot find csv field for class: MissingColumnRow, field name: gone, expected csv field: Gone" },
        { () => Serializer.Deserialize<CountRow>(Counts + "a,1\n"), ">>>csv error coord: (2,2), Record has 2 cells, none for csv field: B" },
        { () => Serializer.Deserialize<CountRow>("A,B,C,ID\nint,int,int,string key\n1,2,3\n"), ">>>csv error coord: (2,0), Record has 3 cells, none for csv field: ID" },
    };

    /// <summary>
    /// The reads are passed as delegates so that they throw inside Assert.Throws and not while the
    /// case table is being built.
    /// </summary>
    [Theory]
    [MemberData(nameof(Failures))]
    public void A_bad_table_fails_with_its_message_and_position(Func<object> read, string message)
    {
        Assert.Equal(message, Assert.Throws<CSVParseException>(read).Message);
    }

    [Fact]
    public void A_ref_column_reads_through_the_column_it_names()
    {
        // Colour stands to the left of Other, so its type is known when the ref is resolved. The
        // two cells differ, which shows that the ref borrows the type of Colour and not its value.
        var rows = Serializer.Deserialize<RefRow>("ID,Colour,Other\nstring key,enum<none;red;green>,ref<Colour>\na,red,green\n");
        Assert.Equal((ColumnTypeTests.eColour.red, ColumnTypeTests.eColour.green), (rows["a"].colour, rows["a"].other));
    }

    /// <summary>
    /// other has the same enum type as colour because a ref column yields values of the type it
    /// refers to.
    /// </summary>
    public sealed class RefRow : IDataEntry
    {
        [CSVField("ID")] public string id = "";
        [CSVField("Colour")] public ColumnTypeTests.eColour colour;
        [CSVField("Other")] public ColumnTypeTests.eColour other;

        public string internal_dataEntryID => id;
        public int internal_dataEntryIndex => 0;
    }
}
