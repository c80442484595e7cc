namespace Client.Content.Tables;

/// <summary>enum&lt;a;b;c&gt;: a cell naming a value of the member's enumeration (names, numbers, or both joined by commas).</summary>
public class EnumDataType : IDataType
{
    public EnumDataType(string typeInfo, string nesting)
    {
        this.typeInfo = typeInfo;
        // The first empty name ends the list.
        values = [.. nesting.Split(';').Select(name => name.Trim()).TakeWhile(name => name.Length > 0)];
    }

    public string typeInfo { get; }

    /// <summary>Value k is the k-th name; only the generator reads them.</summary>
    public IReadOnlyList<string> values { get; }

    public string TypeName => typeInfo;

    public DataTypeDeserializeExtraInfo? deserializeExtraInfo { get; set; }

    public string GetTypeNameForWriter(string variableName) => "e" + variableName;

    public virtual string GetAdditionalInfoForWriter(string variableName) =>
        $"    public enum e{variableName}\n    {{\n{string.Concat(values.Select((name, k) => $"        {name} = {k},\n"))}    }}\n";

    public virtual string GetExtensionMethodForWriter(string dataEntryName, string variableName) => "";

    public bool IsType(string csvTypeField) => false;

    public virtual object? Deserialize(string item, Type expectedType) => ParseValue(item.Trim(), expectedType);

    /// <summary>The empty text is the value 0.</summary>
    protected object ParseValue(string text, Type expectedType)
    {
        try
        {
            return text.Length == 0 ? Enum.ToObject(expectedType, 0) : Enum.Parse(expectedType, text, ignoreCase: false);
        }
        catch (Exception error) when (error is ArgumentException or OverflowException or InvalidOperationException)
        {
            throw new CSVParseException("Unrecognized enum value: " + text + ", expected: " + typeInfo);
        }
    }
}

/// <summary>flag&lt;none;red;green&gt;: names numbered 0, 1, 2, 4 …; a cell's comma-separated names are combined.</summary>
public sealed class FlagDataType(string typeInfo, string nesting) : EnumDataType(typeInfo, nesting)
{
    public static readonly string extensionTemplate =
        "    public static bool ContainsFlag(this DATA_ENTRY_NAME.ENUM_NAME self, DATA_ENTRY_NAME.ENUM_NAME flag) => (self & flag) == flag;\n";

    public override string GetAdditionalInfoForWriter(string variableName) =>
        $"    [System.Flags]\n    public enum e{variableName}\n    {{\n{string.Concat(values.Select((name, k) => $"        {name} = {FlagValue(k)},\n"))}    }}\n";

    public override string GetExtensionMethodForWriter(string dataEntryName, string variableName) =>
        extensionTemplate.Replace("DATA_ENTRY_NAME", dataEntryName).Replace("ENUM_NAME", "e" + variableName);

    public override object? Deserialize(string item, Type expectedType)
    {
        long combined = 0;
        foreach (var piece in item.Split(CSVConstant.FLAG_DELIMITER))
            combined |= Convert.ToInt64(ParseValue(piece.Trim(), expectedType));
        return Enum.ToObject(expectedType, combined);
    }

    /// <summary>The first name is the empty set.</summary>
    private static long FlagValue(int k) => k == 0 ? 0 : 1L << (k - 1);
}
