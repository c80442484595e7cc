using Client.Content.Tables;

namespace TableGen;

/// <summary>From a table's CSV text, the classes the client reads that table through.</summary>
public sealed class DataClassGenerator
{
    private readonly DataTypeFactory _dataTypeFactory = new();

    public string csvFilename { get; private set; } = "";
    public string dataEntryName { get; private set; } = "";
    public string dataTableName { get; private set; } = "";
    public string keyVariableName { get; private set; } = "";
    public string[] fields { get; private set; } = [];
    public string[] types { get; private set; } = [];
    public int keyIndex { get; private set; }

    public static void Generate(string csvFilename, string? csvContent, string savePath)
    {
        var generator = new DataClassGenerator();
        generator.Init(csvFilename, csvContent);
        generator.Write(savePath);
    }

    public void Init(string csvFilename, string? csvContent)
    {
        this.csvFilename = csvFilename;
        InitDataEntryTableName(csvFilename);
        var records = CSV.LoadString(csvContent ?? throw new CSVParseException("csv raw content missing!"));
        fields = records.Count > 0 ? records[0] : [];
        types = records.Count > 1 ? records[1] : [];
        keyIndex = Helper.GetKeyColumnIndex(types);
        keyVariableName = Helper.GetValidScriptVariableName(fields[keyIndex], toLower: false);
    }

    /// <summary>A naming rule for the file (compared ignoring case) names the classes; otherwise the file's cleaned name does.</summary>
    public void InitDataEntryTableName(string csvName)
    {
        if (Helper.ImportSetting.FindRuleByCsvName(csvName) is { } rule)
        {
            (dataEntryName, dataTableName) = (rule.entryName, rule.tableName);
            return;
        }
        var name = Helper.GetValidScriptVariableName(csvName, toLower: false);
        (dataEntryName, dataTableName) = (name + "DataEntry", name + "DataTable");
    }

    public void Write(string savePath)
    {
        var writer = new ClassWriter(savePath, csvFilename, dataTableName, dataEntryName, keyVariableName, Helper.ImportSetting.UseScriptableObject);
        for (var i = 0; i < fields.Length; i++)
            ProcessVariable(writer, fields[i], types[i]);
        writer.Finish();
    }

    /// <summary>
    /// A column whose name holds "(x)" gets no member and its type is never read. The mark names the column
    /// trimmed, as the table reader trims the names of the header row.
    /// </summary>
    public void ProcessVariable(ClassWriter writer, string fieldName, string typeInfo)
    {
        var variableName = Helper.GetValidScriptVariableName(fieldName, toLower: false);
        if (variableName.Contains(CSVConstant.IDENTIFIER_OMIT_COLUMN, StringComparison.Ordinal))
            return;
        writer.ProcessVariable(fieldName.Trim(), variableName, _dataTypeFactory.GetDataType(typeInfo, fieldName));
    }
}
