namespace AvatarContent;

/// <summary>
/// The ready-made outfits: the first-login choices, the random outfits the engine asks for and the reward outfits,
/// each put together from the items of its gender so that every ID it names exists.
/// </summary>
public static class SuitContent
{
    private const int SuitsPerGender = 5;

    public static void Add(ContentSet content)
    {
        foreach (var (gender, code) in (ReadOnlySpan<(string, int)>)[("Male", 1), ("Female", 2)])
        {
            string Pick(string table, int i) => Cycle(ClothingContent.Ids(table, gender), i);
            for (var i = 0; i < SuitsPerGender; i++)
            {
                var face = i == 0 ? "Default" + gender : "Face_" + BodyContent.Expressions[i];
                var skin = BodyContent.SkinTones[(i * 2 + code) % BodyContent.SkinTones.Length].Id;
                content.Row("AvatarSignUpSuits", $"SignUp_{gender}_{i + 1}", $"{code}", face, Pick("AvatarHair", i), skin,
                    Pick("AvatarClothes", i), Pick("AvatarTrousers", i), Pick("AvatarShoes", i));
                content.Row("AvatarRandomSuits", [$"Random_{gender}_{i + 1}", $"{code}", Cycle(BodyContent.Expressions.Select(e => "Face_" + e).Skip(1).ToArray(), i),
                    Pick("AvatarHair", i + 1), BodyContent.SkinTones[(i + code) % BodyContent.SkinTones.Length].Id,
                    Pick("AvatarClothes", i + 1), Pick("AvatarTrousers", i + 1), Pick("AvatarShoes", i + 1), Pick("AvatarHands", i),
                    .. RandomAccessories(i)]);
            }
            for (var i = 0; i < 2; i++)
                content.Row("AvatarRewardSuits", $"Reward_{gender}_{i + 1}", $"{code}", Pick("AvatarHair", i + 2), Pick("AvatarClothes", i + 2),
                    Pick("AvatarTrousers", i + 2), Pick("AvatarShoes", i + 2));
        }
    }

    /// <summary>
    /// The accessory columns of a random outfit in the table's order (head, neck, shoulders, body, hands, waist, legs,
    /// special, upper-arm guard, shoulder armour, chest armour, face): some slots dressed, the others left empty.
    /// </summary>
    private static IEnumerable<string> RandomAccessories(int i)
    {
        string[] columns = ["HeadAccessory", "NeckAccessory", "ShouldersAccessory", "BodyAccessory", "HandsAccessory", "WaistAccessory", "LegsAccessory",
            "SpecialAccessory", "UpperArmGuardAccessory", "ShoulderArmorAccessory", "ChestArmorAccessory", "FaceAccessory"];
        return columns.Select((slot, column) => (column + i) % 3 == 0 ? Cycle(OrnamentContent.Ids(slot).ToArray(), i) : "");
    }

    private static string Cycle(string[] items, int i) => items[i % items.Length];
}
