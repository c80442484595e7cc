/*
 * Lets the player put pieces on a model and take them off again, section by section. InitData
 * clones the sections from the template and makes their tile lists, then InitContents fills them
 * from the item tables. Tile listeners dress the model directly; for the sections other than Head
 * they go through Wearing, which uses m_isWearClothes to decide whether an off event may undress.
 * SetSelectedItem reads the model back, marks the tiles and brings those flags in line, so it must
 * follow each build.
 */
namespace Client.Avatar.Editor;

/// <summary>
/// The hub layout's clothes panel: one scrolling page of five stacked sections (head, clothes, trousers, shoes,
/// hands) made from one section template, all built at once. Turning a worn piece's tile off takes the piece off.
/// </summary>
public sealed class AvatarClothesContent : Behaviour
{
    /// <summary>
    /// The values index the sections, the tile lists and m_isWearClothes. Enum.GetNames returns
    /// names in value order, so title i belongs to section i; a new member needs a higher
    /// SectionCount and an arm in SlotOf.
    /// </summary>
    public enum EContentType
    {
        Head = 0,
        Clothes = 1,
        Trousers = 2,
        Shoes = 3,
        Hands = 4,
    }

    private const int SectionCount = 5;
    private static readonly string[] s_titles = Enum.GetNames<EContentType>();

    public EGenderType m_curGenderType = EGenderType.Male;
    public SceneObject? m_ContentTemplate;
    public RectTransform? m_ScrollContent;
    public AvatarVariationsNew? m_avatarVarians;
    public IReadOnlyDictionary<string, AvatarHeadDataEntry>? m_avatarHeadDataEntryDic;
    public IReadOnlyDictionary<string, AvatarClothesDataEntry>? m_avatarClothesDataEntryDic;
    public IReadOnlyDictionary<string, AvatarTrousersDataEntry>? m_avatarTrousersDataEntryDic;
    public IReadOnlyDictionary<string, AvatarShoesDataEntry>? m_avatarShoesDataEntryDic;
    public IReadOnlyDictionary<string, AvatarHandsDataEntry>? m_avatarHandsDataEntryDic;
    /// <summary>
    /// Whether each section's piece counts as worn. The flag belongs to the section, not to a tile,
    /// and the Head entry stays false because head tiles do not use Wearing.
    /// </summary>
    public bool[] m_isWearClothes = new bool[SectionCount];
    public List<SceneObject>[] m_waitForRecycleItems = [];
    public List<SceneObject>[] m_recycledItems = [];
    public List<SceneObject>[] m_contentItems = [];
    public SceneObject[] m_contents = [];

    public void InitData(AvatarVariationsNew varians)
    {
        m_avatarVarians = varians;
        m_curGenderType = varians.GetCurGender();
        m_waitForRecycleItems = AvatarPanelTiles.NewLists(SectionCount);
        m_recycledItems = AvatarPanelTiles.NewLists(SectionCount);
        m_contentItems = AvatarPanelTiles.NewLists(SectionCount);
        // The sections and lists must be there before InitContents, since Build takes them by
        // index.
        m_contents = AvatarPanelTiles.MakeSections(m_ContentTemplate, s_titles);
        InitContents();
    }

    /// <summary>Builds every section for the model's gender, marks the worn pieces and stacks the page.</summary>
    public void InitContents()
    {
        if (m_avatarVarians is not { } model)
            return;
        m_avatarHeadDataEntryDic = AvatarHeadDataTable.Create().GetAllEntry();
        // A head tile turned off brings back the default head and needs no worn flag.
        Build(EContentType.Head, model, m_avatarHeadDataEntryDic.Values, row => new ItemRow(row.ID, row.DisplayName, row.Icon, row.Gender, row.Status),
            row => on => { if (on) model.SetHeadByEntry(row); else model.SetDefaultHead(); });
        m_avatarClothesDataEntryDic = AvatarClothesDataTable.Create().GetAllEntry();
        Build(EContentType.Clothes, model, m_avatarClothesDataEntryDic.Values, row => new ItemRow(row.ID, row.DisplayName, row.Icon, row.Gender, row.Status),
            row => Wearing(EContentType.Clothes, takeOff => model.SetClothesByClothesData(row, takeOff)));
        m_avatarTrousersDataEntryDic = AvatarTrousersDataTable.Create().GetAllEntry();
        Build(EContentType.Trousers, model, m_avatarTrousersDataEntryDic.Values, row => new ItemRow(row.ID, row.DisplayName, row.Icon, row.Gender, row.Status),
            row => Wearing(EContentType.Trousers, takeOff => model.SetTrousersByData(row, takeOff)));
        m_avatarShoesDataEntryDic = AvatarShoesDataTable.Create().GetAllEntry();
        Build(EContentType.Shoes, model, m_avatarShoesDataEntryDic.Values, row => new ItemRow(row.ID, row.DisplayName, row.Icon, row.Gender, row.Status),
            row => Wearing(EContentType.Shoes, takeOff => model.SetShoesByData(row, takeOff)));
        m_avatarHandsDataEntryDic = AvatarHandsDataTable.Create().GetAllEntry();
        Build(EContentType.Hands, model, m_avatarHandsDataEntryDic.Values, row => new ItemRow(row.ID, row.DisplayName, row.Icon, row.Gender, row.Status),
            row => Wearing(EContentType.Hands, takeOff => model.SetHandsByData(row, takeOff)));
        // Marking follows the builds so that the new tiles are marked and the worn flags match
        // them; stacking comes after the sections are filled.
        SetSelectedItem();
        AvatarPanelTiles.StackSections(m_contents, m_ScrollContent);
    }

    /// <summary>
    /// Marks every section's worn piece without dressing anything. A marked piece counts as worn, so that turning
    /// its tile off takes it off as it would after the player had chosen it.
    /// </summary>
    public void SetSelectedItem()
    {
        if (m_avatarVarians is not { } model)
            return;
        for (var i = 0; i < m_contentItems.Length; i++)
        {
            // If the shoes the model wears have a tile, section 3 is marked and m_isWearClothes[3]
            // becomes true; if no tile matches, it becomes false and a later off event in that
            // section does nothing.
            var marked = AvatarPanelTiles.MarkTiles(m_contentItems[i], model.GetCurSuitDressItemID(SlotOf((EContentType)i)));
            if (i != (int)EContentType.Head)
                m_isWearClothes[i] = marked;
        }
    }

    public void GenderChanged()
    {
        InitContents();
        SetSelectedItem();
    }

    protected override void OnEnable()
    {
        if (m_avatarVarians is not { } model)
            return;
        if (model.GetCurGender() != m_curGenderType)
            InitContents();
        // Runs even when the gender is unchanged, as the model may have been dressed elsewhere
        // while the panel was disabled.
        SetSelectedItem();
    }

    protected override void LateUpdate()
    {
        // Waiting list i is paired with recycled list i, so tiles are reused only within their
        // section.
        for (var i = 0; i < m_waitForRecycleItems.Length; i++)
            AvatarPanelTiles.RecycleReleased(m_waitForRecycleItems[i], m_recycledItems[i]);
    }

    /// <summary>
    /// The last arm serves Hands (4), but it also catches undefined values, so a new section
    /// without its own arm would be treated as hands.
    /// </summary>
    public static ESuitItemType SlotOf(EContentType section) => section switch
    {
        EContentType.Head => ESuitItemType.Head,
        EContentType.Clothes => ESuitItemType.Clothes,
        EContentType.Trousers => ESuitItemType.Trousers,
        EContentType.Shoes => ESuitItemType.Shoes,
        _ => ESuitItemType.Hands,
    };

    /// <summary>On: the piece goes on. Off: the piece comes off, only when this section's piece was worn.</summary>
    private Action<bool> Wearing(EContentType section, Action<bool> dress) => on =>
    {
        // For trousers (2), on sets flag 2 and calls SetTrousersByData(row, false); off then
        // clears the flag and calls it with true. A second off finds the flag false and leaves the
        // model alone.
        var i = (int)section;
        if (on)
        {
            m_isWearClothes[i] = true;
            dress(false);
        }
        else if (m_isWearClothes[i])
        {
            // Cleared before the call, so another off event raised while the piece comes off
            // cannot take it off twice.
            m_isWearClothes[i] = false;
            dress(true);
        }
    };

    private void Build<TRow>(EContentType section, AvatarVariationsNew model, IEnumerable<TRow> rows, Func<TRow, ItemRow?> columns, Func<TRow, Action<bool>> listener)
    {
        var i = (int)section;
        // TileLists takes the shown, recycled and waiting lists in that order; they share one
        // type, so the compiler would not notice a swap.
        AvatarPanelTiles.BuildHubSection(model, m_contents[i], new TileLists(m_contentItems[i], m_recycledItems[i], m_waitForRecycleItems[i]),
            AvatarPanelTiles.ItemSectionExtra, rows, columns, listener);
    }
}
