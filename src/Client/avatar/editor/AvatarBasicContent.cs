/*
 * Lets the player edit a model's skin colour, sizes, face and hair from one page. InitData stores
 * the model and makes the per-section tile lists, then InitContents fills the sections; a face or
 * hair tile's listener passes its table row straight to the model. SetSelectedItem goes the other
 * way, reading the worn IDs back from the model to mark tiles. OnEnable either rebuilds or only
 * re-marks, depending on the model's gender. Until InitData has run there is no model, and
 * building, marking and enabling return at once.
 */
namespace Client.Avatar.Editor;

/// <summary>
/// The hub layout's body panel: one scrolling page of four stacked sections (skin colour, size, face, hair), all
/// built at once and rebuilt for the model's gender. The window switches the gender in this layout.
/// </summary>
public sealed class AvatarBasicContent : Behaviour
{
    /// <summary>
    /// The values index m_Contents and the tile list arrays, so they must run from 0 to
    /// m_contentCount - 1 and match the order of the sections in m_Contents.
    /// </summary>
    public enum EContentType
    {
        SkinColor = 0,
        Size = 1,
        Face = 2,
        Hair = 3,
    }

    public Slider? m_heightSlider;
    public Slider? m_widthSlider;
    public Slider? m_headSlider;
    public readonly int m_contentCount = 4;
    public AvatarMainUIBase? m_mainUI;
    public RectTransform? m_ScrollContent;
    public SceneObject?[] m_Contents = [];
    /// <summary>
    /// The gender the page was last built for; GenderChanged updates it before rebuilding, so the
    /// next OnEnable finds no difference.
    /// </summary>
    public EGenderType m_curGender = EGenderType.Male;
    public AvatarVariationsNew? m_avatarVarians;
    public List<SceneObject>[] m_recycledObjects = [];
    public List<SceneObject>[] m_waitForRecycleItems = [];
    public List<SceneObject>[] m_contentObjects = [];

    public void InitData(AvatarVariationsNew varians, AvatarMainUIBase mainUI)
    {
        m_avatarVarians = varians;
        m_mainUI = mainUI;
        // The lists must exist before InitContents, which picks them by section number and would
        // index past the empty initial arrays.
        m_recycledObjects = AvatarPanelTiles.NewLists(m_contentCount);
        m_waitForRecycleItems = AvatarPanelTiles.NewLists(m_contentCount);
        m_contentObjects = AvatarPanelTiles.NewLists(m_contentCount);
        m_curGender = varians.GetCurGender();
        AvatarSizeSliders.Listen(m_heightSlider, m_widthSlider, m_headSlider);
        InitContents();
    }

    /// <summary>Builds every section for the model's gender, marks the worn items and stacks the page.</summary>
    public void InitContents()
    {
        if (m_avatarVarians is not { } model)
            return;
        BuildSkinColors(model);
        // Only turning a tile on acts: the model keeps its face when a tile goes off. The hair
        // listener below works the same way.
        BuildItems(EContentType.Face, model, AvatarFaceDataTable.Create().GetAllEntry().Values,
            row => new ItemRow(row.ID, row.DisplayName, row.Icon, row.Gender, row.Status), row => on => { if (on) model.UpdateFace(row); });
        AvatarSizeSliders.Show(model, m_heightSlider, m_widthSlider, m_headSlider);
        BuildItems(EContentType.Hair, model, AvatarHairDataTable.Create().GetAllEntry().Values,
            row => new ItemRow(row.ID, row.DisplayName, row.Icon, row.Gender, row.Status), row => on => { if (on) model.SetHairByData(row, false, false); });
        // Marking needs the new tiles and stacking comes after the sections are sized, so both
        // follow the builds.
        SetSelectedItem();
        AvatarPanelTiles.StackSections(m_Contents, m_ScrollContent);
    }

    /// <summary>Marks the worn skin colour, face and hair and shows the worn sizes, without dressing anything.</summary>
    public void SetSelectedItem()
    {
        if (m_avatarVarians is not { } model)
            return;
        Mark(EContentType.SkinColor, ESuitItemType.SkinColor, model);
        Mark(EContentType.Face, ESuitItemType.Face, model);
        Mark(EContentType.Hair, ESuitItemType.Hair, model);
        AvatarSizeSliders.Show(model, m_heightSlider, m_widthSlider, m_headSlider);
    }

    public void GenderChanged()
    {
        if (m_avatarVarians is not { } model)
            return;
        m_curGender = model.GetCurGender();
        InitContents();
    }

    protected override void OnEnable()
    {
        if (m_avatarVarians is not { } model)
            return;
        if (model.GetCurGender() == m_curGender)
            SetSelectedItem();
        else
            GenderChanged();
    }

    protected override void LateUpdate()
    {
        // The arrays run in step: list i of the waiting tiles is paired with recycled list i, so
        // tiles stay within their section. Before InitData the loop has nothing to do.
        for (var i = 0; i < m_waitForRecycleItems.Length; i++)
            AvatarPanelTiles.RecycleReleased(m_waitForRecycleItems[i], m_recycledObjects[i]);
    }

    private void Mark(EContentType section, ESuitItemType slot, AvatarVariationsNew model)
    {
        var tiles = m_contentObjects[(int)section];
        if (tiles.Count > 0)
            AvatarPanelTiles.MarkTiles(tiles, model.GetCurSuitDressItemID(slot));
    }

    /// <summary>
    /// Throws when the array is too short or the entry is null: with three sections set, Hair (3)
    /// fails the test 3 &lt; 3.
    /// </summary>
    private SceneObject Section(EContentType section) =>
        (int)section < m_Contents.Length && m_Contents[(int)section] is { } found
            ? found
            : throw new InvalidOperationException($"The hub body panel has no {section} section.");

    private void SizeSection(EContentType section, int shownCount) =>
        AvatarPanelTiles.SizeHubSection(Section(section), shownCount, AvatarPanelTiles.BodySectionExtra);

    private void BuildSkinColors(AvatarVariationsNew model)
    {
        var section = Section(EContentType.SkinColor);
        var template = AvatarPanelTiles.TemplateOf(section);
        // The filter accepts every row, and only the tile list is handed over, without the
        // recycled and waiting lists that BuildItems passes. The returned count then sizes the
        // section.
        var shown = AvatarPanelTiles.BuildSkinColors(model, template.sceneObject, section.transform, AvatarPanelTiles.GroupOf(section),
            m_contentObjects[(int)EContentType.SkinColor], AvatarSkinColorDataTable.Create().GetAllEntry().Values, _ => true,
            (tile, k) => AvatarPanelTiles.PlaceHub(tile, template, k));
        SizeSection(EContentType.SkinColor, shown);
    }

    private void BuildItems<TRow>(EContentType section, AvatarVariationsNew model, IEnumerable<TRow> rows, Func<TRow, ItemRow?> columns, Func<TRow, Action<bool>> listener)
    {
        var lists = new TileLists(m_contentObjects[(int)section], m_recycledObjects[(int)section], m_waitForRecycleItems[(int)section]);
        AvatarPanelTiles.BuildHubSection(model, Section(section), lists, AvatarPanelTiles.BodySectionExtra, rows, columns, listener);
    }
}
