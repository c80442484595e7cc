namespace Client.Content.Tables;

/// <summary>A column type: how its cells become member values, and what the class generator writes for it.</summary>
public interface IDataType
{
    string TypeName { get; }

    /// <summary>The type of the generated member.</summary>
    string GetTypeNameForWriter(string variableName);

    /// <summary>Declarations the generated row class needs beside the member, or the empty text.</summary>
    string GetAdditionalInfoForWriter(string variableName);

    /// <summary>Functions for the generated extension class, or the empty text.</summary>
    string GetExtensionMethodForWriter(string dataEntryName, string variableName);

    /// <summary>Asked only of the single types.</summary>
    bool IsType(string csvTypeField);

    /// <summary>The value of one cell, already trimmed by the reader, for a member of <paramref name="expectedType"/>.</summary>
    object? Deserialize(string item, Type expectedType);

    DataTypeDeserializeExtraInfo? deserializeExtraInfo { get; set; }
}

/// <summary>int, float, bool, string and vector3: the types a cell holds without nesting.</summary>
public interface ISingleDataType : IDataType
{
    Type SystemType { get; }
}

/// <summary>The generator's extra declarations for a ref column that points at this type.</summary>
public interface ICustomRefInfo
{
    string GetAdditionalInfoForRefType(string variableName, string refVariableName);
}

public abstract class SingleDataTypeBase : ISingleDataType
{
    public abstract string TypeName { get; }

    public abstract Type SystemType { get; }

    public DataTypeDeserializeExtraInfo? deserializeExtraInfo { get; set; }

    public virtual string GetTypeNameForWriter(string variableName) => TypeName;

    public string GetAdditionalInfoForWriter(string variableName) => "";

    public string GetExtensionMethodForWriter(string dataEntryName, string variableName) => "";

    /// <summary>Containment decides: "uint" and "string key" name int and string columns.</summary>
    public bool IsType(string csvTypeField) => csvTypeField.Contains(TypeName, StringComparison.Ordinal);

    public abstract object? Deserialize(string item, Type expectedType);

    /// <summary>The value of a cell for this type's own value type.</summary>
    public object? Parse(string item) => Deserialize(item, SystemType);

    protected CSVParseException ParseError() => new("Item parse error for type: " + TypeName);
}
