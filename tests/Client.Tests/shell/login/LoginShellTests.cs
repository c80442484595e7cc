using Client.Host;
using Client.Shell;
using Client.Shell.Web;
using Client.Tests.Host;
using Engine;
using Client.Core;

namespace Client.Tests.Shell.Login;

/// <summary>The login shell on the stand-in engine with recorded web views: configuration, sign-in, cookie and logout.</summary>
public sealed class LoginShellTests : LoginShellTest, IDisposable
{
    /// <summary>
    /// One token for each time onSignedIn is raised, by whichever shell of the test, so its length
    /// shows a confirmation that came twice or too late.
    /// </summary>
    private readonly List<string> _signedIn = [];

    /// <summary>
    /// Implements the interface again, so that a call through IDisposable lands here: the shell and
    /// its objects go first, then the base takes down the host.
    /// </summary>
    void IDisposable.Dispose()
    {
        ForgetShell("WebPaneBridge", "WebBrowser", "ShellButtons", "TouchOutside");
        base.Dispose();
    }

    private (UiLogin Login, WebBrowser Browser) Shell()
    {
        var (login, browser) = StartedShell();
        // Subscribed before the configuration arrives, so that no sign-in can be missed.
        login.onSignedIn += () => _signedIn.Add(login.m_token);
        SandboxManager.instance!.CheckServerConfig();
        Headless.RunFrames(3);
        return (login, browser);
    }

    [Fact]
    public void The_configured_platform_opens_its_login_page_and_a_page_sign_in_is_kept_and_confirmed_once_by_the_engine()
    {
        var (login, browser) = Shell();
        var buttons = new SceneObject("ShellButtons");
        buttons.SetActive(false);
        login.m_buttonsRoot = buttons;

        var open = Assert.Single(Opened());
        // Address and port are taken apart from the platform's address and the API address is
        // escaped; token and account are empty because no cookie has been kept yet.
        Assert.StartsWith("open " + Platform + "pages/login.html?ip=127.0.0.1&port=5123&api=http%3A%2F%2F127.0.0.1%3A5123%2Fgraphql&token=&account=&playerhub=true&sn=", open);
        Assert.EndsWith(" 1", open);
        Assert.True(Setting.IsGooglePlay);

        browser.OnPageMessage(SignIn);
        // No frame has run since the message: the request is sent and the cookie written, but
        // nobody is signed in until the engine answers.
        Assert.Empty(_signedIn);
        Assert.True(login.m_isLogging);
        Assert.False(buttons.activeSelf);
        Assert.Equal(["jwt-1", "u:1001", "alice", "Alice", "", "1"], Assert.Single(StandInHost.Sent("login")).Args);
        Assert.True(File.Exists(login.CookieFile));

        Headless.RunFrames(3);
        // A single entry after three frames: the engine's answer raises the event once.
        Assert.Equal(["jwt-1"], _signedIn);
        Assert.True(login.isSignedIn);
        Assert.True(buttons.activeSelf);
        Assert.Equal("jwt-1", graphQLClient.GraphQuery.s_userToken);
        Assert.Equal(("u:1001", "Alice"), (login.UserInfo.playerId, login.UserInfo.displayName));
    }

    [Fact]
    public void An_unreadable_login_result_info_still_signs_in_but_names_nobody_and_skips_the_voice_login()
    {
        var (login, browser) = Shell();
        browser.OnPageMessage(SignIn);
        // Calls the callback directly with a success result and JSON that breaks off, ahead of the
        // engine's own answer to the same sign-in.
        login.OnLoginCallback(1, "{\"playerId\":");

        Assert.True(login.isSignedIn);
        Assert.Equal(("", ""), (login.UserInfo.playerId, login.UserInfo.displayName));
        Assert.Contains(Logged, entry => entry.Level == LogLevel.Error && entry.Text.Contains("login result info", StringComparison.Ordinal));
        Assert.DoesNotContain(Logged, entry => entry.Text.Contains("PerformLogin(", StringComparison.Ordinal));
        // Gives the engine's own answer time to arrive; the user's id and name must still be empty
        // after it.
        Headless.RunFrames(3);
        Assert.Equal(("", ""), (login.UserInfo.playerId, login.UserInfo.displayName));
    }

    [Fact]
    public void The_cookie_signs_in_again_at_the_next_start_and_logout_removes_it_even_during_a_sign_in()
    {
        var (first, browser) = Shell();
        browser.OnPageMessage(SignIn);
        Headless.RunFrames(3);
        // Destroying the shell and the browser stands for closing the app; the cookie file stays
        // on disk for the second start.
        Engine.Scenes.Objects.DestroyImmediate(first.sceneObject);
        Engine.Scenes.Objects.DestroyImmediate(browser.sceneObject);
        Panes.Calls.Clear();

        var (second, again) = Shell();
        // Token and account come out of the cookie and go into the address of the login page.
        Assert.Contains("&token=jwt-1&account=alice&", Assert.Single(Opened()));

        again.OnPageMessage(SignIn);
        Assert.True(second.m_isLogging);
        // Sent before any frame has run, so the logout overtakes the engine's answer to the
        // sign-in.
        again.OnPageMessage("logout,[]");
        Assert.False(File.Exists(second.CookieFile));
        Assert.False(second.m_isLogging);
        Assert.Single(StandInHost.Sent("logout"));
        Assert.Contains("&token=&account=&", Opened()[^1]);

        Headless.RunFrames(3);
        // The one entry belongs to the first shell; had the late answer signed the second one in,
        // there would be two.
        Assert.Equal(["jwt-1"], _signedIn);
    }

    [Fact]
    public void Entering_the_hub_drops_the_login_page_in_landscape_and_the_hub_menu_floats_the_games_page_on_the_right_half()
    {
        var (login, browser) = Shell();
        browser.OnPageMessage(SignIn);
        Headless.RunFrames(3);
        Panes.Calls.Clear();

        browser.OnPageMessage("""showFloatWeb,[{"avatarJSON":"","name":"Alice"}]""");
        Headless.RunFrames(3);
        // Entering the hub removes the full page and opens nothing in its place.
        Assert.Equal(["destroy 1"], Panes.Calls);
        Assert.True(login.screen.isLandscape);
        Assert.Equal(["Alice"], Assert.Single(StandInHost.Sent("setNickname")).Args);

        login.ToggleMainCityWeb();
        // The order matters: the old page goes, then view 3 gets its half of the screen, and only
        // then is it shown.
        Assert.Equal(["destroy 1", "layout 3 half"], Panes.Calls[..2]);
        Assert.StartsWith("show " + Platform + "pages/hub.html?ip=127.0.0.1&port=5123&api=http%3A%2F%2F127.0.0.1%3A5123%2Fgraphql&token=jwt-1&account=&", Panes.Calls[2]);
        Assert.EndsWith(" 3", Panes.Calls[2]);
        Assert.True(browser.isWebActive(Client.Shell.Web.eWebStyle.kMainCityWeb));

        login.ToggleMainCityWeb();
        // The second toggle hides the view and does not destroy it.
        Assert.Equal("hide 3", Panes.Calls[^1]);
        Assert.False(browser.isWebActive(Client.Shell.Web.eWebStyle.kMainCityWeb));
    }

    [Fact]
    public void Back_from_a_games_detail_page_returns_to_the_games_list_once_and_elsewhere_does_nothing()
    {
        var (login, browser) = Shell();
        browser.OnPageMessage(SignIn);
        Headless.RunFrames(3);
        // No detail page is open yet, so this message must change nothing.
        browser.OnPageMessage("back,[]");
        Assert.False(login.isShowHomeGameDetail);
        Panes.Calls.Clear();

        browser.OnPageMessage("""homeGameDetail,[{"id":42}]""");
        Assert.True(login.isShowHomeGameDetail);
        // The game's id becomes a path segment in front of the query.
        Assert.StartsWith("open " + Platform + "pages/hub.html/42?ip=", Opened()[^1]);
        browser.OnPageMessage("back,[]");
        browser.OnPageMessage("back,[]");

        Assert.False(login.isShowHomeGameDetail);
        // One opening for the detail page and one for the list; the second "back" adds none.
        Assert.Equal(2, Opened().Length);
        Assert.StartsWith("open " + Platform + "pages/hub.html?ip=", Opened()[^1]);
    }

    [Fact]
    public void A_tap_beside_the_hub_page_puts_it_away_and_hides_the_catcher()
    {
        var catcher = new SceneObject("TouchOutside");
        var tap = catcher.AddComponent<Button>();
        // Uses StartedShell and not Shell(), because the catcher has to be set before the shell
        // wakes.
        var (login, browser) = StartedShell(shell => shell.m_webTouchOutside = catcher);

        login.ShowBrowser("http://127.0.0.1:5123/pages/hub.html", Client.Shell.Web.eWebStyle.kMainCityWeb);
        Assert.True(catcher.activeSelf);
        tap.Click();
        Assert.False(catcher.activeSelf);
        Assert.False(browser.isWebActive(Client.Shell.Web.eWebStyle.kMainCityWeb));
        Assert.Equal("hide 3", Panes.Calls[^1]);
        Assert.True(login.screen.isLandscape);
    }

    [Fact]
    public void An_engine_refusal_undoes_the_sign_in_and_shows_the_login_page_again()
    {
        var (login, browser) = Shell();
        browser.OnPageMessage(SignIn.Replace("jwt-1", "", StringComparison.Ordinal));
        Headless.RunFrames(3);

        Assert.Empty(_signedIn);
        Assert.False(login.isSignedIn);
        Assert.False(login.m_isLogging);
        Assert.Equal("", graphQLClient.GraphQuery.s_userToken);
        // The login page of the start and the one shown again after the refusal.
        Assert.Equal(2, Opened().Length);
    }

    [Fact]
    public void Only_pages_of_the_configured_web_domain_may_speak_to_the_shell()
    {
        // A shell that has had no configuration trusts no page, not even the one trusted further
        // down.
        var unconfigured = new SceneObject("UiLogin").AddComponent<UiLogin>();
        Assert.False(WebPane.IsTrustedPage(Platform + "pages/login.html"));
        // The shell is a process-wide singleton, so this one has to go before Shell() makes the
        // next.
        Engine.Scenes.Objects.DestroyImmediate(unconfigured.sceneObject);
        Shell();
        // Path, query and upper case make no difference; another port, another scheme or an
        // address without a host is refused.
        foreach (var (page, trusted) in new[]
        {
            (Platform + "pages/login.html?x=1", true),
            ("HTTP://127.0.0.1:5123/other", true),
            ("http://127.0.0.1:5124/pages/login.html", false),
            ("https://127.0.0.1:5123/pages/login.html", false),
            ("file:///tmp/login.html", false),
            ("about:blank", false),
        })
            Assert.True(trusted == WebPane.IsTrustedPage(page), page);
    }

    [Fact]
    public void Saved_web_views_are_hidden_and_come_back_in_reverse_order_of_saving()
    {
        var (login, _) = Shell();
        login.SaveWebBrowserVisibility();
        // The second save finds the page already hidden and records that, so the first restore
        // shows nothing and only the second brings the page back.
        login.SaveWebBrowserVisibility();
        Assert.Contains("hide 1", Panes.Calls);

        login.RestoreWebBrowserVisibility();
        Assert.Equal(1, login.webStyleStackDepth);
        // Two spaces, because the address between the verb and the view number is empty: the page
        // is shown again as it was, not loaded anew.
        Assert.DoesNotContain("show  1", Panes.Calls);
        login.RestoreWebBrowserVisibility();
        Assert.Contains("show  1", Panes.Calls);
        // One restore more than there were saves: the depth stays at zero.
        login.RestoreWebBrowserVisibility();
        Assert.Equal(0, login.webStyleStackDepth);
    }

    [Fact]
    public void Web_views_closed_while_saved_stay_closed_when_the_saving_panel_restores_them()
    {
        // The invite panel saves the hub's page away; the game its invitation starts closes every web view.
        var (login, _) = Shell();
        login.SaveWebBrowserVisibility();
        Assert.Contains("hide 1", Panes.Calls);
        login.CloseBrowser(true);

        login.RestoreWebBrowserVisibility();

        Assert.DoesNotContain("show  1", Panes.Calls);
        // The saved entry is still taken off the stack, although nothing is shown for it.
        Assert.Equal(0, login.webStyleStackDepth);
    }

    [Theory]
    [InlineData("https://example.invalid/help", true)]
    [InlineData("http://example.invalid/", true)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("steam://run/1", false)]
    [InlineData("not an address", false)]
    public void Only_http_and_https_addresses_are_opened_outside_the_app(string url, bool opened)
    {
        var (_, browser) = Shell();
        var previous = UiLogin.openExternal;
        var seen = new List<string>();
        // Records the address in place of opening it; the hook is static, so the finally block
        // puts the previous one back even when the message throws.
        UiLogin.openExternal = seen.Add;
        try
        {
            // Serialised as a one-element array, the form in which a page sends its arguments.
            browser.OnPageMessage("openExternalUrl," + System.Text.Json.JsonSerializer.Serialize(new[] { url }));
        }
        finally
        {
            UiLogin.openExternal = previous;
        }
        Assert.Equal(opened ? [url] : [], seen);
    }
}
