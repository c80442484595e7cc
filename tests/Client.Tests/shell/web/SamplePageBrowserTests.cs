/*
 * Opens the sample page from a temporary file in a real browser, with LoadHtmlSample as the app's
 * side of the conversation. InitializeAsync wires the scene and returns once the page has loaded,
 * so tests can send scripts at once. They act by script or through the sample, then poll the
 * page's state with Evaluate, which sends a value back as a "probe" message while Step runs
 * frames.
 */
using System.Diagnostics;
using Client.Shell.Web;
using Client.Shell.Web.Desktop;

namespace Client.Tests.Shell.Web;

/// <summary>The web view test page in a real browser engine: its LOG IN button's two messages, and its functions.</summary>
public sealed class SamplePageBrowserTests : IAsyncLifetime
{
    private readonly HeadlessHost _engine = new();
    private readonly string _folder = Directory.CreateTempSubdirectory("sample-page-").FullName;
    private readonly ChromiumWebPanes _panes = new("WebPaneBridge");
    private WebPaneBridge _bridge = null!;
    private LoadHtmlSample _sample = null!;

    public Task InitializeAsync()
    {
        // The sample is a local file, trusted only while no origin is singled out; a login shell made by an
        // earlier test may have left one.
        WebPane.trustedOrigin = null;
        var node = new SceneObject("WebPaneBridge");
        _bridge = node.AddComponent<WebPaneBridge>();
        var browser = node.AddComponent<WebBrowser>();
        browser.m_webPaneBridge = _bridge;
        // The same instance serves the view and, on the next line, the static platform; both must
        // be set before the page opens.
        new SceneObject("WebViews").AddComponent<WebPaneView>().panes = _panes;
        WebPane.platform = _panes;
        _sample = new SceneObject("LoadHtmlSample").AddComponent<LoadHtmlSample>();
        _sample.m_webBrowser = browser;
        _engine.RunFrames(1);
        var file = Path.Combine(_folder, "sample.html");
        File.WriteAllText(file, SamplePage.Html);
        browser.OpenURL(new Uri(file).AbsoluteUri, eWebStyle.kFull);
        RunUntil(() => _bridge.IsLoaded, "the test page to load");
        return Task.CompletedTask;
    }

    public async Task DisposeAsync()
    {
        WebPane.platform = new NoWebPanes();
        // The browser is shut down before the folder holding its page is deleted.
        await _panes.DisposeAsync();
        _engine.Dispose();
        Directory.Delete(_folder, recursive: true);
    }

    [Fact]
    public void Log_in_sends_the_typed_name_then_the_login_and_the_app_disables_the_page()
    {
        // One script fills in the name and clicks, so the page sends the name and the login
        // itself, as it would for a user.
        _panes.SendJSMessage("setUserName('carol'); document.getElementById('login').click();", eWebStyle.kFull);
        RunUntil(() => _sample.m_userName == "carol", "the user name message");
        RunUntil(() => Disabled() == "true,true,true", "the page to be disabled after the login message");
    }

    [Fact]
    public void Change_colour_paints_the_box_with_each_component_times_255_and_writes_its_text()
    {
        // The first of the sample's colours is 1, 0, 0, and times 255 that is rgb(255, 0, 0).
        _sample.OnGreenButtonClicked(0, 0, "");
        RunUntil(() => Evaluate("(function(){var b=document.getElementById('box');return b.style.backgroundColor+'|'+b.textContent;})()") == "rgb(255, 0, 0)|Selection Number 1",
            "the box to turn red");
    }

    /// <summary>
    /// Joins the three controls' states, so "true,true,true" means that the whole form is disabled.
    /// </summary>
    private string Disabled() =>
        Evaluate("['userName','launchType','login'].map(function(id){return document.getElementById(id).disabled;}).join()");

    /// <summary>Reads a value back from the page through its own message channel.</summary>
    private string Evaluate(string expression)
    {
        // String() turns whatever the expression yields into text, and the array around it makes
        // the message valid JSON. Frames must run for the answer to arrive, so a caller polling
        // this through RunUntil steps frames in both loops.
        string? answer = null;
        _sample.m_webBrowser!.RegisterFunction("probe", value => answer = value?[0]?.ToString());
        _panes.SendJSMessage($"ClientWebPane.sendMessageFromJS('probe,' + JSON.stringify([String({expression})]));", eWebStyle.kFull);
        var waited = Stopwatch.StartNew();
        while (answer is null && waited.Elapsed < TimeSpan.FromSeconds(30))
            Step();
        // No answer within 30 seconds gives an empty text, which matches no expected value and
        // leaves the failure to the caller.
        return answer ?? "";
    }

    private void RunUntil(Func<bool> done, string what)
    {
        var waited = Stopwatch.StartNew();
        while (!done())
        {
            if (waited.Elapsed > TimeSpan.FromSeconds(60))
                Assert.Fail($"Timed out waiting for {what}.");
            Step();
        }
    }

    private void Step()
    {
        _engine.RunFrames(1);
        Thread.Sleep(5);
    }
}
