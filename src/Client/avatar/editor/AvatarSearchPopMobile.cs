/*
 * Filters cached item rows by name and gender and shows the matches as tiles in one grid shared by
 * the tabs. InitData must come before a search: it caches the rows, builds the tabs and the
 * dressing, then switches the All tab on. From there, a search with text or switching a tab on
 * leads to SelectedTagChanged, which refills the grid and then lays out the tabs from
 * m_filterDataCollection. Tiles move between the shown list and a pool instead of being destroyed.
 */
using System.Numerics;
using Client.Avatar;

namespace Client.Avatar.Editor;

/// <summary>
/// The item search of the mobile layout: a search page with an input and a Search button over a masked result grid
/// of five columns, under a tab per category and an "All" tab. Only the tabs whose category found something show.
/// Toggling a tile dresses the model; the window saves the outfit.
/// </summary>
public sealed class AvatarSearchPopMobile : Behaviour
{
    /// <summary>
    /// The values index the tab arrays, and 0 to 7 are also the catalog's category numbers, so
    /// their order must hold. All has a tab but no rows of its own; UnKnown lies past m_typeCount
    /// and gets no tab.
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
        All = 8,
        UnKnown = 9,
    }

    /// <summary>An item's search attributes: its row's ID, icon path, gender (0 fits both) and display name.</summary>
    public readonly record struct SearchItemData
    {
        public readonly string ID;
        public readonly string Icon;
        public readonly int Gender;
        public readonly string DisplayName;

        /// <summary>
        /// Turns a missing icon or name into the empty text, so Matches can lower-case DisplayName
        /// without a null check.
        /// </summary>
        public SearchItemData(string id, string? icon, string? name, int gender)
        {
            ID = id;
            Icon = icon ?? "";
            Gender = gender;
            DisplayName = name ?? "";
        }
    }

    public const float TabStep = 210;
    public const string InitialSearch = "clothes";

    private static readonly Vector2 s_cell = AvatarUtil.contentItemSizeMobile;

    public int m_typeCount = 9;
    public SceneObject? m_beforeSearch;
    public SceneObject? m_searchMask;
    public SceneObject? m_notFound;
    public SceneObject? m_Content;
    private int m_curActiveContentIdx;
    public SceneObject? m_tagPrefab;
    private SceneObject[] m_Tags = [];
    private ToggleGroup[] m_toggleGroups = [];
    private Text[] m_TagTitlesTexts = [];
    private AvatarVariationsNew? m_avatarVarians;
    private AvatarSearchCatalog? _catalog;
    private List<SceneObject> m_recycledObjects = [];
    private List<SceneObject> m_contentObjects = [];
    private List<SearchItemData>[] m_allSeachDataCollection = [];
    /// <summary>
    /// Matches added per category since the last search. SelectedTagChanged only asks whether a
    /// list is empty; the grid itself is filled from m_allSeachDataCollection.
    /// </summary>
    private List<SearchItemData>[] m_filterDataCollection = [];
    private string m_searchName = InitialSearch;

    private AvatarSearchDressing? _dressing;

    public IReadOnlyList<SceneObject> ShownTiles => m_contentObjects;

    public IReadOnlyList<SceneObject> Tabs => m_Tags;

    public void InitData(AvatarVariationsNew varians)
    {
        m_avatarVarians = varians;
        _catalog = new AvatarSearchCatalog();
        m_allSeachDataCollection = NewLists();
        m_filterDataCollection = NewLists();
        CollectData();
        MakeTabs();
        // The Ornaments tab hosts the groups per accessory slot, so the tabs come first. The
        // dressing must in turn exist before All is switched on, as that fills the grid for
        // InitialSearch and wires its tiles.
        _dressing = new AvatarSearchDressing(Catalog, varians, m_Tags[AvatarSearchCatalog.Ornaments]);
        Toggle(m_Tags[(int)EContentType.All]).isOn = true;
        ShowBeforeSearch();
    }

    protected override void Awake() => TemplateParts.OnClick(Page, AvatarSearchTemplates.SearchButton, SearchBtnClick);

    protected override void OnEnable()
    {
        // Enabling may come before InitData, which ends in ShowBeforeSearch itself. A later
        // opening clears the input and brings the mask back, but keeps the tiles and m_searchName
        // of the last search.
        if (m_avatarVarians is not null)
            ShowBeforeSearch();
    }

    public void SearchBtnClick()
    {
        var text = Input.text;
        RecycleObjects();
        // With an empty text the shown tiles are already in the pool, while mask, tabs and filter
        // lists stay as they were.
        if (text.Length == 0)
            return;
        foreach (var found in m_filterDataCollection)
            found.Clear();
        m_searchName = text.ToLowerInvariant();
        ShowAfterSearch();
    }

    private void CollectData()
    {
        for (var type = 0; type < AvatarSearchCatalog.Categories; type++)
            m_allSeachDataCollection[type].AddRange(Catalog.Rows(type));
    }

    private void MakeTabs()
    {
        var template = m_tagPrefab ?? throw new InvalidOperationException("The search panel's template has no tab template.");
        var origin = template.transform.localPosition;
        m_Tags = new SceneObject[m_typeCount];
        m_toggleGroups = new ToggleGroup[m_typeCount];
        m_TagTitlesTexts = new Text[m_typeCount];
        for (var i = 0; i < m_typeCount; i++)
        {
            var tab = Objects.Instantiate(template, parent: template.transform.parent);
            m_toggleGroups[i] = tab.AddComponent<ToggleGroup>();
            m_toggleGroups[i].allowSwitchOff = false;
            // All is last in the arrays but first on screen: with 9 tabs, (8 + 1) % 9 = 0 puts it
            // at the template's place, and Clothes goes one TabStep to the right.
            tab.transform.localPosition = new Vector3(origin.X + (i + 1) % m_typeCount * TabStep, origin.Y, 0);
            tab.SetActive(true);
            var title = ((EContentType)i).ToString();
            m_TagTitlesTexts[i] = TemplateParts.Part<Text>(tab.transform, AvatarSearchTemplates.TabCheckedLabel);
            m_TagTitlesTexts[i].text = title;
            TemplateParts.Part<Text>(tab.transform, AvatarSearchTemplates.TabLabel).text = title;
            var toggle = Toggle(tab);
            // Switched off before the listener is added, because SelectedTagChanged reads m_Tags,
            // whose entry for this tab is set only at the end of the pass.
            toggle.isOn = false;
            // A for loop has one variable for all its passes, so lambdas capturing i would all see
            // its final value; the copy keeps each tab's own number.
            var index = i;
            toggle.onValueChanged.AddListener(_ => SelectedTagChanged(index));
            m_Tags[i] = tab;
        }
    }

    private void ShowBeforeSearch()
    {
        m_searchMask?.SetActive(true);
        m_beforeSearch?.SetActive(true);
        Input.text = "";
    }

    private void ShowAfterSearch()
    {
        m_searchMask?.SetActive(false);
        SelectedTagChanged(m_curActiveContentIdx);
    }

    private void SelectedTagChanged(int index)
    {
        // The listener runs for a tab going off as well as for one coming on; only the latter may
        // fill the grid.
        if (!Toggle(m_Tags[index]).isOn)
            return;
        m_curActiveContentIdx = index;
        // Has to run before the loop below, which decides from the lists filled here which tabs
        // show.
        InitContentByType(index);
        // Clothes is either hidden where it stands or set to this same x, so the start does not
        // drift between calls. If Clothes and Shoes have matches, they stand at x and x + 210, and
        // the row's width becomes x + 420.
        var x = m_Tags[0].transform.localPosition.X;
        var anyShown = false;
        for (var i = 0; i < m_typeCount; i++)
        {
            var tab = m_Tags[i];
            m_TagTitlesTexts[i].enabled = i == index;
            if (m_filterDataCollection[i].Count == 0)
            {
                tab.SetActive(false);
                continue;
            }
            tab.SetActive(true);
            tab.transform.localPosition = new Vector3(x, tab.transform.localPosition.Y, 0);
            x += TabStep;
            anyShown = true;
        }
        // The loop has just hidden All, whose own list stays empty, so it is shown again when a
        // category tab is.
        m_Tags[(int)EContentType.All].SetActive(anyShown);
        m_notFound?.SetActive(!anyShown);
        var tabs = TemplateParts.Part<RectTransform>(m_Tags[0].transform.parent?.sceneObject, "tab row");
        tabs.sizeDelta = new Vector2(x, tabs.sizeDelta.Y);
    }

    private void InitContentByType(int type)
    {
        RecycleObjects();
        var n = 0;
        if (type == (int)EContentType.All)
        {
            // The index runs on across categories, so the grid has no gaps: 3 clothes take 0 to 2
            // and the trousers begin at 3.
            for (var category = 0; category < AvatarSearchCatalog.Categories; category++)
                n = RefreshContentObject(category, n);
        }
        else
        {
            n = RefreshContentObject(type, 0);
        }
        // Leaves one row more than the tiles fill: 6 tiles give 6 / 5 + 1 = 2.2, rounded up to 3
        // rows.
        ScrollContent.sizeDelta = new Vector2(0, s_cell.Y * MathF.Ceiling(n / 5f + 1));
    }

    private int RefreshContentObject(int type, int index)
    {
        var gender = Model.GetCurGender();
        foreach (var item in m_allSeachDataCollection[type])
        {
            if (!AvatarSearchCatalog.Matches(item, m_searchName, gender))
                continue;
            var tile = TakeTile();
            tile.name = item.ID;
            tile.SetActive(true);
            m_contentObjects.Add(tile);
            tile.transform.localScale = Vector3.One;
            // Index 7 is column 2 of row 1, numbered from 0: two cells plus 140 across, and one
            // cell plus 120 down.
            tile.transform.localPosition = new Vector3(s_cell.X * (index % 5) + 140, -120 - s_cell.Y * (index / 5), 0);
            AvatarSearchTiles.ShowIcon(tile, item.Icon);
            TemplateParts.Part<Text>(tile.transform, AvatarSearchTemplates.TileName).text = item.DisplayName;
            SetToggleEvent(type, item, TemplateParts.Part<Toggle>(tile, "result tile"));
            m_filterDataCollection[type].Add(item);
            index++;
        }
        return index;
    }

    /// <summary>
    /// The type is the item's category, not the current tab, so a tile listed under All joins the
    /// same group as under its own tab.
    /// </summary>
    private void SetToggleEvent(int type, SearchItemData item, Toggle toggle) => Dressing.Wire(type, item.ID, toggle, m_toggleGroups[type]);

    private void RecycleObjects()
    {
        foreach (var tile in m_contentObjects)
        {
            AvatarSearchTiles.Recycle(tile);
            m_recycledObjects.Add(tile);
        }
        m_contentObjects.Clear();
    }

    private SceneObject TakeTile()
    {
        if (m_recycledObjects.Count == 0)
            return Objects.Instantiate(TemplateParts.Child(ContentArea, AvatarSearchTemplates.TileTemplate).sceneObject, Vector3.Zero, Quaternion.Identity, ScrollContent.transform);
        var tile = m_recycledObjects[0];
        m_recycledObjects.RemoveAt(0);
        return tile;
    }

    private List<SearchItemData>[] NewLists()
    {
        var lists = new List<SearchItemData>[m_typeCount];
        for (var i = 0; i < lists.Length; i++)
            lists[i] = [];
        return lists;
    }

    private static Toggle Toggle(SceneObject tab) => TemplateParts.Part<Toggle>(tab, "tab");

    private Transform Page => m_beforeSearch?.transform ?? throw new InvalidOperationException("The search panel's template has no search page.");

    private InputField Input => TemplateParts.Part<InputField>(Page, AvatarSearchTemplates.SearchInput);

    private Transform ContentArea => m_Content?.transform ?? throw new InvalidOperationException("The search panel's template has no result area.");

    /// <summary>
    /// Looked up on each use, with inactive objects included, so a hidden scroll view is found too.
    /// </summary>
    private RectTransform ScrollContent =>
        ContentArea.sceneObject.GetComponentInChildren<ScrollView>(includeInactive: true)?.content?.sceneObject.GetComponent<RectTransform>()
        ?? throw new InvalidOperationException("The search panel's result area has no scroll view with a content.");

    private AvatarVariationsNew Model => m_avatarVarians ?? throw new InvalidOperationException("The search panel was used before InitData gave it the model.");

    private AvatarSearchDressing Dressing => _dressing ?? throw new InvalidOperationException("The search panel was used before InitData.");

    private AvatarSearchCatalog Catalog => _catalog ?? throw new InvalidOperationException("The search panel was used before InitData read its tables.");
}
