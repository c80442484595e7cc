/*
 * Drives the login shell through its real login page, shown by a browser process and served by a
 * platform started for the test. InitializeAsync brings up the platform and the host; each test
 * then calls StartShell, which builds the web view and the shell and waits for the page. Tests act
 * on the page by sending scripts, and what the page sends back reaches the shell while RunUntil
 * runs frames. DisposeAsync takes down the shell, the browser and the platform, then deletes the
 * folder.
 */
using System.Diagnostics;
using System.Text.Json.Nodes;
using Client.Host;
using Client.Shell;
using Client.Shell.Dialogs;
using Client.Shell.Web;
using Client.Shell.Web.Desktop;
using Client.Tests.Host;
using DevPlatform;
using Client.Core;

namespace Client.Tests.Shell.Login;

/// <summary>The platform's login page in a real browser engine, served by the stand-in platform, driving the login shell.</summary>
public sealed class LoginPageTests : SandboxHostTest, IAsyncLifetime
{
    private readonly string _folder = Directory.CreateTempSubdirectory("login-page-").FullName;
    private readonly List<string?> _probes = [];
    /// <summary>
    /// InitializeAsync sets this field and the platform; the panes, the login and the browser stay
    /// null until a test calls StartShell.
    /// </summary>
    private AppUpdateCheckerInScene _updates = null!;
    private PlatformServer _platform = null!;
    private ChromiumWebPanes _panes = null!;
    private UiLogin _login = null!;
    private WebBrowser _browser = null!;

    public async Task InitializeAsync()
    {
        _platform = await PlatformServer.StartAsync(new PlatformOptions { DataFolder = Path.Combine(_folder, "data") });
        // The address is known only once the platform has started, and it is written before
        // StartHost so that the host is configured with it.
        File.WriteAllText(Path.Combine(Headless.dataPath, "platform_address.txt"), _platform.BaseAddress + "\n");
        StartHost();
        _updates = new AppUpdateCheckerInScene();
        RuntimeValue.UseFolders(Headless.dataPath, Headless.dataPath);
    }

    public async Task DisposeAsync()
    {
        // Undoes what the test of the browser that cannot start sets; the variable belongs to the
        // whole process and would reach later tests.
        Environment.SetEnvironmentVariable(BrowserLocator.ProgramVariable, null);
        ForgetShell();
        _updates.Dispose();
        WebPane.platform = new NoWebPanes();
        // Null when the test failed before StartShell had made the panes.
        if (_panes is not null)
            await _panes.DisposeAsync();
        await _platform.DisposeAsync();
        Dispose();
        // Comes last because the platform keeps its data in this folder while it runs.
        Directory.Delete(_folder, recursive: true);
    }

    private void StartShell()
    {
        // The name given here is also the name of the scene object made below, which carries the
        // bridge.
        _panes = new ChromiumWebPanes("WebPaneBridge");
        WebPane.platform = _panes;
        var node = new SceneObject("WebPaneBridge");
        _browser = node.AddComponent<WebBrowser>();
        _browser.m_webPaneBridge = node.AddComponent<WebPaneBridge>();
        var shell = new SceneObject("UiLogin");
        // The node stays inactive until the browser and the dialog are set, so that the shell
        // already has both when it wakes.
        shell.SetActive(false);
        _login = shell.AddComponent<UiLogin>();
        _login.m_webBrowser = _browser;
        _login.m_webErrorDialog = DialogTemplates.PopUpDialog();
        shell.SetActive(true);
        Headless.RunFrames(1);
        // Delivers the server configuration, which makes the shell open the login page that the
        // next line waits for.
        SandboxManager.instance!.CheckServerConfig();
        RunUntil(() => _browser.m_webPaneBridge!.IsLoaded, "the login page");
    }

    /// <summary>Types into the login page and presses its button, as a player would.</summary>
    private void SignInOnPage(string account, string password) =>
        _panes.SendJSMessage(
            $"document.getElementById('account').value = {JsonValue.Create(account)!.ToJsonString()};" +
            $"document.getElementById('password').value = {JsonValue.Create(password)!.ToJsonString()};" +
            "document.getElementById('signIn').click();", eWebStyle.kFull);

    /// <summary>The page's status line, sent back as a page message once it holds text.</summary>
    private void ProbeStatus() =>
        _panes.SendJSMessage(
            "(function wait() { var t = document.getElementById('status').textContent;" +
            " if (t && t.indexOf('...') < 0) ClientWebPane.sendMessageFromJS('probe,' + JSON.stringify([t])); else setTimeout(wait, 50); })();",
            eWebStyle.kFull);

    [Fact]
    public void The_seeded_account_signs_in_through_the_page_and_a_wrong_password_is_refused()
    {
        StartShell();
        // Registers a message of the test's own, through which the page's text comes back into
        // _probes.
        _browser.RegisterFunction("probe", value => _probes.Add(PageArgument.ConvertJSParam(value)?.GetValue<string>()));

        SignInOnPage("alice", "wrong-password");
        ProbeStatus();
        RunUntil(() => _probes.Count > 0, "the page's answer to a wrong password");
        Assert.Equal("The account or password is wrong.", _probes[0]);
        // The page deals with a wrong password by itself: the engine gets no login request at all.
        Assert.Empty(StandInHost.Sent("login"));

        SignInOnPage("alice", "alice-dev-password");
        RunUntil(() => _login.isSignedIn, "the engine's confirmation of the sign-in");
        var login = Assert.Single(StandInHost.Sent("login"));
        // Args[0] is the token, which the platform issues during the run, so it is checked through
        // the database on the next line; the range 1..4 covers user id, account and name.
        Assert.Equal(["u:1001", "alice", "Alice"], login.Args[1..4]);
        Assert.Equal("u:1001", _platform.Database.UserOfToken(login.Args[0]));
        Assert.True(File.Exists(_login.CookieFile));
    }

    [Fact]
    public void A_page_of_another_origin_is_not_heard()
    {
        StartShell();
        _browser.RegisterFunction("probe", value => _probes.Add(PageArgument.ConvertJSParam(value)?.GetValue<string>()));
        // The same server and the same page under another host name: only the origin differs, so a
        // refusal can come from nothing else.
        var foreign = _platform.BaseAddress.ToString().Replace("127.0.0.1", "localhost", StringComparison.Ordinal) + "pages/login.html";

        _browser.OpenURL(foreign, eWebStyle.kFull);
        RunUntil(() => _browser.m_webPaneBridge!.IsLoaded, "the foreign page");
        // Silence cannot be waited for, so the foreign page speaks first and the own page after
        // it. Once "own" has arrived, a list holding just that entry shows that the earlier
        // message was dropped.
        _panes.SendJSMessage("ClientWebPane.sendMessageFromJS('probe,[\"foreign\"]');", eWebStyle.kFull);
        _browser.OpenURL(_platform.BaseAddress + "pages/login.html", eWebStyle.kFull);
        _panes.SendJSMessage("ClientWebPane.sendMessageFromJS('probe,[\"own\"]');", eWebStyle.kFull);
        RunUntil(() => _probes.Count > 0, "the own page's message");

        Assert.Equal(["own"], _probes);
    }

    [Fact]
    public void A_browser_that_cannot_start_shows_the_error_dialog_whose_confirm_retries()
    {
        // Set before StartShell, which makes the panes that start the browser.
        Environment.SetEnvironmentVariable(BrowserLocator.ProgramVariable, Path.Combine(_folder, "no-such-browser"));
        using var log = Engine.LogRecorder.Start();
        int Failures() => log.Entries.Count(entry => entry.Message.StartsWith("web page failed to load", StringComparison.Ordinal));
        StartShell();

        var dialog = _login.m_webErrorDialog!;
        RunUntil(() => dialog.sceneObject.activeSelf, "the error dialog");
        Assert.Equal("Network error 202.", dialog.m_message!.text);
        Assert.Equal("Reconnect", dialog.m_oneSureText!.text);
        // Counted before the click, so that only a failure caused by the retry ends the wait: with
        // one failure logged so far, the wait ends at the second.
        var before = Failures();

        // The retry may fail again within the frame that ends the fade, so the page's second failure is waited for,
        // not the moment the dialog is hidden.
        dialog.OnSureClick();
        RunUntil(() => Failures() > before, "the retried page to fail again");
        RunUntil(() => dialog.sceneObject.activeSelf, "the error dialog after the retry");
    }

    /// <summary>
    /// Bounded by the wall clock and not by a number of frames, because the browser and the
    /// platform answer in their own time; the short sleep leaves them room to work between frames.
    /// </summary>
    private void RunUntil(Func<bool> done, string what)
    {
        var waited = Stopwatch.StartNew();
        while (!done())
        {
            if (waited.Elapsed > TimeSpan.FromSeconds(60))
                Assert.Fail($"Timed out waiting for {what}.");
            Headless.RunFrames(1);
            Thread.Sleep(5);
        }
    }

    /// <summary>The shell and its web views are the scene's: later tests find no login shell.</summary>
    private static void ForgetShell()
    {
        foreach (var name in new[] { "UiLogin", "WebPaneBridge", "WebBrowser" })
        {
            // Find returns one object at a time, so the loop goes on until no object of that name
            // is left.
            while (SceneObject.Find(name) is { } node)
                Engine.Scenes.Objects.DestroyImmediate(node);
        }
    }
}
