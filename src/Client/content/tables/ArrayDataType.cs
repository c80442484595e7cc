/*
 * Reads a delimited cell into a new List and gives the class generator the matching member type.
 * Each piece goes to the element type's own Deserialize, and the writer methods pass through to
 * that type too. The static helpers check the member's type and turn a rejected element into a
 * CSVParseException.
 */
using System.Collections;
using Engine;

namespace Client.Content.Tables;

/// <summary>array&lt;T&gt;: a cell of T values split at commas, read into a list member.</summary>
public sealed class ArrayDataType(IDataType baseDataType, char arrayDelimeter) : IDataType
{
    public const string ArrayTypeIdentifierPrefix = CSVConstant.ARRAY_TYPE;
    public const string ArrayTypeNamePrefix = "List";

    public IDataType baseDataType { get; } = baseDataType;

    public string TypeName => ArrayTypeIdentifierPrefix + "<" + baseDataType.TypeName + ">";

    /// <summary>
    /// Held by the element type alone, so setting it here reaches the type that parses the pieces.
    /// </summary>
    public DataTypeDeserializeExtraInfo? deserializeExtraInfo
    {
        get => baseDataType.deserializeExtraInfo;
        set => baseDataType.deserializeExtraInfo = value;
    }

    public string GetTypeNameForWriter(string variableName) =>
        ArrayTypeNamePrefix + "<" + baseDataType.GetTypeNameForWriter(variableName) + ">";

    public string GetAdditionalInfoForWriter(string variableName) => baseDataType.GetAdditionalInfoForWriter(variableName);

    public string GetExtensionMethodForWriter(string dataEntryName, string variableName) =>
        baseDataType.GetExtensionMethodForWriter(dataEntryName, variableName);

    public bool IsType(string csvTypeField) => false;

    /// <summary>Pieces are not trimmed; an empty piece is the element type's empty value.</summary>
    public object? Deserialize(string item, Type expectedType)
    {
        var elementType = ListElementType(expectedType, baseDataType.TypeName);
        var list = (IList)Activator.CreateInstance(expectedType)!;
        // Split would turn an empty cell into one empty piece, and so a list of one element. By
        // contrast "1,,3" split at a comma gives three pieces, the middle one empty.
        if (item.Length == 0)
            return list;
        foreach (var piece in item.Split(arrayDelimeter))
            AddTo(list, baseDataType.Deserialize(piece, elementType));
        return list;
    }

    /// <summary>The element type of a List member; anything else cannot hold an array column.</summary>
    internal static Type ListElementType(Type expectedType, string elementTypeName)
    {
        // Only List<T> itself passes, giving int for List<int>; an array, an IList<T> or a class
        // derived from List<T> is refused.
        if (expectedType.IsGenericType && expectedType.GetGenericTypeDefinition() == typeof(List<>))
            return expectedType.GetGenericArguments()[0];
        Log.Warning($"No list type to read array<{elementTypeName}> into: {expectedType.FullName}");
        throw new CSVParseException("Cannot init reflection for array type: List+" + elementTypeName + ", expected type: " + expectedType.Name);
    }

    internal static void AddTo(IList list, object? value)
    {
        try
        {
            list.Add(value);
        }
        catch (ArgumentException)
        {
            // Reached when the value's type does not fit the list, such as a boxed int for
            // List<long>, or null for a non-nullable value type, since ArgumentNullException is an
            // ArgumentException.
            throw new CSVParseException("Failure when adding value to array");
        }
    }
}
