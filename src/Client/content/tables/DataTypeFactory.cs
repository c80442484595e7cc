namespace Client.Content.Tables;

/// <summary>
/// Turns a column's type text into its column type. One factory serves one table read or one generation
/// run: its history keeps the first nested type built for each column, which is what ref columns point at.
/// </summary>
public sealed class DataTypeFactory
{
    /// <summary>Tested in this order; the first whose name the type text contains wins.</summary>
    public static readonly SingleDataTypeBase[] baseTypes =
        [new IntDataType(), new FloatDataType(), new BoolDataType(), new StringDataType(), new Vector3DataType()];

    public Dictionary<string, IDataType> historyDataTypes { get; } = [];

    public static SingleDataTypeBase GetBaseDataType(string csvTypeField) =>
        Array.Find(baseTypes, type => type.IsType(csvTypeField))
        ?? throw new CSVParseException("Unknown data type in csv: " + csvTypeField);

    public IDataType GetDataType(string csvTypeField, string csvFieldName)
    {
        if (!Helper.AnalyzeNestingTypeInfo(csvTypeField, out var rawPrefix, out var nesting))
            return GetBaseDataType(csvTypeField);
        IDataType made = rawPrefix.Trim() switch
        {
            CSVConstant.ARRAY_TYPE => ArrayOf(nesting, csvFieldName),
            CSVConstant.ENUM_TYPE => new EnumDataType(csvTypeField, nesting),
            CSVConstant.FLAG_TYPE => new FlagDataType(csvTypeField, nesting),
            CSVConstant.ACTION_TYPE => new ActionDataType(rawPrefix, nesting),
            CSVConstant.REF_TYPE => new RefDataType(nesting, this),
            CSVConstant.STRUCT_TYPE => new StructDataType(nesting),
            _ => throw new CSVParseException("Unknown data type in csv: " + rawPrefix + "+" + nesting),
        };
        if (made is not RefDataType)
            historyDataTypes.TryAdd(csvFieldName, made);
        return made;
    }

    private IDataType ArrayOf(string nesting, string csvFieldName)
    {
        if (Helper.AnalyzeNestingTypeInfo(nesting, out var inner, out var structNesting) && inner.Trim() == CSVConstant.STRUCT_TYPE)
            return new StructArrayDataType(new StructDataType(structNesting));
        return new ArrayDataType(GetDataType(nesting, csvFieldName), CSVConstant.ARRAY_DELIMITER);
    }
}
