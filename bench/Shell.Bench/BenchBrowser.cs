using Client.Shell.Web;
using Client.Shell.Web.Desktop;
using PuppeteerSharp;
using IBrowser = PuppeteerSharp.IBrowser;

namespace Shell.Bench;

/// <summary>
/// The browser engine the web views run on, started as the app starts it, with one page opened the way a web
/// view opens its page (the bridge object, the loading notices, the screencast); its notices are kept here.
/// </summary>
internal sealed class BenchBrowser : IPageNotices, IAsyncDisposable
{
    private readonly IBrowser _browser;
    private readonly string _profile;
    private TaskCompletionSource _message = NewSignal();

    private BenchBrowser(IBrowser browser, string profile) => (_browser, _profile) = (browser, profile);

    public BrowserPage page { get; private set; } = null!;

    /// <summary>Completes when the page's next message reaches the app.</summary>
    public Task nextMessage => _message.Task;


    public static async Task<BenchBrowser> StartAsync(string url, int width, int height)
    {
        var program = BrowserLocator.Find(out var problem) ?? throw new InvalidOperationException("No browser engine for the benchmark: " + problem);
        var profile = Directory.CreateTempSubdirectory("shell-bench-profile-").FullName;
        var browser = await Puppeteer.LaunchAsync(BrowserLocator.LaunchOptions(program, profile));
        // Pages of any origin may speak: the measured path is the binding, not the origin rule.
        WebPane.trustedOrigin = null;
        var opened = new BenchBrowser(browser, profile);
        opened.page = await BrowserPage.OpenAsync(await browser.DefaultContext.NewPageAsync(), eWebStyle.kFull, width, height, opened);
        await opened.page.NavigateAsync(url);
        return opened;
    }

    /// <summary>Arms the signal for the next message.</summary>
    public void ExpectMessage() => _message = NewSignal();

    void IPageNotices.Notice(string method, string? argument)
    {
        if (method == nameof(WebPaneBridge.OnBrowserJSCallback))
            _message.TrySetResult();
    }

    void IPageNotices.Frame(eWebStyle style, DecodedImage picture) { }

    /// <summary>The page as the screencast sends it: a JPEG of the view at the screencast's quality, in base64.</summary>
    public async Task<string> PictureAsync(string url, int width, int height)
    {
        var page = await _browser.NewPageAsync();
        await page.SetViewportAsync(new ViewPortOptions { Width = width, Height = height });
        await page.GoToAsync(url, WaitUntilNavigation.Load);
        var picture = await page.ScreenshotBase64Async(new ScreenshotOptions { Type = ScreenshotType.Jpeg, Quality = BrowserPage.ScreencastQuality });
        await page.CloseAsync();
        return picture;
    }

    public async ValueTask DisposeAsync()
    {
        await _browser.CloseAsync();
        Directory.Delete(_profile, recursive: true);
    }

    private static TaskCompletionSource NewSignal() => new(TaskCreationOptions.RunContinuationsAsynchronously);
}
