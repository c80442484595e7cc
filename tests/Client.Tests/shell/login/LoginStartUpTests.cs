using Client.Device;
using Client.Host;
using Client.Shell;
using Client.Shell.Web;
using Client.Tests.Host;
using Engine;
using Client.Core;

namespace Client.Tests.Shell.Login;

/// <summary>
/// The login shell from its creation to the login page: its child objects and hooks, the gate of the app update
/// check that holds the server configuration back, the timed version read, and the web view's handlers.
/// </summary>
public sealed class LoginStartUpTests : LoginShellTest, IDisposable
{
    private const string AndroidId = "android-7f3a";

    private AndroidStandIn? _android;

    void IDisposable.Dispose()
    {
        ForgetShell("WebBrowser", "DebugOutput", "UiCamera", "Tip", "LoginWait");
        _android?.Dispose();
        // A static flag that the debug panel test sets.
        WebBrowser.isDebug = false;
        base.Dispose();
    }

    /// <summary>A configuration of the engine's format, told apart by its name.</summary>
    private static string Config(string name) =>
        $$$"""{"name":"{{{name}}}","server":{"ip":"127.0.0.1","port":5123},"apiSvr":"{{{Platform}}}graphql","web":{"domain":"{{{Platform}}}","login_play":"pages/login.html"}}""";

    /// <summary>On a phone, whose release directory answers when the test says so.</summary>
    private AndroidStandIn OnAndroid()
    {
        _android = new AndroidStandIn();
        // Answers the shell's question for the device id, keyed by class and method name.
        _android.answers[AndroidLibrary.DeviceUtilsClass + ".getEmulatorCompatUniqueId"] = AndroidId;
        return _android;
    }

    [Fact]
    public void The_shell_carries_the_platform_sign_in_on_a_child_named_google_sign_whose_sign_out_starts_the_authentication_again()
    {
        var (login, _) = StartedShell();
        var child = login.sceneObject.transform.Find("google_sign");

        Assert.NotNull(child);
        // The shell's property must lead to the very component on the child, not to a second one.
        Assert.Same(child!.sceneObject.GetComponent<GoogleSignInBridge>(), login.googleSignIn);
        Assert.False(GoogleSignInBridge.isEnable());

        login.OnServerConfig(Config("local"));
        // Drops the page opening that the configuration caused, so that the search below sees only
        // what follows the sign-out.
        Panes.Calls.Clear();
        login.googleSignIn.OnSignOutResult("signed out");
        // Plays the end of the page's loading, which recorded views do not report by themselves;
        // the script with the device id is expected in the frames after it.
        login.m_webBrowser!.m_webPaneBridge!.OnBrowserFinishedLoading(Platform + "pages/login.html");
        Headless.RunFrames(2);
        Assert.Contains(Panes.Calls, call => call.StartsWith("script deviceID(", StringComparison.Ordinal));
    }

    /// <summary>
    /// With no release the check ends, the configuration goes through and the downloaded package is
    /// removed. A directory that breaks off fails the check but still lets the configuration
    /// through. Release 2.0 against the installed 1.0 starts the update and keeps the configuration
    /// held back; its download address is the server's address joined with the file name.
    /// </summary>
    public static TheoryData<string, bool, string> Outcomes => new()
    {
        // The directory's answer, whether the held-back configuration is processed, and the call to the activity.
        { """{"servers":["https://cdn.invalid/apk"],"releases":[]}""", true, "activity.removeDownloadedAPK()" },
        { """{"releases":""", true, "" },
        {
            """{"servers":["https://cdn.invalid/apk"],"releases":[{"name":"2.0","file":"app-2.0.apk","byte_size":1,"sha256sum":"9f86d081884c7d659a2feaa0c55ad015a3bf4f1b2b0b822cd15d6c15b0f00a08"}]}""",
            false, "activity.updateApp(app-2.0.apk, https://cdn.invalid/apk/app-2.0.apk, 2.0, UiLogin)"
        },
    };

    [Theory]
    [MemberData(nameof(Outcomes))]
    public void A_configuration_that_comes_during_the_update_check_waits_for_its_end_and_only_the_last_one_is_processed(
        string directory, bool processed, string activityCall)
    {
        var android = OnAndroid();
        // Lower than the 2.0 of the third row, which makes that release an update.
        StandInHost.SetVersion("1.0");
        var (login, _) = StartedShell();

        login.OnServerConfig(Config("first"));
        // Replaces the first configuration, which is still waiting; the two are not queued.
        login.OnServerConfig(Config("last"));
        Assert.Empty(Opened());
        Assert.True(login.m_waitForServerConfig);

        Updates.Answer(directory, Headless);

        // An opening that carries the last configuration's name is reduced to "last"; another one
        // would stay whole and fail the comparison.
        Assert.Equal(processed ? ["last"] : [], Opened().Select(open => open.Contains("&sn=last&", StringComparison.Ordinal) ? "last" : open));
        Assert.Equal(!processed, login.m_waitForServerConfig);
        if (activityCall.Length > 0)
            Assert.Contains(activityCall, android.calls);
        // Only the directory that breaks off ends in a colon, so the warning must be there for
        // that row and absent for the other two.
        Assert.Equal(directory.EndsWith(':'), Logged.Contains((LogLevel.Warning, "App Check update failed.")));
    }

    [Fact]
    public void The_tip_is_hidden_while_the_update_check_runs_shown_when_it_ends_and_hidden_again_once_the_page_has_loaded()
    {
        // Needed for the update check to stay open until the answer below; the result is not used.
        OnAndroid();
        var tip = new SceneObject("Tip").AddComponent<Text>();
        var (login, browser) = StartedShell(shell => shell.m_tipText = tip);
        Assert.False(tip.sceneObject.activeSelf);

        Updates.Answer("{}", Headless);
        Assert.True(tip.sceneObject.activeSelf);

        login.OnServerConfig(Config("local"));
        browser.m_webPaneBridge!.OnBrowserFinishedLoading(Platform + "pages/login.html");
        Headless.RunFrames(1);
        Assert.False(tip.sceneObject.activeSelf);
    }

    [Fact]
    public void The_version_is_read_a_fifth_of_a_second_after_the_start_so_an_earlier_configuration_sends_none()
    {
        StandInHost.SetVersion("3.4.5");
        var (login, _) = StartedShell();
        login.OnServerConfig(Config("early"));
        // Only one frame has run, so the version is still unread and its parameter goes out empty.
        Assert.Contains("&v=&", Assert.Single(Opened()));
        Assert.Equal("", login.m_version);

        // With the frame that StartedShell ran, these are enough to pass the delay.
        Headless.RunFrames(12);
        Assert.Equal("3.4.5", login.m_version);
        // A later configuration opens the page again, this time with the version in its address.
        login.OnServerConfig(Config("later"));
        Assert.Contains("&v=3.4.5&", Opened()[^1]);
    }

    [Fact]
    public void The_web_view_is_disabled_until_the_login_page_opens()
    {
        var (login, browser) = StartedShell();
        Assert.False(browser.enabled);
        Assert.Empty(Opened());

        login.OnServerConfig(Config("local"));
        Assert.True(browser.enabled);
        Assert.Single(Opened());
    }

    /// <summary>
    /// An error of view 3 hides the hub page and leaves the screen in landscape; an error of view 1
    /// is only logged, and the hub page stays active.
    /// </summary>
    [Theory]
    [InlineData(3, "BrowserClosedWithError mainCityWeb", "hide 3")]
    [InlineData(1, "BrowserClosedWithError full", null)]
    public void A_web_view_that_closes_with_an_error_is_logged_and_the_hub_page_is_put_away(int webID, string line, string? call)
    {
        var (login, browser) = StartedShell();
        login.ShowBrowser(Platform + "pages/hub.html", eWebStyle.kMainCityWeb);
        // Forgets the calls that showed the hub page, so that only the reaction to the error is
        // compared.
        Panes.Calls.Clear();

        browser.m_webPaneBridge!.OnBrowserClosedWithError($$"""{"webID":{{webID}},"error":"the browser quit"}""");

        Assert.Contains(Logged, entry => entry.Text == line);
        Assert.Equal(call is null ? [] : [call], Panes.Calls);
        Assert.Equal(call is null, browser.isWebActive(eWebStyle.kMainCityWeb));
        if (call is not null)
            Assert.True(login.screen.isLandscape);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_debug_panel_is_shown_exactly_in_debug_mode_and_receives_the_pages_debug_output(bool debug)
    {
        // Set before the shell is started, so that the flag already holds when the shell wakes.
        WebBrowser.isDebug = debug;
        var panel = new SceneObject("DebugOutput");
        var text = panel.AddComponent<Text>();
        var (login, browser) = StartedShell(shell => (shell.m_debugOutput, shell.m_debugText) = (panel, text));
        login.RegisterFunction();

        // The argument is not valid JSON, which makes the browser report a format error to the
        // debug output.
        browser.OnPageMessage("userLogin,{not json");

        Assert.Equal(debug, panel.activeSelf);
        Assert.Equal(debug ? "format error: message=userLogin,{not json" : "", text.text ?? "");
    }

    [Fact]
    public void The_ui_camera_is_hidden_once_a_world_starts_running_and_a_shell_gone_no_longer_hides_it()
    {
        var camera = new SceneObject("UiCamera").AddComponent<Camera>();
        var (login, _) = StartedShell(shell => shell.m_uiCamera = camera);

        // The value is process-wide, so the test sets it to false itself before it watches the
        // change to true.
        RuntimeValue.isRunning = false;
        Assert.True(camera.sceneObject.activeSelf);
        RuntimeValue.isRunning = true;
        Assert.False(camera.sceneObject.activeSelf);

        Engine.Scenes.Objects.DestroyImmediate(login.sceneObject);
        camera.sceneObject.SetActive(true);
        RuntimeValue.isRunning = true;
        Assert.True(camera.sceneObject.activeSelf);
    }

    [Fact]
    public void Until_the_sign_in_the_world_lies_under_the_wait_screen_whose_line_and_turning_spinner_show_what_is_awaited()
    {
        // Assigned inside the arrange callback, which runs before the shell wakes; the screen
        // needs the shell and the shell needs its tip text.
        LoginWaitScreen screen = null!;
        var (login, browser) = StartedShell(shell => screen = LoginWaitScreen.Build(shell));
        var cover = screen.m_cover!;
        var spinner = cover.GetComponentInChildren<LoadingSpinner>()!;
        var order = screen.GetComponent<Canvas>()!.sortingOrder;

        Assert.True(cover.activeSelf);
        // Strictly between the two: the cover lies over the topmost game panel but under the web
        // view, so it never hides the login page.
        Assert.InRange(order, Client.UI.UiWidgetPanel.SurfaceOnTopOrder + 1, Client.Shell.Web.Desktop.WebPaneView.SortingOrder - 1);
        Assert.Same(screen.m_tipText, login.m_tipText);
        Assert.True(login.m_tipText!.sceneObject.activeInHierarchy);
        Assert.Equal("Opening the sign-in page…", login.m_tipText.text);
        // Remembered to show that the spinner turns: seven frames later another dot is lit and
        // this one has gone back to the dim colour.
        var lit = spinner.litDot;
        Headless.RunFrames(7);
        Assert.NotEqual(lit, spinner.litDot);
        Assert.Equal(spinner.litColor, spinner.ColorOf(spinner.litDot));
        Assert.Equal(spinner.dimColor, spinner.ColorOf(lit));

        login.OnServerConfig(Config("local"));
        browser.OnPageMessage(SignIn);
        Headless.RunFrames(3);
        Assert.True(login.isSignedIn);
        Assert.False(cover.activeSelf);

        // Logging out brings the cover back, so it follows the sign-in state and is not removed
        // for good at the first sign-in.
        browser.OnPageMessage("logout,[]");
        Headless.RunFrames(1);
        Assert.True(cover.activeSelf);
    }
}
