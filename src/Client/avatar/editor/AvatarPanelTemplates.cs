using System.Numerics;
using Engine;

namespace Client.Avatar.Editor;

/// <summary>
/// The body, clothes and ornaments panel templates, built in code for the desktop window: each fills the window's
/// panel root beside the preview. The mobile forms have a tab bar over one list per tab (the ornaments: one shared
/// list); the hub forms are one scrolling page of stacked sections. Every template is returned inactive, with its
/// tile templates inside it so that each copy of the panel has its own.
/// </summary>
public static class AvatarPanelTemplates
{
    public static readonly Color PanelColor = new(0.14f, 0.16f, 0.2f, 0.97f);
    public static readonly Color SectionTitleColor = new(0.2f, 0.23f, 0.29f, 1);
    public static readonly Color TabColor = new(0.2f, 0.23f, 0.29f, 1);
    public static readonly Color TabOnColor = new(0.97f, 0.54f, 0.11f, 1);
    public static readonly Vector2 TabSize = new(176, 64);
    public static readonly Vector2 HubTileSize = new(125, 140);

    /// <summary>The size of the window's panel root, beside the preview.</summary>
    public static readonly Vector2 PanelSize = new(1080, 820);
    public const float TabBarHeight = 84;
    public const float TitleHeight = 50;
    public const float SliderMin = 0.8f;
    public const float SliderMax = 1.2f;
    private const float Margin = 16;
    private const float SizeSectionHeight = 280;

    private static readonly string[] s_bodyTitles = ["Gender", "Skin colour", "Body size", "Face", "Hair", "Head"];
    private static readonly string[] s_bodyTabs = ["Gender", "Skin", "Size", "Face", "Hair", "Head"];
    private static readonly string[] s_clothesTitles = ["Clothes", "Trousers", "Shoes", "Hats", "Hands"];
    private static readonly string[] s_hubBodyTitles = ["Skin colour", "Body size", "Face", "Hair"];

    public static SceneObject Basic(bool mobile) => mobile ? BasicPop() : BasicContent();

    public static SceneObject Clothes(bool mobile) => mobile ? ClothesPop() : ClothesContent();

    public static SceneObject Ornaments(bool mobile) => mobile ? OrnamentsPop() : OrnamentsContent();

    private static SceneObject BasicPop()
    {
        var root = PanelRoot(nameof(AvatarBasicPop));
        var panel = root.AddComponent<AvatarBasicPop>();
        var names = Enum.GetNames<AvatarBasicPop.EContentType>();
        TabBar(root, names, s_bodyTabs, on: (int)AvatarBasicPop.EContentType.SkinColor);
        panel.m_TagTitlesLabels = Titles(root, names, s_bodyTitles);
        panel.m_itemTemplate = ItemTemplate(root);
        panel.m_Contents = new SceneObject?[names.Length];
        for (var i = 0; i < names.Length; i++)
            panel.m_Contents[i] = TabContent(root, names[i], withList: i != (int)AvatarBasicPop.EContentType.Gender && i != (int)AvatarBasicPop.EContentType.Size);
        GenderChoice(panel.m_Contents[(int)AvatarBasicPop.EContentType.Gender]!);
        var skinList = AvatarPanelTiles.ScrollContentOf(panel.m_Contents[(int)AvatarBasicPop.EContentType.SkinColor]!);
        var swatch = SkinSwatch(AvatarUtil.contentItemSizeMobile);
        swatch.name = AvatarBasicPop.SkinColorTemplateName;
        swatch.transform.SetParent(skinList, false);
        HangFromTopLeft(swatch);
        (panel.m_heightSlider, panel.m_widthSlider, panel.m_headSlider) = Sliders(panel.m_Contents[(int)AvatarBasicPop.EContentType.Size]!, -60);
        return root;
    }

    private static SceneObject ClothesPop()
    {
        var root = PanelRoot(nameof(AvatarClothesPopMobile));
        var panel = root.AddComponent<AvatarClothesPopMobile>();
        var names = Enum.GetNames<AvatarClothesPopMobile.EContentType>();
        TabBar(root, names, s_clothesTitles, on: (int)AvatarClothesPopMobile.EContentType.Clothes);
        panel.m_TagTitlesLabels = Titles(root, names, s_clothesTitles);
        panel.m_itemTemplate = ItemTemplate(root);
        panel.m_Contents = new SceneObject?[names.Length];
        for (var i = 0; i < names.Length; i++)
            panel.m_Contents[i] = TabContent(root, names[i], withList: true);
        return root;
    }

    private static SceneObject OrnamentsPop()
    {
        var root = PanelRoot(nameof(AvatarOnamentsPopMobile));
        var panel = root.AddComponent<AvatarOnamentsPopMobile>();
        var names = Enum.GetNames<AvatarOnamentsPopMobile.EContentType>()[..(int)AvatarOnamentsPopMobile.EContentType.UnKnown];
        panel.m_TagToggles = OrnamentTabBar(root, names);
        panel.m_itemTemplate = ItemTemplate(root);
        // The list sits where the titles of the tabbed panels do: the tab's mark names the type shown.
        var content = TabContent(root, "OrnamentsContent", withList: true, top: TabBarHeight);
        content.SetActive(true);
        panel.m_Content = content;
        return root;
    }

    private static SceneObject BasicContent()
    {
        var root = PanelRoot(nameof(AvatarBasicContent));
        var panel = root.AddComponent<AvatarBasicContent>();
        var page = Page(root);
        panel.m_ScrollContent = page.GetComponent<RectTransform>();
        var names = Enum.GetNames<AvatarBasicContent.EContentType>();
        panel.m_Contents = new SceneObject?[names.Length];
        for (var i = 0; i < names.Length; i++)
        {
            var section = Section(page, names[i], s_hubBodyTitles[i]);
            section.SetActive(true);
            panel.m_Contents[i] = section;
        }
        HubTemplate(panel.m_Contents[(int)AvatarBasicContent.EContentType.SkinColor]!, SkinSwatch(HubTileSize));
        HubTemplate(panel.m_Contents[(int)AvatarBasicContent.EContentType.Face]!, HubTile());
        HubTemplate(panel.m_Contents[(int)AvatarBasicContent.EContentType.Hair]!, HubTile());
        var size = panel.m_Contents[(int)AvatarBasicContent.EContentType.Size]!;
        var rect = size.GetComponent<RectTransform>()!;
        rect.sizeDelta = new Vector2(rect.sizeDelta.X, SizeSectionHeight);
        (panel.m_heightSlider, panel.m_widthSlider, panel.m_headSlider) = Sliders(size, -TitleHeight - 50);
        return root;
    }

    private static SceneObject ClothesContent()
    {
        var root = PanelRoot(nameof(AvatarClothesContent));
        var panel = root.AddComponent<AvatarClothesContent>();
        // Tapping the worn piece again takes it off: the sections' groups allow no tile on.
        panel.m_ContentTemplate = SectionTemplate(Page(root), allowSwitchOff: true);
        panel.m_ScrollContent = panel.m_ContentTemplate.transform.parent!.sceneObject.GetComponent<RectTransform>();
        return root;
    }

    private static SceneObject OrnamentsContent()
    {
        var root = PanelRoot(nameof(AvatarOrnamentsContent));
        var panel = root.AddComponent<AvatarOrnamentsContent>();
        panel.m_ContentTemplate = SectionTemplate(Page(root), allowSwitchOff: false);
        panel.m_ScrollContent = panel.m_ContentTemplate.transform.parent!.sceneObject.GetComponent<RectTransform>();
        return root;
    }

    /// <summary>
    /// The panel has the size of the window's panel root and hangs from its bottom edge as the root does, so the
    /// window's placing it at the root's origin fills the root. Its parts are laid out for that size when built:
    /// a rectangle's children do not follow a size it only takes on later, under a new parent. Inactive until shown.
    /// </summary>
    private static SceneObject PanelRoot(string name)
    {
        var root = new SceneObject(name);
        root.SetActive(false);
        var rect = root.AddComponent<RectTransform>();
        rect.anchorMin = rect.anchorMax = rect.pivot = new Vector2(0.5f, 0);
        rect.sizeDelta = PanelSize;
        root.AddComponent<Image>().color = PanelColor;
        return root;
    }

    /// <summary>A horizontal scrolling tab bar at "TagsScrollview/Viewport/Content", its toggles named by the tab types.</summary>
    private static Transform TabBarContent(SceneObject root, int count)
    {
        var bar = StandardControls.CreateScrollView();
        bar.name = "TagsScrollview";
        bar.transform.SetParent(root.transform, false);
        Stretch(bar.GetComponent<RectTransform>()!, new Vector2(0, -TabBarHeight), Vector2.Zero, top: true);
        var scroll = bar.GetComponent<ScrollView>()!;
        scroll.vertical = false;
        var content = scroll.content!;
        var rect = content.sceneObject.GetComponent<RectTransform>()!;
        rect.anchorMin = new Vector2(0, 0);
        rect.anchorMax = new Vector2(0, 1);
        rect.pivot = new Vector2(0, 0.5f);
        // Never narrower than the bar: a shorter row of tabs starts at the left and does not scroll.
        rect.sizeDelta = new Vector2(MathF.Max(PanelSize.X, Margin + count * (TabSize.X + Margin)), 0);
        return content;
    }

    private static void TabBar(SceneObject root, string[] names, string[] labels, int on)
    {
        TabToggles(root, names, labels)[on].SetIsOnWithoutNotify(true);
    }

    private static Toggle[] OrnamentTabBar(SceneObject root, string[] names) =>
        TabToggles(root, names, [.. names.Select(name => name.Replace("Accessory", "", StringComparison.Ordinal))]);

    /// <summary>
    /// A row of tabs in one group, all off, named by their types; each carries its on-mark at
    /// "Background/Checkmark/Label", which shows while the tab is on.
    /// </summary>
    private static Toggle[] TabToggles(SceneObject root, string[] names, string[] labels)
    {
        var content = TabBarContent(root, names.Length);
        var group = content.sceneObject.AddComponent<ToggleGroup>();
        group.allowSwitchOff = false;
        var toggles = new Toggle[names.Length];
        for (var i = 0; i < names.Length; i++)
        {
            var node = new SceneObject(names[i]);
            AvatarUi.Place(node, content.sceneObject, TabPosition(i), TabSize);
            LeftAnchor(node);
            var background = AvatarUi.Image(node, "Background", Vector2.Zero, TabSize, TabColor);
            var check = new SceneObject("Checkmark");
            AvatarUi.Place(check, background.sceneObject, Vector2.Zero, TabSize);
            var mark = AvatarUi.Image(check, "Label", new Vector2(0, -TabSize.Y / 2 + 3), new Vector2(TabSize.X, 6), TabOnColor);
            mark.raycastTarget = false;
            mark.enabled = false;
            AvatarUi.Label(node, "Text", Vector2.Zero, TabSize, 20).text = labels[i];
            var toggle = node.AddComponent<Toggle>();
            toggle.transition = Selectable.Transition.None;
            toggle.targetGraphic = background;
            toggle.graphic = mark;
            toggle.SetIsOnWithoutNotify(false);
            toggle.group = group;
            toggles[i] = toggle;
        }
        return toggles;
    }

    private static Vector2 TabPosition(int i) => new(Margin + TabSize.X / 2 + i * (TabSize.X + Margin), 0);

    private static SceneObject?[] Titles(SceneObject root, string[] names, string[] texts)
    {
        var titles = new SceneObject?[names.Length];
        for (var i = 0; i < names.Length; i++)
        {
            var label = AvatarUi.Label(root, names[i] + "Title", Vector2.Zero, Vector2.Zero, 26);
            label.text = texts[i];
            label.alignment = TextAnchor.MiddleLeft;
            Stretch(label.GetComponent<RectTransform>()!, new Vector2(Margin * 2, -TabBarHeight - TitleHeight), new Vector2(0, -TabBarHeight), top: true);
            label.sceneObject.SetActive(false);
            titles[i] = label.sceneObject;
        }
        return titles;
    }

    /// <summary>A tab's content below the tab bar and title: a toggle group and, for item tabs, a vertical scroll view of tiles.</summary>
    private static SceneObject TabContent(SceneObject root, string name, bool withList, float top = TabBarHeight + TitleHeight)
    {
        var content = new SceneObject(name + "Content");
        content.transform.SetParent(root.transform, false);
        Stretch(content.AddComponent<RectTransform>(), Vector2.Zero, new Vector2(0, -top));
        content.AddComponent<ToggleGroup>().allowSwitchOff = false;
        content.SetActive(false);
        if (withList)
            List(content);
        return content;
    }

    private static void List(SceneObject owner)
    {
        var list = StandardControls.CreateScrollView();
        list.name = "Scroll View";
        list.transform.SetParent(owner.transform, false);
        Stretch(list.GetComponent<RectTransform>()!, new Vector2(Margin, Margin), new Vector2(-Margin, 0));
        list.GetComponent<Image>()!.color = new Color(0, 0, 0, 0.15f);
        list.GetComponent<ScrollView>()!.horizontal = false;
    }

    /// <summary>The hub page: a vertical scroll view filling the panel; its content holds the sections.</summary>
    private static SceneObject Page(SceneObject root)
    {
        var page = StandardControls.CreateScrollView();
        page.name = "Page";
        page.transform.SetParent(root.transform, false);
        Stretch(page.GetComponent<RectTransform>()!, new Vector2(Margin, Margin), new Vector2(-Margin, -Margin));
        page.GetComponent<Image>()!.color = new Color(0, 0, 0, 0.15f);
        var scroll = page.GetComponent<ScrollView>()!;
        scroll.horizontal = false;
        return scroll.content!.sceneObject;
    }

    /// <summary>A hub section hung from the page's top: its title bar at "TitleBg/Title" and its toggle group; inactive.</summary>
    private static SceneObject Section(SceneObject page, string name, string title)
    {
        var section = new SceneObject(name);
        section.transform.SetParent(page.transform, false);
        var rect = section.AddComponent<RectTransform>();
        rect.anchorMin = new Vector2(0, 1);
        rect.anchorMax = Vector2.One;
        rect.pivot = new Vector2(0, 1);
        rect.sizeDelta = new Vector2(0, AvatarPanelTiles.BodySectionExtra);
        rect.anchoredPosition = Vector2.Zero;
        section.AddComponent<ToggleGroup>().allowSwitchOff = false;
        var titleBg = AvatarUi.Image(section, "TitleBg", Vector2.Zero, Vector2.Zero, SectionTitleColor);
        Stretch(titleBg.GetComponent<RectTransform>()!, new Vector2(0, -TitleHeight + 6), new Vector2(0, -6), top: true);
        var text = AvatarUi.Label(titleBg.sceneObject, "Title", Vector2.Zero, Vector2.Zero, 24);
        Stretch(text.GetComponent<RectTransform>()!, new Vector2(Margin, 0), Vector2.Zero);
        text.alignment = TextAnchor.MiddleLeft;
        text.text = title;
        section.SetActive(false);
        return section;
    }

    /// <summary>The section template of the clothes and ornaments pages: copied once per section, never shown itself.</summary>
    private static SceneObject SectionTemplate(SceneObject page, bool allowSwitchOff)
    {
        var section = Section(page, "SectionTemplate", "");
        section.GetComponent<ToggleGroup>()!.allowSwitchOff = allowSwitchOff;
        HubTemplate(section, HubTile());
        return section;
    }

    /// <summary>The section's "Template": the grid's origin at the first cell, hidden, copied for every tile.</summary>
    private static void HubTemplate(SceneObject section, SceneObject tile)
    {
        tile.name = AvatarPanelTiles.TemplateChild;
        tile.transform.SetParent(section.transform, false);
        HangFromTopLeft(tile);
        tile.transform.localPosition = new Vector3(Margin + HubTileSize.X / 2, -TitleHeight - HubTileSize.Y / 2 - 5, 0);
        tile.SetActive(false);
    }

    /// <summary>The item tile, inside the panel so every copy of the panel has its own.</summary>
    private static AvatarItemTemplate ItemTemplate(SceneObject root)
    {
        var tile = AvatarItemTemplates.Tile();
        tile.transform.SetParent(root.transform, false);
        HangFromTopLeft(tile);
        return tile.GetComponent<AvatarItemTemplate>()!;
    }

    /// <summary>The item tile shrunk to the hub grid: every part scaled with the tile.</summary>
    private static SceneObject HubTile()
    {
        var tile = AvatarItemTemplates.Tile();
        var rect = tile.GetComponent<RectTransform>()!;
        var scale = HubTileSize / rect.sizeDelta;
        rect.sizeDelta = HubTileSize;
        var parts = new List<RectTransform>();
        tile.GetComponentsInChildren(parts, includeInactive: true);
        foreach (var part in parts)
        {
            if (part == rect)
                continue;
            part.sizeDelta *= scale;
            part.anchoredPosition *= scale;
            if (part.sceneObject.GetComponent<Text>() is { } text)
                text.fontSize = (int)MathF.Round(text.fontSize * MathF.Min(scale.X, scale.Y));
        }
        return tile;
    }

    /// <summary>
    /// A skin-colour tile: the tile's own image shows the colour, so the toggle does not tint it, and an orange bar
    /// along its bottom marks the chosen colour.
    /// </summary>
    private static SceneObject SkinSwatch(Vector2 size)
    {
        var tile = size == HubTileSize ? HubTile() : AvatarItemTemplates.Tile();
        var item = tile.GetComponent<AvatarItemTemplate>()!;
        item.m_icon?.sceneObject.SetActive(false);
        item.m_name?.sceneObject.SetActive(false);
        if (item.m_selected?.GetComponent<RectTransform>() is { } mark)
        {
            mark.sizeDelta = new Vector2(size.X, 12);
            mark.anchoredPosition = new Vector2(0, 6 - size.Y / 2);
        }
        return tile;
    }

    private static void GenderChoice(SceneObject content)
    {
        var size = new Vector2(260, 260);
        foreach (var (name, x) in new[] { (AvatarBasicPop.MaleButtonName, -180f), (AvatarBasicPop.FemaleButtonName, 180f) })
        {
            var button = AvatarUi.Button(content, name, new Vector2(x, 40), size, name);
            var mark = AvatarUi.Image(button.sceneObject, "Selected", new Vector2(0, -size.Y / 2 + 5), new Vector2(size.X, 10), TabOnColor);
            mark.raycastTarget = false;
            mark.sceneObject.SetActive(false);
        }
    }

    private static (Slider height, Slider width, Slider head) Sliders(SceneObject owner, float firstY)
    {
        Slider Row(string label, int row)
        {
            var y = firstY - row * 70;
            var text = AvatarUi.Label(owner, label + "Label", Vector2.Zero, new Vector2(200, 50), 24);
            text.text = label;
            text.alignment = TextAnchor.MiddleLeft;
            TopLeft(text.sceneObject, new Vector2(Margin * 2 + 100, y));
            var node = StandardControls.CreateSlider();
            node.name = label + "Slider";
            AvatarUi.Place(node, owner, Vector2.Zero, new Vector2(600, 36));
            TopLeft(node, new Vector2(Margin * 2 + 240 + 300, y));
            var slider = node.GetComponent<Slider>()!;
            slider.minValue = SliderMin;
            slider.maxValue = SliderMax;
            slider.SetValueWithoutNotify(1);
            return slider;
        }

        return (Row("Height", 0), Row("Width", 1), Row("Head", 2));
    }

    /// <summary>
    /// Grid tiles hang from their list's top-left corner, where the list's pivot is, so that a list growing
    /// downwards leaves the tiles where the grid put them.
    /// </summary>
    private static void HangFromTopLeft(SceneObject tile)
    {
        var rect = tile.GetComponent<RectTransform>()!;
        rect.anchorMin = rect.anchorMax = new Vector2(0, 1);
    }

    private static void TopLeft(SceneObject node, Vector2 position)
    {
        var rect = node.GetComponent<RectTransform>()!;
        rect.anchorMin = rect.anchorMax = new Vector2(0, 1);
        rect.anchoredPosition = position;
    }

    private static void LeftAnchor(SceneObject node)
    {
        var rect = node.GetComponent<RectTransform>()!;
        var position = rect.anchoredPosition;
        rect.anchorMin = rect.anchorMax = new Vector2(0, 0.5f);
        rect.anchoredPosition = position;
    }

    /// <summary>Fills the parent less the offsets; <paramref name="top"/> hangs a bar of fixed height from the top edge instead.</summary>
    private static void Stretch(RectTransform rect, Vector2 offsetMin, Vector2 offsetMax, bool top = false)
    {
        rect.anchorMin = top ? new Vector2(0, 1) : Vector2.Zero;
        rect.anchorMax = Vector2.One;
        rect.pivot = new Vector2(0.5f, 0.5f);
        rect.offsetMin = offsetMin;
        rect.offsetMax = offsetMax;
    }
}
