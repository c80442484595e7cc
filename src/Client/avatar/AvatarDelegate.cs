using Client.Content.Tables;

namespace Client.Avatar;

/// <summary>
/// The item IDs the engine may use, per gender and slot, as {"keys":[[male slot 0..20],[female slot 0..20]]}. The nine
/// item tables are read on first use and kept by the run's <see cref="AvatarSession"/>; hidden and time-limited items
/// are listed too.
/// </summary>
public static class AvatarDelegate
{
    /// <summary>What the key list's JSON is written from.</summary>
    public sealed class AvatarGetKeysObj
    {
        public List<List<List<string>>> keys = [];
    }

    /// <summary>Two lists (male, female) of 21 slot lists each; a table that cannot be read fails here, and the next call reads again.</summary>
    public static string getAllAvatarKeys()
    {
        var keysObj = new AvatarGetKeysObj { keys = [[], []] };
        for (var slot = 0; slot < (int)ESuitItemType.EnumCount; slot++)
        {
            keysObj.keys[0].Add(getKeysListByType(slot, (int)EGenderType.Male));
            keysObj.keys[1].Add(getKeysListByType(slot, (int)EGenderType.Female));
        }
        return Json.Serialize(keysObj);
    }

    /// <summary>The IDs of one slot (0 to 20) that fit the gender, in table order; any other slot lists nothing.</summary>
    public static List<string> getKeysListByType(int type, int gender)
    {
        var tables = AvatarSession.Current.ItemTables();
        return (ESuitItemType)type switch
        {
            ESuitItemType.Face => getFaceKeysJson(tables, gender),
            ESuitItemType.Hair => getHairKeysJson(tables, gender),
            ESuitItemType.Head => getHeadKeysJson(tables, gender),
            ESuitItemType.Clothes => getClothesKeysJson(tables, gender),
            ESuitItemType.Trousers => getTrousersKeysJson(tables, gender),
            ESuitItemType.Shoes => getShoesKeysJson(tables, gender),
            ESuitItemType.Hands => getHandsKeysJson(tables, gender),
            ESuitItemType.SkinColor => getSkinColorDataTableKeysJson(tables, gender),
            >= ESuitItemType.HeadAccessory and < ESuitItemType.EnumCount => getOrnamentDataTableKeysJson(tables, gender, SuitItemTypeNames.NameOf((ESuitItemType)type)),
            _ => [],
        };
    }

    private static List<string> getFaceKeysJson(AvatarItemTables tables, int gender) => KeysFitting(tables.Face, gender, static row => row.Gender);

    private static List<string> getHairKeysJson(AvatarItemTables tables, int gender) => KeysFitting(tables.Hair, gender, static row => row.Gender);

    private static List<string> getHeadKeysJson(AvatarItemTables tables, int gender) => KeysFitting(tables.Head, gender, static row => row.Gender);

    private static List<string> getClothesKeysJson(AvatarItemTables tables, int gender) => KeysFitting(tables.Clothes, gender, static row => row.Gender);

    private static List<string> getTrousersKeysJson(AvatarItemTables tables, int gender) => KeysFitting(tables.Trousers, gender, static row => row.Gender);

    private static List<string> getShoesKeysJson(AvatarItemTables tables, int gender) => KeysFitting(tables.Shoes, gender, static row => row.Gender);

    private static List<string> getHandsKeysJson(AvatarItemTables tables, int gender) => KeysFitting(tables.Hands, gender, static row => row.Gender);

    private static List<string> getSkinColorDataTableKeysJson(AvatarItemTables tables, int gender) => KeysFitting(tables.SkinColors, gender, static row => row.Gender);

    /// <summary>The ornaments of one slot: their <c>OrnamentType</c> spells the slot's member name exactly.</summary>
    private static List<string> getOrnamentDataTableKeysJson(AvatarItemTables tables, int gender, string ornamentType) =>
        KeysFitting(tables.Ornaments, gender, static row => row.Gender, row => string.Equals(row.OrnamentType, ornamentType, StringComparison.Ordinal));

    private static List<string> KeysFitting<T>(DataTable<T> table, int gender, Func<T, int> genderOf, Func<T, bool>? inSlot = null) where T : class, IDataEntry, new()
    {
        var keys = new List<string>();
        foreach (var key in table.Keys)
        {
            if (table.GetEntry(key) is { } row && AvatarUtil.CanDressForGender(genderOf(row), gender) && (inSlot is null || inSlot(row)))
                keys.Add(key);
        }
        return keys;
    }
}
