using System.Text.Json;

namespace Client.Avatar;

/// <summary>An avatar outfit as its JSON text carries it: a name, a gender (1 male, 2 female) and 21 dress entries, one per item type.</summary>
public sealed record AvatarSuitData
{
    public const int ItemTypes = 21;

    private static readonly string[] s_emptyAccessories =
        ["Empty_Head", "Empty_Neck", "Empty_Shoulders", "Empty_Body", "Empty_Hands", "Empty_Waist", "Empty_Legs", "Empty_Special",
         "Empty_UpperArmGuard", "Empty_ShoulderArmor", "Empty_ChestArmor", "Empty_Face", "Empty_Wrist"];

    public string name { get; init; } = "";
    public int gender { get; init; }
    public List<string> dressList { get; init; } = [];

    public static AvatarSuitData DefaultMale() => Default("DefaultMale", 1);

    public static AvatarSuitData DefaultFemale() => Default("DefaultFemale", 2);

    public string ToJson() => JsonSerializer.Serialize(this);

    private static AvatarSuitData Default(string name, int gender) =>
        new() { name = name, gender = gender, dressList = [.. Enumerable.Repeat(name, 8), .. s_emptyAccessories] };
}

/// <summary>The avatar item keys by gender and item type, as the engine asks for them.</summary>
public static class AvatarDelegate
{
    /// <summary>{"keys": [gender 1, gender 2]}, each 21 lists of item keys; the item tables are empty until the avatar system loads them.</summary>
    public static string getAllAvatarKeys()
    {
        var perGender = Enumerable.Range(0, 2).Select(_ => Enumerable.Range(0, AvatarSuitData.ItemTypes).Select(_ => Array.Empty<string>()).ToArray()).ToArray();
        return JsonSerializer.Serialize(new { keys = perGender });
    }
}
