using System.Diagnostics;
using System.Text.Json.Nodes;
using Client.Shell.Web;
using Client.Shell.Web.Desktop;
using Engine;

namespace Client.Tests.Shell.Web;

/// <summary>The web views on a real browser engine: a local page loaded, its messages, script calls and pictures.</summary>
public sealed class ChromiumWebPanesTests : IAsyncLifetime
{
    private const string Page = """
        <!doctype html>
        <html><body style="margin:0;background:rgb(200,30,30)">
        <script>
          function ping(value) { ClientWebPane.sendMessageFromJS('pong,' + JSON.stringify(value)); }
          window.addEventListener('load', function () { ClientWebPane.sendMessageFromJS('ready,{"n":1}'); });
        </script>
        </body></html>
        """;

    private readonly HeadlessHost _engine = new();
    private readonly string _folder = Directory.CreateTempSubdirectory("web-pages-").FullName;
    private readonly Dictionary<string, JsonNode?> _received = [];
    private WebPaneBridge _bridge = null!;
    private WebBrowser _browser = null!;
    private WebPaneView _view = null!;
    private ChromiumWebPanes _panes = null!;

    public Task InitializeAsync()
    {
        var node = new SceneObject("WebPaneBridge");
        _bridge = node.AddComponent<WebPaneBridge>();
        _browser = node.AddComponent<WebBrowser>();
        _browser.m_webPaneBridge = _bridge;
        foreach (var name in new[] { "ready", "pong" })
            _browser.RegisterFunction(name, value => _received[name] = value);
        _view = new SceneObject("WebViews").AddComponent<WebPaneView>();
        UsePanes();
        _engine.RunFrames(1);
        return Task.CompletedTask;
    }

    public async Task DisposeAsync()
    {
        Environment.SetEnvironmentVariable(BrowserLocator.ProgramVariable, null);
        WebPane.platform = new NoWebPanes();
        await _panes.DisposeAsync();
        _engine.Dispose();
        Directory.Delete(_folder, recursive: true);
    }

    private void UsePanes()
    {
        _panes = new ChromiumWebPanes("WebPaneBridge");
        WebPane.platform = _panes;
        _view.panes = _panes;
    }

    [Fact]
    public void A_page_loads_talks_to_the_app_answers_its_script_calls_and_is_drawn()
    {
        var file = Path.Combine(_folder, "index.html");
        File.WriteAllText(file, Page);

        _browser.OpenURL(new Uri(file).AbsoluteUri, eWebStyle.kFull);
        RunUntil(() => _received.ContainsKey("ready"), "the page's ready message");
        Assert.Equal(1, _received["ready"]!["n"]!.GetValue<int>());
        RunUntil(() => _bridge.IsLoaded, "the finished-loading notice");

        _browser.ExcuteJS(eWebStyle.kFull, "ping", new JsonObject { ["a"] = "b\"c" });
        RunUntil(() => _received.ContainsKey("pong"), "the answer to the script call");
        Assert.Equal("b\"c", _received["pong"]!["a"]!.GetValue<string>());

        // The first pictures may come before the page has painted: wait for one that shows it.
        var picture = SceneObject.Find("WebView1")!.GetComponent<RawImage>()!;
        RunUntil(() => picture.enabled && picture.texture!.width > 1 && IsRed(Centre(picture)), "a picture of the red page");

        _browser.CloseBroser(eWebStyle.kFull);
        RunUntil(() => !_bridge.IsLoaded, "the closed notice");
        Assert.False(WebPane.IsWebPaneOpened());
    }

    [Fact]
    public async Task A_browser_that_cannot_start_is_reported_through_the_notices()
    {
        await _panes.DisposeAsync();
        Environment.SetEnvironmentVariable(BrowserLocator.ProgramVariable, Path.Combine(_folder, "no-such-browser"));
        UsePanes();
        JsonNode? closed = null;
        _bridge.OnClosedWithError(value => closed = value, (int)eWebStyle.kFull);

        _browser.OpenURL("http://127.0.0.1:9/login", eWebStyle.kFull);
        RunUntil(() => closed is not null, "the closed-with-error notice");

        Assert.Equal((int)eWebStyle.kFull, closed!["webID"]!.GetValue<int>());
        Assert.Contains("no-such-browser", closed["error"]!.GetValue<string>(), StringComparison.Ordinal);
        Assert.True(_bridge.IsLoaded, "a failed load still counts as loaded, so waiting calls are not held");
    }

    private static Color Centre(RawImage picture) =>
        ((Texture2D)picture.texture!).GetPixel(picture.texture.width / 2, picture.texture.height / 2);

    private static bool IsRed(Color colour) => colour.r > 0.7f && colour.g < 0.2f;

    private void RunUntil(Func<bool> done, string what)
    {
        var waited = Stopwatch.StartNew();
        while (!done())
        {
            if (waited.Elapsed > TimeSpan.FromSeconds(60))
                Assert.Fail($"Timed out waiting for {what}.");
            _engine.RunFrames(1);
            Thread.Sleep(5);
        }
    }
}
