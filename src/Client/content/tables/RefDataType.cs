namespace Client.Content.Tables;

/// <summary>ref&lt;Column&gt;: a column read with the nested type built earlier, in the same read, for the column it names.</summary>
public sealed class RefDataType : IDataType
{
    public RefDataType(string nesting, DataTypeFactory factory)
    {
        refCsvFieldName = nesting.Trim();
        refVariableName = Helper.GetValidScriptVariableName(nesting, toLower: true);
        refType = factory.historyDataTypes.GetValueOrDefault(refCsvFieldName)
            ?? throw new CSVParseException("Cannot find ref variable. raw: " + nesting + ", simplified: " + refCsvFieldName);
    }

    public string refCsvFieldName { get; }
    public string refVariableName { get; }
    public IDataType refType { get; }

    public string TypeName => refType.TypeName;

    /// <summary>The target reads under the ref's own name.</summary>
    public DataTypeDeserializeExtraInfo? deserializeExtraInfo
    {
        get => refType.deserializeExtraInfo;
        set
        {
            value?.variableName = refVariableName;
            refType.deserializeExtraInfo = value;
        }
    }

    /// <summary>
    /// Formed from the target's own member name (as written, not lower-cased), so that a ref to an
    /// enumeration column names the very enumeration the generator declared for that column.
    /// </summary>
    public string GetTypeNameForWriter(string variableName) => refType.GetTypeNameForWriter(TargetVariableName);

    public string GetAdditionalInfoForWriter(string variableName) =>
        refType is ICustomRefInfo custom ? custom.GetAdditionalInfoForRefType(variableName, TargetVariableName) : "";

    public string GetExtensionMethodForWriter(string dataEntryName, string variableName) => "";

    public bool IsType(string csvTypeField) => false;

    public object? Deserialize(string item, Type expectedType) => refType.Deserialize(item, expectedType);

    private string TargetVariableName => Helper.GetValidScriptVariableName(refCsvFieldName, toLower: false);
}
