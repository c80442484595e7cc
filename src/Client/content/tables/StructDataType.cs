/*
 * Reads columns whose cells hold struct values, singly or as a list, and writes the matching
 * struct declarations. The StructDataType constructor parses the type text into two parallel
 * lists, member types and member names. The generated declaration and Build both use these lists,
 * so the field names written out are the ones later looked up by reflection. Deserialize cuts the
 * cell at commas and passes the pieces to Build; StructArrayDataType wraps one StructDataType and
 * calls the same Build at successive offsets.
 */
using System.Collections;

namespace Client.Content.Tables;

/// <summary>struct&lt;int hp, float speed&gt;: a cell of comma-separated members read into a struct member.</summary>
public sealed class StructDataType : IDataType
{
    public static readonly string memberInfoTemplate = "        public MEMBER_TYPE MEMBER_NAME;\n";
    public static readonly string additionalInfoTemplate = "    [System.Serializable]\n    public struct STRUCT_NAME\n    {\nSTRUCT_MEMBERS    }\n";

    public StructDataType(string nesting)
    {
        // Set before the loop, because TypeName in the error text below reads it.
        this.nesting = nesting;
        var declarations = nesting.Split(',');
        for (var k = 0; k < declarations.Length; k++)
        {
            var tokens = declarations[k].Split(CSVConstant.STRUCT_DELIMITER, StringSplitOptions.RemoveEmptyEntries);
            // An empty declaration fails here, even when the whole nesting is empty, so a
            // constructed type has at least one member. The array reader steps by the member count
            // and would not advance if it were 0.
            if (tokens.Length == 0)
                throw new CSVParseException("Error type def when parsing struct: " + TypeName + ", type: " + declarations[k]);
            parameterDataTypes.Add(DataTypeFactory.GetBaseDataType(tokens[0]));
            // The last token is the name, in lower case, and a declaration without one is named by
            // its position: "int HP, float" gives hp and member_1.
            parameterNames.Add(tokens.Length > 1 ? Helper.GetValidScriptVariableName(tokens[^1], toLower: true) : "member_" + k);
        }
    }

    public List<SingleDataTypeBase> parameterDataTypes { get; } = [];
    public List<string> parameterNames { get; } = [];
    public string nesting { get; }

    public string TypeName => CSVConstant.STRUCT_TYPE + "<" + nesting + ">";

    public DataTypeDeserializeExtraInfo? deserializeExtraInfo { get; set; }

    /// <summary>
    /// Must stay equal to the name in the declaration below: a column drop gives drop_struct in
    /// both.
    /// </summary>
    public string GetTypeNameForWriter(string variableName) => variableName + "_struct";

    public string GetAdditionalInfoForWriter(string variableName) =>
        additionalInfoTemplate.Replace("STRUCT_NAME", variableName + "_struct").Replace("STRUCT_MEMBERS", string.Concat(
            parameterDataTypes.Select((type, k) => memberInfoTemplate
                .Replace("MEMBER_TYPE", type.GetTypeNameForWriter(parameterNames[k])).Replace("MEMBER_NAME", parameterNames[k]))));

    public string GetExtensionMethodForWriter(string dataEntryName, string variableName) => "";

    public bool IsType(string csvTypeField) => false;

    /// <summary>Pieces past the members' count are ignored.</summary>
    public object? Deserialize(string item, Type expectedType) => Build(item.Split(','), 0, expectedType);

    /// <summary>One struct value from the pieces at <paramref name="first"/> onward.</summary>
    internal object Build(string[] pieces, int first, Type structType)
    {
        var available = pieces.Length - first;
        if (available < parameterNames.Count)
            throw new CSVParseException("Struct params number mismatch, type: " + TypeName + ", expected: " + parameterNames.Count + ", actual: " + available);
        // The struct stays boxed as an object, so each SetValue writes into the same box; with a
        // typed local, each call would fill a temporary copy and the values would be lost.
        var value = Activator.CreateInstance(structType)!;
        for (var k = 0; k < parameterNames.Count; k++)
        {
            var member = structType.GetField(parameterNames[k])
                ?? throw new CSVParseException("Struct member not found: " + parameterNames[k] + ", struct: " + structType.Name);
            // The value has the declared type's SystemType, so the field must accept that type.
            // Pieces are not trimmed after the split: numbers tolerate a space after the comma, a
            // string member keeps it.
            member.SetValue(value, parameterDataTypes[k].Parse(pieces[first + k]));
        }
        return value;
    }
}

/// <summary>array&lt;struct&lt;…&gt;&gt;: a cell whose comma-separated pieces make one struct per group of member count.</summary>
public sealed class StructArrayDataType(StructDataType baseDataType) : IDataType
{
    public StructDataType baseDataType { get; } = baseDataType;

    public string TypeName => ArrayDataType.ArrayTypeIdentifierPrefix + "<" + baseDataType.TypeName + ">";

    public DataTypeDeserializeExtraInfo? deserializeExtraInfo { get; set; }

    /// <summary>
    /// Passes the column's own name on, so the element type is the struct that the wrapped type
    /// declares for this column.
    /// </summary>
    public string GetTypeNameForWriter(string variableName) =>
        ArrayDataType.ArrayTypeNamePrefix + "<" + baseDataType.GetTypeNameForWriter(variableName) + ">";

    public string GetAdditionalInfoForWriter(string variableName) => baseDataType.GetAdditionalInfoForWriter(variableName);

    public string GetExtensionMethodForWriter(string dataEntryName, string variableName) => "";

    public bool IsType(string csvTypeField) => false;

    /// <summary>The empty cell is one empty piece, so it reads as one struct only when the struct has one member.</summary>
    public object? Deserialize(string item, Type expectedType)
    {
        var structType = ArrayDataType.ListElementType(expectedType, baseDataType.TypeName);
        var list = (IList)Activator.CreateInstance(expectedType)!;
        var pieces = item.Split(',');
        var size = baseDataType.parameterNames.Count;
        // With two members, "1,2,3,4" gives structs from offsets 0 and 2. "1,2,3" throws at offset
        // 2, where one piece is left, and so does "1,2," because its trailing comma adds an empty
        // piece.
        for (var first = 0; first < pieces.Length; first += size)
            ArrayDataType.AddTo(list, baseDataType.Build(pieces, first, structType));
        return list;
    }
}
