/*
 * Drives the two screens that RejoinScreens.Build makes under one canvas, calling their handlers
 * directly as a rejoin would and then reading which objects are active. The headless host supplies
 * the frames, so the moving bar can be checked against an exact frame count.
 */
using Client.Shell;

namespace Client.Tests.Shell.Login;

/// <summary>The loading panel and the reconnect page of a rejoin, as the scene builds them.</summary>
public sealed class RejoinScreensTests : IDisposable
{
    private readonly HeadlessHost _engine = new();
    private readonly UiLoadingGame _loading;
    private readonly UiPageReconnectGame _page;

    /// <summary>
    /// The host field is initialised before this body runs, so the engine exists by the time the
    /// canvas is created.
    /// </summary>
    public RejoinScreensTests()
    {
        var canvas = new SceneObject("Screens").AddComponent<Canvas>();
        (_loading, _page) = RejoinScreens.Build(canvas.transform);
    }

    public void Dispose() => _engine.Dispose();

    [Theory]
    [InlineData(0, 0f, "Downloading 0%")]
    [InlineData(100, 1f, "Downloading 100%")]
    [InlineData(37, 0.37f, "Downloading 37%")]
    public void The_download_state_shows_the_percent_on_the_bar_and_its_line_and_the_loading_state_replaces_them(int percent, float bar, string line)
    {
        _loading.Visible = true;
        _engine.RunFrames(400);
        _loading.onDownloading(percent);

        Assert.Equal((bar, line), (_loading.m_downloadProgress!.value, _loading.m_downloadingTip!.text));
        // The bar moves 3 units a frame and wraps at 1000: 400 frames give 1200, which leaves an
        // offset of -200.
        Assert.Equal(-(3 * 400 % 1000), _loading.m_movingProgress!.rectTransform!.offsetMin.X);
        Assert.Equal((true, true, true, false, false), Shown());

        _loading.onLoading();
        Assert.Equal((false, false, false, true, true), Shown());
    }

    [Fact]
    public void A_retry_without_an_action_only_changes_the_display_and_without_progress_a_start_shows_only_the_background()
    {
        // No retry action is set on the page, so the click below can only swap the failure notice
        // for the progress display.
        _page.sceneObject.SetActive(true);
        _page.OnReconnectGameFailed();
        Assert.True(_page.m_reconnectFailed!.activeSelf);

        _page.OnReconnectClick();
        Assert.Equal((false, true, true), (_page.m_reconnectFailed.activeSelf, _page.m_progress!.activeSelf, _page.m_backgroundObj!.activeSelf));

        _page.OnReconnectGameSuccess();
        _page.progressEnable = false;
        _page.StartReconnect();
        Assert.Equal((false, true), (_page.m_progress.activeSelf, _page.m_backgroundObj.activeSelf));
    }

    /// <summary>
    /// The count proves the action runs exactly once, and the page hides itself as well as its
    /// background.
    /// </summary>
    [Fact]
    public void Back_to_the_hub_hides_the_page_and_runs_the_shells_action()
    {
        var hub = 0;
        _page.onMainCity = () => hub++;
        _page.sceneObject.SetActive(true);
        _page.StartReconnect();

        _page.OnMainCityClick();
        Assert.Equal((false, false, 1), (_page.sceneObject.activeSelf, _page.m_backgroundObj!.activeSelf, hub));
    }

    /// <summary>
    /// Order: download bar, its line, the game tips, then the loading bar and its text. The first
    /// three belong to downloading, the last two to loading.
    /// </summary>
    private (bool, bool, bool, bool, bool) Shown() => (
        _loading.m_downloadProgress!.sceneObject.activeSelf, _loading.m_downloadingTip!.sceneObject.activeSelf,
        _loading.m_gameLoadTipes!.sceneObject.activeSelf, _loading.m_progress!.sceneObject.activeSelf, _loading.m_textLoading!.sceneObject.activeSelf);
}
