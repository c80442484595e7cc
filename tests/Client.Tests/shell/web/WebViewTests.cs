/*
 * Tests the app's side of the web views, WebPane, WebPaneBridge and WebBrowser, with no browser
 * behind them. RecordingWebPanes takes the platform's place and turns each request into a line of
 * text that tests compare. The browser's notices are imitated by calling the bridge's On...
 * methods directly, and frames are run by hand because held script calls go out during a frame.
 * The platform and the debug flag are static, so Dispose resets them.
 */
using System.Text.Json.Nodes;
using Client.Shell.Web;
using Engine;

namespace Client.Tests.Shell.Web;

/// <summary>The platform side of the views, recording what it is asked.</summary>
internal sealed class RecordingWebPanes : IWebPanePlatform
{
    public List<string> Calls { get; } = [];

    public void OpenWebPane(string url, eWebStyle style) => Calls.Add($"open {url} {(int)style}");
    public void ShowWebPane(string url, eWebStyle style) => Calls.Add($"show {url} {(int)style}");
    /// <summary>
    /// A null style, which names no single view, leaves the number out of the line: "hide " with
    /// nothing after it.
    /// </summary>
    public void HideWebPane(eWebStyle? style) => Calls.Add($"hide {(int?)style}");
    public void CloseWebPane(eWebStyle? style) => Calls.Add($"close {(int?)style}");
    public void DestroyWebPane(eWebStyle? style) => Calls.Add($"destroy {(int?)style}");
    public void SendJSMessage(string script, eWebStyle style) => Calls.Add($"script {script} {(int)style}");
    /// <summary>
    /// Counts requests and nothing more, so it stays true after a close has been recorded.
    /// </summary>
    public bool IsWebPaneOpened() => Calls.Count > 0;
    public void SetLayout(eWebStyle style, bool half) => Calls.Add($"layout {(int)style} {(half ? "half" : "full")}");
}

public sealed class WebViewTests : IDisposable
{
    private readonly HeadlessHost _engine = new();
    private readonly LogRecorder _log = LogRecorder.Start();
    private readonly RecordingWebPanes _panes = new();
    private readonly WebPaneBridge _bridge;
    private readonly WebBrowser _browser;

    public WebViewTests()
    {
        // Set before the components are made, so their calls reach the recorder from the start.
        WebPane.platform = _panes;
        var node = new SceneObject("WebBrowser");
        _bridge = node.AddComponent<WebPaneBridge>();
        _browser = node.AddComponent<WebBrowser>();
        _browser.m_webPaneBridge = _bridge;
        _engine.RunFrames(1);
    }

    public void Dispose()
    {
        WebPane.platform = new NoWebPanes();
        WebBrowser.isDebug = false;
        _log.Dispose();
        _engine.Dispose();
    }

    private string[] Scripts() => _panes.Calls.Where(call => call.StartsWith("script ", StringComparison.Ordinal)).ToArray();

    [Fact]
    public void A_call_before_any_page_loaded_is_sent_at_the_frame_after_the_load_and_waits_again_after_a_close()
    {
        // No page has loaded yet, so the call is held, however many frames pass.
        _bridge.CallFunction(eWebStyle.kFull, "refreshAvatar");
        _engine.RunFrames(2);
        Assert.Empty(Scripts());

        // The notice alone sends nothing; the held call goes out in the next frame.
        _bridge.OnBrowserFinishedLoading("http://127.0.0.1/login");
        Assert.Empty(Scripts());
        _engine.RunFrames(1);
        Assert.Equal(["script refreshAvatar(); 1"], Scripts());

        // A second page starting to load keeps the flag: the call goes at once.
        _bridge.OnBrowserStartedLoading("http://127.0.0.1/hub");
        // The arguments are written as JSON, and a null becomes the word null. No frame is run
        // before the check, which proves that the call was not queued.
        _bridge.CallFunction(eWebStyle.kMainCityWeb, "show", JsonValue.Create(1), null, JsonNode.Parse("{\"a\":\"b\"}"));
        Assert.Equal("script show(1, null, {\"a\":\"b\"}); 3", Scripts()[^1]);

        // A close clears the loaded flag, so "later" is held and the count stays at the two
        // scripts sent before.
        _bridge.OnBrowserClosed();
        _bridge.CallFunction(eWebStyle.kFloat, "later");
        _engine.RunFrames(1);
        Assert.Equal(2, Scripts().Length);
        // The notice carries address and error in one text, parted by the comma. A failed load
        // also releases held calls.
        _bridge.OnBrowserFinishedLoadingWithError("http://127.0.0.1/x,net::ERR_FAILED");
        _engine.RunFrames(1);
        Assert.Equal("script later(); 0", Scripts()[^1]);
        Assert.True(_log.Contains(LogLevel.Information, "URL:http://127.0.0.1/x") && _log.Contains(LogLevel.Information, "ERROR:net::ERR_FAILED"));
    }

    /// <summary>
    /// The number 4 names no view, 2 is a view without a handler, and 1 has one. Text that is not
    /// JSON ends as a logged exception and does not throw out of the bridge.
    /// </summary>
    [Theory]
    [InlineData("{\"webID\":4}", "WebPane: OnBrowserClosedWithError 4 invalid", false)]
    [InlineData("{\"webID\":2}", "WebPane: OnBrowserClosedWithError 2 is null", false)]
    [InlineData("{\"webID\":1}", null, true)]
    [InlineData("not json", "WebPane: OnBrowserClosedWithError exception: ", false)]
    public void A_closed_with_error_notice_reaches_the_handler_of_its_view_and_never_fails_outward(string notice, string? logged, bool handled)
    {
        JsonNode? received = null;
        _bridge.OnClosedWithError(value => received = value, 1);
        _bridge.OnBrowserClosedWithError(notice);
        Assert.Equal(handled, received is not null);
        if (logged is not null)
            Assert.Contains(_log.Entries, entry => entry.Message.StartsWith(logged, StringComparison.Ordinal));
    }

    /// <summary>
    /// The name ends at the first comma, so "open,[1,"a,b"]" keeps its later commas in the JSON.
    /// Without a comma the function is still called, with null. Broken JSON calls nothing and,
    /// outside debug mode, logs no warning.
    /// </summary>
    [Theory]
    [InlineData("open,{}", "{}", true, null)]
    [InlineData("open", null, true, null)]
    [InlineData("open,[1,\"a,b\"]", "[1,\"a,b\"]", true, null)]
    [InlineData(",{}", null, false, "Web JS callback, null message.")]
    [InlineData("missing,{}", null, false, "Web JS callback, not find receiver for message=missing")]
    [InlineData("open,{not json", null, false, null)]
    public void A_page_message_calls_the_function_registered_under_its_name_with_its_json(string message, string? argument, bool called, string? logged)
    {
        var calls = new List<JsonNode?>();
        _browser.RegisterFunction("open", calls.Add);
        // The fixture's recorder gives way to a new one, which sees just what the message causes.
        // The fixture disposes it again at the end, so a second Dispose must do no harm.
        _log.Dispose();
        using var log = LogRecorder.Start();

        _bridge.OnBrowserJSCallback(message);

        Assert.Equal(called, calls.Count == 1);
        if (called)
            Assert.Equal(argument, calls[0]?.ToJsonString());
        var warnings = log.Entries.Where(entry => entry.Level == LogLevel.Warning).Select(entry => entry.Message).ToArray();
        // Compares the whole list, so an unexpected extra warning fails the case as well.
        Assert.Equal(logged is null ? [] : [logged], warnings);
    }

    [Fact]
    public void A_message_that_is_not_json_reaches_the_debug_handler_only_in_debug_mode()
    {
        var debug = new List<string>();
        _browser.RegisterFunction("open", _ => { });
        _browser.RegisterDebugJSCallback(debug.Add);
        // The same broken message is sent twice, before and after debug mode is switched on; the
        // single entry expected below comes from the second.
        _bridge.OnBrowserJSCallback("open,{bad");
        WebBrowser.isDebug = true;
        _bridge.OnBrowserJSCallback("open,{bad");
        Assert.Equal(["format error: message=open,{bad"], debug);
    }

    [Fact]
    public void Hiding_showing_and_closing_track_each_views_state()
    {
        _browser.OpenURL("http://127.0.0.1/hub", eWebStyle.kMainCityWeb);
        Assert.True(_browser.isWebActive(eWebStyle.kMainCityWeb));
        _browser.HideBrowser(eWebStyle.kMainCityWeb);
        Assert.False(_browser.isWebActive(eWebStyle.kMainCityWeb));
        // An empty address shows the view again without naming a page, and the view counts as
        // active once more.
        _browser.ShowBrowser("", eWebStyle.kMainCityWeb);
        Assert.True(_browser.isWebActive(eWebStyle.kMainCityWeb));

        _browser.OpenURL("http://127.0.0.1/login", eWebStyle.kFull);
        // View 2 was not opened here, yet closing it marks all four views inactive, while the
        // platform is asked to close number 2 alone. Code that relies on isWebActive after a close
        // must reckon with this.
        _browser.CloseBroser(eWebStyle.kFloatRight);
        Assert.All(Enum.GetValues<eWebStyle>()[..4], style => Assert.False(_browser.isWebActive(style)));
        Assert.Equal(["open http://127.0.0.1/hub 3", "hide 3", "show  3", "open http://127.0.0.1/login 1", "close 2"], _panes.Calls);
    }

    /// <summary>
    /// Path.Combine would return a rooted second path by itself and lose the first; here leading
    /// slashes, one or two, are dropped before joining.
    /// </summary>
    [Theory]
    [InlineData("/data/app", "/web/index.html", "/data/app/web/index.html")]
    [InlineData("/data/app", "//web", "/data/app/web")]
    [InlineData("/data/app", "web/page.html", "/data/app/web/page.html")]
    public void A_rooted_second_path_is_joined_under_the_first(string first, string second, string joined) =>
        Assert.Equal(joined, WebPane.PathCombine(first, second));

    [Fact]
    public void Layouts_pin_the_shells_frame_and_reach_the_views_and_where_no_view_can_exist_they_warn()
    {
        var frame = new SceneObject("LoginFrame");
        var rect = frame.AddComponent<RectTransform>();
        // The half layout anchors the frame from x = 0.5 to 1 over the full height, the right half
        // of its parent; the full layout goes from 0 to 1 both ways. The platform is told of each
        // as well.
        _browser.SetHalfLayout(frame, eWebStyle.kMainCityWeb);
        Assert.Equal((new System.Numerics.Vector2(0.5f, 0), System.Numerics.Vector2.One), (rect.anchorMin, rect.anchorMax));
        _browser.SetFullLayout(frame, eWebStyle.kMainCityWeb);
        Assert.Equal((System.Numerics.Vector2.Zero, System.Numerics.Vector2.One), (rect.anchorMin, rect.anchorMax));
        Assert.Equal(["layout 3 half", "layout 3 full"], _panes.Calls);

        // With no views to lay out, both calls log a warning and return without throwing.
        WebPane.platform = new NoWebPanes();
        _browser.SetHalfLayout(frame, eWebStyle.kMainCityWeb);
        _browser.SetFullLayout(frame, eWebStyle.kMainCityWeb);
        Assert.True(_log.Contains(LogLevel.Warning, "WebPane SetHalfLayout not implement.") && _log.Contains(LogLevel.Warning, "WebPane SetFullLayout not implement."));
    }
}
