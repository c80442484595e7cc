/*
 * Checks how a column's type text becomes a data type and how that type turns a cell's text into a
 * value. Cell tests go mainly through Read, which builds a fresh DataTypeFactory per call, so no
 * column history carries over from case to case. The ref and history tests share one factory
 * across several GetDataType calls, because there the order of the calls decides the result.
 * Failing texts are paired with their exact messages, and the nested enums and struct are the
 * member types that cells are read into. Two Helper functions, for splitting nested type texts and
 * for forming member names, are checked at the end.
 */
using System.Numerics;
using Client.Content.Tables;

namespace Client.Tests.Content.Tables;

public class ColumnTypeTests
{
    public enum eColour { none = 0, red = 1, green = 2 }

    /// <summary>
    /// The values are separate bits, so red | green is 3 and cannot be mistaken for a single named
    /// mark.
    /// </summary>
    [Flags]
    public enum eMarks { none = 0, red = 1, green = 2, blue = 4 }

    /// <summary>
    /// Being a struct without its own Equals, it compares by field values, which lets the tests
    /// compare whole results with Assert.Equal.
    /// </summary>
    public struct stats_struct
    {
        public int a;
        public float b;
    }

    /// <summary>
    /// The column name is a mere label here. As the factory is new, its history holds no earlier
    /// column, so a ref type cannot be resolved through this helper.
    /// </summary>
    private static object? Read(string typeText, string cell, Type member) =>
        new DataTypeFactory().GetDataType(typeText, "column").Deserialize(cell, member);

    /// <summary>
    /// A plain type is recognised by its name occurring anywhere in the text: "uint" and "points"
    /// both contain "int", and a " key" suffix does not disturb the match.
    /// </summary>
    public static TheoryData<string, string> SingleTypeTexts => new()
    {
        { "int", "int" }, { "uint", "int" }, { "points", "int" }, { "int key", "int" }, { "string key", "string" },
        { "float", "float" }, { "bool", "bool" }, { "string", "string" }, { "vector3", "vector3" },
    };

    [Theory]
    [MemberData(nameof(SingleTypeTexts))]
    public void A_type_text_containing_a_single_type_name_is_that_type(string typeText, string typeName)
    {
        Assert.Equal(typeName, new DataTypeFactory().GetDataType(typeText, "c").TypeName);
    }

    /// <summary>
    /// Matching is case-sensitive, so "Vector3" is unknown although "vector3" is a type.
    /// "enum&lt;a" has no closing bracket and is reported whole, while a bad struct member is
    /// reported by its own type, "double", and not by the struct's text.
    /// </summary>
    public static TheoryData<string, string> UnknownTypeTexts => new()
    {
        { "Vector3", "Unknown data type in csv: Vector3" },
        { "enum<a", "Unknown data type in csv: enum<a" },
        { "map<int>", "Unknown data type in csv: map+int" },
        { "struct<double d>", "Unknown data type in csv: double" },
        { "ref<Colour>", "Cannot find ref variable. raw: Colour, simplified: Colour" },
    };

    [Theory]
    [MemberData(nameof(UnknownTypeTexts))]
    public void An_unknown_type_text_fails_naming_it(string typeText, string message)
    {
        Assert.Equal(message, Assert.Throws<CSVParseException>(() => new DataTypeFactory().GetDataType(typeText, "c")).Message);
    }

    /// <summary>
    /// A bool is true as soon as the text contains "true" in any case, so "falsetrue" is true. An
    /// empty cell gives the type's default, and an empty array cell gives an empty list, though an
    /// empty element inside "1,,3" becomes 0. Missing vector3 components become 0, and surplus
    /// vector3 or struct values are dropped. An enum cell may also hold a number: "1" reads as red.
    /// </summary>
    public static TheoryData<string, string, Type, object> Cells => new()
    {
        { "bool", "TRUE", typeof(bool), true },
        { "bool", "untrue", typeof(bool), true },
        { "bool", "falsetrue", typeof(bool), true },
        { "bool", "", typeof(bool), false },
        { "bool", "False", typeof(bool), false },
        { "int", "", typeof(int), 0 },
        { "int", "-12", typeof(int), -12 },
        { "float", "2.5", typeof(float), 2.5f },
        { "float", "", typeof(float), 0f },
        { "string", "", typeof(string), "" },
        { "vector3", "", typeof(Vector3), Vector3.Zero },
        { "vector3", "1,2", typeof(Vector3), new Vector3(1, 2, 0) },
        { "vector3", "1,2,3,4", typeof(Vector3), new Vector3(1, 2, 3) },
        { "array<int>", "1,,3", typeof(List<int>), new List<int> { 1, 0, 3 } },
        { "array<int>", "", typeof(List<int>), new List<int>() },
        { "array<string>", "a, b", typeof(List<string>), new List<string> { "a", " b" } },
        { "enum<none;red;green>", "green", typeof(eColour), eColour.green },
        { "enum<none;red;green>", "", typeof(eColour), eColour.none },
        { "enum<none;red;green>", "1", typeof(eColour), eColour.red },
        { "flag<none;red;green>", "red,green", typeof(eMarks), eMarks.red | eMarks.green },
        { "flag<none;red;green>", "", typeof(eMarks), eMarks.none },
        { "struct<int a, float b>", "1,2.5,9", typeof(stats_struct), new stats_struct { a = 1, b = 2.5f } },
        { "array<enum<none;red;green>>", "red,green", typeof(List<eColour>), new List<eColour> { eColour.red, eColour.green } },
    };

    [Theory]
    [MemberData(nameof(Cells))]
    public void A_cell_reads_as_its_value(string typeText, string cell, Type member, object expected)
    {
        Assert.Equal(expected, Read(typeText, cell, member));
    }

    [Fact]
    public void A_struct_array_reads_one_struct_per_group_of_members()
    {
        // Four values over two members make two structs, (1,2) and (3,4). The type text declares b
        // as int while the field is float, so the read must also carry an int into a float field.
        var read = (List<stats_struct>)Read("array<struct<int a, int b>>", "1,2,3,4", typeof(List<stats_struct>))!;
        Assert.Equal([new stats_struct { a = 1, b = 2 }, new stats_struct { a = 3, b = 4 }], read);
    }

    /// <summary>
    /// Struct values may be too many but not too few. In the struct array, "1,2,3" fills one struct
    /// and leaves a group of one value, hence "actual: 1". Enum names are case-sensitive, so "Red"
    /// fails, and bool accepts neither "0" nor "yes".
    /// </summary>
    public static TheoryData<string, string, Type, string> BadCells => new()
    {
        { "bool", "no", typeof(bool), "Unrecognized input for bool type: no" },
        { "bool", "0", typeof(bool), "Unrecognized input for bool type: 0" },
        { "bool", "yes", typeof(bool), "Unrecognized input for bool type: yes" },
        { "int", "7x", typeof(int), "Item parse error for type: int" },
        { "float", "1.2.3", typeof(float), "Item parse error for type: float" },
        { "array<int>", "1,x", typeof(List<int>), "Item parse error for type: int" },
        { "array<int>", "1", typeof(int), "Cannot init reflection for array type: List+int, expected type: Int32" },
        { "enum<none;red;green>", "blue", typeof(eColour), "Unrecognized enum value: blue, expected: enum<none;red;green>" },
        { "enum<none;red;green>", "Red", typeof(eColour), "Unrecognized enum value: Red, expected: enum<none;red;green>" },
        { "struct<int a, float b>", "1", typeof(stats_struct), "Struct params number mismatch, type: struct<int a, float b>, expected: 2, actual: 1" },
        { "array<struct<int a, int b>>", "1,2,3", typeof(List<stats_struct>), "Struct params number mismatch, type: struct<int a, int b>, expected: 2, actual: 1" },
        { "action<jump<int> wave<>>", "dance<>", typeof(ActionInfo), "Cannot find action: dance" },
        { "action<jump<int> wave<>>", "jump<1;2>", typeof(ActionInfo), "Wrong action param count, expected: 1, actual: 2" },
    };

    [Theory]
    [MemberData(nameof(BadCells))]
    public void A_bad_cell_fails_with_the_types_message(string typeText, string cell, Type member, string message)
    {
        Assert.Equal(message, Assert.Throws<CSVParseException>(() => Read(typeText, cell, member)).Message);
    }

    [Fact]
    public void An_int_out_of_range_is_not_a_format_error()
    {
        // The text is well formed but exceeds 2,147,483,647, so the OverflowException leaves the
        // type unwrapped. Code that calls Deserialize directly has to expect it beside
        // CSVParseException.
        Assert.Throws<OverflowException>(() => Read("int", "99999999999", typeof(int)));
    }

    [Fact]
    public void Enum_names_end_at_the_first_empty_one()
    {
        // The list splits into "a", " b ", "" and "c". Names are trimmed, and the empty third one
        // ends the list, so c is lost.
        var type = (EnumDataType)new DataTypeFactory().GetDataType("enum<a; b ;;c>", "c");
        Assert.Equal(["a", "b"], type.values);
    }

    [Fact]
    public void Action_cells_list_their_calls_and_parameters_in_order()
    {
        var info = (ActionInfo)Read("action<jump<int> wave<>>", "wave<>jump<5>", typeof(ActionInfo))!;
        // callList holds positions in the declared list, where jump is 0 and wave is 1, so calling
        // wave and then jump gives 1, 0. wave takes no parameter, which leaves jump's 5 as the
        // single entry in paramList.
        Assert.Equal([1, 0], info.callList);
        Assert.Equal(5, Assert.Single(info.paramList).Value);
        Assert.Equal("int", info.paramList[0].typeInfo);
        // Text without any call is accepted as an empty list, whereas a call to an undeclared name
        // fails.
        Assert.Empty(((ActionInfo)Read("action<jump<int> wave<>>", "no calls here", typeof(ActionInfo))!).callList);
        // The call pattern admits no comma, so the parameters of one call are separated as their types are.
        var move = (ActionInfo)Read("action<move<int;float>>", "move<3;2>", typeof(ActionInfo))!;
        // The values are boxed with their declared types, so the second must be the float 2 and
        // not an int.
        Assert.Equal([3, 2f], move.paramList.Select(p => p.Value));
    }

    [Fact]
    public void A_ref_reads_through_the_type_first_built_for_its_column()
    {
        var factory = new DataTypeFactory();
        // The enum column has to be built first, because the ref finds its target by column name
        // in this factory's history. The blanks inside "ref< Colour >" are trimmed before the
        // look-up.
        var colour = factory.GetDataType("enum<none;red;green>", "Colour");
        var reference = factory.GetDataType("ref< Colour >", "Other");
        Assert.Equal(colour.TypeName, reference.TypeName);
        Assert.Equal(eColour.red, reference.Deserialize("red", typeof(eColour)));
        // A later column of the same name keeps the first type; refs never enter the history.
        factory.GetDataType("struct<int a>", "Colour");
        Assert.Same(colour, factory.historyDataTypes["Colour"]);
        Assert.False(factory.historyDataTypes.ContainsKey("Other"));
    }

    [Fact]
    public void An_array_of_a_nested_type_keeps_the_element_in_the_history()
    {
        var factory = new DataTypeFactory();
        factory.GetDataType("array<enum<a;b>>", "Tags");
        // For a nested element type the name Tags maps to the enum, not to the array around it;
        // for a plain element such as int the array itself is stored. Changing this changes what a
        // ref to such a column finds.
        Assert.IsType<EnumDataType>(factory.historyDataTypes["Tags"]);
        factory.GetDataType("array<int>", "Counts");
        Assert.IsType<ArrayDataType>(factory.historyDataTypes["Counts"]);
    }

    /// <summary>
    /// Cutting at the last close bracket keeps an inner type's own bracket, as in "struct&lt;int
    /// a&gt;". Without a bracket pair the whole text is the prefix and the nesting is empty.
    /// "wave&lt;&gt;" gives an empty nesting too, so that alone does not show whether brackets were
    /// present.
    /// </summary>
    public static TheoryData<string, string, string> NestingSplits => new()
    {
        { "array<int>", "array", "int" },
        { "array<struct<int a>>", "array", "struct<int a>" },
        { "wave<>", "wave", "" },
        { "int", "int", "" },
        { "enum<", "enum<", "" },
    };

    [Theory]
    [MemberData(nameof(NestingSplits))]
    public void Type_texts_split_at_the_first_open_and_last_close_bracket(string text, string prefix, string nesting)
    {
        Helper.AnalyzeNestingTypeInfo(text, out var p, out var n);
        Assert.Equal((prefix, nesting), (p, n));
    }

    /// <summary>
    /// Outer blanks are trimmed, inner ones become underscores, and a leading digit gets an
    /// underscore in front because a C# identifier cannot start with one.
    /// </summary>
    [Theory]
    [InlineData(" My Column ", false, "My_Column")]
    [InlineData("3dModels", false, "_3dModels")]
    [InlineData("Hit Points", true, "hit_points")]
    public void Column_names_become_member_names(string raw, bool lower, string name)
    {
        Assert.Equal(name, Helper.GetValidScriptVariableName(raw, lower));
    }
}
