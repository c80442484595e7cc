/*
 * Turns a search text into stacked sections of item tiles, each wired to dress the model. InitData
 * must run first: it stores the model, reads the tables and clones the sections, which are
 * afterwards only refilled, shown or hidden. ClickSearch then drives each pass: the shown tiles go
 * back to a common pool, each category is filtered by name and gender and its section sized, and
 * the sections with tiles are placed top down. AvatarSearchDressing links each tile's toggle to
 * the model.
 */
using System.Numerics;
using Client.Avatar;

namespace Client.Avatar.Editor;

/// <summary>
/// The item search of the hub layout: one scrolling page with a section per category, each a grid of seven tiles to
/// a row, stacked without gaps; sections without matches hide. A search starts from <see cref="ClickSearch"/>.
/// </summary>
public sealed class AvatarSearchContent : Behaviour
{
    /// <summary>
    /// The values index the section arrays and go to AvatarSearchCatalog as category numbers, so 0
    /// to 7 must keep their order. The names are shown as section titles. UnKnown lies past the
    /// catalog's eight categories, so its section gets no rows and is hidden by each search.
    /// </summary>
    public enum EContentType
    {
        Clothes = 0,
        Trousers = 1,
        Shoes = 2,
        Hands = 3,
        Head = 4,
        Face = 5,
        Hair = 6,
        Ornaments = 7,
        UnKnown = 8,
    }

    public const int Columns = 7;

    private static readonly Vector2 s_cell = AvatarUtil.contentItemSizePlayerHub;

    /// <summary>
    /// Must be greater than AvatarSearchCatalog.Ornaments (7), since InitData indexes that section;
    /// 9 adds the one for UnKnown.
    /// </summary>
    public int m_typeCount = 9;
    public SceneObject? m_noResult;
    public RectTransform? m_scrollContent;
    public SceneObject? m_contentTemplate;
    private ToggleGroup[] m_toggleGroups = [];
    private List<SceneObject> m_recycledItems = [];
    private List<SceneObject>[] m_contentItems = [];
    private SceneObject[] m_contents = [];
    private AvatarVariationsNew? m_avatarVarians;
    private AvatarSearchCatalog? _catalog;
    private string m_searchName = "";

    private AvatarSearchDressing? _dressing;

    public IReadOnlyList<SceneObject> Sections => m_contents;

    public IReadOnlyList<SceneObject> TilesOf(int type) => m_contentItems[type];

    public void InitData(AvatarVariationsNew varians)
    {
        m_avatarVarians = varians;
        _catalog = new AvatarSearchCatalog();
        var template = m_contentTemplate ?? throw new InvalidOperationException("The hub search panel's template has no section template.");
        m_contents = new SceneObject[m_typeCount];
        m_toggleGroups = new ToggleGroup[m_typeCount];
        m_contentItems = new List<SceneObject>[m_typeCount];
        for (var i = 0; i < m_typeCount; i++)
        {
            var section = Objects.Instantiate(template, parent: template.transform.parent);
            section.transform.localScale = Vector3.One;
            section.SetActive(true);
            var title = ((EContentType)i).ToString();
            section.name = title;
            TemplateParts.Part<Text>(section.transform, AvatarSearchTemplates.SectionTitle).text = title;
            m_toggleGroups[i] = TemplateParts.Part<ToggleGroup>(section, "section");
            m_contentItems[i] = [];
            m_contents[i] = section;
        }
        // Comes after the loop because the Ornaments section must exist: it hosts the toggle
        // groups made per accessory slot. The instance is kept across searches, so those groups
        // are reused.
        _dressing = new AvatarSearchDressing(Catalog, varians, m_contents[AvatarSearchCatalog.Ornaments]);
    }

    /// <summary>Searches for the trimmed text; an empty text keeps the results shown.</summary>
    public void ClickSearch(string searchName)
    {
        var text = searchName.Trim();
        if (text.Length == 0)
            return;
        // Matches lower-cases the item's name and compares ordinally, so the text must be lower
        // case too: " Red Hat " becomes "red hat".
        m_searchName = text.ToLowerInvariant();
        InitContents();
    }

    private void InitContents()
    {
        RecycleObjects();
        for (var i = 0; i < m_typeCount; i++)
            InitContentByType(i);
        var height = 0f;
        for (var i = 0; i < m_typeCount; i++)
        {
            var section = m_contents[i];
            if (m_contentItems[i].Count == 0)
            {
                section.SetActive(false);
                continue;
            }
            section.SetActive(true);
            // Sections go downward as negative Y. With 8 matches in the first shown section and 3
            // in the next, the first sits at 0 and is two cells plus 100 high, so the next starts
            // at minus that height.
            section.transform.localPosition = new Vector3(section.transform.localPosition.X, -height, 0);
            height += Rect(section).sizeDelta.Y;
        }
        var content = Content;
        content.sizeDelta = new Vector2(content.sizeDelta.X, height + 200);
        // A shown section adds at least its fixed 100, so a height of 0 means that no category
        // matched.
        m_noResult?.SetActive(height == 0);
    }

    private void InitContentByType(int type)
    {
        var n = 0;
        if (type < AvatarSearchCatalog.Categories)
            n = RefreshContentObject(type, Catalog.Rows(type), 0);
        var rect = Rect(m_contents[type]);
        // The float division lets Ceiling count a part-filled row: 8 matches give 8 / 7 = 1.14, so
        // two rows. The 100 is added even when n is 0, but InitContents skips a section without
        // tiles before adding its height.
        rect.sizeDelta = new Vector2(rect.sizeDelta.X, s_cell.Y * MathF.Ceiling(n / (float)Columns) + 100);
    }

    private int RefreshContentObject(int type, List<AvatarSearchPopMobile.SearchItemData> rows, int index)
    {
        var section = m_contents[type];
        var template = TemplateParts.Child(section.transform, AvatarSearchTemplates.TileTemplate);
        var gender = Model.GetCurGender();
        foreach (var item in rows)
        {
            if (!AvatarSearchCatalog.Matches(item, m_searchName, gender))
                continue;
            var tile = TakeTile(template.sceneObject, section.transform);
            tile.name = item.ID;
            tile.SetActive(true);
            m_contentItems[type].Add(tile);
            // The pool is shared by the sections, so a reused tile may still hang under another
            // category and has to move here before its local position is set.
            tile.transform.SetParent(section.transform, false);
            tile.transform.localScale = Vector3.One;
            var origin = template.localPosition;
            // Remainder and integer division count from the template's position: index 9 is column
            // 2 of row 1, both numbered from 0.
            tile.transform.localPosition = new Vector3(origin.X + s_cell.X * (index % Columns), origin.Y - s_cell.Y * (index / Columns), 0);
            AvatarSearchTiles.ShowIcon(tile, item.Icon);
            TemplateParts.Part<Text>(tile.transform, AvatarSearchTemplates.TileName).text = item.DisplayName;
            SetToggleEvent(type, item, TemplateParts.Part<Toggle>(tile, "result tile"));
            index++;
        }
        return index;
    }

    private void SetToggleEvent(int type, AvatarSearchPopMobile.SearchItemData row, Toggle toggle) => Dressing.Wire(type, row.ID, toggle, m_toggleGroups[type]);

    private void RecycleObjects()
    {
        foreach (var tiles in m_contentItems)
        {
            foreach (var tile in tiles)
            {
                AvatarSearchTiles.Recycle(tile);
                m_recycledItems.Add(tile);
            }
            tiles.Clear();
        }
    }

    private SceneObject TakeTile(SceneObject template, Transform section)
    {
        if (m_recycledItems.Count == 0)
            return Objects.Instantiate(template, Vector3.Zero, Quaternion.Identity, section);
        var tile = m_recycledItems[0];
        m_recycledItems.RemoveAt(0);
        return tile;
    }

    private static RectTransform Rect(SceneObject section) => TemplateParts.Part<RectTransform>(section, "section");

    private RectTransform Content => m_scrollContent ?? throw new InvalidOperationException("The hub search panel's template has no scroll content.");

    private AvatarVariationsNew Model => m_avatarVarians ?? throw new InvalidOperationException("The hub search panel was used before InitData gave it the model.");

    private AvatarSearchDressing Dressing => _dressing ?? throw new InvalidOperationException("The search panel was used before InitData.");

    private AvatarSearchCatalog Catalog => _catalog ?? throw new InvalidOperationException("The hub search panel was used before InitData read its tables.");
}
