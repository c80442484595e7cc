using SkiaSharp;

namespace AvatarContent;

/// <summary>
/// Everything the generator makes, by resource path ("Male/Exp01/Body_Torso", "Items/Textures/Red"): part meshes,
/// PNG pictures, animation clips, and the rows of each item table in the order they were added.
/// </summary>
public sealed class ContentSet
{
    public const string SkinTexture = "Skin/Textures/Skin";

    public SortedDictionary<string, Mesh> Meshes { get; } = new(StringComparer.Ordinal);

    public SortedDictionary<string, byte[]> Pictures { get; } = new(StringComparer.Ordinal);

    public SortedDictionary<string, string> Clips { get; } = new(StringComparer.Ordinal);

    public Dictionary<string, List<string[]>> Rows { get; } = new(StringComparer.Ordinal);

    private readonly HashSet<string> _models = new(StringComparer.Ordinal);

    public void Row(string table, params string[] cells)
    {
        if (!Rows.TryGetValue(table, out var rows))
            Rows.Add(table, rows = []);
        rows.Add(cells);
    }

    /// <summary>
    /// The model <paramref name="id"/>: its mesh-setting row (mesh, main texture, whether the skin under it shows) and,
    /// the first time its path is named, its mesh. Returns the id, for the item row that names it.
    /// </summary>
    public string Model(string id, string resPath, Func<PartMeshBuilder> shape, string mainTexture, bool showSkin)
    {
        AddMesh(resPath, shape);
        if (_models.Add(id))
            Row("AvatarFbxSetting", id, resPath, mainTexture, "", "", showSkin ? "true" : "false", "Generated");
        return id;
    }

    public void AddMesh(string resPath, Func<PartMeshBuilder> shape)
    {
        if (!Meshes.ContainsKey(resPath))
            Meshes.Add(resPath, shape().Build(resPath[(resPath.LastIndexOf('/') + 1)..]));
    }

    /// <summary>The cloth texture of a colour, drawn once: "Items/Textures/&lt;name&gt;".</summary>
    public string Cloth(string name, SKColor colour) => Picture("Items/Textures/" + name, () => global::AvatarContent.Pictures.Swatch(colour));

    /// <summary>The icon of an item, "Icons/Textures/&lt;slot&gt;/&lt;item id&gt;".</summary>
    public string Icon(string slot, string itemId, IconGlyph glyph, SKColor colour) => Picture($"Icons/Textures/{slot}/{itemId}", () => global::AvatarContent.Pictures.Icon(glyph, colour));

    public string Picture(string path, Func<byte[]> draw)
    {
        if (!Pictures.ContainsKey(path))
            Pictures.Add(path, draw());
        return path;
    }
}
