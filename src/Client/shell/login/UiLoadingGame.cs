using System.Globalization;
using System.Numerics;
using Client.Content;
using Client.Shell.Hub;
using Engine;

namespace Client.Shell;

/// <summary>
/// The full-screen panel of a rejoin the client drives: the game's download (a bar with a moving stripe, the percent
/// and the tips), then its loading state (an indicator and a label).
/// </summary>
public sealed class UiLoadingGame : Behaviour
{
    public Slider? m_downloadProgress { get; set; }
    public Image? m_movingProgress { get; set; }
    public Text? m_gameLoadTipes { get; set; }
    public Image? m_progress { get; set; }
    public Text? m_textLoading { get; set; }
    public Text? m_downloadingTip { get; set; }

    /// <summary>The stripe's speed, in layout units per frame.</summary>
    public float moveingProgressOffset { get; set; } = 3;

    public bool Visible
    {
        get => sceneObject.activeSelf;
        set => sceneObject.SetActive(value);
    }

    /// <summary>The download state at <paramref name="progress"/> percent.</summary>
    public void onDownloading(int progress)
    {
        if (m_movingProgress?.rectTransform is { } stripe)
            stripe.offsetMin = new Vector2(DownloadSlider.StripeOffset(moveingProgressOffset, Time.frameCount), 0);
        if (m_downloadProgress is not null)
            m_downloadProgress.value = progress / 100f;
        if (m_downloadingTip is not null)
            m_downloadingTip.text = string.Format(CultureInfo.InvariantCulture, MainCityLoader.DownloadingFormat, progress);
        ShowDownloading(true);
    }

    /// <summary>The loading state: the download's parts give way to the indicator and its label.</summary>
    public void onLoading() => ShowDownloading(false);

    private void ShowDownloading(bool downloading)
    {
        m_downloadProgress?.sceneObject.SetActive(downloading);
        m_downloadingTip?.sceneObject.SetActive(downloading);
        m_gameLoadTipes?.sceneObject.SetActive(downloading);
        m_progress?.sceneObject.SetActive(!downloading);
        m_textLoading?.sceneObject.SetActive(!downloading);
    }
}
