using System.Numerics;
using Engine;
using Client.Core;
using Client.Updates;

namespace Client.Content;

/// <summary>
/// The download scene's progress screen: the version, a bar with a moving stripe and the speed while the sign-in
/// bundles download, a loading line while they load, the list-fetch retries, and a window for too little storage
/// or a weak connection, with buttons to check again (too little storage, or a platform the start-up stopped trying)
/// and to leave the app. Each frame shows what the
/// download manager says; the end without an error moves on (by default, loads the next scene).
/// </summary>
public sealed class DownloadSlider : Behaviour
{
    public const string NextScene = "SampleScene";
    public const string VersionPrefix = "ver : ";
    public const string LoadingText = "Loading Resources";
    public const int StripeWrap = 1000;
    public const string RetryButtonName = "RetryButton";
    public const string CloseButtonName = "CloseButton";
    public const string WeakConnectionText = "The connection is weak. Still trying…";

    public Image? m_downloadBg;
    public Slider? m_downloadProgress;
    public Image? m_fixProgress;
    public Image? m_movingProgress;
    public Text? m_versionText;
    public Text? m_downloadingSpeedText;
    public Image? m_noSpaceWindow;
    public Image? m_connectWeakWindow;
    public float moveingProgressOffset = 3;

    /// <summary>The weak-connection window's message, which names a file that could not be had.</summary>
    public Text? m_connectWeakText;

    /// <summary>The weak-connection window's Retry, shown only once the start-up has stopped trying by itself.</summary>
    public SceneObject? m_connectWeakRetry;

    /// <summary>What the end of the start-up leads to; asked on every frame in which the end holds, until the scene changes.</summary>
    public Action moveOn = static () => SceneManager.LoadScene(NextScene);

    /// <summary>The stripe's left offset after <paramref name="frames"/> frames: whole units, starting over every 1000.</summary>
    public static float StripeOffset(float speed, int frames) => -((int)(speed * frames) % StripeWrap);

    /// <summary>The weak-connection window's message: the file that could not be had and why, or the weak connection.</summary>
    public static string ConnectWeakLine(UnavailableFile? unavailable) => unavailable is null
        ? WeakConnectionText
        : $"{unavailable.Name} could not be downloaded: {unavailable.Reason.TrimEnd('.')}. Still trying…";

    /// <summary>The weak-connection window's message once the start-up has stopped trying to fetch a list.</summary>
    public static string UnreachableLine(UnavailableFile unreachable)
    {
        ArgumentNullException.ThrowIfNull(unreachable);
        return $"The platform does not answer: {unreachable.Name} could not be fetched ({unreachable.Reason.TrimEnd('.')}). Retry when it runs, or Close.";
    }

    /// <summary>The retry line shown while a list fetch fails, or nothing while none does.</summary>
    public static string? RetryLine(int failures, float seconds) =>
        failures == 0 ? null : string.Create(System.Globalization.CultureInfo.InvariantCulture, $"Connecting… try {failures + 1} in {seconds:0} s");

    protected override void Start()
    {
        if (m_versionText is not null)
            m_versionText.text = VersionPrefix + AppUpdateChecker.GetVersionString();
    }

    protected override void Update()
    {
        var manager = DownloadMgr.Instance;
        if (manager is null)
            return;
        if (Setting.UseRemoteInternalRes)
            ShowState(manager);
        else
        {
            if (Setting.IsDebugQuickOpen)
            {
                foreach (var name in AvatarBundleLists.DebugQuickOpen)
                    AssetbundleResMgr.Instance?.LoadAssetBundle(name, true);
            }
            moveOn();
            return;
        }
        ShowWindows(manager);
    }

    private void ShowState(DownloadMgr manager)
    {
        switch (manager.State)
        {
            case DownloadMgr.DownloadState.DownloadFileList when RetryLine(manager.ListFetchFailures, manager.ListFetchRetrySeconds) is { } retry:
                SetSpeedLine(retry);
                break;
            case DownloadMgr.DownloadState.DownloadAssetBundle:
                Show(m_downloadBg);
                if (m_downloadProgress is not null)
                    m_downloadProgress.sceneObject.SetActive(true);
                if (manager.GetDownloadProgress() >= 0)
                {
                    MoveStripe();
                    SetBar((float)(manager.GetDownloadProgress() / 100));
                    SetSpeedLine("Downloading(" + manager.Speed + ")");
                }
                break;
            case DownloadMgr.DownloadState.LoadAssetBundle:
                SetSpeedLine(LoadingText);
                SetBar(1);
                MoveStripe();
                break;
            case DownloadMgr.DownloadState.End when manager.Error == DownloadMgr.ErrorType.None:
                moveOn();
                break;
        }
    }

    private void ShowWindows(DownloadMgr manager)
    {
        switch (manager.Error)
        {
            case DownloadMgr.ErrorType.NetWorkError:
                Show(m_downloadBg);
                Show(m_connectWeakWindow);
                if (m_connectWeakText is not null)
                    m_connectWeakText.text = manager.Unreachable is { } unreachable ? UnreachableLine(unreachable) : ConnectWeakLine(manager.Unavailable);
                m_connectWeakRetry?.SetActive(manager.Unreachable is not null);
                break;
            case DownloadMgr.ErrorType.NotEnoughSpace:
                Show(m_noSpaceWindow);
                break;
            default:
                m_noSpaceWindow?.sceneObject.SetActive(false);
                m_connectWeakWindow?.sceneObject.SetActive(false);
                break;
        }
    }

    private void MoveStripe()
    {
        if (m_movingProgress?.sceneObject.GetComponent<RectTransform>() is { } stripe)
            stripe.offsetMin = new Vector2(StripeOffset(moveingProgressOffset, Time.frameCount), 0);
    }

    private void SetBar(float value)
    {
        if (m_downloadProgress is not null)
            m_downloadProgress.value = value;
    }

    private void SetSpeedLine(string text)
    {
        if (m_downloadingSpeedText is not null)
            m_downloadingSpeedText.text = text;
    }

    private static void Show(Image? element) => element?.sceneObject.SetActive(true);

    /// <summary>Builds the screen on a canvas of its own: background, bar with stripe, texts and the two windows.</summary>
    public static DownloadSlider Build()
    {
        var root = new SceneObject("DownloadCanvas");
        root.AddComponent<RectTransform>();
        root.AddComponent<Canvas>();
        root.AddComponent<CanvasScaler>().uiScaleMode = CanvasScaler.ScaleMode.ScaleWithScreenSize;
        var screen = root.AddComponent<DownloadSlider>();
        screen.m_downloadBg = Place(StandardControls.CreatePanel(), root, Vector2.Zero, Vector2.One).GetComponent<Image>();
        screen.m_downloadBg!.color = new Color(0.10f, 0.13f, 0.20f, 1);
        var bar = Place(StandardControls.CreateSlider(), root, new Vector2(0.2f, 0.2f), new Vector2(0.8f, 0.24f));
        screen.m_downloadProgress = bar.GetComponent<Slider>();
        screen.m_downloadProgress!.interactable = false;
        screen.m_fixProgress = bar.transform.Find("Background")!.sceneObject.GetComponent<Image>();
        screen.m_fixProgress!.color = new Color(0.22f, 0.25f, 0.32f, 1);
        var fill = screen.m_downloadProgress.fillRect!.sceneObject;
        fill.GetComponent<Image>()!.color = new Color(0.30f, 0.56f, 0.92f, 1);
        // The stripe slides left and grows; the filled part clips it, so it never shows beside the bar.
        fill.AddComponent<RectMask>();
        var stripe = Place(StandardControls.CreateImage(), fill, Vector2.Zero, Vector2.One);
        screen.m_movingProgress = stripe.GetComponent<Image>();
        screen.m_movingProgress!.color = new Color(1, 1, 1, 0.15f);
        screen.m_versionText = Label(root, new Vector2(0.02f, 0.02f), new Vector2(0.4f, 0.08f));
        screen.m_downloadingSpeedText = Label(root, new Vector2(0.2f, 0.26f), new Vector2(0.8f, 0.32f));
        // The no-space window offers to check again once room was made; the weak connection offers it only once the
        // start-up has stopped, as until then it keeps trying by itself (and ignores Retry while it runs).
        screen.m_noSpaceWindow = Window(root, "NoSpaceWindow", "Not enough storage space. Free at least 200 MB and try again.").Image;
        (screen.m_connectWeakWindow, screen.m_connectWeakText) = Window(root, "ConnectWeakWindow", WeakConnectionText);
        screen.m_connectWeakRetry = screen.m_connectWeakWindow.transform.Find(RetryButtonName)!.sceneObject;
        screen.m_connectWeakRetry.SetActive(false);
        return screen;
    }

    // The manager is looked up at the click: the screen may be built before the manager wakes.
    private static void RetryStartUp() => DownloadMgr.Instance?.Retry();

    private static void CloseApp() => DownloadMgr.Instance?.Close();

    private static SceneObject Place(SceneObject element, SceneObject parent, Vector2 min, Vector2 max)
    {
        element.transform.SetParent(parent.transform, false);
        var shape = element.GetComponent<RectTransform>()!;
        shape.anchorMin = min;
        shape.anchorMax = max;
        shape.offsetMin = Vector2.Zero;
        shape.offsetMax = Vector2.Zero;
        return element;
    }

    private static Text Label(SceneObject parent, Vector2 min, Vector2 max)
    {
        var text = Place(StandardControls.CreateText(), parent, min, max).GetComponent<Text>()!;
        text.text = "";
        text.color = new Color(0.9f, 0.92f, 0.95f, 1);
        return text;
    }

    private static void WindowButton(SceneObject window, string name, string label, Vector2 min, Vector2 max, Action click)
    {
        var button = Place(StandardControls.CreateButton(), window, min, max);
        button.name = name;
        button.transform.Find("Text")!.sceneObject.GetComponent<Text>()!.text = label;
        button.GetComponent<Button>()!.onClick.AddListener(click);
    }

    private static (Image Image, Text Message) Window(SceneObject parent, string name, string message)
    {
        // Room for six lines: the weak connection's message names a file and why it could not be had.
        var window = Place(StandardControls.CreatePanel(), parent, new Vector2(0.25f, 0.3f), new Vector2(0.75f, 0.7f));
        window.name = name;
        var image = window.GetComponent<Image>()!;
        image.color = new Color(0.2f, 0.22f, 0.28f, 0.95f);
        var text = Label(window, new Vector2(0.05f, 0.32f), new Vector2(0.95f, 0.92f));
        text.text = message;
        WindowButton(window, RetryButtonName, "Retry", new Vector2(0.1f, 0.08f), new Vector2(0.45f, 0.24f), RetryStartUp);
        WindowButton(window, CloseButtonName, "Close", new Vector2(0.55f, 0.08f), new Vector2(0.9f, 0.24f), CloseApp);
        window.SetActive(false);
        return (image, text);
    }
}
