using System.Text;
using Client.Content.Tables;

namespace AvatarContent;

/// <summary>
/// Makes the avatar content and lays it out in the repository: the item tables' CSV texts (their two header rows
/// kept as they are, the rows after them generated) in "content/avatar/tables", again as the data assets of the
/// bundle "avatarhotfix_csvdataasset" and as the client's built-in CSV texts; every mesh, picture and clip as an asset
/// of the bundle the client looks for it in, at the path it asks by ("assets/resources/avatarhotfix/…"). The same
/// repository gives the same bytes on every run.
/// </summary>
public static class ContentGenerator
{
    public const string TableFolder = "content/avatar/tables";
    public const string BundleFolder = "content/boot/bundles";
    public const string DataAssetBundle = "avatarhotfix_csvdataasset";
    public const string TableTextsFile = "src/Client/avatar/content/AvatarTableTexts.g.cs";
    private const string AssetRoot = "assets/resources/avatarhotfix/";

    public static readonly string[] Tables =
    [
        "AvatarBones", "AvatarBoneSkin", "AvatarClothes", "AvatarFace", "AvatarFbxSetting", "AvatarHair", "AvatarHands", "AvatarHead",
        "AvatarOrnament", "AvatarRandomSuits", "AvatarRewardSuits", "AvatarShoes", "AvatarSignUpSuits", "AvatarSkinColor", "AvatarTrousers", "HandAnimation",
    ];

    /// <summary>The bundles whose "assets/" folders hold nothing but this generator's output.</summary>
    public static readonly string[] Bundles =
    [
        "avatarhotfix_textures", "avatarhotfix_gesture", "avatarhotfix_male_exp01", "avatarhotfix_female_exp01", "avatarhotfix_default_default",
    ];

    public static ContentSet Make()
    {
        var content = new ContentSet();
        BodyContent.Add(content);
        ClothingContent.Add(content);
        OrnamentContent.Add(content);
        SuitContent.Add(content);
        ClipContent.Add(content);
        MeshFrames.Apply(content);
        return content;
    }

    /// <summary>Every generated file by its path from the repository's root.</summary>
    public static SortedDictionary<string, byte[]> Generate(string root)
    {
        var content = Make();
        var files = new SortedDictionary<string, byte[]>(StringComparer.Ordinal);
        var texts = new List<(string Table, string Text)>();
        foreach (var table in Tables)
        {
            var text = TableText(root, table, content.Rows.GetValueOrDefault(table) ?? []);
            texts.Add((table, text));
            var bytes = Encoding.UTF8.GetBytes(text);
            files.Add($"{TableFolder}/{table}.csv", bytes);
            files.Add($"{BundleFolder}/{DataAssetBundle}/{table}DataTable.csv", bytes);
        }
        files.Add(TableTextsFile, Encoding.UTF8.GetBytes(TableTextsSource(texts)));
        foreach (var (path, mesh) in content.Meshes)
            files.Add(AssetFile(path, ".fbx", MeshBundle(path)), MeshCodec.Encode(mesh));
        foreach (var (path, png) in content.Pictures)
            files.Add(AssetFile(path, ".png", TextureBundle(path)), png);
        foreach (var (path, json) in content.Clips)
            files.Add(AssetFile(path, path.EndsWith(ClipContent.ListName, StringComparison.Ordinal) ? ".json" : ".clip.json", MeshBundle(path)), Encoding.UTF8.GetBytes(json));
        return files;
    }

    /// <summary>Writes every generated file and removes files of earlier runs from the folders only this generator fills.</summary>
    public static int WriteAll(string root)
    {
        var files = Generate(root);
        foreach (var stale in OwnedFiles(root).Where(file => !files.ContainsKey(file)))
            File.Delete(Path.Combine(root, stale));
        foreach (var (path, bytes) in files)
        {
            var full = Path.Combine(root, path);
            Directory.CreateDirectory(Path.GetDirectoryName(full)!);
            File.WriteAllBytes(full, bytes);
        }
        return files.Count;
    }

    /// <summary>The files now in the generator's own folders, by their path from the root.</summary>
    public static IEnumerable<string> OwnedFiles(string root)
    {
        foreach (var bundle in Bundles)
        {
            var assets = Path.Combine(root, BundleFolder, bundle, "assets");
            if (Directory.Exists(assets))
                foreach (var file in Directory.EnumerateFiles(assets, "*", SearchOption.AllDirectories))
                    yield return Path.GetRelativePath(root, file).Replace('\\', '/');
        }
        var dataAssets = Path.Combine(root, BundleFolder, DataAssetBundle);
        if (Directory.Exists(dataAssets))
            foreach (var file in Directory.EnumerateFiles(dataAssets, "*DataTable.csv"))
                yield return Path.GetRelativePath(root, file).Replace('\\', '/');
    }

    public static string FindRepositoryRoot(string start)
    {
        for (var folder = new DirectoryInfo(start); folder is not null; folder = folder.Parent)
            if (File.Exists(Path.Combine(folder.FullName, "Client.sln")))
                return folder.FullName;
        throw new DirectoryNotFoundException($"No Client.sln in {start} or above it.");
    }

    /// <summary>The bundle of a mesh (or clip) path: the gesture bundle for gesture paths, else the bundle named after its folders.</summary>
    public static string MeshBundle(string path) =>
        path.Contains("gesture/", StringComparison.OrdinalIgnoreCase) ? "avatarhotfix_gesture" : FolderBundle(path);

    public static string TextureBundle(string path) =>
        path.Contains("textures/", StringComparison.OrdinalIgnoreCase) ? "avatarhotfix_textures" : FolderBundle(path);

    private static string FolderBundle(string path) => ("AvatarHotFix_" + string.Join("_", path.Split('/')[..^1])).ToLowerInvariant();

    private static string AssetFile(string path, string extension, string bundle) => $"{BundleFolder}/{bundle}/{AssetRoot}{path.ToLowerInvariant()}{extension}";

    /// <summary>The table's two header rows as they stand in the repository, then the generated rows, one a line.</summary>
    private static string TableText(string root, string table, List<string[]> rows)
    {
        var path = Path.Combine(root, TableFolder, table + ".csv");
        var header = File.ReadLines(path).Take(2).ToArray();
        if (header.Length < 2)
            throw new InvalidDataException($"{path} does not start with its two header rows (names and types).");
        var columns = CSV.ParseLine(header[0]).Length;
        var text = new StringBuilder().Append(header[0]).Append('\n').Append(header[1]).Append('\n');
        foreach (var row in rows)
        {
            if (row.Length != columns)
                throw new InvalidDataException($"A generated row of {table} has {row.Length} cells for its {columns} columns: {string.Join(",", row)}");
            text.Append(CSV.Output(row)).Append('\n');
        }
        return text.ToString();
    }

    private static string TableTextsSource(List<(string Table, string Text)> texts)
    {
        var source = new StringBuilder();
        source.Append("// <auto-generated>\n//     Written by tools/AvatarContent from content/avatar/tables; do not edit.\n// </auto-generated>\n");
        source.Append("namespace Client.Avatar.Content;\n\n");
        source.Append("/// <summary>The avatar item tables' CSV texts, built into the client for when their data-asset bundle is not there.</summary>\n");
        source.Append("internal static class AvatarTableTexts\n{\n    public static readonly (string Name, string Text)[] All =\n    [\n");
        foreach (var (table, text) in texts)
            source.Append($"        (\"{table}\", @\"{text.Replace("\"", "\"\"")}\"),\n");
        source.Append("    ];\n}\n");
        return source.ToString();
    }
}
