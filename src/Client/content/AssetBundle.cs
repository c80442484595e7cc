using System.Text;

namespace Client.Content;

/// <summary>What a named asset in a bundle holds.</summary>
public enum BundleAssetKind : byte
{
    Template = 1,
    Texture = 2,
    Mesh = 3,
    Text = 4,
    Data = 5,
}

/// <summary>One named asset of a bundle: its kind and its bytes as the content tool stored them.</summary>
public sealed record BundleAsset(string Name, BundleAssetKind Kind, byte[] Bytes)
{
    public string Text => Encoding.UTF8.GetString(Bytes);
}

/// <summary>A bundle read off the main thread: <see cref="Bundle"/> is set (or stays nothing) before <see cref="IsDone"/>.</summary>
public sealed class BundleLoad
{
    private volatile bool _done;

    public BundleLoad(string path) => ThreadPool.QueueUserWorkItem(_ =>
    {
        Bundle = AssetBundle.TryLoad(path, out var failure);
        Failure = failure;
        _done = true;
    });

    public bool IsDone => _done;

    public AssetBundle? Bundle { get; private set; }

    public string? Failure { get; private set; }
}

/// <summary>A bundle file that is not one this client can read, with what was wrong.</summary>
public sealed class AssetBundleFormatException(string message, Exception? inner = null) : Exception(message, inner);

/// <summary>
/// A bundle of named assets in one file: the magic "WBND", a format version (16-bit, 1), the bundle's name, the
/// asset count (32-bit), then per asset its kind (a byte), its name and its byte length (32-bit) and bytes. Names are
/// 16-bit-length-prefixed UTF-8; numbers are little-endian. Loaded whole, at once or in the background.
/// </summary>
public sealed partial class AssetBundle
{
    public const string Magic = "WBND";
    public const ushort FormatVersion = 1;
    public const int MaxAssets = 1 << 16;
    public const long MaxBytes = 1L << 30;

    private readonly Dictionary<string, BundleAsset> _assets;

    private AssetBundle(string name, Dictionary<string, BundleAsset> assets)
    {
        this.name = name;
        _assets = assets;
    }

    /// <summary>The bundle's own name, as stored in the file.</summary>
    public string name { get; }

    public bool IsUnloaded { get; private set; }

    public IReadOnlyCollection<string> GetAllAssetNames() => _assets.Keys;

    public BundleAsset? LoadAsset(string assetName) => !IsUnloaded && _assets.TryGetValue(assetName, out var asset) ? asset : null;

    /// <summary>Drops the assets; with <paramref name="unloadAllLoadedObjects"/> also what was loaded from them.</summary>
    public void Unload(bool unloadAllLoadedObjects)
    {
        IsUnloaded = true;
        if (unloadAllLoadedObjects)
        {
            _assets.Clear();
            _loaded.Clear();
        }
    }

    /// <summary>The bundle in the file; a file that is not a bundle is an <see cref="AssetBundleFormatException"/>.</summary>
    public static AssetBundle LoadFromFile(string path)
    {
        var length = new FileInfo(path).Length;
        if (length > MaxBytes)
            throw new AssetBundleFormatException($"{path} is {length} bytes, over the {MaxBytes} a bundle may have.");
        using var reader = new BinaryReader(File.OpenRead(path), Encoding.UTF8);
        try
        {
            return Read(reader, length);
        }
        catch (EndOfStreamException exception)
        {
            throw new AssetBundleFormatException($"{path} ends inside its assets.", exception);
        }
    }

    /// <summary>The bundle, or nothing with the reason when the file is missing or unreadable; safe off the main thread.</summary>
    public static AssetBundle? TryLoad(string path, out string? failure)
    {
        failure = null;
        try
        {
            if (File.Exists(path))
                return LoadFromFile(path);
            failure = $"The bundle {path} does not exist.";
        }
        catch (Exception exception) when (exception is AssetBundleFormatException or IOException or UnauthorizedAccessException)
        {
            failure = $"The bundle {path} could not be loaded: {exception.Message}";
        }
        return null;
    }

    public static void Write(Stream output, string bundleName, IReadOnlyList<BundleAsset> assets)
    {
        using var writer = new BinaryWriter(output, Encoding.UTF8, leaveOpen: true);
        writer.Write(Encoding.ASCII.GetBytes(Magic));
        writer.Write(FormatVersion);
        WriteName(writer, bundleName);
        writer.Write(assets.Count);
        foreach (var asset in assets)
        {
            writer.Write((byte)asset.Kind);
            WriteName(writer, asset.Name);
            writer.Write(asset.Bytes.Length);
            writer.Write(asset.Bytes);
        }
    }

    private static AssetBundle Read(BinaryReader reader, long length)
    {
        if (Encoding.ASCII.GetString(reader.ReadBytes(4)) != Magic)
            throw new AssetBundleFormatException("The file is not a bundle (no \"WBND\" at its start).");
        var version = reader.ReadUInt16();
        if (version != FormatVersion)
            throw new AssetBundleFormatException($"The bundle has format version {version}; this client reads {FormatVersion}.");
        var bundleName = ReadName(reader);
        var count = reader.ReadInt32();
        if (count is < 0 or > MaxAssets)
            throw new AssetBundleFormatException($"The bundle declares {count} assets; at most {MaxAssets} are allowed.");
        var assets = new Dictionary<string, BundleAsset>(count, StringComparer.Ordinal);
        for (var i = 0; i < count; i++)
        {
            var kind = (BundleAssetKind)reader.ReadByte();
            if (!Enum.IsDefined(kind))
                throw new AssetBundleFormatException($"Asset {i} of the bundle has the unknown kind {(byte)kind}.");
            var assetName = ReadName(reader);
            var size = reader.ReadInt32();
            if (size < 0 || size > length - reader.BaseStream.Position)
                throw new AssetBundleFormatException($"Asset '{assetName}' declares {size} bytes, more than the file holds.");
            if (!assets.TryAdd(assetName, new BundleAsset(assetName, kind, reader.ReadBytes(size))))
                throw new AssetBundleFormatException($"The bundle holds two assets named '{assetName}'.");
        }
        return new AssetBundle(bundleName, assets);
    }

    private static void WriteName(BinaryWriter writer, string text)
    {
        var bytes = Encoding.UTF8.GetBytes(text);
        writer.Write(checked((ushort)bytes.Length));
        writer.Write(bytes);
    }

    private static string ReadName(BinaryReader reader)
    {
        var size = reader.ReadUInt16();
        var bytes = reader.ReadBytes(size);
        if (bytes.Length != size)
            throw new EndOfStreamException();
        return Encoding.UTF8.GetString(bytes);
    }
}
