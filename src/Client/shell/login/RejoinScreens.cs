/*
 * Builds the scene nodes for rejoining a game and hands back their two controlling components.
 * Build makes the loading panel first and the reconnect page second under the same parent; each
 * builder creates its nodes, stores them in the component's fields, and deactivates its root last.
 * Stretched gives the full-size nodes their common layout. Nothing here keeps a reference to the
 * result, so the caller must hold the returned pair, and a second call to Build makes a second
 * set.
 */
using System.Numerics;
using Client.Shell.Dialogs;
using Engine;

namespace Client.Shell;

/// <summary>
/// The two screens of a rejoin the client drives, built in code and hidden: the loading panel over the whole window
/// (download bar with its stripe, percent, tips; then a spinner and its label), and the reconnect page (a backdrop with
/// its progress spinner, a failure notice, and its Retry and Back-to-hub buttons).
/// </summary>
public static class RejoinScreens
{
    public const string TipsText = "Joining the game you were playing…";
    public const string LoadingText = "Loading…";
    public const string ReconnectFailedText = "The game could not be rejoined.";
    /// <summary>
    /// The width also sets the width of the text labels on both screens, so changing it resizes
    /// more than the bar.
    /// </summary>
    public static readonly Vector2 BarSize = new(700, 28);
    public static readonly Color CoverColor = new(0.06f, 0.08f, 0.12f, 1);
    public static readonly Color BackdropColor = new(0, 0, 0, 0.6f);

    /// <summary>The panel and the page under <paramref name="parent"/>, both hidden.</summary>
    public static (UiLoadingGame loading, UiPageReconnectGame reconnect) Build(Transform parent)
    {
        ArgumentNullException.ThrowIfNull(parent);
        return (LoadingPanel(parent), ReconnectPage(parent));
    }

    private static UiLoadingGame LoadingPanel(Transform parent)
    {
        var cover = Stretched(StandardControls.CreatePanel(), "UiLoadingGame", parent);
        cover.GetComponent<Image>()!.color = CoverColor;
        var loading = cover.AddComponent<UiLoadingGame>();
        var bar = StandardControls.CreateSlider();
        bar.name = "DownloadProgress";
        bar.transform.SetParent(cover.transform, false);
        bar.GetComponent<RectTransform>()!.sizeDelta = BarSize;
        loading.m_downloadProgress = bar.GetComponent<Slider>()!;
        // The slider only displays progress, so the player must not be able to drag it.
        loading.m_downloadProgress.interactable = false;
        // Parented to the fill rather than to the bar, the stripe stretches over the filled part
        // only and grows with it.
        var stripe = Stretched(StandardControls.CreateImage(), "MovingProgress", loading.m_downloadProgress.fillRect!.transform);
        loading.m_movingProgress = stripe.GetComponent<Image>()!;
        loading.m_movingProgress.color = new Color(1, 1, 1, 0.25f);
        loading.m_downloadingTip = DialogTemplates.Label(cover, "", new Vector2(0, 40), new Vector2(BarSize.X, 40));
        loading.m_gameLoadTipes = DialogTemplates.Label(cover, TipsText, new Vector2(0, -50), new Vector2(BarSize.X, 40));
        var spinner = new SceneObject("Progress");
        spinner.transform.SetParent(cover.transform, false);
        spinner.AddComponent<RectTransform>().anchoredPosition = new Vector2(0, 30);
        spinner.AddComponent<LoadingSpinner>();
        loading.m_progress = spinner.AddComponent<Image>();
        // Zero alpha makes this image itself invisible, although the field still holds a real
        // component.
        loading.m_progress.color = new Color(0, 0, 0, 0);
        // This label spans y -50 to -10 and the tips label -70 to -30, so the two overlap by 20
        // units if shown together.
        loading.m_textLoading = DialogTemplates.Label(cover, LoadingText, new Vector2(0, -30), new Vector2(BarSize.X, 40));
        // Runs after the fields above are assigned and before the cover is deactivated; a field
        // added to this builder should be set before this call.
        loading.onLoading();
        cover.SetActive(false);
        return loading;
    }

    private static UiPageReconnectGame ReconnectPage(Transform parent)
    {
        var root = Stretched(new SceneObject("UiPageReconnectGame"), "UiPageReconnectGame", parent);
        var page = root.AddComponent<UiPageReconnectGame>();
        var backdrop = Stretched(StandardControls.CreateImage(), "Background", root.transform);
        backdrop.GetComponent<Image>()!.color = BackdropColor;
        page.m_backgroundObj = backdrop;
        var spinner = new SceneObject("Progress");
        spinner.transform.SetParent(root.transform, false);
        spinner.AddComponent<RectTransform>();
        spinner.AddComponent<LoadingSpinner>();
        page.m_progress = spinner;
        page.m_reconnectFailed = DialogTemplates.Label(root, ReconnectFailedText, new Vector2(0, 80), new Vector2(BarSize.X, 40)).sceneObject;
        var (retry, _) = DialogTemplates.DialogButton(root, "Retry", new Vector2(-130, -80), "Retry");
        retry.onClick.AddListener(page.OnReconnectClick);
        var (hub, _) = DialogTemplates.DialogButton(root, "MainCity", new Vector2(130, -80), "Back to the hub");
        hub.onClick.AddListener(page.OnMainCityClick);
        // These three are switched off separately from the root, so activating the root alone
        // shows just the two buttons; each part needs its own activation.
        backdrop.SetActive(false);
        spinner.SetActive(false);
        page.m_reconnectFailed.SetActive(false);
        root.SetActive(false);
        return page;
    }

    /// <summary>
    /// Names the node, attaches it and makes it fill its parent. Anchors at 0 and 1 with a zero
    /// sizeDelta give exactly the parent's size, so under an 800 by 600 parent the node is 800 by
    /// 600 and follows later resizes.
    /// </summary>
    private static SceneObject Stretched(SceneObject node, string name, Transform parent)
    {
        node.name = name;
        node.transform.SetParent(parent, false);
        // A bare SceneObject may have no RectTransform yet, while a control brings its own, which
        // is reused.
        var rect = node.GetComponent<RectTransform>() ?? node.AddComponent<RectTransform>();
        rect.anchorMin = Vector2.Zero;
        rect.anchorMax = Vector2.One;
        rect.sizeDelta = Vector2.Zero;
        rect.anchoredPosition = Vector2.Zero;
        return node;
    }
}
