using Client.Avatar;

namespace Client.Avatar.Editor;

/// <summary>
/// The eight item tables the search panels read, once per panel, and what each category means to the model: which
/// slot's worn ID marks a tile, and which operation puts a row on or takes it off. Categories are numbered as the
/// panels' content types: clothes, trousers, shoes, hands, head, face, hair, ornaments.
/// </summary>
public sealed class AvatarSearchCatalog
{
    public const int Categories = 8;
    public const int Ornaments = 7;

    private static readonly string[] s_names = ["Clothes", "Trousers", "Shoes", "Hands", "Head", "Face", "Hair", "Ornaments"];

    private static readonly ESuitItemType[] s_slots =
    [
        ESuitItemType.Clothes, ESuitItemType.Trousers, ESuitItemType.Shoes, ESuitItemType.Hands,
        ESuitItemType.Head, ESuitItemType.Face, ESuitItemType.Hair,
    ];

    public readonly AvatarShoesDataTable m_shoesDataTable = AvatarShoesDataTable.Create();
    public readonly AvatarHandsDataTable m_handsDataTable = AvatarHandsDataTable.Create();
    public readonly AvatarClothesDataTable m_clothesDataTable = AvatarClothesDataTable.Create();
    public readonly AvatarHairDataTable m_hairDataTable = AvatarHairDataTable.Create();
    public readonly AvatarHeadDataTable m_headDataTable = AvatarHeadDataTable.Create();
    public readonly AvatarFaceDataTable m_faceDataTable = AvatarFaceDataTable.Create();
    public readonly AvatarOrnamentDataTable m_ornamentDataTable = AvatarOrnamentDataTable.Create();
    public readonly AvatarTrousersDataTable m_trousersDataTable = AvatarTrousersDataTable.Create();

    /// <summary>The category's name, also the text of its tab or section title.</summary>
    public static string Name(int category) => s_names[category];

    /// <summary>Every row of the category in table order: faces are listed without an icon.</summary>
    public List<AvatarSearchPopMobile.SearchItemData> Rows(int category) => category switch
    {
        0 => Read(m_clothesDataTable.Values, static row => new(row.ID, row.Icon, row.DisplayName, row.Gender)),
        1 => Read(m_trousersDataTable.Values, static row => new(row.ID, row.Icon, row.DisplayName, row.Gender)),
        2 => Read(m_shoesDataTable.Values, static row => new(row.ID, row.Icon, row.DisplayName, row.Gender)),
        3 => Read(m_handsDataTable.Values, static row => new(row.ID, row.Icon, row.DisplayName, row.Gender)),
        4 => Read(m_headDataTable.Values, static row => new(row.ID, row.Icon, row.DisplayName, row.Gender)),
        5 => Read(m_faceDataTable.Values, static row => new(row.ID, "", row.DisplayName, row.Gender)),
        6 => Read(m_hairDataTable.Values, static row => new(row.ID, row.Icon, row.DisplayName, row.Gender)),
        Ornaments => Read(m_ornamentDataTable.Values, static row => new(row.ID, row.Icon, row.DisplayName, row.Gender)),
        _ => [],
    };

    /// <summary>The row's gender fits the model's, and its lower-cased name holds <paramref name="lowerText"/> (the empty text fits every name).</summary>
    public static bool Matches(AvatarSearchPopMobile.SearchItemData item, string lowerText, EGenderType gender) =>
        AvatarUtil.CanDressForGender(item.Gender, (int)gender)
        && item.DisplayName.ToLowerInvariant().Contains(lowerText, StringComparison.Ordinal);

    /// <summary>
    /// The slot an item of the category fills: a fixed slot, or for an ornament the slot its row names (none for a
    /// row the table lacks). Ornament tiles of one slot share a toggle group, so one accessory never takes off another's.
    /// </summary>
    public string? SlotOf(int category, string id) =>
        category == Ornaments ? m_ornamentDataTable.GetEntry(id)?.OrnamentType : SuitItemTypeNames.NameOf(s_slots[category]);

    /// <summary>Whether the model wears exactly this row in the category's slot.</summary>
    public bool IsWorn(AvatarVariationsNew model, int category, string id)
    {
        var worn = category == Ornaments
            ? m_ornamentDataTable.GetEntry(id) is { } row ? model.GetCurOrnamentItemIDByType(row.OrnamentType) : null
            : model.GetCurSuitDressItemID(s_slots[category]);
        return !string.IsNullOrEmpty(worn) && worn == id;
    }

    /// <summary>Puts the row of <paramref name="id"/> on (<paramref name="on"/>) or takes it off, through the category's operation.</summary>
    public void Dress(AvatarVariationsNew model, int category, string id, bool on)
    {
        var clear = !on;
        switch (category)
        {
            case 0: model.SetClothesByClothesData(m_clothesDataTable.GetEntry(id), clear); break;
            case 1: model.SetTrousersByData(m_trousersDataTable.GetEntry(id), clear); break;
            case 2: model.SetShoesByData(m_shoesDataTable.GetEntry(id), clear); break;
            case 3: model.SetHandsByData(m_handsDataTable.GetEntry(id), clear); break;
            case 4: model.SetHeadByEntry(on ? m_headDataTable.GetEntry(id) : null); break;
            case 5: model.UpdateFace(on ? m_faceDataTable.GetEntry(id) : null); break;
            case 6: model.SetHairByData(m_hairDataTable.GetEntry(id), clear, false); break;
            case Ornaments: model.SetOrnamentByData(m_ornamentDataTable.GetEntry(id), clear); break;
            default: throw new ArgumentOutOfRangeException(nameof(category), category, "No item category has this number.");
        }
    }

    private static List<AvatarSearchPopMobile.SearchItemData> Read<T>(IEnumerable<T> rows, Func<T, AvatarSearchPopMobile.SearchItemData> read) => [.. rows.Select(read)];
}
