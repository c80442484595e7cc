using System.Numerics;
using Engine;

namespace Client.Avatar.Editor;

/// <summary>
/// What the body, clothes and ornaments panels share: pooled tiles (shown, reusable, released this frame), the rows a
/// list offers, the mobile and hub grids, the stacked hub page and marking the worn tile.
/// </summary>
public static class AvatarPanelTiles
{
    private static readonly Color s_white = new(1, 1, 1, 1);

    public const string TabPath = "TagsScrollview/Viewport/Content/";
    public const string TemplateChild = "Template";
    public const string TitlePath = "TitleBg/Title";
    public const string IconChild = "Icon";
    public const string NameChild = "Name";
    public const int MobileColumns = 5;
    public const int HubColumns = 7;
    public const int MobileLeftPadding = 140;
    public const float MobileFirstRowY = -120;
    public const float BodySectionExtra = 88;
    public const float ItemSectionExtra = 100;
    public const float PageExtra = 200;

    public static List<SceneObject>[] NewLists(int count)
    {
        var lists = new List<SceneObject>[count];
        for (var i = 0; i < count; i++)
            lists[i] = [];
        return lists;
    }

    /// <summary>
    /// Releases every shown tile: no listener, no group, unmarked and hidden. A reused tile must not bring the mark of
    /// its last list into the next one, where joining a group would switch that group's marked tile off.
    /// </summary>
    public static void RecycleObjects(List<SceneObject> shown, List<SceneObject> released)
    {
        foreach (var tile in shown)
        {
            if (ToggleOf(tile) is { } toggle)
            {
                toggle.onValueChanged.RemoveAllListeners();
                toggle.group = null;
                toggle.SetIsOnWithoutNotify(false);
            }
            tile.SetActive(false);
            released.Add(tile);
        }
        shown.Clear();
    }

    /// <summary>The first reusable tile, else a new copy of the template; shown under the parent at scale 1.</summary>
    public static SceneObject CreateObjWithTemplate(SceneObject template, Transform parent, List<SceneObject> reusable, List<SceneObject> shown)
    {
        SceneObject tile;
        if (reusable.Count > 0)
        {
            tile = reusable[0];
            reusable.RemoveAt(0);
        }
        else
        {
            tile = Objects.Instantiate(template, parent: parent);
        }
        tile.SetActive(true);
        tile.transform.SetParent(parent, false);
        tile.transform.localScale = Vector3.One;
        shown.Add(tile);
        return tile;
    }

    /// <summary>The end of a frame: tiles released during it become reusable.</summary>
    public static void RecycleReleased(List<SceneObject> released, List<SceneObject> reusable)
    {
        if (released.Count == 0)
            return;
        reusable.AddRange(released);
        released.Clear();
    }

    public static bool FitsGender(int rowGender, AvatarVariationsNew model) =>
        AvatarUtil.CanDressForGender(rowGender, (int)model.GetCurGender());

    /// <summary>Whether the mobile layout offers a row, and the owned time limit that decided it (−1: not owned).</summary>
    public static bool IsShown(int status, string slotName, string id, out long time)
    {
        time = AvatarUtil.getAvatarItemTime(slotName, id);
        return AvatarUtil.isCanShow(status, time);
    }

    public static Toggle? ToggleOf(SceneObject tile) => tile.GetComponentInChildren<Toggle>(includeInactive: true);

    public static void PlaceMobile(SceneObject tile, int k, int leftPadding)
    {
        var pitch = AvatarUtil.contentItemSizeMobile;
        tile.transform.localPosition = new Vector3(pitch.X * (k % MobileColumns) + leftPadding, MobileFirstRowY - pitch.Y * (k / MobileColumns), 0);
    }

    /// <summary>One row more than the tiles fill, so the last row can scroll clear of the panel's edge.</summary>
    public static void SizeMobileContent(Transform content, int shownCount)
    {
        if (content.sceneObject.GetComponent<RectTransform>() is { } rect)
            rect.sizeDelta = new Vector2(0, AvatarUtil.contentItemSizeMobile.Y * (Rows(shownCount, MobileColumns) + 1));
    }

    public static void PlaceHub(SceneObject tile, Transform template, int k)
    {
        var pitch = AvatarUtil.contentItemSizePlayerHub;
        var origin = template.localPosition;
        tile.transform.localPosition = new Vector3(origin.X + pitch.X * (k % HubColumns), origin.Y - pitch.Y * (k / HubColumns), 0);
    }

    public static void SizeHubSection(SceneObject section, int shownCount, float extra)
    {
        var rect = RectOf(section);
        rect.sizeDelta = new Vector2(rect.sizeDelta.X, AvatarUtil.contentItemSizePlayerHub.Y * Rows(shownCount, HubColumns) + extra);
    }

    /// <summary>Sections one below the other from the top; the page is as tall as they are, plus a margin.</summary>
    public static void StackSections(IReadOnlyList<SceneObject?> sections, RectTransform? page)
    {
        float top = 0;
        foreach (var section in sections)
        {
            if (section is null)
                continue;
            var local = section.transform.localPosition;
            section.transform.localPosition = new Vector3(local.X, -top, local.Z);
            top += RectOf(section).sizeDelta.Y;
        }
        if (page is not null)
            page.sizeDelta = new Vector2(page.sizeDelta.X, top + PageExtra);
    }

    /// <summary>
    /// Marks the tile named <paramref name="id"/> and unmarks the others without telling their listeners: marking
    /// shows what the model wears, it never dresses it. An empty id marks nothing. True when a tile was marked.
    /// </summary>
    public static bool MarkTiles(List<SceneObject> tiles, string id)
    {
        var marked = false;
        foreach (var tile in tiles)
        {
            var worn = id.Length > 0 && tile.name == id;
            tile.GetComponent<AvatarItemTemplate>()?.Mark(worn);
            marked |= worn;
        }
        return marked;
    }

    /// <summary>The content of the first scroll view below the object.</summary>
    public static Transform ScrollContentOf(SceneObject owner) =>
        owner.GetComponentInChildren<ScrollView>(includeInactive: true)?.content
        ?? throw new InvalidOperationException($"The panel list '{owner.name}' has no scroll view with a content below it.");

    public static ToggleGroup GroupOf(SceneObject owner) =>
        owner.GetComponent<ToggleGroup>() ?? throw new InvalidOperationException($"The panel list '{owner.name}' has no toggle group.");

    public static Transform TemplateOf(SceneObject section) =>
        section.transform.Find(TemplateChild) ?? throw new InvalidOperationException($"The panel section '{section.name}' has no child '{TemplateChild}'.");

    /// <summary>Joins the tile's toggle to the group with this one listener, dropping any it had.</summary>
    public static void Wire(SceneObject tile, ToggleGroup group, Action<bool> listener)
    {
        var toggle = ToggleOf(tile) ?? throw new InvalidOperationException($"The tile '{tile.name}' has no toggle.");
        toggle.onValueChanged.RemoveAllListeners();
        toggle.enabled = true;
        toggle.group = group;
        toggle.onValueChanged.AddListener(listener);
    }

    /// <summary>An icon set through the open window: now, or when its bundle has loaded.</summary>
    public static void WindowIcon(Image image, string path) => AvatarMainUIBase.Instance?.SetSpriteRes(image, path);

    /// <summary>An icon loaded at once, from what is there now.</summary>
    public static void LoadedIcon(Image image, string path) => image.sprite = AvatarUtil.LoadSprite(path);

    /// <summary>The hub tile's name text and its icon.</summary>
    public static void FillHubTile(SceneObject tile, string displayName, string icon, Action<Image, string> setIcon)
    {
        if (tile.transform.Find(NameChild)?.sceneObject.GetComponent<Text>() is { } name)
            name.text = displayName;
        if (string.IsNullOrEmpty(icon) || tile.transform.Find(IconChild)?.sceneObject.GetComponent<Image>() is not { } image)
            return;
        setIcon(image, icon);
    }

    public static void SetTitle(SceneObject section, string title)
    {
        if (section.transform.Find(TitlePath)?.sceneObject.GetComponent<Text>() is { } text)
            text.text = title;
    }

    /// <summary>
    /// Fills a mobile list: every offered row of the model's gender that the player may see, in table order, on a
    /// tile of the five-column grid. <paramref name="columns"/> gives none for a row the list does not take.
    /// </summary>
    public static void BuildMobileList<TRow>(AvatarVariationsNew model, SceneObject template, Transform parent, ToggleGroup group,
        TileLists lists, string slotName, IEnumerable<TRow> rows, Func<TRow, ItemRow?> columns, Func<TRow, Action<bool>> listener)
    {
        RecycleObjects(lists.Shown, lists.Released);
        foreach (var row in rows)
        {
            if (columns(row) is not { } item || !FitsGender(item.Gender, model) || !IsShown(item.Status, slotName, item.ID, out var time))
                continue;
            var tile = CreateObjWithTemplate(template, parent, lists.Reusable, lists.Shown);
            var itemTile = tile.GetComponent<AvatarItemTemplate>() ?? throw new InvalidOperationException($"The tile template '{template.name}' is no item tile.");
            itemTile.SetData(item.ID, item.DisplayName, group, time, item.Icon, listener(row));
            PlaceMobile(tile, lists.Shown.Count - 1, MobileLeftPadding);
        }
        SizeMobileContent(parent, lists.Shown.Count);
    }

    /// <summary>
    /// Fills a hub section: every row of the model's gender, owned or not, in table order, on copies of the section's
    /// "Template" on the seven-column grid; the section is then as tall as its rows plus <paramref name="extra"/>.
    /// </summary>
    public static void BuildHubSection<TRow>(AvatarVariationsNew model, SceneObject section, TileLists lists, float extra,
        IEnumerable<TRow> rows, Func<TRow, ItemRow?> columns, Func<TRow, Action<bool>> listener, Action<Image, string>? setIcon = null)
    {
        var template = TemplateOf(section);
        var group = GroupOf(section);
        RecycleObjects(lists.Shown, lists.Released);
        foreach (var row in rows)
        {
            if (columns(row) is not { } item || !FitsGender(item.Gender, model))
                continue;
            var tile = CreateObjWithTemplate(template.sceneObject, section.transform, lists.Reusable, lists.Shown);
            tile.name = item.ID;
            PlaceHub(tile, template, lists.Shown.Count - 1);
            FillHubTile(tile, item.DisplayName, item.Icon, setIcon ?? WindowIcon);
            Wire(tile, group, listener(row));
        }
        SizeHubSection(section, lists.Shown.Count, extra);
    }

    /// <summary>
    /// Lays out skin-colour tiles, which are kept in place by position: the k-th offered row reuses the k-th tile
    /// (a new copy of the template when there are fewer), and the tiles past the offered rows hide. Choosing a colour
    /// colours the skin; the colour losing its mark leaves white skin and no colour in the outfit.
    /// </summary>
    public static int BuildSkinColors(AvatarVariationsNew model, SceneObject template, Transform parent, ToggleGroup group,
        List<SceneObject> tiles, IEnumerable<AvatarSkinColorDataEntry> rows, Func<AvatarSkinColorDataEntry, bool> offered, Action<SceneObject, int> place)
    {
        var shown = 0;
        foreach (var row in rows)
        {
            if (!FitsGender(row.Gender, model) || !offered(row))
                continue;
            if (tiles.Count <= shown)
                tiles.Add(Objects.Instantiate(template, parent: parent));
            var tile = tiles[shown];
            tile.SetActive(true);
            tile.name = row.ID;
            tile.transform.SetParent(parent, false);
            tile.transform.localScale = Vector3.One;
            place(tile, shown);
            var color = AvatarUtil.HexToColor(row.ColorStr);
            if (tile.GetComponent<Image>() is { } image)
                image.color = color;
            var colorRow = row;
            Wire(tile, group, on => model.UpdateAllSkinColor(on ? color : s_white, on ? colorRow : null));
            shown++;
        }
        for (var k = shown; k < tiles.Count; k++)
        {
            ToggleOf(tiles[k])?.SetIsOnWithoutNotify(false);
            tiles[k].SetActive(false);
        }
        return shown;
    }

    /// <summary>The tab toggle named <paramref name="tabName"/> of a mobile panel, or none.</summary>
    public static Toggle? TabToggle(Transform panel, string tabName) =>
        panel.Find(TabPath + tabName)?.sceneObject.GetComponent<Toggle>();

    /// <summary>
    /// Shows tab <paramref name="index"/>'s content and title and hides the others, when the tab's toggle is on;
    /// false (nothing changed) when the toggle is missing or off, so a tab turning off does nothing.
    /// </summary>
    public static bool ShowTab(Transform panel, string tabName, int index, SceneObject?[] contents, SceneObject?[] titles)
    {
        if (TabToggle(panel, tabName) is not { isOn: true })
            return false;
        for (var j = 0; j < contents.Length; j++)
            contents[j]?.SetActive(j == index);
        for (var j = 0; j < titles.Length; j++)
            titles[j]?.SetActive(j == index);
        return true;
    }

    /// <summary>One shown copy of the section template per title, beside the template (which the panel never shows).</summary>
    public static SceneObject[] MakeSections(SceneObject? template, IReadOnlyList<string> titles)
    {
        if (template is null)
            throw new InvalidOperationException("The panel has no section template.");
        var sections = new SceneObject[titles.Count];
        for (var i = 0; i < titles.Count; i++)
        {
            var section = Objects.Instantiate(template, parent: template.transform.parent);
            section.name = titles[i];
            section.transform.localScale = Vector3.One;
            section.SetActive(true);
            SetTitle(section, titles[i]);
            sections[i] = section;
        }
        return sections;
    }

    private static RectTransform RectOf(SceneObject section) =>
        section.GetComponent<RectTransform>() ?? throw new InvalidOperationException($"The panel section '{section.name}' has no rectangle.");

    private static int Rows(int count, int columns) => (count + columns - 1) / columns;
}
