/*
 * Builds the hub's interface in one call and wires it to the manager that drives it. Build makes
 * the loader and the menu under the same parent, finds or creates the manager, and stores both in
 * its fields with the network dialog. The private helpers each make one piece and return its
 * components, so the callers can put them in the fields the loader and menu later work through.
 * The class keeps no state between calls, only fixed colours, sizes and positions.
 */
using System.Numerics;
using Client.Shell.Dialogs;
using Engine;

namespace Client.Shell.Hub;

/// <summary>
/// The hub world's scene objects, built in code: the manager with its loader cover and its menu under a canvas, the
/// loader filling the canvas (picture, title, download bar, spinner, tip line, Retry), the menu's play and avatar
/// buttons at the top corners. The manager hides both when it starts; the hub's entry shows them.
/// </summary>
public static class HubScreens
{
    public static readonly Color CoverColor = new(0.06f, 0.08f, 0.12f, 1);
    /// <summary>
    /// The width also sets how wide each text line of the loader is, through Line.
    /// </summary>
    public static readonly Vector2 BarSize = new(900, 28);
    public static readonly Color TrackColor = new(0.25f, 0.28f, 0.34f, 1);
    public static readonly Color FillColor = new(0.3f, 0.62f, 1, 1);
    public static readonly Color StripeColor = new(1, 1, 1, 0.2f);
    /// <summary>
    /// Measured from the menu's top right corner, so negative X goes left and negative Y goes down.
    /// </summary>
    public static readonly Vector2 PlayButtonPosition = new(-130, -60);
    public static readonly Vector2 AvatarButtonPosition = new(130, -60);

    /// <summary>What <see cref="Build"/> made.</summary>
    public sealed record Screens(MainCityManager manager, MainCityLoader loader, MainCityMenu menu);

    /// <summary>
    /// The hub manager (made or found), its loader and menu under <paramref name="parent"/>, with the network-closed
    /// dialogs shown through <paramref name="networkCloseDialog"/> and the in-game menu's settings in <paramref name="settings"/>.
    /// </summary>
    public static Screens Build(Canvas parent, GameNetworkClose networkCloseDialog, PopUpSettingDialog? settings = null)
    {
        // Both checks come before anything is created, so a null argument leaves no half-built
        // screen under the canvas.
        ArgumentNullException.ThrowIfNull(parent);
        ArgumentNullException.ThrowIfNull(networkCloseDialog);
        var loader = Loader(parent.transform);
        var menu = Menu(parent.transform, settings);
        // A manager that already exists is kept and pointed at the new loader, menu and dialogs by
        // the assignments below.
        var manager = MainCityManager.Instance ?? MainCityManager.Create();
        manager.m_mainCityLoader = loader;
        manager.m_mainCityMenu = menu;
        manager.m_networkCloseDialog = networkCloseDialog;
        return new Screens(manager, loader, menu);
    }

    /// <summary>
    /// MainCityLoader skips parts that are null, so a field left unassigned here raises no error;
    /// that part just stays out of the loader's control.
    /// </summary>
    private static MainCityLoader Loader(Transform parent)
    {
        var cover = StandardControls.CreatePanel();
        cover.name = "MainCityLoader";
        cover.transform.SetParent(parent, false);
        Stretch(cover.GetComponent<RectTransform>()!);
        cover.GetComponent<Image>()!.color = CoverColor;
        var loader = cover.AddComponent<MainCityLoader>();

        // Parented before the texts, bar and button so that they draw over it. It gets no size
        // here, because the loader sizes it from the texture once the picture is loaded.
        var background = new SceneObject("Background");
        background.transform.SetParent(cover.transform, false);
        background.AddComponent<RectTransform>();
        loader.m_bgRaw = background.AddComponent<RawImage>();
        loader.m_titleText = Line(cover, "Title", new Vector2(0, 200), 48);
        loader.m_tips = Line(cover, "Tips", new Vector2(0, 40), 24);
        (loader.m_downloadProgress, loader.m_movingProgress) = Bar(cover);
        loader.m_downloadingTip = Line(cover, "Downloading", new Vector2(0, -170), 24);
        loader.m_gameLoadTipes = Line(cover, "GameLoadTips", new Vector2(0, -250), 22);

        var spinner = StandardControls.CreateImage();
        spinner.name = "Spinner";
        spinner.transform.SetParent(cover.transform, false);
        spinner.GetComponent<RectTransform>()!.sizeDelta = new Vector2(48, 48);
        spinner.GetComponent<RectTransform>()!.anchoredPosition = new Vector2(-90, -40);
        loader.m_progress = spinner.GetComponent<Image>()!;
        loader.m_progress.sprite = StandardSprites.knob;
        loader.m_progress.color = FillColor;
        loader.m_textLoading = Line(cover, "Loading", new Vector2(40, -40), 24);
        loader.m_textLoading.text = "Loading…";

        // Retry sits on the same row as the spinner and the "Loading…" text. The loader hides both
        // before it shows the button, so keep that in mind when moving any of the three.
        var (retry, retryLabel) = DialogTemplates.DialogButton(cover, "Retry", new Vector2(0, -40), "Retry");
        retry.onClick.AddListener(loader.OnSureClick);
        loader.m_oneButton = retry.sceneObject;
        loader.m_oneButtonText = retryLabel;
        // Has to follow the field assignments, since HideAll passes over null fields and would
        // leave Retry visible. It hides Retry and the tip line only, not the bar or the spinner.
        loader.HideAll();
        return loader;
    }

    // A bar without a knob: a dark track, a light fill, and on the fill a faint stripe that the fill clips as it moves.
    private static (Slider, Image) Bar(SceneObject cover)
    {
        var node = StandardControls.CreateSlider();
        node.name = "DownloadBar";
        node.transform.SetParent(cover.transform, false);
        var rect = node.GetComponent<RectTransform>()!;
        rect.sizeDelta = BarSize;
        rect.anchoredPosition = new Vector2(0, -210);
        var slider = node.GetComponent<Slider>()!;
        // The bar only displays progress: the loader sets its value in code, and a tap or drag
        // must not change it.
        slider.interactable = false;
        slider.handleRect!.sceneObject.SetActive(false);
        // Found by child name, so this line depends on the slider from CreateSlider having a child
        // called "Background".
        node.transform.Find("Background")!.sceneObject.GetComponent<Image>()!.color = TrackColor;
        var fill = slider.fillRect!.sceneObject;
        fill.GetComponent<Image>()!.color = FillColor;
        fill.AddComponent<RectMask>();
        var stripe = StandardControls.CreateImage();
        stripe.name = "MovingProgress";
        stripe.transform.SetParent(fill.transform, false);
        // Starts the stripe at the fill's full size; the loader then moves only its offsetMin,
        // which shifts the left edge while the right edge stays with the fill.
        Stretch(stripe.GetComponent<RectTransform>()!);
        var image = stripe.GetComponent<Image>()!;
        image.color = StripeColor;
        return (slider, image);
    }

    private static MainCityMenu Menu(Transform parent, PopUpSettingDialog? settings)
    {
        var node = new SceneObject("MainCityMenu");
        node.transform.SetParent(parent, false);
        Stretch(node.AddComponent<RectTransform>());
        var menu = node.AddComponent<MainCityMenu>();
        menu.m_settingDialog = settings;
        var (play, _) = CornerButton(node, "Play", new Vector2(1, 1), PlayButtonPosition, "Play");
        play.onClick.AddListener(menu.OnPlayClick);
        var (avatar, _) = CornerButton(node, "Avatar", new Vector2(0, 1), AvatarButtonPosition, "Avatar");
        avatar.onClick.AddListener(menu.OnAvatarClick);
        // The menu keeps a reference to the avatar button only; the play button is reached through
        // its listener alone.
        menu.m_avatarBtn = avatar.sceneObject;
        return menu;
    }

    private static (Button, Text) CornerButton(SceneObject menu, string name, Vector2 corner, Vector2 position, string label)
    {
        var (button, text) = DialogTemplates.DialogButton(menu, name, position, label);
        var rect = button.GetComponent<RectTransform>()!;
        // Equal anchors pin the button to one point, so it keeps its size and its position counts
        // from that corner. On a canvas 1920 by 1080, corner (1, 1) with (-130, -60) gives the
        // point (1790, 1020).
        rect.anchorMin = rect.anchorMax = corner;
        return (button, text);
    }

    private static Text Line(SceneObject cover, string name, Vector2 position, int size)
    {
        // The line starts empty and the box is twice the font size high, so size 24 gets a box of
        // 900 by 48.
        var text = DialogTemplates.Label(cover, "", position, new Vector2(BarSize.X, size * 2));
        text.sceneObject.name = name;
        text.fontSize = size;
        return text;
    }

    private static void Stretch(RectTransform rect)
    {
        // With the anchors on opposite corners, sizeDelta is the difference from the parent's
        // size, so zero makes the rectangle follow the parent at any size.
        rect.anchorMin = Vector2.Zero;
        rect.anchorMax = Vector2.One;
        rect.sizeDelta = Vector2.Zero;
        rect.anchoredPosition = Vector2.Zero;
    }
}
