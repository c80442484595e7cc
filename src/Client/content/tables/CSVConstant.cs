namespace Client.Content.Tables;

/// <summary>The words and characters of the tables' header rows and cells.</summary>
public static class CSVConstant
{
    public const string IDENTIFIER_OMIT_COLUMN = "(x)";
    public const string KEY_IDENTIFIER = "key";
    public const string INT_TYPE = "int";
    public const string STRING_TYPE = "string";
    public const string BOOL_TYPE = "bool";
    public const string FLOAT_TYPE = "float";
    public const string ARRAY_TYPE = "array";
    public const string ENUM_TYPE = "enum";
    public const string FLAG_TYPE = "flag";
    public const string ACTION_TYPE = "action";
    public const string REF_TYPE = "ref";
    public const string STRUCT_TYPE = "struct";
    public const string BOOL_TRUE = "true";
    public const string BOOL_FALSE = "false";
    public const string EMPTY_ITEM = "";
    public const char ARRAY_DELIMITER = ',';
    public const char FLAG_DELIMITER = ',';
    public const char ACTION_DELIMITER = ',';
    public const char STRUCT_DELIMITER = ' ';
    public const string INTERNAL_INDEX_FIELD = "internal_dataEntryIndex";
    public const int INTERNAL_INDEX_OFFSET = -2;
}

/// <summary>The one error of the data tables: a header, type text or cell that cannot be read.</summary>
public sealed class CSVParseException : Exception
{
    public CSVParseException(string message) : base(message) { }

    public CSVParseException(string message, int row, int column)
        : base($">>>csv error coord: ({row},{column}), {message}") { }

    public CSVParseException(string message, string item, int row, int column)
        : base($"{message}>>> item: {item}>>> error coord: ({row},{column})") { }
}

/// <summary>What a column type needs to know of the member it is reading for.</summary>
public sealed class DataTypeDeserializeExtraInfo(string variableName, Type? dataEntryType)
{
    public string variableName { get; set; } = variableName;
    public Type? dataEntryType { get; set; } = dataEntryType;
}
