namespace Client.Content.Tables;

/// <summary>A loaded asset bundle, as the tables read their data assets from it.</summary>
public interface IDataAssetBundle
{
    /// <summary>The named data asset as rows of <typeparamref name="T"/>, or none when the bundle has no such asset.</summary>
    DataAsset<T>? LoadDataAsset<T>(string name) where T : IDataEntry, new();
}

/// <summary>
/// A content bundle's data assets: each holds its table's rows as the table's CSV text (names, types and
/// rows), baked by the content tool, and becomes a <see cref="DataAsset{T}"/> when a table asks for it.
/// </summary>
public sealed class BundleDataAssets(AssetBundle bundle) : IDataAssetBundle
{
    public DataAsset<T>? LoadDataAsset<T>(string name) where T : IDataEntry, new() =>
        bundle.LoadAsset(name) is { Kind: BundleAssetKind.Data } asset
            ? new DataAsset<T> { data = [.. Serializer.Deserialize<T>(asset.Text).Values] }
            : null;
}

public static partial class Helper
{
    public const string DataAssetBundleName = "avatarhotfix_csvdataasset";

    /// <summary>
    /// The asset-bundle manager's forced load: its cache, else the file at once, else none (no manager, or
    /// the bundle not downloaded), and the tables then read their resources. Tests put their own bundles here.
    /// </summary>
    public static Func<string, IDataAssetBundle?> forcedBundleLoad { get; set; } = ManagerForcedLoad;

    public static IDataAssetBundle? ManagerForcedLoad(string name) =>
        AssetbundleResMgr.Instance?.LoadAssetBundle(name, forceLoad: true) is { } bundle ? new BundleDataAssets(bundle) : null;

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
