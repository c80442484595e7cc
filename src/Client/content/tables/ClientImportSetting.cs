namespace Client.Content.Tables;

/// <summary>Naming rule of the class generator for one CSV file.</summary>
public sealed class GenerationRule
{
    public string csvName { get; set; } = "";
    public string tableName { get; set; } = "";
    public string entryName { get; set; } = "";
}

/// <summary>Where the tables' classes, texts and data assets live, and whether data assets are used.</summary>
public interface IImportSetting
{
    string DataEntryFolderFullPath { get; }
    string DataEntryFolderRelativePathToProject { get; }
    string CsvFolderRelativePathToResources { get; }
    string CSVFolderAssetPath { get; }
    string DataAssetRelativePathToProject { get; }
    string DataAssetRelativePathToResources { get; }
    bool UseScriptableObject { get; }
    GenerationRule? FindRuleByCsvName(string csvName);
}

/// <summary>The import settings resource "CsvImportSetting".</summary>
public sealed class ClientImportSetting : IImportSetting
{
    public const string SETTING_FILENAME = "CsvImportSetting";

    public string dataEntryFolderPath { get; set; } = "Assets/Script/Data/";
    public string csvFolderPath { get; set; } = "Assets/Resources/Data/";
    public string dataAssetFolderPath { get; set; } = "Assets/Resources/DataAsset/";
    public bool useScriptableObject { get; set; }
    public List<GenerationRule> additionalRules { get; set; } = [];

    /// <summary>
    /// The app's settings, unless a run registered its own: tables read their baked data assets from the data-asset
    /// bundle first and their CSV texts in the built-in resources only when the bundle lacks them.
    /// </summary>
    public static void RegisterAppSetting()
    {
        if (!BuiltinResources.Exists(SETTING_FILENAME))
            BuiltinResources.Register(SETTING_FILENAME, static () => s_appSetting);
    }

    private static readonly ClientImportSetting s_appSetting = new() { useScriptableObject = true };

    /// <summary>Looked up anew on every use.</summary>
    public static ClientImportSetting Instance =>
        BuiltinResources.Load<ClientImportSetting>(SETTING_FILENAME)
        ?? throw new CSVParseException("Cannot find generator setting in resources folder.");

    /// <summary>The application's data folder; set by the host that knows it.</summary>
    public static string applicationDataPath { get; set; } = AppContext.BaseDirectory.TrimEnd('/');

    public string DataEntryFolderFullPath => applicationDataPath + "/" + Helper.GetRelativePathToAssetsFolder(dataEntryFolderPath);
    public string DataEntryFolderRelativePathToProject => dataEntryFolderPath;
    public string CsvFolderRelativePathToResources => Helper.GetRelativePathToResourcesFolder(csvFolderPath);
    public string CSVFolderAssetPath => csvFolderPath;
    public string DataAssetRelativePathToProject => dataAssetFolderPath;
    public string DataAssetRelativePathToResources => Helper.GetRelativePathToResourcesFolder(dataAssetFolderPath);
    public bool UseScriptableObject => useScriptableObject;

    public GenerationRule? FindRuleByCsvName(string csvName) =>
        additionalRules.Find(rule => string.Equals(rule.csvName, csvName, StringComparison.OrdinalIgnoreCase));
}
