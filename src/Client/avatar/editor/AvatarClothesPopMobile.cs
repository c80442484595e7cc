/*
 * Builds and shows the tiles of one clothing category at a time, and dresses the model when a tile
 * is switched on. InitData must run first: it stores the model, creates the per-tab lists and
 * flags, wires the tab toggles and opens Clothes. From then on tab events and OnEnable all go
 * through SelectedTagChanged, which builds the tab if needed through BuildTab and BuildItems and
 * then has SetSelectedItem mark the worn piece. An EContentType value serves as the index into the
 * per-tab arrays, so these must stay in the same order.
 */
namespace Client.Avatar.Editor;

/// <summary>
/// The mobile layout's clothes panel: five tabs (clothes, trousers, shoes, hat, hands), one shown at a time and each
/// built the first time it is shown for the model's gender. A piece is changed by choosing another tile.
/// </summary>
public sealed class AvatarClothesPopMobile : Behaviour
{
    /// <summary>
    /// The values index the per-tab arrays and the names are used to look up the tabs, so renaming
    /// or renumbering a member also affects the panel's template.
    /// </summary>
    public enum EContentType
    {
        Clothes = 0,
        Trousers = 1,
        Shoes = 2,
        Hat = 3,
        Hands = 4,
    }

    /// <summary>
    /// Sizes the flags and lists made in InitData; it has to cover the highest EContentType value,
    /// so 5 gives indexes 0 to 4.
    /// </summary>
    public readonly int m_ContentCount = 5;
    public bool[] m_isInit = [];
    public AvatarItemTemplate? m_itemTemplate;
    /// <summary>
    /// The gender the last build was made for. The initial value does not matter for a first build,
    /// because the tab's m_isInit flag is still false then.
    /// </summary>
    public EGenderType m_curGenderType = EGenderType.Male;
    public SceneObject?[] m_Contents = [];
    public SceneObject?[] m_TagTitlesLabels = [];
    public int m_curActiveContentIdx;
    public AvatarVariationsNew? m_avatarVarians;
    /// <summary>
    /// Stays null until the Hat tab is first built, like the other tables for their own tabs; it is
    /// then kept, so a rebuild for another gender does not fetch it again.
    /// </summary>
    public IReadOnlyDictionary<string, AvatarOrnamentDataEntry>? m_avatarOrnamentDataEntryDic;
    public IReadOnlyDictionary<string, AvatarClothesDataEntry>? m_avatarClothesDataEntryDic;
    public IReadOnlyDictionary<string, AvatarTrousersDataEntry>? m_avatarTrousersDataEntryDic;
    public IReadOnlyDictionary<string, AvatarShoesDataEntry>? m_avatarShoesDataEntryDic;
    public IReadOnlyDictionary<string, AvatarHandsDataEntry>? m_avatarHandsDataEntryDic;
    public List<SceneObject>[] m_recycledObjects = [];
    public List<SceneObject>[] m_contentObjects = [];
    public List<SceneObject>[] m_waitForRecycleItems = [];
    public readonly int m_itemLeftPadding = AvatarPanelTiles.MobileLeftPadding;

    /// <summary>
    /// Meant to run once per panel, since a second call would add the tab listeners again. The
    /// lists and flags come before the first SelectedTagChanged, which indexes them.
    /// </summary>
    public void InitData(AvatarVariationsNew varians)
    {
        m_avatarVarians = varians;
        m_recycledObjects = AvatarPanelTiles.NewLists(m_ContentCount);
        m_contentObjects = AvatarPanelTiles.NewLists(m_ContentCount);
        m_waitForRecycleItems = AvatarPanelTiles.NewLists(m_ContentCount);
        m_isInit = new bool[m_ContentCount];
        WireTabs();
        // Set silently, so the listener just wired does not fire and the call below is the one
        // that opens the tab.
        if (AvatarPanelTiles.TabToggle(transform, nameof(EContentType.Clothes)) is { } clothesTab)
            clothesTab.SetIsOnWithoutNotify(true);
        SelectedTagChanged((int)EContentType.Clothes);
    }

    public void ShowClothesContent() => SelectedTagChanged((int)EContentType.Clothes);

    public void ShowTrousersContent() => SelectedTagChanged((int)EContentType.Trousers);

    public void ShowShoesContent() => SelectedTagChanged((int)EContentType.Shoes);

    public void ShowHatContent() => SelectedTagChanged((int)EContentType.Hat);

    public void ShowHandsContent() => SelectedTagChanged((int)EContentType.Hands);

    /// <summary>Shows tab <paramref name="index"/> when its tab toggle is on, building it first when it is not built for the model's gender.</summary>
    public void SelectedTagChanged(int index)
    {
        // Rejects a call before InitData and an index outside the enum, such as 5, before any
        // array is indexed.
        if (m_avatarVarians is not { } model || !Enum.IsDefined((EContentType)index)
            || !AvatarPanelTiles.ShowTab(transform, ((EContentType)index).ToString(), index, m_Contents, m_TagTitlesLabels))
            return;
        // Stored before SetSelectedItem, which reads the active tab from this field.
        m_curActiveContentIdx = index;
        if (!m_isInit[index] || model.GetCurGender() != m_curGenderType)
        {
            m_curGenderType = model.GetCurGender();
            m_isInit[index] = true;
            BuildTab((EContentType)index, model);
        }
        // Runs even when nothing was rebuilt, as the model may have changed clothes since the tab
        // was last shown.
        SetSelectedItem();
    }

    /// <summary>Marks the active tab's worn piece without dressing anything.</summary>
    public void SetSelectedItem()
    {
        if (m_avatarVarians is not { } model || m_contentObjects.Length == 0)
            return;
        var tab = (EContentType)m_curActiveContentIdx;
        AvatarPanelTiles.MarkTiles(m_contentObjects[m_curActiveContentIdx], model.GetCurSuitDressItemID(SlotOf(tab)));
    }

    protected override void OnEnable()
    {
        if (m_avatarVarians is not { } model)
            return;
        // Clears the flags of all five tabs, so those not on screen are also rebuilt when next
        // shown. m_curGenderType is left for SelectedTagChanged to update.
        if (model.GetCurGender() != m_curGenderType)
            Array.Clear(m_isInit);
        SelectedTagChanged(m_curActiveContentIdx);
    }

    protected override void LateUpdate()
    {
        // Each tab's waiting tiles go back to that same tab's recycled list. Before InitData the
        // array is empty and the loop does nothing.
        for (var i = 0; i < m_waitForRecycleItems.Length; i++)
            AvatarPanelTiles.RecycleReleased(m_waitForRecycleItems[i], m_recycledObjects[i]);
    }

    /// <summary>
    /// Hat is the one tab whose slot has a different name, HeadAccessory; the default arm serves
    /// Hands.
    /// </summary>
    public static ESuitItemType SlotOf(EContentType tab) => tab switch
    {
        EContentType.Clothes => ESuitItemType.Clothes,
        EContentType.Trousers => ESuitItemType.Trousers,
        EContentType.Shoes => ESuitItemType.Shoes,
        EContentType.Hat => ESuitItemType.HeadAccessory,
        _ => ESuitItemType.Hands,
    };

    private void BuildTab(EContentType tab, AvatarVariationsNew model)
    {
        switch (tab)
        {
            case EContentType.Clothes:
                m_avatarClothesDataEntryDic ??= AvatarClothesDataTable.Create().GetAllEntry();
                // Choosing tile B while A is on also switches A off; the check on the toggle state
                // ignores A's event, so only B's row dresses the model.
                BuildItems(tab, model, m_avatarClothesDataEntryDic.Values, row => new ItemRow(row.ID, row.DisplayName, row.Icon, row.Gender, row.Status),
                    row => on => { if (on) model.SetClothesByClothesData(row, false); });
                break;
            case EContentType.Trousers:
                m_avatarTrousersDataEntryDic ??= AvatarTrousersDataTable.Create().GetAllEntry();
                BuildItems(tab, model, m_avatarTrousersDataEntryDic.Values, row => new ItemRow(row.ID, row.DisplayName, row.Icon, row.Gender, row.Status),
                    row => on => { if (on) model.SetTrousersByData(row, false); });
                break;
            case EContentType.Shoes:
                m_avatarShoesDataEntryDic ??= AvatarShoesDataTable.Create().GetAllEntry();
                BuildItems(tab, model, m_avatarShoesDataEntryDic.Values, row => new ItemRow(row.ID, row.DisplayName, row.Icon, row.Gender, row.Status),
                    row => on => { if (on) model.SetShoesByData(row, false); });
                break;
            case EContentType.Hat:
                m_avatarOrnamentDataEntryDic ??= AvatarOrnamentDataTable.Create().GetAllEntry();
                // The ornament table is not limited to hats: only rows whose type text equals
                // HeadAccessory yield an ItemRow, the others yield null.
                BuildItems(tab, model, m_avatarOrnamentDataEntryDic.Values,
                    row => row.OrnamentType == nameof(ESuitItemType.HeadAccessory) ? new ItemRow(row.ID, row.DisplayName, row.Icon, row.Gender, row.Status) : null,
                    row => on => { if (on) model.SetOrnamentByData(row, false); });
                break;
            case EContentType.Hands:
                m_avatarHandsDataEntryDic ??= AvatarHandsDataTable.Create().GetAllEntry();
                BuildItems(tab, model, m_avatarHandsDataEntryDic.Values, row => new ItemRow(row.ID, row.DisplayName, row.Icon, row.Gender, row.Status),
                    row => on => { if (on) model.SetHandsByData(row, false); });
                break;
        }
    }

    /// <summary>
    /// Shared by the five tabs: columns turns a table row into the tile's data, and listener makes
    /// the toggle action bound to that row.
    /// </summary>
    private void BuildItems<TRow>(EContentType tab, AvatarVariationsNew model, IEnumerable<TRow> rows, Func<TRow, ItemRow?> columns, Func<TRow, Action<bool>> listener)
    {
        var template = m_itemTemplate?.sceneObject ?? throw new InvalidOperationException("The clothes panel has no tile template.");
        // A content array that is too short and an empty entry both end in the exception naming
        // the tab.
        var content = (int)tab < m_Contents.Length && m_Contents[(int)tab] is { } found
            ? found
            : throw new InvalidOperationException($"The clothes panel has no {tab} tab.");
        // Hands over this tab's own lists; SetSelectedItem later marks the tiles found in the
        // first one.
        var lists = new TileLists(m_contentObjects[(int)tab], m_recycledObjects[(int)tab], m_waitForRecycleItems[(int)tab]);
        AvatarPanelTiles.BuildMobileList(model, template, AvatarPanelTiles.ScrollContentOf(content), AvatarPanelTiles.GroupOf(content), lists,
            SuitItemTypeNames.NameOf(SlotOf(tab)), rows, columns, listener);
    }

    /// <summary>
    /// The listeners ignore the new toggle state, so a tab going off calls in as well and is
    /// stopped by the ShowTab check in SelectedTagChanged. A missing toggle is skipped.
    /// </summary>
    private void WireTabs()
    {
        AvatarPanelTiles.TabToggle(transform, nameof(EContentType.Clothes))?.onValueChanged.AddListener(_ => ShowClothesContent());
        AvatarPanelTiles.TabToggle(transform, nameof(EContentType.Trousers))?.onValueChanged.AddListener(_ => ShowTrousersContent());
        AvatarPanelTiles.TabToggle(transform, nameof(EContentType.Shoes))?.onValueChanged.AddListener(_ => ShowShoesContent());
        AvatarPanelTiles.TabToggle(transform, nameof(EContentType.Hat))?.onValueChanged.AddListener(_ => ShowHatContent());
        AvatarPanelTiles.TabToggle(transform, nameof(EContentType.Hands))?.onValueChanged.AddListener(_ => ShowHandsContent());
    }
}
