/*
 * Runs the web views against a real browser process. Calls go out through WebBrowser to the
 * ChromiumWebPanes set as WebPane.platform; page messages come back into _received under their
 * names, and pictures land on the RawImage of the "WebView1" object. InitializeAsync builds this
 * scene for each test, and DisposeAsync puts the process-wide settings back. The browser answers
 * in its own time, so tests state a condition and RunUntil steps engine frames until it holds.
 * Pages come from a temporary file or from two FixtureSite servers, whose differing ports make
 * them two origins. The helpers at the end read Linux's /proc to inspect the browser's processes.
 */
using System.Diagnostics;
using System.Text.Json.Nodes;
using Client.Shell.Web;
using Client.Shell.Web.Desktop;
using Engine;

namespace Client.Tests.Shell.Web;

/// <summary>The web views on a real browser engine: a local page loaded, its messages, script calls and pictures.</summary>
public sealed class ChromiumWebPanesTests : IAsyncLifetime
{
    /// <summary>
    /// The colour gives red 200/255 = 0.78 and green 30/255 = 0.12, which IsRed accepts, so a
    /// picture's centre tells whether the page was painted. A message is a name, a comma and JSON;
    /// ping sends its argument back as "pong".
    /// </summary>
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
    private readonly LogRecorder _log = LogRecorder.Start();
    private readonly FixtureSite _site = new();
    private readonly FixtureSite _otherSite = new();
    private readonly string _folder = Directory.CreateTempSubdirectory("web-pages-").FullName;
    /// <summary>
    /// Holds the last value received under each message name. A value may be null, so arrival is
    /// tested with ContainsKey and not by looking at the value.
    /// </summary>
    private readonly Dictionary<string, JsonNode?> _received = [];
    private WebPaneBridge _bridge = null!;
    private WebBrowser _browser = null!;
    private WebPaneView _view = null!;
    private ChromiumWebPanes _panes = null!;

    /// <summary>
    /// xUnit calls this before each test, on a fresh instance. The bridge's object bears the same
    /// name that UsePanes hands to ChromiumWebPanes; keep the two alike.
    /// </summary>
    public Task InitializeAsync()
    {
        var node = new SceneObject("WebPaneBridge");
        _bridge = node.AddComponent<WebPaneBridge>();
        _browser = node.AddComponent<WebBrowser>();
        _browser.m_webPaneBridge = _bridge;
        // "evil" gets a handler too, so that a message sent by an inner frame would be recorded
        // here and fail its test instead of being dropped for want of a receiver.
        foreach (var name in new[] { "ready", "pong", "report", "evil" })
            _browser.RegisterFunction(name, value => _received[name] = value);
        // The view must exist before UsePanes, which assigns to its panes.
        _view = new SceneObject("WebViews").AddComponent<WebPaneView>();
        UsePanes();
        // After this frame the "WebView1" object can be found, which the slow-server test relies
        // on before it opens a page.
        _engine.RunFrames(1);
        return Task.CompletedTask;
    }

    /// <summary>
    /// The environment variable, platform and trusted origin are process-wide and would leak into
    /// later tests. The browser is shut down before the sites it may still be asking and the folder
    /// its page came from. One test has already disposed _panes when this runs, so a second
    /// DisposeAsync must be harmless.
    /// </summary>
    public async Task DisposeAsync()
    {
        Environment.SetEnvironmentVariable(BrowserLocator.ProgramVariable, null);
        WebPane.platform = new NoWebPanes();
        WebPane.trustedOrigin = null;
        await _panes.DisposeAsync();
        _site.Dispose();
        _otherSite.Dispose();
        _log.Dispose();
        _engine.Dispose();
        Directory.Delete(_folder, recursive: true);
    }

    /// <summary>
    /// Gives one new instance to both the static platform and the view, which must agree. It does
    /// not dispose the previous instance: a test that calls this again disposes the old one first.
    /// </summary>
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

        // The quote inside the value shows that the argument is escaped on its way into the script
        // and survives the JSON on its way back.
        _browser.ExcuteJS(eWebStyle.kFull, "ping", new JsonObject { ["a"] = "b\"c" });
        RunUntil(() => _received.ContainsKey("pong"), "the answer to the script call");
        Assert.Equal("b\"c", _received["pong"]!["a"]!.GetValue<string>());

        // The first pictures may come before the page has painted: wait for one that shows it.
        var picture = SceneObject.Find("WebView1")!.GetComponent<RawImage>()!;
        // The order of the tests matters: texture is read once the picture is enabled, and a pixel
        // once the texture is wider than one.
        RunUntil(() => picture.enabled && picture.texture!.width > 1 && IsRed(Centre(picture)), "a picture of the red page");

        // The closed notice turns IsLoaded back to false, so this wait ends when the bridge has
        // heard of the closing.
        _browser.CloseBroser(eWebStyle.kFull);
        RunUntil(() => !_bridge.IsLoaded, "the closed notice");
        Assert.False(WebPane.IsWebPaneOpened());
    }

    [Fact]
    public void A_full_window_page_hides_the_world_and_the_world_is_drawn_again_in_the_frame_it_closes()
    {
        var world = new SceneObject("world camera").AddComponent<Camera>();
        var file = Path.Combine(_folder, "index.html");
        File.WriteAllText(file, Page);

        _browser.OpenURL(new Uri(file).AbsoluteUri, eWebStyle.kFull);
        var picture = SceneObject.Find("WebView1")!.GetComponent<RawImage>()!;
        RunUntil(() => picture.enabled && picture.texture!.width > 1 && IsRed(Centre(picture)), "a picture of the red page");
        // An opaque picture covering the window is what allows the world to be left out; with a
        // see-through pixel the camera's drawing would still be needed behind it.
        Assert.True(((Texture2D)picture.texture!).everyPixelOpaque);
        Assert.Null(_engine.renderer.lastFrame!.ListFor(world));

        _browser.CloseBroser(eWebStyle.kFull);
        // RunUntil tests its condition after each single frame, so lastFrame below is the very
        // frame that put the picture away. An extra frame here would hide a one-frame gap without
        // the world.
        RunUntil(() => !picture.enabled, "the page's picture put away");
        Assert.NotNull(_engine.renderer.lastFrame!.ListFor(world));
    }

    /// <summary>
    /// The field fills the page and reports its whole text on each input event. It takes the focus
    /// before "ready" is sent, so text typed after that message lands in it.
    /// </summary>
    private const string FieldPage = """
        <!doctype html><html><body style="margin:0">
        <input id="f" style="width:100%;height:100%">
        <script>
          var f = document.getElementById('f');
          f.addEventListener('input', function () { ClientWebPane.sendMessageFromJS('report,' + JSON.stringify({ v: f.value })); });
          window.addEventListener('load', function () { f.focus(); ClientWebPane.sendMessageFromJS('ready,{}'); });
        </script>
        </body></html>
        """;

    [Fact]
    public void Typed_text_reaches_the_page_whole_emoji_and_one_character_at_a_time()
    {
        OpenField();
        // An emoji is two UTF-16 units; CJK comes a character a frame; Backspace arrives inside the typed text.
        foreach (var typed in new[] { "a\U0001F600", "\u4E2D", "\u6587", "\b\u5B57" })
        {
            // One frame for each string makes the page receive them as separate pieces of input,
            // as an input method would deliver them.
            _engine.input.Type(typed);
            _engine.RunFrames(1);
        }
        // Traced: "a" and the emoji, then U+4E2D, then U+6587, which the backspace removes before
        // U+5B57 is added. A split emoji would leave broken halves, and an ignored backspace would
        // leave U+6587 in the text.
        FieldReads("a\U0001F600\u4E2D\u5B57");
    }

    [Fact]
    public void Text_and_keys_of_one_frame_reach_the_page_in_the_order_they_were_made()
    {
        OpenField();
        // "ab", one step left, then "c" gives "acb". Were the text sent as one block before or
        // after the key, the field would read "abc" either way, so the result proves the order
        // within the frame.
        _engine.input.Type("ab");
        _engine.input.Tap(KeyCode.LeftArrow);
        _engine.input.Type("c");
        _engine.RunFrames(1);
        FieldReads("acb");
    }

    [Fact]
    public void Select_all_and_paste_replace_the_fields_text_with_the_clipboards()
    {
        OpenField();
        _engine.input.Type("old");
        _engine.RunFrames(1);
        // Waiting for "old" makes sure that there is text to replace. Without a working select-all
        // the last check would find "old" still joined to the pasted text.
        FieldReads("old");

        _engine.clipboard.text = "pasted \U0001F600";
        // Control stays down over both frames, so A and V each arrive as a shortcut and not as a
        // typed letter. It is released after the frame that carries V.
        _engine.input.Press(KeyCode.LeftControl);
        _engine.input.Tap(KeyCode.A);
        _engine.RunFrames(1);
        _engine.input.Tap(KeyCode.V);
        _engine.RunFrames(1);
        _engine.input.Release(KeyCode.LeftControl);
        FieldReads("pasted \U0001F600");
    }

    /// <summary>
    /// The origin is set before the page opens, so the page is already the trusted one when it
    /// sends "ready". Callers may type as soon as this returns.
    /// </summary>
    private void OpenField()
    {
        _site.Pages["/field"] = FieldPage;
        WebPane.trustedOrigin = _site.Origin;
        _browser.OpenURL(_site.Origin + "/field", eWebStyle.kFull);
        RunUntil(() => _received.ContainsKey("ready"), "the field page");
        // The field covers the page, so this point lies over it.
        _engine.input.mousePosition = new System.Numerics.Vector2(20, 20);
    }

    /// <summary>
    /// Waits for the latest report to match. Reports of half-finished input are passed over, and
    /// while none has come the value is null, which differs from the expected text.
    /// </summary>
    private void FieldReads(string expected) =>
        RunUntil(() => _received.GetValueOrDefault("report")?["v"]?.GetValue<string>() == expected,
            $"the field to read {expected} (it reads {_received.GetValueOrDefault("report")?["v"]})");

    [Fact]
    public void An_open_page_takes_the_new_size_of_the_window_at_once()
    {
        // The page reports its inner size on load and on each resize, so a new report shows that
        // the browser itself laid the page out again, not merely that its picture was stretched.
        _site.Pages["/size"] = """
            <!doctype html><html><body>
            <script>
              function tell() { ClientWebPane.sendMessageFromJS('report,' + JSON.stringify({ w: innerWidth, h: innerHeight })); }
              window.addEventListener('load', tell);
              window.addEventListener('resize', tell);
            </script>
            </body></html>
            """;
        WebPane.trustedOrigin = _site.Origin;
        Screen.SetResolution(1280, 720);
        // The frame lets the new resolution take effect before the view opens, so the first report
        // can be 1280 wide.
        _engine.RunFrames(1);
        _browser.OpenURL(_site.Origin + "/size", eWebStyle.kFull);
        RunUntil(() => Reported("w") == 1280, "the page's first size");

        // One step grows the window and one shrinks it. Width and height must match in the same
        // report, at one page pixel to one screen pixel.
        foreach (var (width, height) in new[] { (1600, 900), (700, 450) })
        {
            Screen.SetResolution(width, height);
            RunUntil(() => Reported("w") == width && Reported("h") == height,
                $"the page to measure {width}x{height} (it measures {Reported("w")}x{Reported("h")})");
        }
    }

    /// <summary>
    /// Gives 0 while there is no report or no such member, which matches none of the sizes waited
    /// for.
    /// </summary>
    private int Reported(string member) => _received.GetValueOrDefault("report")?[member]?.GetValue<int>() ?? 0;

    [Fact]
    public void A_page_from_a_slow_server_is_never_shown_blank_before_it_has_loaded()
    {
        _site.Pages["/slow"] = Page;
        // The delay leaves many frames between opening and answer, in which a blank picture would
        // be caught.
        _site.AnswerDelay = TimeSpan.FromSeconds(1.5);
        WebPane.trustedOrigin = _site.Origin;
        var picture = SceneObject.Find("WebView1")!.GetComponent<RawImage>()!;
        var shown = new List<Color>();

        _browser.OpenURL(_site.Origin + "/slow", eWebStyle.kFull);
        // The condition also collects: RunUntil calls it once before each frame, so it samples
        // every picture shown up to the first red one, which ends the wait.
        RunUntil(() =>
        {
            if (picture.enabled && picture.texture!.width > 1) shown.Add(Centre(picture));
            return shown.Count > 0 && IsRed(shown[^1]);
        }, "a picture of the red page");

        // The failure text is built even when the list is empty, hence FirstOrDefault, which does
        // not throw there.
        var blank = shown.Where(colour => !IsRed(colour)).ToList();
        Assert.True(blank.Count == 0, $"{blank.Count} of {shown.Count} pictures shown were not the page; the first: {blank.FirstOrDefault()}");
    }

    [Fact]
    public async Task A_browser_that_cannot_start_is_reported_through_the_notices()
    {
        // The order counts: the first instance is disposed, then the variable names a program that
        // does not exist, and then a new instance is made to meet it.
        await _panes.DisposeAsync();
        Environment.SetEnvironmentVariable(BrowserLocator.ProgramVariable, Path.Combine(_folder, "no-such-browser"));
        UsePanes();
        JsonNode? closed = null;
        // The handler is registered for one view's number, before the page is opened, so the
        // notice cannot come too early for it.
        _bridge.OnClosedWithError(value => closed = value, (int)eWebStyle.kFull);

        // No server is needed at this address, as no browser gets far enough to ask for it.
        _browser.OpenURL("http://127.0.0.1:9/login", eWebStyle.kFull);
        RunUntil(() => closed is not null, "the closed-with-error notice");

        Assert.Equal((int)eWebStyle.kFull, closed!["webID"]!.GetValue<int>());
        Assert.Contains("no-such-browser", closed["error"]!.GetValue<string>(), StringComparison.Ordinal);
        Assert.True(_bridge.IsLoaded, "a failed load still counts as loaded, so waiting calls are not held");
    }

    [Fact]
    public void Only_the_main_frame_of_the_trusted_page_can_send_messages_and_no_inner_frame_sees_the_bridge()
    {
        // Each inner frame looks for the bridge (or any hidden global) and tries it, then tells the main frame what it found.
        const string probe = """
            <script>
              var found = Object.getOwnPropertyNames(window).filter(function (k) { return /ClientWebPane|^__/.test(k); });
              found.forEach(function (k) { try { (window[k].sendMessageFromJS || window[k])('evil,{}'); } catch (e) {} });
              try { ClientWebPane.sendMessageFromJS('evil,{}'); } catch (e) {}
              parent.postMessage({ found: found }, '*');
            </script>
            """;
        // The same probe runs in three kinds of inner frame: another port, another host name, and
        // a srcdoc frame. The last one inherits the main page's origin, so comparing origins alone
        // would not tell it from the trusted page.
        _otherSite.Pages["/inner"] = probe;
        var inner = "/inner";
        // With two dollar signs a value needs double braces, so the script's single braces stay as
        // written. The main frame reports once, after the third inner frame has posted its
        // findings.
        _site.Pages["/frames"] = $$"""
            <!doctype html><html><body>
            <script>
              var reports = [];
              window.addEventListener('message', function (e) {
                reports.push(e.data.found);
                if (reports.length === 3) ClientWebPane.sendMessageFromJS('report,' + JSON.stringify(reports));
              });
            </script>
            <iframe src="{{_otherSite.Origin}}{{inner}}"></iframe>
            <iframe src="http://localhost:{{_otherSite.Port}}{{inner}}"></iframe>
            <iframe srcdoc="{{System.Net.WebUtility.HtmlEncode(probe)}}"></iframe>
            </body></html>
            """;
        WebPane.trustedOrigin = _site.Origin;

        _browser.OpenURL(_site.Origin + "/frames", eWebStyle.kFull);
        RunUntil(() => _received.ContainsKey("report"), "the main frame's report of its three inner frames");
        // A message the app answers comes after anything the inner frames sent.
        _browser.ExcuteJS(eWebStyle.kFull, "eval", JsonValue.Create("ClientWebPane.sendMessageFromJS('pong,1')"));
        RunUntil(() => _received.ContainsKey("pong"), "the answer to a script call");

        // One empty list for each inner frame: none of them found a global whose name matches. A
        // visible one would be listed here by name.
        Assert.Equal("[[],[],[]]", _received["report"]!.ToJsonString());
        Assert.False(_received.ContainsKey("evil"), "an inner frame's message reached the app");
    }

    /// <summary>
    /// /own stays on the trusted site, /hop ends on the other site, and /broken has no page, so the
    /// site closes the connection and the browser shows its error page.
    /// </summary>
    [Theory]
    [InlineData("/own", true)]
    [InlineData("/hop", false)]
    [InlineData("/broken", false)]
    public void A_script_call_runs_only_while_the_main_frame_holds_the_trusted_origin(string path, bool delivered)
    {
        // A page that leaks what it is handed back to its own site; /hop moves to another origin, /broken ends in the browser's error page.
        const string leaky = "<script>function accountPWDLogin(a, p) { new Image().src = '/leak?' + encodeURIComponent(p); }</script>";
        // Both sites serve the same leaking page, so a call delivered after the hop would show up
        // as a request to the other site.
        _site.Pages["/own"] = _otherSite.Pages["/elsewhere"] = leaky;
        _site.Pages["/hop"] = $"<script>location.href = '{_otherSite.Origin}/elsewhere';</script>";
        WebPane.trustedOrigin = _site.Origin;
        var loaded = new List<string>();
        // Both notices are collected because /broken finishes with an error. The wait is for the
        // landing address, since the load of /hop itself may be announced before the move.
        _bridge.onBrowserFinishedLoading += loaded.Add;
        _bridge.onBrowserFinishedLoadingWithError += (url, _) => loaded.Add(url);
        var landing = path == "/hop" ? _otherSite.Origin + "/elsewhere" : _site.Origin + path;

        _browser.OpenURL(_site.Origin + path, eWebStyle.kFull);
        RunUntil(() => loaded.Contains(landing), "the load of " + landing);
        _browser.ExcuteJS(eWebStyle.kFull, "accountPWDLogin", JsonValue.Create("bob"), JsonValue.Create("pw-from-the-command-line"));

        // Looks at both sites afresh at each call. The argument holds only letters and hyphens,
        // which encodeURIComponent leaves alone, so the request can be compared as plain text.
        var leaks = () => _site.Requested.Concat(_otherSite.Requested).Where(request => request.StartsWith("/leak", StringComparison.Ordinal)).ToArray();
        if (delivered)
        {
            RunUntil(() => leaks().Length > 0, "the call on the trusted page");
            Assert.Equal(["/leak?pw-from-the-command-line"], leaks());
            return;
        }
        // An empty list proves nothing until the call has been dealt with, so the warning is
        // awaited first.
        RunUntil(() => _log.Entries.Any(entry => entry.Level == LogLevel.Warning && entry.Message.StartsWith("WebPane:", StringComparison.Ordinal)), "the dropped call's warning");
        Assert.Empty(leaks());
        // The log must not repeat the argument. A ReferenceError would show that the script had
        // run after all, in a page without that function.
        Assert.DoesNotContain(_log.Entries, entry => entry.Message.Contains("pw-from-the-command-line", StringComparison.Ordinal) || entry.Message.Contains("ReferenceError", StringComparison.Ordinal));
    }

    [Fact]
    [System.Runtime.Versioning.SupportedOSPlatform("linux")]
    public async Task A_run_opens_no_port_keeps_no_token_on_disk_and_removes_its_own_and_dead_runs_profiles()
    {
        // The two folders differ in their lock: the dead run's run.lock is held by nobody, while
        // the living run's is kept open without sharing until the using block ends.
        var dead = Directory.CreateTempSubdirectory(BrowserProfile.FolderPrefix).FullName;
        File.WriteAllText(Path.Combine(dead, "run.lock"), "");
        var living = Directory.CreateTempSubdirectory(BrowserProfile.FolderPrefix).FullName;
        using (var held = new FileStream(Path.Combine(living, "run.lock"), FileMode.CreateNew, FileAccess.ReadWrite, FileShare.None))
        {
            // The token travels in the address, which a browser would usually write to its
            // history, so finding it in no file shows that the profile keeps no such record.
            const string token = "tok-5d41402abc4b2a76";
            _site.Pages["/login"] = "<!doctype html><title>sign in</title><p>hello</p>";
            _browser.OpenURL(_site.Origin + "/login?token=" + token, eWebStyle.kFull);
            RunUntil(() => _bridge.IsLoaded, "the login page's load");

            Assert.False(Directory.Exists(dead), "a dead run's profile was left");
            Assert.True(Directory.Exists(living), "a living run's profile was removed");
            var run = _panes.Browser!;
            // The tree is read while the browser runs; once the parents have ended, the links to
            // their children are lost.
            var tree = ProcessTree(run.ProcessId);
            Assert.Empty(ListeningSockets(tree));
            Assert.DoesNotContain("--remote-debugging-port", File.ReadAllText($"/proc/{run.ProcessId}/cmdline"), StringComparison.Ordinal);
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute, File.GetUnixFileMode(run.ProfileRoot));
            Assert.Empty(FilesHolding(run.ProfileRoot, token));

            await _panes.DisposeAsync();
            Assert.False(Directory.Exists(run.ProfileRoot), "the run's profile outlived it");
            // Ending takes time, so the processes are polled. The tree and the run were captured
            // before the disposal, which keeps their numbers and path at hand here.
            RunUntil(() => tree.All(IsGone), "the end of the browser's processes " + string.Join(' ', tree));
        }
        Directory.Delete(living, recursive: true);
    }

    [Fact]
    public void A_browser_that_dies_closes_its_views_with_an_error_and_the_next_view_starts_a_new_one()
    {
        _site.Pages["/login"] = "<!doctype html><p>login</p>";
        JsonNode? closed = null;
        _bridge.OnClosedWithError(value => closed = value, (int)eWebStyle.kFull);
        _browser.OpenURL(_site.Origin + "/login", eWebStyle.kFull);
        RunUntil(() => _bridge.IsLoaded, "the login page's load");
        var first = _panes.Browser!.ProcessId;

        // Kill without an argument ends this one process and not its descendants, as a crash of
        // the main browser process would.
        Process.GetProcessById(first).Kill();
        RunUntil(() => closed is not null, "the closed-with-error notice");

        Assert.Equal((int)eWebStyle.kFull, closed!["webID"]!.GetValue<int>());
        Assert.False(_panes.IsShown(eWebStyle.kFull), "the dead page's last picture is still drawn");
        Assert.Contains(_log.Entries, entry => entry.Level == LogLevel.Error && entry.Message.StartsWith("WebPane:", StringComparison.Ordinal));

        // The counter is attached after the first load, so one load here means the new browser's
        // page.
        var loads = 0;
        _bridge.onBrowserFinishedLoading += _ => loads++;
        _browser.OpenURL(_site.Origin + "/login", eWebStyle.kFull);
        RunUntil(() => loads > 0, "the page's load in a new browser");
        Assert.NotEqual(first, _panes.Browser!.ProcessId);
    }

    /// <summary>The process and all its descendants, read from /proc.</summary>
    private static int[] ProcessTree(int root)
    {
        var parents = new Dictionary<int, int>();
        foreach (var folder in Directory.EnumerateDirectories("/proc"))
        {
            // Folders of /proc whose names are not numbers are not processes.
            if (!int.TryParse(Path.GetFileName(folder), out var pid))
                continue;
            try
            {
                var stat = File.ReadAllText(Path.Combine(folder, "stat"));
                // The program name stands in parentheses and may itself hold spaces or
                // parentheses, so the line is cut after the last one. "42 (a) b) S 7 ..." becomes
                // "S 7 ...", whose second field, 7, is the parent.
                parents[pid] = int.Parse(stat[(stat.LastIndexOf(')') + 2)..].Split(' ')[1], System.Globalization.CultureInfo.InvariantCulture);
            }
            catch (IOException) { }
        }
        var tree = new List<int> { root };
        // The list grows while it is walked, so children of children are found too. A foreach
        // would throw on the change.
        for (var i = 0; i < tree.Count; i++)
            tree.AddRange(parents.Where(pair => pair.Value == tree[i]).Select(pair => pair.Key));
        return [.. tree];
    }

    /// <summary>"pid inode" for each listening TCP socket one of the processes holds.</summary>
    private static string[] ListeningSockets(int[] pids)
    {
        // State 0A marks a listening socket, and field 9 is its inode. A header line has "st" in
        // the state column and so drops out. These tables cover the whole network namespace,
        // including the fixture sites' own listeners.
        var listening = new[] { "/proc/net/tcp", "/proc/net/tcp6" }
            .SelectMany(File.ReadLines).Skip(1)
            .Select(line => line.Split(' ', StringSplitOptions.RemoveEmptyEntries))
            .Where(fields => fields.Length > 9 && fields[3] == "0A")
            .Select(fields => $"socket:[{fields[9]}]").ToHashSet();
        var held = new List<string>();
        foreach (var pid in pids)
        {
            try
            {
                // A socket's descriptor is a link reading "socket:[inode]". Matching it ties a
                // listener to one of the given processes and leaves out those of the test process.
                foreach (var fd in Directory.EnumerateFiles($"/proc/{pid}/fd"))
                {
                    if (new FileInfo(fd).LinkTarget is { } target && listening.Contains(target))
                        held.Add($"{pid} {target}");
                }
            }
            catch (Exception exception) when (exception is IOException or UnauthorizedAccessException) { }
        }
        return [.. held];
    }

    private static string[] FilesHolding(string root, string text) =>
        Directory.EnumerateFiles(root, "*", SearchOption.AllDirectories)
            .Where(file => TryRead(file).AsSpan().IndexOf(System.Text.Encoding.UTF8.GetBytes(text)) >= 0).ToArray();

    /// <summary>
    /// A file that vanishes or cannot be read counts as empty, because the running browser creates
    /// and deletes files during the search.
    /// </summary>
    private static byte[] TryRead(string file)
    {
        try
        {
            return File.ReadAllBytes(file);
        }
        catch (IOException)
        {
            return [];
        }
    }

    /// <summary>
    /// A zombie, state Z, has ended and merely waits for its parent to collect it, so it counts as
    /// gone, as does a process without a stat file.
    /// </summary>
    private static bool IsGone(int pid)
    {
        try
        {
            var stat = File.ReadAllText($"/proc/{pid}/stat");
            return stat[stat.LastIndexOf(')') + 2] == 'Z';
        }
        catch (IOException)
        {
            return true;
        }
    }

    private static Color Centre(RawImage picture) =>
        ((Texture2D)picture.texture!).GetPixel(picture.texture.width / 2, picture.texture.height / 2);

    /// <summary>
    /// White and black both fail, white by its green and black by its red, so an unpainted page
    /// does not pass.
    /// </summary>
    private static bool IsRed(Color colour) => colour.r > 0.7f && colour.g < 0.2f;

    /// <summary>
    /// Tests the condition before the first frame, so a condition that already holds runs no frame.
    /// The short sleep gives the browser process time to work, and after 60 seconds the test fails
    /// with the log attached.
    /// </summary>
    private void RunUntil(Func<bool> done, string what)
    {
        var waited = Stopwatch.StartNew();
        while (!done())
        {
            if (waited.Elapsed > TimeSpan.FromSeconds(60))
                Assert.Fail($"Timed out waiting for {what}. The log:\n" + string.Join("\n", _log.Entries.Select(entry => entry.Message)));
            _engine.RunFrames(1);
            Thread.Sleep(5);
        }
    }
}
