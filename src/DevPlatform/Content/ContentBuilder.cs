using System.IO.Compression;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;

namespace DevPlatform.Content;

/// <summary>
/// The content tool: builds the served content folder from the sources in the repository's "content/boot"
/// folder. Sources: "data/**" (data files of the engine), "archives/&lt;name&gt;/**" (each packed into
/// "&lt;name&gt;.zip", unpacked by the client into a folder of that name beside it) and "bundles/&lt;name&gt;/**" (each folder one
/// bundle, each file in it or its subfolders one named asset, its kind from its extension). Output, laid out as the client addresses it:
/// "internal/android/" with "filelist.txt", the data files and the archives; "dev/android/dev/android/" and
/// "oversea/android/" with "assetbundleList.txt"; "assetbundle/android/&lt;fileVersion&gt;/" with the bundles. Every
/// list entry carries the MD5 of its file as lower-case hex, the checksum the client's lists carry.
/// </summary>
public static class ContentBuilder
{
    public const string DataRoot = "internal/android";
    public const string BundleRoot = "assetbundle/android";
    public const string FileVersion = "1";
    public static readonly string[] BundleListRoots = ["dev/android/dev/android", "oversea/android"];

    public static void Build(string sources, string output)
    {
        var dataFolder = Path.Combine(output, DataRoot);
        Directory.CreateDirectory(dataFolder);
        var dataEntries = new List<ContentEntry>();
        var data = Path.Combine(sources, "data");
        if (Directory.Exists(data))
        {
            foreach (var file in Directory.EnumerateFiles(data, "*", SearchOption.AllDirectories).Order(StringComparer.Ordinal))
                dataEntries.Add(Publish(File.ReadAllBytes(file), Relative(data, file), dataFolder));
        }
        var archives = Path.Combine(sources, "archives");
        if (Directory.Exists(archives))
        {
            foreach (var folder in Directory.EnumerateDirectories(archives).Order(StringComparer.Ordinal))
                dataEntries.Add(Publish(Zip(folder), Path.GetFileName(folder) + ".zip", dataFolder));
        }
        File.WriteAllBytes(Path.Combine(dataFolder, "filelist.txt"), ContentListWriter.Write(dataEntries));
        var bundleFolder = Path.Combine(output, BundleRoot, FileVersion);
        var bundleEntries = new List<ContentEntry>();
        var bundles = Path.Combine(sources, "bundles");
        if (Directory.Exists(bundles))
        {
            foreach (var folder in Directory.EnumerateDirectories(bundles).Order(StringComparer.Ordinal))
                bundleEntries.Add(Publish(BundleWriter.Write(folder), Path.GetFileName(folder), bundleFolder));
        }
        var bundleList = BundleList(bundleEntries);
        foreach (var root in BundleListRoots)
        {
            Directory.CreateDirectory(Path.Combine(output, root));
            File.WriteAllBytes(Path.Combine(output, root, "assetbundleList.txt"), bundleList);
        }
    }

    public static string Hash(byte[] bytes) => Convert.ToHexStringLower(MD5.HashData(bytes));

    private static ContentEntry Publish(byte[] bytes, string relativePath, string folder)
    {
        var target = Path.Combine(folder, relativePath);
        Directory.CreateDirectory(Path.GetDirectoryName(target)!);
        File.WriteAllBytes(target, bytes);
        return new ContentEntry(Path.GetFileName(relativePath), relativePath, int.Parse(FileVersion, System.Globalization.CultureInfo.InvariantCulture), Hash(bytes), bytes.Length);
    }

    internal static string Relative(string root, string file) => Path.GetRelativePath(root, file).Replace('\\', '/');

    private static byte[] Zip(string folder)
    {
        using var stream = new MemoryStream();
        using (var zip = new ZipArchive(stream, ZipArchiveMode.Create, leaveOpen: true))
        {
            foreach (var file in Directory.EnumerateFiles(folder, "*", SearchOption.AllDirectories).Order(StringComparer.Ordinal))
            {
                // A fixed time keeps the archive, and so its hash, the same on every build.
                var entry = zip.CreateEntry(Relative(folder, file), CompressionLevel.Optimal);
                entry.LastWriteTime = new DateTimeOffset(2020, 1, 1, 0, 0, 0, TimeSpan.Zero);
                using var target = entry.Open();
                target.Write(File.ReadAllBytes(file));
            }
        }
        return stream.ToArray();
    }

    private static byte[] BundleList(List<ContentEntry> entries)
    {
        using var stream = new MemoryStream();
        using (var json = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true }))
        {
            json.WriteStartArray();
            foreach (var entry in entries)
            {
                json.WriteStartObject();
                json.WriteString("m_fileName", entry.FileName);
                json.WriteString("m_filePath", entry.FilePath);
                json.WriteNumber("m_fileVersion", entry.FileVersion);
                json.WriteString("m_md5", entry.Hash);
                json.WriteNumber("m_size", entry.Size);
                json.WriteBoolean("IsDownLoadFinish", false);
                json.WriteEndObject();
            }
            json.WriteEndArray();
        }
        return stream.ToArray();
    }
}

/// <summary>
/// Writes one bundle file: "WBND", format version 1 (16-bit), the bundle's name, the asset count (32-bit), then per
/// asset its kind byte, its name and its bytes (32-bit length first); names 16-bit-length-prefixed UTF-8,
/// little-endian throughout. A file at the top of the bundle folder is named by its file name without extension; a file
/// in a subfolder by its path inside the bundle folder, lower-cased, extension kept, which is how the client asks for
/// resources by path ("assets/resources/avatarhotfix/male/exp01/body01.fbx").
/// </summary>
public static class BundleWriter
{
    public static byte[] Write(string folder)
    {
        using var stream = new MemoryStream();
        using (var output = new BinaryWriter(stream, Encoding.UTF8, leaveOpen: true))
        {
            var files = Directory.EnumerateFiles(folder, "*", SearchOption.AllDirectories)
                .Select(file => (File: file, Name: AssetName(folder, file)))
                .OrderBy(file => file.Name, StringComparer.Ordinal).ToList();
            output.Write("WBND"u8);
            output.Write((ushort)1);
            Name(output, Path.GetFileName(folder));
            output.Write(files.Count);
            foreach (var (file, name) in files)
            {
                var bytes = File.ReadAllBytes(file);
                output.Write(KindOf(file));
                Name(output, name);
                output.Write(bytes.Length);
                output.Write(bytes);
            }
        }
        return stream.ToArray();
    }

    private static string AssetName(string folder, string file)
    {
        var relative = ContentBuilder.Relative(folder, file);
        return relative.Contains('/') ? relative.ToLowerInvariant() : Path.GetFileNameWithoutExtension(file);
    }

    /// <summary>Template 1, texture 2, mesh 3, text 4 (a ".clip.json" animation clip too), data 5.</summary>
    private static byte KindOf(string file) => Path.GetExtension(file).ToLowerInvariant() switch
    {
        ".template" => 1,
        ".png" => 2,
        ".mesh" or ".obj" or ".fbx" => 3,
        ".txt" or ".json" => 4,
        _ => 5,
    };

    private static void Name(BinaryWriter output, string text)
    {
        var bytes = Encoding.UTF8.GetBytes(text);
        output.Write((ushort)bytes.Length);
        output.Write(bytes);
    }
}
