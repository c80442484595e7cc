using System.Globalization;
using System.Numerics;
using Client.Content;
using Client.Core;
using Engine;

namespace Client.Shell.Hub;

/// <summary>
/// The cover shown while the player enters the hub: a background picture, the title, a download bar with a moving
/// stripe and a percentage, a loading spinner, a tip line for failures and one Retry button. It shows the hub
/// world's two machines, which call it on every change of state; while the map downloads it follows the percent
/// every frame.
/// </summary>
public sealed class MainCityLoader : Behaviour
{
    /// <summary>The background picture, under the storage folder.</summary>
    public static readonly string backgroundFile = "resources/ui/uimaincity/maincity.png";
    public const string DownloadingFormat = "Downloading {0}%";
    public const int BackgroundWidth = 960;
    public const int BackgroundHeight = 540;

    public Slider? m_downloadProgress;
    public Text? m_titleText;
    public Text? m_tips;
    public Text? m_gameLoadTipes;
    public Text? m_downloadingTip;
    public Image? m_movingProgress;
    public SceneObject? m_oneButton;
    public Text? m_oneButtonText;
    public Image? m_progress;
    public Text? m_textLoading;
    public RawImage? m_bgRaw;

    /// <summary>Stripe speed in units per frame.</summary>
    public float moveingProgressOffset = 3;

    public Texture2D? m_bgTexture { get; private set; }

    public RectTransform? rectTransform { get; private set; }

    /// <summary>The loader's size at the last layout, which follows the screen's; -1 before the first.</summary>
    public int width { get; private set; } = -1;

    public int height { get; private set; } = -1;

    // The percentage line is written again only when the percent changes, so a frame of the download allocates nothing.
    private int _shownPercent = int.MinValue;
    private string _percentLine = "";

    protected override void Start()
    {
        rectTransform = GetComponent<RectTransform>();
        if (m_bgRaw is not null)
        {
            m_bgRaw.sceneObject.SetActive(false);
            if (m_bgTexture is null)
                LoadBackground();
        }
        SetText(m_gameLoadTipes, LocalizationManager.TextOf(LocalizationManager.KEY_GAME_LOADING));
        SetText(m_titleText, LocalizationManager.TextOf(LocalizationManager.KEY_MAIN_CITY));
    }

    protected override void Update()
    {
        var manager = MainCityManager.Instance;
        OnFrame(manager?.gameLoadState ?? MainCityManager.eGameLoadState.kIdle, manager?.downloadProgress ?? 0);
    }

    /// <summary>
    /// One frame: the background laid out again when the loader's size changed, and while the map downloads the bar
    /// shown, the stripe moved and the bar set for a percent of 0 or more, and the percentage line written.
    /// </summary>
    internal void OnFrame(MainCityManager.eGameLoadState load, int percent)
    {
        // The loader's rectangle follows the screen when the canvas is laid out, after this update: a rotation shows here a frame later.
        if (m_bgTexture is not null && rectTransform is { } own && ((int)own.rect.width != width || (int)own.rect.height != height))
            LayOut();
        if (load != MainCityManager.eGameLoadState.kDownloading)
            return;
        SetActive(m_downloadProgress, true);
        if (percent >= 0)
            ShowProgress(percent);
        if (percent != _shownPercent)
        {
            _shownPercent = percent;
            _percentLine = string.Format(CultureInfo.InvariantCulture, DownloadingFormat, percent);
        }
        SetText(m_downloadingTip, _percentLine);
        SetActive(m_downloadingTip, true);
    }

    public void OnMainCityStateChanged(MainCityManager.eStates state)
    {
        switch (state)
        {
            case MainCityManager.eStates.kIdle or MainCityManager.eStates.kPlayFailed:
                HideAll();
                HideCircleProgress();
                break;
            case MainCityManager.eStates.kReplace:
                HideAll();
                HideDownloading();
                sceneObject.SetActive(true);
                break;
            case MainCityManager.eStates.kMainCityRequest:
                break;
            case MainCityManager.eStates.kMainCityRequestFailed or MainCityManager.eStates.kJoinRequestFailed:
                ShowFailure(HubMessage());
                break;
            case MainCityManager.eStates.kPlayRequestFailed:
                ShowFailure(LocalizationManager.TextOf(LocalizationManager.KEY_MAIN_CITY_GET_ROOM_FAILED) + HubMessage());
                break;
            case MainCityManager.eStates.kPlaying:
                HideAll();
                HideCircleProgress();
                sceneObject.SetActive(false);
                break;
            case MainCityManager.eStates.kNetworkClosed:
                ShowFailure(HubMessage());
                ShowRetry();
                break;
            case MainCityManager.eStates.kRetry:
                HideCircleProgress();
                ShowRetry();
                break;
            default:
                HideAll();
                break;
        }
    }

    public void OnLoadGameStateChanged(MainCityManager.eGameLoadState state)
    {
        switch (state)
        {
            case MainCityManager.eGameLoadState.kDownloading:
                SetActive(m_downloadProgress, true);
                if (MainCityManager.Instance is { downloadProgress: >= 0 } manager)
                    ShowProgress(manager.downloadProgress);
                SetActive(m_gameLoadTipes, true);
                HideCircleProgress();
                SetActive(m_textLoading, false);
                break;
            case MainCityManager.eGameLoadState.kDownloadSuceess:
                ShowProgress(MainCityManager.Instance?.downloadProgress ?? 0);
                break;
            case MainCityManager.eGameLoadState.kDownloadFailed:
                SetActive(m_downloadProgress, false);
                SetActive(m_downloadingTip, false);
                SetText(m_gameLoadTipes, LocalizationManager.TextOf(LocalizationManager.KEY_GAME_DOWNLOAD_FAILED));
                SetActive(m_gameLoadTipes, true);
                break;
            case MainCityManager.eGameLoadState.kLoading:
                HideDownloading();
                SetActive(m_progress, true);
                SetActive(m_textLoading, true);
                break;
        }
    }

    /// <summary>The Retry button.</summary>
    public void OnSureClick() => MainCityManager.Instance?.Restart();

    public void SetTips(string? text)
    {
        SetText(m_tips, text ?? "");
        SetActive(m_tips, true);
    }

    /// <summary>Hides the Retry button and the tip line.</summary>
    public void HideAll()
    {
        m_oneButton?.SetActive(false);
        SetActive(m_tips, false);
    }

    /// <summary>Hides the download bar, the percentage and the line under the bar.</summary>
    public void HideDownloading()
    {
        SetActive(m_downloadProgress, false);
        SetActive(m_downloadingTip, false);
        SetActive(m_gameLoadTipes, false);
    }

    public void HideCircleProgress() => SetActive(m_progress, false);

    /// <summary>How much the background grows to cover a loader of <paramref name="loader"/> size: only a larger loader scales it.</summary>
    public static float CoverScale(Vector2 loader, Vector2 picture) =>
        loader.X > picture.X || loader.Y > picture.Y ? MathF.Max(loader.X / picture.X, loader.Y / picture.Y) : 1;

    private static string HubMessage() => MainCityManager.Instance?.message ?? "";

    private void ShowFailure(string tip)
    {
        HideAll();
        HideCircleProgress();
        SetTips(tip);
    }

    private void ShowRetry()
    {
        SetActive(m_textLoading, false);
        m_oneButton?.SetActive(true);
        SetText(m_oneButtonText, LocalizationManager.TextOf(LocalizationManager.KEY_NETWORK_RETRY));
    }

    private void ShowProgress(int percent)
    {
        if (m_movingProgress?.rectTransform is { } stripe)
            stripe.offsetMin = new Vector2(DownloadSlider.StripeOffset(moveingProgressOffset, Time.frameCount), 0);
        if (m_downloadProgress is not null)
            m_downloadProgress.value = percent / 100f;
    }

    private void LoadBackground()
    {
        try
        {
            var texture = new Texture2D(BackgroundWidth, BackgroundHeight) { name = backgroundFile };
            if (!texture.LoadImage(File.ReadAllBytes(Path.Combine(RuntimeValue.StoragePath, backgroundFile))))
                throw new InvalidDataException(backgroundFile + " is not a picture.");
            m_bgTexture = texture;
        }
        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException or InvalidDataException or InvalidOperationException)
        {
            Log.Warning("LOG MAINCITY load texture exception." + exception);
            return;
        }
        if (m_bgRaw is null)
            return;
        Log.Info(string.Format(CultureInfo.InvariantCulture, "LOG MAINCITY bg w:{0} h:{1}", m_bgTexture.width, m_bgTexture.height));
        m_bgRaw.texture = m_bgTexture;
        m_bgRaw.rectTransform.sizeDelta = new Vector2(m_bgTexture.width, m_bgTexture.height);
        m_bgRaw.sceneObject.SetActive(true);
        LayOut();
    }

    private void LayOut()
    {
        if (rectTransform is null || m_bgRaw is null || m_bgTexture is null)
            return;
        var size = new Vector2(rectTransform.rect.width, rectTransform.rect.height);
        (width, height) = ((int)size.X, (int)size.Y);
        var scale = CoverScale(size, new Vector2(m_bgTexture.width, m_bgTexture.height));
        m_bgRaw.rectTransform.localScale = new Vector3(scale, scale, 1);
    }

    private static void SetText(Text? line, string text)
    {
        if (line is not null)
            line.text = text;
    }

    private static void SetActive(Component? part, bool active) => part?.sceneObject.SetActive(active);
}
