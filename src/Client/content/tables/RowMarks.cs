using System.Reflection;

namespace Client.Content.Tables;

/// <summary>Every row type of a data table gives its key and its row index.</summary>
public interface IDataEntry
{
    string internal_dataEntryID { get; }
    int internal_dataEntryIndex { get; }
}

/// <summary>The column a row member is read from.</summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property)]
public sealed class CSVFieldAttribute(string csvFieldName) : Attribute
{
    public string csvFieldName { get; } = csvFieldName;

    public static string? GetCsvFieldName(MemberInfo member) => member.GetCustomAttribute<CSVFieldAttribute>()?.csvFieldName;
}

/// <summary>The row member that receives the row index.</summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property)]
public sealed class CSVInternalIndexAttribute : Attribute
{
    public static bool IsInternalIndex(MemberInfo member) => member.IsDefined(typeof(CSVInternalIndexAttribute));
}

/// <summary>The CSV file of a row type's table, without folder.</summary>
[AttributeUsage(AttributeTargets.Class | AttributeTargets.Struct)]
public sealed class CSVFilenameAttribute(string csvFilename) : Attribute
{
    public string csvFilename { get; } = csvFilename;

    public static string? GetCsvFilename(Type type) => type.GetCustomAttribute<CSVFilenameAttribute>()?.csvFilename;

    public static string? GetCsvFilename(object row) => GetCsvFilename(row.GetType());
}

/// <summary>The data asset of a row type's table: the table class's name.</summary>
[AttributeUsage(AttributeTargets.Class | AttributeTargets.Struct)]
public sealed class CSVDataAssetAttribute(string dataTableName) : Attribute
{
    public string dataTableName { get; } = dataTableName;

    public static string? GetDataTableName(Type type) => type.GetCustomAttribute<CSVDataAssetAttribute>()?.dataTableName;

    public static string? GetDataTableName(object row) => GetDataTableName(row.GetType());
}
