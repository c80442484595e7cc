using Client.Content.Tables;

namespace Client.Avatar;

/// <summary>
/// The item IDs the engine may use, per gender and slot, as {"keys":[[male slot 0..20],[female slot 0..20]]}. The nine
/// item tables are read on first use and kept for the process; hidden and time-limited items are listed too.
/// </summary>
public static class AvatarDelegate
{
    /// <summary>What the key list's JSON is written from.</summary>
    public sealed class AvatarGetKeysObj
    {
        public List<List<List<string>>> keys = [];
    }

    private static AvatarShoesDataTable? m_shoesDataTable;
    private static AvatarHandsDataTable? m_handsDataTable;
    private static AvatarClothesDataTable? m_clothesDataTable;
    private static AvatarHairDataTable? m_hairDataTable;
    private static AvatarHeadDataTable? m_headDataTable;
    private static AvatarFaceDataTable? m_faceDataTable;
    private static AvatarOrnamentDataTable? m_ornamentDataTable;
    private static AvatarTrousersDataTable? m_trousersDataTable;
    private static AvatarSkinColorDataTable? m_skinColorDataTable;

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
        ReadTables();
        return (ESuitItemType)type switch
        {
            ESuitItemType.Face => getFaceKeysJson(gender),
            ESuitItemType.Hair => getHairKeysJson(gender),
            ESuitItemType.Head => getHeadKeysJson(gender),
            ESuitItemType.Clothes => getClothesKeysJson(gender),
            ESuitItemType.Trousers => getTrousersKeysJson(gender),
            ESuitItemType.Shoes => getShoesKeysJson(gender),
            ESuitItemType.Hands => getHandsKeysJson(gender),
            ESuitItemType.SkinColor => getSkinColorDataTableKeysJson(gender),
            >= ESuitItemType.HeadAccessory and < ESuitItemType.EnumCount => getOrnamentDataTableKeysJson(gender, SuitItemTypeNames.NameOf((ESuitItemType)type)),
            _ => [],
        };
    }

    /// <summary>The tables are read again on the next request, for a fresh run in the same process.</summary>
    internal static void RestoreStartValues() => m_shoesDataTable = null;

    // Read together, in this order, and kept only once all nine have been read.
    private static void ReadTables()
    {
        if (m_shoesDataTable is not null)
            return;
        var shoes = AvatarShoesDataTable.Create();
        m_handsDataTable = AvatarHandsDataTable.Create();
        m_clothesDataTable = AvatarClothesDataTable.Create();
        m_hairDataTable = AvatarHairDataTable.Create();
        m_headDataTable = AvatarHeadDataTable.Create();
        m_faceDataTable = AvatarFaceDataTable.Create();
        m_ornamentDataTable = AvatarOrnamentDataTable.Create();
        m_trousersDataTable = AvatarTrousersDataTable.Create();
        m_skinColorDataTable = AvatarSkinColorDataTable.Create();
        m_shoesDataTable = shoes;
    }

    private static List<string> getFaceKeysJson(int gender) => KeysFitting(m_faceDataTable!, gender, static row => row.Gender);

    private static List<string> getHairKeysJson(int gender) => KeysFitting(m_hairDataTable!, gender, static row => row.Gender);

    private static List<string> getHeadKeysJson(int gender) => KeysFitting(m_headDataTable!, gender, static row => row.Gender);

    private static List<string> getClothesKeysJson(int gender) => KeysFitting(m_clothesDataTable!, gender, static row => row.Gender);

    private static List<string> getTrousersKeysJson(int gender) => KeysFitting(m_trousersDataTable!, gender, static row => row.Gender);

    private static List<string> getShoesKeysJson(int gender) => KeysFitting(m_shoesDataTable!, gender, static row => row.Gender);

    private static List<string> getHandsKeysJson(int gender) => KeysFitting(m_handsDataTable!, gender, static row => row.Gender);

    private static List<string> getSkinColorDataTableKeysJson(int gender) => KeysFitting(m_skinColorDataTable!, gender, static row => row.Gender);

    /// <summary>The ornaments of one slot: their <c>OrnamentType</c> spells the slot's member name exactly.</summary>
    private static List<string> getOrnamentDataTableKeysJson(int gender, string ornamentType) =>
        KeysFitting(m_ornamentDataTable!, gender, static row => row.Gender, row => string.Equals(row.OrnamentType, ornamentType, StringComparison.Ordinal));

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
