using System.Text.Json;

namespace Crowd;

/// <summary>
/// The outfits the crowd wears: the avatar tables' random suits, each as a "CurrentDress" in the form the platform
/// stores (the 21 slots of the dress list: face, hair, head, clothes, trousers, shoes, hands, skin, then the
/// ornament slots, left empty).
/// </summary>
public sealed class Outfits
{
    private static readonly string[] s_emptyOrnaments =
    [
        "Empty_Head", "Empty_Neck", "Empty_Shoulders", "Empty_Body", "Empty_Hands", "Empty_Waist", "Empty_Legs",
        "Empty_Special", "Empty_UpperArmGuard", "Empty_ShoulderArmor", "Empty_ChestArmor", "Empty_Face", "Empty_Wrist",
    ];

    private Outfits(List<(string Name, string Json)> all) => All = all;

    /// <summary>Each suit's table id and its outfit JSON.</summary>
    public IReadOnlyList<(string Name, string Json)> All { get; }

    public static Outfits FromTable()
    {
        using var stream = typeof(Outfits).Assembly.GetManifestResourceStream("AvatarRandomSuits.csv")
            ?? throw new InvalidOperationException("The crowd tool was built without its AvatarRandomSuits.csv.");
        using var reader = new StreamReader(stream);
        return Parse(reader.ReadToEnd());
    }

    /// <summary>The suits of a table whose first line names its columns and whose second gives their types.</summary>
    public static Outfits Parse(string table)
    {
        var lines = table.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        var columns = lines[0].Split(',').Select((name, index) => (name, index)).ToDictionary(c => c.name, c => c.index);
        var outfits = new List<(string, string)>();
        foreach (var line in lines.Skip(2))
        {
            var cells = line.Split(',');
            string Cell(string column) => columns.TryGetValue(column, out var at) && at < cells.Length ? cells[at] : "";
            var gender = int.Parse(Cell("Gender"), System.Globalization.CultureInfo.InvariantCulture);
            var plain = gender == 2 ? "DefaultFemale" : "DefaultMale";
            var dress = new[] { Cell("Face"), Cell("Hair"), plain, Cell("Clothes"), Cell("Trousers"), Cell("Shoes"), Cell("Hands"), Cell("SkinColor") }
                .Select(id => id.Length == 0 ? plain : id).Concat(s_emptyOrnaments);
            var outfit = new
            {
                name = "CurrentDress",
                skinColor = new { r = 1, g = 1, b = 1, a = 1 },
                gender,
                boneSizeList = new[] { 1, 1, 1 },
                curDressList = dress,
                ornamentsKeys = Array.Empty<string>(),
                ornamentsValues = Array.Empty<string>(),
            };
            outfits.Add((Cell("ID"), JsonSerializer.Serialize(outfit)));
        }
        if (outfits.Count == 0)
            throw new InvalidDataException("The random suits table holds no suit.");
        return new Outfits(outfits);
    }
}
