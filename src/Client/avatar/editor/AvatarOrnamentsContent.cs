/*
 * Fills a page of ornament sections from the data table and keeps the worn tiles marked. InitData
 * must run first: it stores the model, empties the tile lists and copies the sections, then
 * InitContents fills, marks and stacks them. One index ties a type's name, section and shown tiles
 * together. A tile's toggle calls the model directly, while LateUpdate hands released tiles back
 * for reuse.
 */
namespace Client.Avatar.Editor;

/// <summary>
/// The hub layout's ornaments panel: one scrolling page of eleven stacked sections, one per ornament type (the
/// face and wrist accessories have none here), made from one section template and all built at once.
/// </summary>
public sealed class AvatarOrnamentsContent : Behaviour
{
    public enum EContentType
    {
        HeadAccessory = 0,
        NeckAccessory = 1,
        ShouldersAccessory = 2,
        BodyAccessory = 3,
        HandsAccessory = 4,
        WaistAccessory = 5,
        LegsAccessory = 6,
        SpecialAccessory = 7,
        UpperArmGuardAccessory = 8,
        ShoulderArmorAccessory = 9,
        ChestArmorAccessory = 10,
        UnKnown = 11,
    }

    /// <summary>
    /// The range drops UnKnown, whose value 11 is also its position. These names serve as section
    /// titles and are matched exactly against each row's OrnamentType, so renaming a member empties
    /// its section.
    /// </summary>
    private static readonly string[] s_titles = Enum.GetNames<EContentType>()[..(int)EContentType.UnKnown];

    public readonly int m_typeCount = (int)EContentType.UnKnown;
    public EGenderType m_curGenderType = EGenderType.Male;
    public SceneObject? m_ContentTemplate;
    public RectTransform? m_ScrollContent;
    public AvatarVariationsNew? m_avatarVarians;
    public IReadOnlyDictionary<string, AvatarOrnamentDataEntry>? m_avatarOrinamentDataEntryDic;
    /// <summary>
    /// Shared by all sections: a tile released by one may be reparented into another.
    /// </summary>
    public List<SceneObject> m_recycledItems = [];
    /// <summary>
    /// Tiles wait here until LateUpdate, so a second rebuild within one frame makes new copies
    /// instead of reusing them.
    /// </summary>
    public List<SceneObject> m_waitForRecycleItems = [];
    public List<SceneObject>[] m_contentItems = [];
    public SceneObject[] m_contents = [];

    public void InitData(AvatarVariationsNew varians)
    {
        m_avatarVarians = varians;
        m_curGenderType = varians.GetCurGender();
        m_recycledItems = [];
        m_waitForRecycleItems = [];
        m_contentItems = AvatarPanelTiles.NewLists(m_typeCount);
        m_contents = AvatarPanelTiles.MakeSections(m_ContentTemplate, s_titles);
        InitContents();
    }

    /// <summary>Builds every section for the model's gender, marks the worn ornaments and stacks the page.</summary>
    public void InitContents()
    {
        if (m_avatarVarians is not { } model)
            return;
        for (var t = 0; t < m_contents.Length; t++)
            BuildSection(t, model);
        SetSelectedItem();
        // Stacking reads the heights BuildSection has just set, so it comes last. Eight tiles in
        // seven columns take two rows, making that section two tile pitches plus 100 tall.
        AvatarPanelTiles.StackSections(m_contents, m_ScrollContent);
    }

    /// <summary>Marks every section's worn ornament without dressing anything.</summary>
    public void SetSelectedItem()
    {
        if (m_avatarVarians is not { } model)
            return;
        for (var t = 0; t < m_contentItems.Length; t++)
            AvatarPanelTiles.MarkTiles(m_contentItems[t], model.GetCurOrnamentItemIDByType(s_titles[t]));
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
        SetSelectedItem();
    }

    protected override void LateUpdate() => AvatarPanelTiles.RecycleReleased(m_waitForRecycleItems, m_recycledItems);

    private void BuildSection(int t, AvatarVariationsNew model)
    {
        var section = m_contents[t];
        AvatarPanelTiles.GroupOf(section).allowSwitchOff = false;
        var typeName = s_titles[t];
        m_avatarOrinamentDataEntryDic = AvatarOrnamentDataTable.Create().GetAllEntry();
        // Rows of another type map to null and are skipped. A tile turning on passes false to
        // SetOrnamentByData; one turning off passes true.
        AvatarPanelTiles.BuildHubSection(model, section, new TileLists(m_contentItems[t], m_recycledItems, m_waitForRecycleItems),
            AvatarPanelTiles.ItemSectionExtra, m_avatarOrinamentDataEntryDic.Values,
            row => row.OrnamentType == typeName ? new ItemRow(row.ID, row.DisplayName, row.Icon, row.Gender, row.Status) : null,
            row => on => model.SetOrnamentByData(row, !on), AvatarPanelTiles.LoadedIcon);
    }
}
