using Engine;

namespace Client.Content.Tables;

/// <summary>A loaded asset bundle, as the tables read their data assets from it.</summary>
public interface IDataAssetBundle
{
    object? LoadAsset(string name);
}

public static partial class Helper
{
    public const string DataAssetBundleName = "avatarhotfix_csvdataasset";

    /// <summary>
    /// The asset-bundle manager's forced load (its cache, else the file at once, else none). Until a
    /// manager installs its loader there is no bundle, and tables read their resources.
    /// </summary>
    public static Func<string, IDataAssetBundle?> forcedBundleLoad { get; set; } = static _ => null;

    public static IDataAssetBundle? s_DataAssetBundle { get; private set; }

    public static IImportSetting ImportSetting => ClientImportSetting.Instance;

    /// <summary>A bundle once found stays for the rest of the run; an absent one is asked for again next time.</summary>
    public static IDataAssetBundle? getDataAssetBundle() => s_DataAssetBundle ??= forcedBundleLoad(DataAssetBundleName);

    public static string GetRelativePathToResourcesFolder(string path) => GetRelativePathToFolder(path, "Resources");

    public static string GetRelativePathToAssetsFolder(string path) => GetRelativePathToFolder(path, "Assets");

    /// <summary>The text after the last <paramref name="folder"/>, its leading separators removed; empty without the word.</summary>
    public static string GetRelativePathToFolder(string path, string folder)
    {
        var at = string.IsNullOrWhiteSpace(path) ? -1 : path.LastIndexOf(folder, StringComparison.Ordinal);
        return at < 0 ? "" : path[(at + folder.Length)..].TrimStart('\\', '/');
    }

    /// <summary>Folder and name joined by one "/": the default folders end in "/" already.</summary>
    public static string JoinResourcePath(string folder, string name) =>
        folder.Trim().Length == 0 ? name : folder.Trim().TrimEnd('/') + "/" + name;

    public static void LogWarning(string message) => Engine.Log.Warning(message);

    public static void CreateDirectoryIfNotExist(string path) => Directory.CreateDirectory(path);

    internal static void ForgetDataAssetBundle() => s_DataAssetBundle = null;

    internal static T? LoadResource<T>(string path) where T : class => BuiltinResources.Load<T>(path);
}
