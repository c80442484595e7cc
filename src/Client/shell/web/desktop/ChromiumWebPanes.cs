using System.Numerics;
using System.Text.Json.Nodes;
using System.Threading.Channels;
using Engine;
using PuppeteerSharp;
using PuppeteerSharp.Input;

namespace Client.Shell.Web.Desktop;

/// <summary>
/// The web views on the desktop: one page per style in a browser engine started on first use (or ahead of it, by
/// <see cref="StartBrowser"/>), driven from a worker in the order the requests came, so the main thread never waits
/// for the browser. The pages' notices are sent to the bridge's scene object by method name from the main thread,
/// and their latest pictures wait in one slot per style for <see cref="WebPaneView"/> to draw.
/// </summary>
public sealed class ChromiumWebPanes : IWebPanePlatform, IPageNotices, IAsyncDisposable
{
    private const int Styles = (int)eWebStyle.kNumber;

    // What the views report when the browser engine ends without being asked to.
    private const string EndedProblem = "The browser engine ended unexpectedly.";

    private readonly string _bridgeObject;
    private readonly Channel<Func<Task>> _requests = Channel.CreateUnbounded<Func<Task>>(new UnboundedChannelOptions { SingleReader = true });
    private readonly Task _worker;

    // The main thread's view of the views.
    private readonly bool[] _open = new bool[Styles];
    private readonly bool[] _shown = new bool[Styles];
    private readonly bool[] _half = new bool[Styles];
    private readonly string[] _urls = new string[Styles];
    private Vector2 _windowSize = new(1280, 720);

    // The pictures, handed from the browser connection to the main thread.
    private readonly DecodedImage?[] _frames = new DecodedImage?[Styles];
    private readonly Lock _framesLock = new();

    // The worker's own.
    private readonly BrowserPage?[] _pages = new BrowserPage?[Styles];
    private BrowserRun? _browser;
    private string? _browserProblem;
    private Task<IPage>? _sparePage;

    /// <param name="bridgeObject">The name of the scene object that carries the <see cref="WebPaneBridge"/>.</param>
    public ChromiumWebPanes(string bridgeObject)
    {
        _bridgeObject = bridgeObject;
        _worker = Task.Run(WorkAsync);
    }

    /// <summary>The window's size in pixels; open pages take their style's share of a new size at once, new pages when they open.</summary>
    public void SetWindowSize(Vector2 size)
    {
        if (size == _windowSize) return;
        _windowSize = size;
        for (var style = 0; style < _pages.Length; style++)
            if (_open[style]) Resize((eWebStyle)style);
    }

    public bool IsShown(eWebStyle style) => _shown[(int)style];

    public void OpenWebPane(string url, eWebStyle style) => Show(url, style, alwaysLoad: true);

    /// <summary>An empty address shows the page the view already holds.</summary>
    public void ShowWebPane(string url, eWebStyle style) => Show(url, style, alwaysLoad: false);

    public void HideWebPane(eWebStyle? style)
    {
        foreach (var each in Selected(style))
        {
            _shown[(int)each] = false;
            Request(() => _pages[(int)each]?.StreamAsync(false) ?? Task.CompletedTask);
        }
    }

    public void CloseWebPane(eWebStyle? style) => Close(style);

    /// <summary>
    /// Starts the browser engine now rather than for the first view, and opens a page for that view to take; a failure
    /// to start waits for the first view, which reports it.
    /// </summary>
    public void StartBrowser() => Request(async () =>
    {
        if (await BrowserAsync() is { } browser)
            _sparePage = browser.Pages.NewPageAsync();
    });

    public void DestroyWebPane(eWebStyle? style) => Close(style);

    public void SendJSMessage(string script, eWebStyle style) => Request(() => _pages[(int)style]?.RunScriptAsync(script) ?? Task.CompletedTask);

    public bool IsWebPaneOpened() => Array.IndexOf(_open, true) >= 0;

    /// <summary>A page already open takes its new size at once.</summary>
    public void SetLayout(eWebStyle style, bool half)
    {
        _half[(int)style] = half;
        Resize(style);
    }

    private void Resize(eWebStyle style)
    {
        var size = PlaceOf(style, _windowSize).Size;
        Request(() => _pages[(int)style]?.ResizeAsync((int)size.X, (int)size.Y) ?? Task.CompletedTask);
    }

    /// <summary>The style's rectangle in a window of that size, in pixels from its bottom-left corner.</summary>
    public (Vector2 Position, Vector2 Size) PlaceOf(eWebStyle style, Vector2 window) => WebPaneLayout.InPixels(style, window, _half[(int)style]);

    /// <summary>The style's newest picture since the last call, if any; rows bottom first.</summary>
    public DecodedImage? TakeFrame(eWebStyle style)
    {
        lock (_framesLock)
        {
            var frame = _frames[(int)style];
            _frames[(int)style] = null;
            return frame;
        }
    }

    // Input for the page of a style, at page pixels from its top-left corner.
    public void MoveMouse(eWebStyle style, Vector2 point) => Request(() => _pages[(int)style]?.MoveAsync(point.X, point.Y) ?? Task.CompletedTask);

    public void PressMouse(eWebStyle style, bool down, int button) =>
        Request(() => _pages[(int)style]?.PressAsync(down, button switch { 1 => MouseButton.Right, 2 => MouseButton.Middle, _ => MouseButton.Left }) ?? Task.CompletedTask);

    public void Wheel(eWebStyle style, float deltaY) => Request(() => _pages[(int)style]?.WheelAsync(deltaY) ?? Task.CompletedTask);

    public void Type(eWebStyle style, string text) => Request(() => _pages[(int)style]?.TypeAsync(text) ?? Task.CompletedTask);

    /// <summary>A named key ("Backspace", "Enter", "Tab", "ArrowLeft"…) pressed and released.</summary>
    public void PressKey(eWebStyle style, string key) => Request(() => _pages[(int)style]?.KeyAsync(key) ?? Task.CompletedTask);

    /// <summary>A key pressed while a modifier ("Control", "Shift", "Alt") is held.</summary>
    public void PressChord(eWebStyle style, string modifier, string key) =>
        Request(() => _pages[(int)style]?.ChordAsync(modifier, key) ?? Task.CompletedTask);

    void IPageNotices.Notice(string method, string? argument) =>
        MainThread.Post(() => SceneObject.Find(_bridgeObject)?.SendMessage(method, argument));

    /// <summary>The running browser engine, for the app's own checks; null before the first view or after it ended.</summary>
    internal BrowserRun? Browser => _browser;

    void IPageNotices.Frame(eWebStyle style, DecodedImage picture)
    {
        lock (_framesLock)
            _frames[(int)style] = picture;
    }

    public async ValueTask DisposeAsync()
    {
        Request(async () =>
        {
            if (_browser is not null)
                await _browser.DisposeAsync();
            _browser = null;
        });
        _requests.Writer.TryComplete();
        await _worker;
    }

    private void Show(string url, eWebStyle style, bool alwaysLoad)
    {
        _open[(int)style] = _shown[(int)style] = true;
        if (url.Length > 0)
            _urls[(int)style] = url;
        var size = PlaceOf(style, _windowSize).Size;
        Request(async () =>
        {
            if (await PageFor(style, size, url) is not { } page) return;
            // Pictures only once the page has loaded: a new page is blank white until then.
            if (alwaysLoad || url.Length > 0)
                await page.NavigateAsync(url);
            await page.StreamAsync(true);
        });
    }

    private void Close(eWebStyle? style)
    {
        foreach (var each in Selected(style))
        {
            var wasOpen = _open[(int)each];
            _open[(int)each] = _shown[(int)each] = false;
            Request(async () =>
            {
                var page = _pages[(int)each];
                _pages[(int)each] = null;
                if (page is not null)
                    await page.CloseAsync();
            });
            if (wasOpen)
                ((IPageNotices)this).Notice(nameof(WebPaneBridge.OnBrowserClosed), null);
        }
    }

    private static IEnumerable<eWebStyle> Selected(eWebStyle? style) =>
        style is { } one ? [one] : [eWebStyle.kFloat, eWebStyle.kFull, eWebStyle.kFloatRight, eWebStyle.kMainCityWeb];

    private void Request(Func<Task> request) => _requests.Writer.TryWrite(request);

    private async Task WorkAsync()
    {
        await foreach (var request in _requests.Reader.ReadAllAsync())
        {
            var gone = _browser?.Gone ?? CancellationToken.None;
            try
            {
                await request().WaitAsync(gone);
            }
            catch (OperationCanceledException) when (gone.IsCancellationRequested)
            {
                // The engine died under the request; the notice of its end is on its way.
            }
            catch (Exception exception)
            {
                ((IPageNotices)this).Failed(exception);
            }
        }
    }

    /// <summary>The style's page, opened (and the browser started) when needed; none when no browser can start, which the page's caller hears of.</summary>
    private async Task<BrowserPage?> PageFor(eWebStyle style, Vector2 size, string url)
    {
        if (_pages[(int)style] is { } page)
            return page;
        if (await BrowserAsync() is not { } browser)
        {
            ReportLost(style, url, _browserProblem!);
            return null;
        }
        var spare = _sparePage;
        _sparePage = null;
        return _pages[(int)style] = await BrowserPage.OpenAsync(await (spare ?? browser.Pages.NewPageAsync()), style, (int)size.X, (int)size.Y, this);
    }

    /// <summary>A view without its page: its load failed, and it closed with that error (the shell shows its dialog).</summary>
    private void ReportLost(eWebStyle style, string url, string problem)
    {
        var notices = (IPageNotices)this;
        notices.Notice(nameof(WebPaneBridge.OnBrowserFinishedLoadingWithError), url + "," + problem);
        notices.Notice(nameof(WebPaneBridge.OnBrowserClosedWithError), new JsonObject { ["webID"] = (int)style, ["error"] = problem }.ToJsonString());
    }

    /// <summary>
    /// The engine died (killed, crashed): its pages are gone, the next view starts a new one, and every open view
    /// closes with the error, its last picture no longer drawn.
    /// </summary>
    private void OnBrowserEnded(BrowserRun ended) => Request(() =>
    {
        if (_browser != ended)
            return Task.CompletedTask;
        _browser = null;
        Array.Clear(_pages);
        _sparePage = null;
        ended.Forget();
        MainThread.Post(() =>
        {
            Log.Error("WebPane: " + EndedProblem);
            for (var style = 0; style < Styles; style++)
            {
                if (!_open[style])
                    continue;
                _open[style] = _shown[style] = false;
                TakeFrame((eWebStyle)style);
                ReportLost((eWebStyle)style, _urls[style] ?? "", EndedProblem);
            }
        });
        return Task.CompletedTask;
    });

    private async Task<BrowserRun?> BrowserAsync()
    {
        if (_browser is not null || _browserProblem is not null)
            return _browser;
        var program = BrowserLocator.Find(out var problem);
        if (program is null)
        {
            _browserProblem = "No browser engine for the web views: " + problem;
            return null;
        }
        try
        {
            _browser = await BrowserRun.StartAsync(program, OnBrowserEnded);
        }
        catch (Exception exception) when (exception is ProcessException or PuppeteerException or IOException)
        {
            _browserProblem = $"The browser engine {program} could not start: {exception.Message}";
        }
        return _browser;
    }
}
