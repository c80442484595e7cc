using PuppeteerSharp;
using PuppeteerSharp.Input;
using Browser = PuppeteerSharp.IBrowser;

namespace Client.Shell.Web.Desktop;

/// <summary>What a page tells the app, on whichever thread the browser connection reports it.</summary>
internal interface IPageNotices
{
    void Notice(string method, string? argument);

    /// <summary>A new picture of the page, rows bottom first.</summary>
    void Frame(eWebStyle style, DecodedImage picture);
}

/// <summary>
/// One web view's page in the browser: the bridge object the page sees as <c>ClientWebPane</c>, the loading
/// notices from its navigation events, its pictures streamed as JPEG frames, and the input forwarded to it.
/// Used from the web views' worker only.
/// </summary>
internal sealed class BrowserPage
{
    private const string BindingName = "__clientWebPaneSend";

    /// <summary>The JPEG quality of the streamed pictures.</summary>
    public const int ScreencastQuality = 85;

    // Defined before any script of the page runs, in every document the page loads.
    private const string BridgeScript =
        "window.ClientWebPane = { sendMessageFromJS: function (text) { window." + BindingName + "(String(text)); } };";

    private readonly IPage _page;
    private readonly ICDPSession _session;
    private readonly eWebStyle _style;
    private readonly IPageNotices _notices;
    private bool _streaming;

    private BrowserPage(IPage page, ICDPSession session, eWebStyle style, IPageNotices notices)
    {
        _page = page;
        _session = session;
        _style = style;
        _notices = notices;
    }

    public static async Task<BrowserPage> OpenAsync(Browser browser, eWebStyle style, int width, int height, IPageNotices notices)
    {
        var page = await browser.NewPageAsync();
        await page.SetViewportAsync(new ViewPortOptions { Width = width, Height = height });
        var session = await page.CreateCDPSessionAsync();
        var opened = new BrowserPage(page, session, style, notices);
        await page.ExposeFunctionAsync<string, bool>(BindingName, opened.FromPage);
        await page.EvaluateExpressionOnNewDocumentAsync(BridgeScript);
        page.Request += (_, e) =>
        {
            if (e.Request.IsNavigationRequest && e.Request.Frame == page.MainFrame)
                notices.Notice(nameof(WebPaneBridge.OnBrowserStartedLoading), e.Request.Url);
        };
        page.Load += (_, _) => notices.Notice(nameof(WebPaneBridge.OnBrowserFinishedLoading), page.Url);
        session.MessageReceived += opened.OnProtocolMessage;
        return opened;
    }

    public async Task NavigateAsync(string url)
    {
        try
        {
            await _page.GoToAsync(url, WaitUntilNavigation.Load);
        }
        catch (Exception exception) when (exception is NavigationException or TimeoutException or PuppeteerException)
        {
            _notices.Notice(nameof(WebPaneBridge.OnBrowserFinishedLoadingWithError), url + "," + exception.Message.Split('\n')[0]);
        }
    }

    public async Task StreamAsync(bool on)
    {
        if (on == _streaming)
            return;
        _streaming = on;
        if (on)
            await _session.SendAsync("Page.startScreencast", new Dictionary<string, object> { ["format"] = "jpeg", ["quality"] = ScreencastQuality });
        else
            await _session.SendAsync("Page.stopScreencast");
    }

    public Task ResizeAsync(int width, int height) => _page.SetViewportAsync(new ViewPortOptions { Width = width, Height = height });

    public Task RunScriptAsync(string script) => _page.EvaluateExpressionAsync(script);

    public Task MoveAsync(float x, float y) => _page.Mouse.MoveAsync((decimal)x, (decimal)y);

    public Task PressAsync(bool down, MouseButton button) =>
        down ? _page.Mouse.DownAsync(new ClickOptions { Button = button }) : _page.Mouse.UpAsync(new ClickOptions { Button = button });

    public Task WheelAsync(float deltaY) => _page.Mouse.WheelAsync(0, (decimal)deltaY);

    public Task TypeAsync(string text) => _page.Keyboard.SendCharacterAsync(text);

    public Task KeyAsync(string key) => _page.Keyboard.PressAsync(key);

    public Task CloseAsync() => _page.CloseAsync();

    /// <summary>Only a page of the trusted origin speaks to the app; the page's address is read when its message arrives.</summary>
    private bool FromPage(string message)
    {
        if (!WebPane.IsTrustedPage(_page.Url))
            return false;
        _notices.Notice(nameof(WebPaneBridge.OnBrowserJSCallback), message);
        return true;
    }

    /// <summary>Each frame is decoded here, off the main thread, and acknowledged so the browser sends the next.</summary>
    private void OnProtocolMessage(object? sender, MessageEventArgs e)
    {
        if (e.MessageID != "Page.screencastFrame")
            return;
        var frame = e.MessageData;
        var sessionId = frame.GetProperty("sessionId").GetInt32();
        _ = _session.SendAsync("Page.screencastFrameAck", new Dictionary<string, object> { ["sessionId"] = sessionId });
        var jpeg = Convert.FromBase64String(frame.GetProperty("data").GetString() ?? "");
        _notices.Frame(_style, ImageCodec.Decode(jpeg, bottomRowFirst: true));
    }
}
