using System.Numerics;
using Engine;

namespace Client.Avatar.Editor;

/// <summary>
/// The two item search panels, built in code. The mobile one: the search page (input and Search button), a row of
/// tabs that scrolls sideways, and the result grid with its mask and "not found" text. The hub one: a scrolling page
/// of sections, one per category, each with a title and a grid of seven tiles to a row.
/// </summary>
public static class AvatarSearchTemplates
{
    public const string SearchInput = "InputField";
    public const string SearchButton = "SearchBtn";
    public const string TileTemplate = "Template";
    public const string TileIcon = "Icon";
    public const string TileName = "Name";
    public const string TabLabel = "Label";
    public const string TabCheckedLabel = "Background/Checkmark/Label";
    public const string SectionTitle = "TitleBg/Title";
    public const string NotFoundText = "No items found.";

    public static readonly Vector2 PanelSize = new(1080, 820);
    public static readonly Vector2 TabSize = new(200, 60);
    public static readonly Vector2 MobileTileSize = new(180, 210);
    public static readonly Vector2 HubPanelSize = new(1000, 820);
    public static readonly Vector2 HubTileSize = new(125, 140);
    public static readonly Color MarkColor = new(0.97f, 0.54f, 0.11f, 1);

    private const float SectionTitleHeight = 50;

    /// <summary>The inactive panel template of the mobile layout, with its <see cref="AvatarSearchPopMobile"/>.</summary>
    public static SceneObject Search()
    {
        var root = PanelKit.Root("AvatarSearchPopMobile", PanelSize, PanelKit.PanelColor);
        var panel = root.AddComponent<AvatarSearchPopMobile>();
        var top = PanelSize.Y / 2;
        var page = new SceneObject("BeforeSearch");
        page.AddComponent<RectTransform>();
        PanelKit.Place(page, root, new Vector3(0, top - 45, 0), new Vector2(PanelSize.X, 80));
        PanelKit.Input(page, SearchInput, new Vector3(-120, 0, 0), new Vector2(760, 60));
        PanelKit.Button(page, SearchButton, new Vector3(400, 0, 0), new Vector2(200, 60), "Search");
        panel.m_beforeSearch = page;
        panel.m_tagPrefab = TabRow(root, top - 125);
        var results = new SceneObject("Content");
        results.AddComponent<RectTransform>();
        PanelKit.Place(results, root, new Vector3(0, -85, 0), new Vector2(PanelSize.X, PanelSize.Y - 170));
        PanelKit.Scroll(results, new Vector2(10, 10), new Vector2(-10, 0)).horizontal = false;
        Tile(results, MobileTileSize, Vector3.Zero);
        panel.m_Content = results;
        panel.m_notFound = PanelKit.Label(results, "NotFound", Vector3.Zero, new Vector2(600, 60), NotFoundText, 28).sceneObject;
        panel.m_notFound.SetActive(false);
        panel.m_searchMask = PanelKit.Panel(results, "Mask", Vector3.Zero, new Vector2(PanelSize.X, PanelSize.Y - 170), PanelKit.PanelColor);
        PanelKit.PivotOnBottom(root);
        return root;
    }

    /// <summary>The inactive panel template of the hub layout, with its <see cref="AvatarSearchContent"/>.</summary>
    public static SceneObject SearchHub()
    {
        var root = PanelKit.Root("AvatarSearchContent", HubPanelSize, PanelKit.PanelColor);
        var panel = root.AddComponent<AvatarSearchContent>();
        var scroll = PanelKit.Scroll(root, new Vector2(10, 10), new Vector2(-10, -10));
        var content = scroll.content!.sceneObject.GetComponent<RectTransform>()!;
        panel.m_scrollContent = content;
        panel.m_contentTemplate = Section(content.sceneObject);
        panel.m_noResult = PanelKit.Label(root, "NoResult", Vector3.Zero, new Vector2(600, 60), NotFoundText, 28).sceneObject;
        panel.m_noResult.SetActive(false);
        PanelKit.PivotOnBottom(root);
        return root;
    }

    /// <summary>A sideways-scrolling row whose content holds the inactive tab template at its left; the tabs form one group.</summary>
    private static SceneObject TabRow(SceneObject root, float y)
    {
        var row = new SceneObject("Tags");
        row.AddComponent<RectTransform>();
        PanelKit.Place(row, root, new Vector3(0, y, 0), new Vector2(PanelSize.X, 70));
        var scroll = PanelKit.Scroll(row, Vector2.Zero, Vector2.Zero);
        scroll.vertical = false;
        scroll.horizontal = true;
        var tabs = scroll.content!.sceneObject;
        // The panel sets the row's width to the tabs it shows, so the row is sized, not stretched, from the left.
        var tabsRect = tabs.GetComponent<RectTransform>()!;
        tabsRect.anchorMin = tabsRect.anchorMax = new Vector2(0, 1);
        tabsRect.sizeDelta = new Vector2(PanelSize.X, 70);
        var group = tabs.AddComponent<ToggleGroup>();
        group.allowSwitchOff = false;
        var tab = PanelKit.Panel(tabs, "Tag", new Vector3(TabSize.X / 2 + 10, -35, 0), TabSize, PanelKit.TileColor);
        PanelKit.AnchorTopLeft(tab);
        var background = PanelKit.Panel(tab, "Background", Vector3.Zero, TabSize, MarkColor);
        // The checkmark only holds the label the panel shows on the chosen tab.
        var check = PanelKit.Panel(background, "Checkmark", Vector3.Zero, TabSize, new Color(0, 0, 0, 0));
        PanelKit.Label(tab, TabLabel, Vector3.Zero, TabSize, "");
        PanelKit.Label(check, "Label", Vector3.Zero, TabSize, "");
        var toggle = tab.AddComponent<Toggle>();
        toggle.transition = Selectable.Transition.None;
        toggle.graphic = background.GetComponent<Image>();
        // Off: the mark shows only once the tab is turned on.
        toggle.graphic!.enabled = false;
        toggle.group = group;
        tab.SetActive(false);
        return tab;
    }

    /// <summary>The hub section: its title on a bar and the inactive tile template under it; its group holds its tiles.</summary>
    private static SceneObject Section(SceneObject content)
    {
        var width = HubPanelSize.X - 20;
        var section = new SceneObject("Section");
        var rect = section.AddComponent<RectTransform>();
        section.transform.SetParent(content.transform, false);
        rect.anchorMin = rect.anchorMax = rect.pivot = new Vector2(0, 1);
        rect.sizeDelta = new Vector2(width, 250);
        section.AddComponent<ToggleGroup>().allowSwitchOff = true;
        var titleBar = PanelKit.Panel(section, "TitleBg", new Vector3(width / 2, -SectionTitleHeight / 2, 0), new Vector2(width, SectionTitleHeight), PanelKit.TileColor);
        PanelKit.Label(titleBar, "Title", Vector3.Zero, new Vector2(width - 20, SectionTitleHeight), "");
        Tile(section, HubTileSize, new Vector3(HubTileSize.X / 2 + 12, -SectionTitleHeight - HubTileSize.Y / 2 - 10, 0));
        section.SetActive(false);
        return section;
    }

    /// <summary>A result tile: a toggle whose mark frames it, with the item's icon above its name.</summary>
    private static void Tile(SceneObject parent, Vector2 size, Vector3 place)
    {
        var tile = PanelKit.Panel(parent, TileTemplate, place, size, PanelKit.TileColor);
        PanelKit.AnchorTopLeft(tile);
        var mark = PanelKit.Panel(tile, "Selected", Vector3.Zero, size + new Vector2(8, 8), MarkColor);
        mark.GetComponent<Image>()!.raycastTarget = false;
        var iconEdge = size.X - 40;
        PanelKit.Picture(tile, TileIcon, new Vector3(0, size.Y / 2 - iconEdge / 2 - 10, 0), new Vector2(iconEdge, iconEdge));
        PanelKit.Label(tile, TileName, new Vector3(0, -size.Y / 2 + 24, 0), new Vector2(size.X - 8, 40), "", 18);
        var toggle = tile.AddComponent<Toggle>();
        toggle.transition = Selectable.Transition.None;
        toggle.graphic = mark.GetComponent<Image>();
        // Off: the mark shows only while the item is worn.
        toggle.graphic!.enabled = false;
        mark.transform.SetAsFirstSibling();
        tile.SetActive(false);
    }
}
