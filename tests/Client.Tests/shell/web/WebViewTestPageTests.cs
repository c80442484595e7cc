/*
 * Tests LoadHtmlSample without a browser: RecordingWebPanes stands as the platform and notes the
 * scripts it is asked to run. The constructor wires the objects and reports a loaded page, after
 * which calls to the page are no longer held back. Tests feed in page messages or button clicks,
 * run frames, and compare the console text and the recorded scripts.
 */
using Client.Shell.Web;

namespace Client.Tests.Shell.Web;

/// <summary>The web view's test page: its messages on the console, one line at least two seconds, and the calls back.</summary>
public sealed class WebViewTestPageTests : IDisposable
{
    private readonly HeadlessHost _engine = new();
    private readonly RecordingWebPanes _panes = new();
    private readonly WebBrowser _browser;
    private readonly LoadHtmlSample _sample;

    public WebViewTestPageTests()
    {
        WebPane.platform = _panes;
        var node = new SceneObject("WebBrowser");
        var bridge = node.AddComponent<WebPaneBridge>();
        _browser = node.AddComponent<WebBrowser>();
        _browser.m_webPaneBridge = bridge;
        _sample = new SceneObject("LoadHtmlSample").AddComponent<LoadHtmlSample>();
        _sample.m_webBrowser = _browser;
        _sample.m_console = StandardControls.CreateText().GetComponent<Text>();
        _engine.RunFrames(1);
        // Calls to the page wait until a load is reported, so without this notice no script would
        // be recorded.
        bridge.OnBrowserFinishedLoading("about:blank");
        _engine.RunFrames(1);
    }

    public void Dispose()
    {
        WebPane.platform = new NoWebPanes();
        _engine.Dispose();
    }

    /// <summary>
    /// Leaves out calls such as show or open, so that tests compare scripts alone.
    /// </summary>
    private string[] Scripts() => _panes.Calls.Where(call => call.StartsWith("script ", StringComparison.Ordinal)).ToArray();

    [Fact]
    public void The_page_messages_show_one_line_at_least_two_seconds_each_and_the_login_disables_the_page()
    {
        // Both messages come before the first frame, so the second must queue behind the first
        // line. The name is stored and the page disabled without waiting for the console.
        _browser.OnPageMessage("userInputName,[\"bob\"]");
        _browser.OnPageMessage("userLogin,[]");
        _engine.RunFrames(1);
        Assert.Equal("OnJsCallback number=<color=red>0</color> username=<color=green>[\"bob\"]</color>", _sample.m_console!.text);
        Assert.Equal("bob", _sample.m_userName);

        // Together with the frame above this makes 120 frames, and the first line must still
        // stand.
        _engine.RunFrames(119);
        Assert.Equal("OnJsCallback number=<color=red>0</color> username=<color=green>[\"bob\"]</color>", _sample.m_console.text);
        // The next frame or two reaches two seconds, as the frame times add up.
        _engine.RunFrames(3);
        Assert.Equal("OnJsCallback number=<color=red>1</color> OnLogin", _sample.m_console.text);
        Assert.Equal(["script disableAll(true); 1"], Scripts());
    }

    [Fact]
    public void Each_colour_change_takes_the_next_of_four_colours_and_numbers_the_selection()
    {
        // Five clicks pass the end of the four colours: the fifth takes the first colour again
        // while the selection number goes on counting. The second and fourth colours are the same.
        for (var i = 0; i < 5; i++)
            _sample.OnGreenButtonClicked(0, 0, "");
        _engine.RunFrames(1);
        Assert.Equal(
        [
            "script changeColor(1, 0, 0, \"Selection Number 1\"); 1",
            "script changeColor(1, 1, 0, \"Selection Number 2\"); 1",
            "script changeColor(1, 1, 1, \"Selection Number 3\"); 1",
            "script changeColor(1, 1, 0, \"Selection Number 4\"); 1",
            "script changeColor(1, 0, 0, \"Selection Number 5\"); 1",
        ], Scripts());
    }

    [Theory]
    [InlineData("[1,2,3]", true)]
    [InlineData("[1,2]", false)]
    [InlineData("{\"a\":1}", false)]
    public void The_green_button_message_counts_and_changes_the_colour_only_with_three_items(string data, bool changes)
    {
        // The message is counted and shown in all three cases; an array of two items or an object
        // changes no colour and must not throw.
        _sample.OnGreenButtonJSCallback(System.Text.Json.Nodes.JsonNode.Parse(data));
        _engine.RunFrames(2);
        Assert.Equal($"OnJsCallback number=<color=red>0</color> data=<color=green>{data}</color>", _sample.m_console!.text);
        Assert.Equal(changes ? 1 : 0, Scripts().Length);
    }

    [Fact]
    public void Open_shows_the_full_view_at_its_current_page()
    {
        _sample.OpenBrowser();
        // The two spaces enclose an empty address, which asks for the view without naming a new
        // page.
        Assert.Equal("show  1", _panes.Calls[^1]);
    }
}
