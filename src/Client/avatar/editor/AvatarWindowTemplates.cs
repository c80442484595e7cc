/*
 * Assembles the inactive window objects of the mobile and hub layouts and fills the fields through
 * which their window components reach the parts. Both entry points first call the generic Window
 * method, which builds the shared preview, tabs, templates and top buttons and assigns the object
 * lists; only then can each entry point append its own controls to m_UISetting. Inside it, Preview
 * must run before Templates, which puts the stage camera's texture on the picture Preview made.
 * Buttons get no listeners here: they carry binding components that hold the window and the
 * operation to run.
 */
using System.Numerics;
using Engine;

namespace Client.Avatar.Editor;

/// <summary>
/// The editor window templates, built in code: the preview (the stage camera's picture, turned by drag), the panel
/// root, the tab bar in one toggle group, Back, Reset and Save, the per-mode object sets and, for the mobile layout,
/// the account menu. The stage, the avatar model and the panel templates ride inside the window, inactive, so that
/// each copy of the window has its own.
/// </summary>
public static class AvatarWindowTemplates
{
    public const string MobilePath = "Avatar/UI/Mobile/AvatarSettingMobile";
    /// <summary>
    /// The order must match the panels array in Templates: toggle i and panel i belong together,
    /// with Body paired to Basic and Outfits to Suits. A label added or moved here needs the same
    /// change there.
    /// </summary>
    public static readonly string[] TabLabels = ["Body", "Clothes", "Ornaments", "Outfits", "Search"];
    public static readonly Color BackdropColor = new(0.09f, 0.1f, 0.13f, 1);
    public static readonly Color DimColor = new(0, 0, 0, 0.55f);
    public static readonly Color PanelColor = new(0.14f, 0.16f, 0.2f, 0.97f);
    /// <summary>Each tab's share of the bar, which spans the page; neighbouring tabs stand 4 units apart.</summary>
    public static readonly Vector2 TabSize = new(216, 80);
    public static readonly Vector2 ButtonSize = new(180, 72);
    /// <summary>
    /// The width also sets the preview's side, and the size equals the outfits panel's own
    /// PanelSize.
    /// </summary>
    public static readonly Vector2 PopRootSize = new(1080, 820);

    /// <summary>The preview is a square as wide as the page, so lifted over an open panel it stays below the top buttons.</summary>
    public static readonly Vector2 PreviewSize = new(PopRootSize.X, PopRootSize.X);

    /// <summary>
    /// The window's own labels: the page, 1920 units tall, keeps all its height in a landscape window, where a
    /// 1280 by 720 one draws 0.375 pixels a unit; 38 units are then 14 pixels, the UI toolkit's own text size.
    /// </summary>
    public const int LabelFontSize = 38;
    /// <summary>
    /// The gap to the window's edges and between neighbouring top buttons; the offsets below are
    /// built from multiples of it.
    /// </summary>
    private const float Margin = 24;

    /// <summary>The mobile layout's window, the one the login shell opens.</summary>
    public static SceneObject Mobile()
    {
        var (root, window) = Window<AvatarMainUIMobile>("AvatarSettingMobile", mobile: true);
        // The paths repeat the object names given in Preview. After a rename there, Find would no
        // longer reach these roots and building the window would fail here.
        window.m_avatarScaleRoot = root.transform.Find("AvatarScaleRoot")!.sceneObject;
        window.m_avatarAniRoot = root.transform.Find("AvatarScaleRoot/AvatarAniRoot")!.sceneObject;
        // Stands to the right of Back: Back covers 24 to 204 from the left edge, and this one
        // starts at 2 × 24 + 180 = 228.
        var account = TopButton(root, window, "Account", "Account", EAvatarWindowAction.AccountMenu, new Vector2(Margin * 2 + ButtonSize.X, 0), left: true);
        // Extends the list the Window method has already assigned; a control added before that
        // call's assignment would be lost.
        window.m_UISetting = [.. window.m_UISetting, account.sceneObject];
        // Added after the other controls, so the dimmed covers come later among the siblings and
        // draw over the buttons.
        AccountMenu(root, window);
        return root;
    }

    /// <summary>The hub layout's window: the hub panels and two gender buttons of its own.</summary>
    public static SceneObject PlayerHub()
    {
        var (root, window) = Window<AvatarMainUIPlayerHub>("AvatarSettingPlayerHub", mobile: false);
        var male = LabelledButton(root, "Male", ButtonSize, "Male");
        var female = LabelledButton(root, "Female", ButtonSize, "Female");
        // Half the distance between the two centres: (180 + 24) / 2 = 102, so the buttons cover
        // -192 to -12 and 12 to 192, a margin apart.
        var apart = (ButtonSize.X + Margin) / 2;
        foreach (var (button, gender) in new[] { (male, EGenderType.Male), (female, EGenderType.Female) })
        {
            // The pivot is still the centre, so half the height is added: the centre is at -60 and
            // the top edge 24 below the window's top, level with the other top buttons.
            AnchorTop(button.GetComponent<RectTransform>()!, new Vector2(gender == EGenderType.Male ? -apart : apart, -Margin - ButtonSize.Y / 2));
            button.sceneObject.AddComponent<AvatarGenderBinding>().Bind(window, gender);
        }
        window.m_UISetting = [.. window.m_UISetting, male.sceneObject, female.sceneObject];
        var search = StandardControls.CreateInputField();
        search.name = "SearchInput";
        AvatarUi.Place(search, root, Vector2.Zero, new Vector2(360, 56));
        // The centre is at -48 - 108 = -156, so the field's top edge is at -128, 32 units under
        // the gender buttons, which end at -96.
        AnchorTop(search.GetComponent<RectTransform>()!, new Vector2(0, -Margin * 2 - ButtonSize.Y * 1.5f));
        window.m_searchInput = search.GetComponent<InputField>();
        window.m_UISetting = [.. window.m_UISetting, search];
        return root;
    }

    private static (SceneObject root, T window) Window<T>(string name, bool mobile) where T : AvatarMainUIBase, new()
    {
        var root = new SceneObject(name);
        // Switched off before any component is added: the button bindings add their listeners in
        // Awake, which then waits until a window is activated with its fields filled.
        root.SetActive(false);
        Stretch(root.AddComponent<RectTransform>());
        root.AddComponent<Image>().color = BackdropColor;
        var window = root.AddComponent<T>();
        // The backdrop's handler leaves m_isAvatar at its default; the picture's handler in
        // Preview sets it.
        root.AddComponent<AvatarPreviewInput>().m_window = window;
        Preview(root, window);
        var popRoot = new SceneObject("PopRoot");
        AvatarUi.Place(popRoot, root, Vector2.Zero, PopRootSize);
        var popRect = popRoot.GetComponent<RectTransform>()!;
        // Place has centred the root, so it is anchored anew to the bottom centre. Its lower edge
        // is at 80 + 48 = 128, 24 units above the tab bar, which covers 24 to 104.
        popRect.anchorMin = popRect.anchorMax = new Vector2(0.5f, 0);
        popRect.pivot = new Vector2(0.5f, 0);
        popRect.anchoredPosition = new Vector2(0, TabSize.Y + Margin * 2);
        window.m_popRoot = popRoot.transform;
        var tabs = Tabs(root, window);
        Templates(root, window, mobile);
        var back = TopButton(root, window, "Back", "Back", EAvatarWindowAction.Back, new Vector2(Margin, 0), left: true);
        back.sceneObject.transform.SetAsLastSibling();
        var save = TopButton(root, window, "Save", "Save", EAvatarWindowAction.Save, new Vector2(-Margin, 0), left: false);
        window.m_saveBtn = save;
        var reset = TopButton(root, window, "Reset", "Reset", EAvatarWindowAction.Reset, new Vector2(-Margin * 2 - ButtonSize.X, 0), left: false);
        window.m_resetBtn = reset.sceneObject;
        var showMyself = TopButton(root, window, "ShowMyself", "Preview", EAvatarWindowAction.ShowMyself, new Vector2(-Margin * 3 - ButtonSize.X * 2, 0), left: false);
        // Edit takes the same place as Save, and Social the same as Reset, so the window must show
        // only one of each pair at a time.
        var edit = TopButton(root, window, "Edit", "Edit", EAvatarWindowAction.OpenSetting, new Vector2(-Margin, 0), left: false);
        var social = TopButton(root, window, "Social", "Friends", EAvatarWindowAction.OpenSocial, new Vector2(-Margin * 2 - ButtonSize.X, 0), left: false);
        // Reset is left out of these lists and is reached through m_resetBtn instead. The entry
        // points append to the first list.
        window.m_UISetting = [tabs, save.sceneObject, showMyself.sceneObject];
        window.m_UIShowingMySelf = [edit.sceneObject, social.sceneObject];
        window.m_UIShowingOther = [];
        return (root, window);
    }

    /// <summary>The backdrop and the picture both turn the avatar; the picture sits in the two roots the mobile layout lifts and shrinks.</summary>
    private static void Preview(SceneObject root, AvatarMainUIBase window)
    {
        var scaleRoot = new SceneObject("AvatarScaleRoot");
        scaleRoot.transform.SetParent(root.transform, false);
        Stretch(scaleRoot.AddComponent<RectTransform>());
        var aniRoot = new SceneObject("AvatarAniRoot");
        aniRoot.transform.SetParent(scaleRoot.transform, false);
        Stretch(aniRoot.AddComponent<RectTransform>());
        var picture = new SceneObject("RenderImage");
        AvatarUi.Place(picture, aniRoot, Vector2.Zero, PreviewSize);
        // The texture stays unset until Templates has built the stage.
        var image = picture.AddComponent<RawImage>();
        var input = picture.AddComponent<AvatarPreviewInput>();
        input.m_window = window;
        input.m_isAvatar = true;
        window.m_RenderImage = image;
    }

    private static SceneObject Tabs(SceneObject root, AvatarMainUIBase window)
    {
        var bar = new SceneObject("Tabs");
        // Five tabs of 216 make 1080, the width of the panel root; another label would make the
        // bar wider than the page unless TabSize shrinks.
        AvatarUi.Place(bar, root, Vector2.Zero, new Vector2(TabSize.X * TabLabels.Length, TabSize.Y));
        var rect = bar.GetComponent<RectTransform>()!;
        rect.anchorMin = rect.anchorMax = new Vector2(0.5f, 0);
        rect.pivot = new Vector2(0.5f, 0);
        rect.anchoredPosition = new Vector2(0, Margin);
        var group = bar.AddComponent<ToggleGroup>();
        // Lets all tabs be off at once, as they are when built; otherwise the group would insist
        // on one staying on.
        group.allowSwitchOff = true;
        var toggles = new Toggle[TabLabels.Length];
        for (var i = 0; i < TabLabels.Length; i++)
        {
            // Centres the row on the bar: for five tabs x runs -432, -216, 0, 216, 432. Dividing
            // by 2f keeps the half step an even number of tabs needs.
            var x = (i - (TabLabels.Length - 1) / 2f) * TabSize.X;
            toggles[i] = AvatarUi.Tab(bar, TabLabels[i], new Vector2(x, 0), TabSize - new Vector2(4, 0), TabLabels[i], group, LabelFontSize);
        }
        window.m_popupToggles = toggles;
        return bar;
    }

    /// <summary>The stage, the model and the panels the window copies, kept inactive under the window.</summary>
    private static void Templates(SceneObject root, AvatarMainUIBase window, bool mobile)
    {
        var holder = new SceneObject("Templates");
        holder.transform.SetParent(root.transform, false);
        // Being inactive, the holder keeps everything put under it from running, whatever each
        // child's own active state.
        holder.SetActive(false);
        var stage = AvatarPreviewStage.Build(AvatarPreviewStage.Picture());
        stage.transform.SetParent(holder.transform, false);
        window.m_renderAvatarPrefab = stage;
        // The picture shows the very texture the stage camera renders into. The camera is under
        // the inactive holder, so the search has to include inactive objects.
        window.m_RenderImage!.texture = stage.GetComponentInChildren<Camera>(includeInactive: true)!.targetTexture;
        // A missing registration stops the build here with the path in the message, not later when
        // the window needs its model.
        var model = BuiltinResources.Load<SceneObject>(AvatarVariationsNew.ModelPath)
            ?? throw new InvalidOperationException($"The avatar model template {AvatarVariationsNew.ModelPath} is not registered.");
        model.SetActive(false);
        model.transform.SetParent(holder.transform, false);
        // A model without an Animator is accepted and simply gets no idle clip.
        model.GetComponent<Animator>()?.AddClip(AvatarShowcaseClips.Idle());
        window.m_avatarPrefab = model;
        window.m_animationClips = AvatarShowcaseClips.Showcase();
        // Only the first three panels differ by layout; the outfits and search panels are the same
        // for both.
        SceneObject[] panels =
        [
            AvatarPanelTemplates.Basic(mobile), AvatarPanelTemplates.Clothes(mobile), AvatarPanelTemplates.Ornaments(mobile),
            AvatarSuitsTemplates.Suits(), AvatarSearchTemplates.Search(),
        ];
        foreach (var panel in panels)
            panel.transform.SetParent(holder.transform, false);
        window.m_popUpPrefabs = panels;
    }

    /// <summary>
    /// Builds three covers, each left inactive by Cover and handed to the window in a field. It
    /// takes the mobile window type because the account actions run only on that type:
    /// AvatarWindowBinding does nothing for them on another window.
    /// </summary>
    private static void AccountMenu(SceneObject root, AvatarMainUIMobile window)
    {
        var menu = AvatarUi.Cover(root, "LogoutMenuBg", DimColor);
        var menuPanel = Panel(menu, "Menu", new Vector2(360, 200));
        // Buttons 72 high at 45 and -45 cover 9 to 81 and -81 to -9, leaving 18 units between them
        // inside the panel's 200.
        Bound(menuPanel, window, "Logout", "Log out", EAvatarWindowAction.AccountLogout, new Vector2(0, 45));
        Bound(menuPanel, window, "Support", "Support", EAvatarWindowAction.AccountSupport, new Vector2(0, -45));
        window.m_LogoutMenuBg = menu;
        var logout = AvatarUi.Cover(root, "LogOutDialogBg", DimColor);
        var logoutPanel = Panel(logout, "Dialog", new Vector2(560, 260));
        AvatarUi.Label(logoutPanel, "Question", new Vector2(0, 60), new Vector2(520, 60), LabelFontSize).text = "Log out of this account?";
        Bound(logoutPanel, window, "Yes", "Yes", EAvatarWindowAction.LogoutYes, new Vector2(-120, -60));
        Bound(logoutPanel, window, "No", "No", EAvatarWindowAction.LogoutNo, new Vector2(120, -60));
        window.m_LogOutDialogBg = logout;
        var support = AvatarUi.Cover(root, "SupportDialogBg", DimColor);
        var supportPanel = Panel(support, "Dialog", new Vector2(560, 220));
        AvatarUi.Label(supportPanel, "Text", Vector2.Zero, new Vector2(520, 180), LabelFontSize).text = "For help with your account, visit the platform's support page.";
        window.m_supportDialogBg = support;
    }

    private static SceneObject Panel(SceneObject parent, string name, Vector2 size)
    {
        var panel = new SceneObject(name);
        AvatarUi.Place(panel, parent, Vector2.Zero, size);
        panel.AddComponent<Image>().color = PanelColor;
        return panel;
    }

    /// <summary>
    /// The button is first placed at the parent's centre and then moved to the position, which is
    /// that of its own centre. It is 240 wide whatever ButtonSize.X is.
    /// </summary>
    private static void Bound(SceneObject parent, AvatarMainUIBase window, string name, string label, EAvatarWindowAction action, Vector2 position)
    {
        var button = LabelledButton(parent, name, new Vector2(240, ButtonSize.Y), label);
        button.GetComponent<RectTransform>()!.anchoredPosition = position;
        var binding = button.sceneObject.AddComponent<AvatarWindowBinding>();
        binding.m_window = window;
        binding.m_action = action;
    }

    /// <summary>
    /// Anchor and pivot share the chosen top corner, so offset.X is measured from the window's edge
    /// to the button's near edge and must be negative on the right. For Reset it is -228, just past
    /// Save's 24 to 204 plus a margin. Only X is read from the offset; the height comes from
    /// Margin.
    /// </summary>
    private static Button TopButton(SceneObject root, AvatarMainUIBase window, string name, string label, EAvatarWindowAction action, Vector2 offset, bool left)
    {
        var button = LabelledButton(root, name, ButtonSize, label);
        var rect = button.GetComponent<RectTransform>()!;
        rect.anchorMin = rect.anchorMax = new Vector2(left ? 0 : 1, 1);
        rect.pivot = new Vector2(left ? 0 : 1, 1);
        rect.anchoredPosition = new Vector2(offset.X, -Margin);
        var binding = button.sceneObject.AddComponent<AvatarWindowBinding>();
        binding.m_window = window;
        binding.m_action = action;
        return button;
    }

    private static Button LabelledButton(SceneObject parent, string name, Vector2 size, string label)
    {
        var button = AvatarUi.Button(parent, name, Vector2.Zero, size, label);
        // Replaces the control's own text size with the one worked out for this page; inactive
        // objects are included because the window is still switched off.
        button.GetComponentInChildren<Text>(includeInactive: true)!.fontSize = LabelFontSize;
        return button;
    }

    /// <summary>
    /// The pivot is left alone, so after Place the position is that of the rect's centre, and
    /// callers must allow for half its height.
    /// </summary>
    private static void AnchorTop(RectTransform rect, Vector2 position)
    {
        rect.anchorMin = rect.anchorMax = new Vector2(0.5f, 1);
        rect.anchoredPosition = position;
    }

    private static void Stretch(RectTransform rect)
    {
        rect.anchorMin = Vector2.Zero;
        rect.anchorMax = Vector2.One;
        // With the anchors on opposite corners, zero offsets make the rect follow its parent's
        // size exactly.
        rect.offsetMin = rect.offsetMax = Vector2.Zero;
    }
}
