using System.Text.Json;
using Engine;
using PuppeteerSharp;
using PuppeteerSharp.Input;

namespace Client.Shell.Web.Desktop;

/// <summary>What a page tells the app, on whichever thread the browser connection reports it.</summary>
internal interface IPageNotices
{
    void Notice(string method, string? argument);

    /// <summary>An app call the page did not get, and why, logged from the main thread; never with the call's arguments.</summary>
    void Dropped(string why) => MainThread.Post(() => Log.Warning("WebPane: " + why));

    /// <summary>A failure on the browser connection's side, logged whole from the main thread.</summary>
    void Failed(Exception exception) => MainThread.Post(() => Log.Exception(exception));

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

    // Runs before any script of each document, in every frame: the binding is taken out of the frame's globals,
    // and only the main frame keeps a way to it. Which frame a message came from is checked again on arrival.
    private const string BridgeScript =
        "(function () { var send = window." + BindingName + "; delete window." + BindingName + ";" +
        " if (window !== window.top || typeof send !== 'function') return;" +
        " window.ClientWebPane = { sendMessageFromJS: function (text) { send(String(text)); } }; })();";

    private readonly IPage _page;
    private readonly ICDPSession _session;
    private readonly eWebStyle _style;
    private readonly IPageNotices _notices;
    private readonly MainFrameContext _mainFrame;
    private bool _streaming;

    private BrowserPage(IPage page, ICDPSession session, eWebStyle style, IPageNotices notices)
    {
        _page = page;
        _session = session;
        _style = style;
        _notices = notices;
        _mainFrame = new MainFrameContext(() => page.MainFrame.Id);
    }

    /// <summary>A web view on a new page of the browsing context.</summary>
    public static async Task<BrowserPage> OpenAsync(IPage page, eWebStyle style, int width, int height, IPageNotices notices)
    {
        await page.SetViewportAsync(new ViewPortOptions { Width = width, Height = height });
        var session = await page.CreateCDPSessionAsync();
        var opened = new BrowserPage(page, session, style, notices);
        session.MessageReceived += opened.OnProtocolMessage;
        await session.SendAsync("Runtime.enable");
        await session.SendAsync("Runtime.addBinding", new Dictionary<string, object> { ["name"] = BindingName });
        await page.EvaluateExpressionOnNewDocumentAsync(BridgeScript);
        page.Request += (_, e) =>
        {
            if (e.Request.IsNavigationRequest && e.Request.Frame == page.MainFrame)
                notices.Notice(nameof(WebPaneBridge.OnBrowserStartedLoading), e.Request.Url);
        };
        page.Load += (_, _) => notices.Notice(nameof(WebPaneBridge.OnBrowserFinishedLoading), page.Url);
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

    /// <summary>
    /// Runs the script in the main frame's document when, at this moment, it is the trusted one, and in that document
    /// only: one that replaces it meanwhile has another context, where the call fails. Otherwise the call is dropped.
    /// </summary>
    public async Task RunScriptAsync(string script)
    {
        if (_mainFrame.Trusted() is not { } context)
        {
            _notices.Dropped("a script call was dropped: the page is not on the trusted origin.");
            return;
        }
        var answer = await _session.SendAsync<JsonElement>("Runtime.evaluate", new Dictionary<string, object> { ["expression"] = script, ["contextId"] = context });
        if (answer.TryGetProperty("exceptionDetails", out var failure))
            throw new InvalidOperationException("A script call failed in the page: " + FailureText(failure));
    }

    public Task MoveAsync(float x, float y) => _page.Mouse.MoveAsync((decimal)x, (decimal)y);

    public Task PressAsync(bool down, MouseButton button) =>
        down ? _page.Mouse.DownAsync(new ClickOptions { Button = button }) : _page.Mouse.UpAsync(new ClickOptions { Button = button });

    public Task WheelAsync(float deltaY) => _page.Mouse.WheelAsync(0, (decimal)deltaY);

    public Task TypeAsync(string text) => _page.Keyboard.SendCharacterAsync(text);

    public Task KeyAsync(string key) => _page.Keyboard.PressAsync(key);

    public async Task ChordAsync(string modifier, string key)
    {
        await _page.Keyboard.DownAsync(modifier).ConfigureAwait(false);
        try
        {
            await _page.Keyboard.PressAsync(key).ConfigureAwait(false);
        }
        finally
        {
            await _page.Keyboard.UpAsync(modifier).ConfigureAwait(false);
        }
    }

    public Task CloseAsync() => _page.CloseAsync();

    /// <summary>Only the main frame's trusted document speaks to the app; which context sent the message is read when it arrives.</summary>
    private void FromPage(JsonElement call)
    {
        if (call.GetProperty("name").GetString() != BindingName || !_mainFrame.IsTrusted(call.GetProperty("executionContextId").GetInt32()))
            return;
        _notices.Notice(nameof(WebPaneBridge.OnBrowserJSCallback), call.GetProperty("payload").GetString());
    }

    private static string FailureText(JsonElement failure) =>
        failure.TryGetProperty("exception", out var exception) && exception.TryGetProperty("description", out var description)
            ? description.GetString()?.Split('\n')[0] ?? ""
            : failure.GetProperty("text").GetString() ?? "";

    /// <summary>Each picture is decoded here, off the main thread, and acknowledged so the browser sends the next.</summary>
    private void OnProtocolMessage(object? sender, MessageEventArgs e)
    {
        try
        {
            if (e.MessageID == "Runtime.bindingCalled")
                FromPage(e.MessageData);
            else if (e.MessageID == "Page.screencastFrame")
                ShowFrame(e.MessageData);
            else
                _mainFrame.Follow(e.MessageID, e.MessageData);
        }
        catch (Exception exception)
        {
            _notices.Failed(exception);
        }
    }

    private void ShowFrame(JsonElement frame)
    {
        var sessionId = frame.GetProperty("sessionId").GetInt32();
        _ = _session.SendAsync("Page.screencastFrameAck", new Dictionary<string, object> { ["sessionId"] = sessionId });
        var jpeg = Convert.FromBase64String(frame.GetProperty("data").GetString() ?? "");
        _notices.Frame(_style, ImageCodec.Decode(jpeg, bottomRowFirst: true));
    }
}
