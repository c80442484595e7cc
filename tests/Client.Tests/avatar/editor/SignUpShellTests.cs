using System.Numerics;
using Client.Avatar.Editor;
using Client.Host;
using Client.Shell;
using Client.Shell.Web;
using Client.Tests.Host;
using Client.Tests.Shell.Login;
using Engine;

namespace Client.Tests.Avatar.Editor;

/// <summary>The login shell opens the first-login window for a page sign-in with setAvatar, and closes it on the window's result.</summary>
public sealed class SignUpShellTests : LoginShellTest, IDisposable
{
    private const string NewPlayer = """userLogin,[{"token":"jwt-6","userId":"u:1006","name":"Dana","account":"dana","avatarJSON":"","gender":0,"setAvatar":true}]""";
    private const string Uploaded = """{"suitsDatas":[{"name":"CurrentDress","gender":2}]}""";

    private readonly AvatarTables _tables = new(resetsClient: false);

    /// <summary>
    /// Listing IDisposable again on the class makes a call through the interface land here and not
    /// in the base, so base.Dispose() has to be called explicitly.
    /// </summary>
    void IDisposable.Dispose()
    {
        AvatarSignUpShell.Current = null;
        _tables.Dispose();
        ForgetShell("WebPaneBridge", "WebBrowser", "AvatarCanvas");
        base.Dispose();
    }

    private (UiLogin Login, WebBrowser Browser, CanvasScaler Scaler) Shell()
    {
        // The window is loaded from its registered template, so this must precede any sign-in that
        // opens it.
        AvatarSignUpAssets.Register();
        var canvas = new SceneObject("AvatarCanvas");
        canvas.AddComponent<Canvas>();
        var scaler = canvas.AddComponent<CanvasScaler>();
        var (login, browser) = StartedShell(shell =>
        {
            shell.m_avatarEditorRoot = canvas.transform;
            shell.m_avatarEditorScaler = scaler;
        });
        SandboxManager.instance!.CheckServerConfig();
        Headless.RunFrames(3);
        browser.m_webPaneBridge!.OnBrowserFinishedLoading(Platform + "pages/login.html");
        Panes.Calls.Clear();
        return (login, browser, scaler);
    }

    [Fact]
    public void A_sign_in_without_an_avatar_opens_the_first_login_window_once_over_closed_web_views()
    {
        var (login, browser, scaler) = Shell();

        browser.OnPageMessage(NewPlayer);
        // The message has already opened the window; these two further requests must leave it as
        // the single one.
        login.OnSettingAvatar();
        login.OnAvatarSignUpOpen();

        var window = login.avatarSignUpUI!;
        Assert.NotNull(window);
        var windows = new List<AvatarNewLogin>();
        scaler.sceneObject.GetComponentsInChildren(windows, true);
        Assert.Single(windows);
        Assert.Same(scaler.transform, window.transform.parent);
        Assert.Equal(new Vector2(1080, 1920), scaler.referenceResolution);
        Assert.True(login.m_isSettingAvatar);
        Assert.Same(login, AvatarSignUpShell.Current);
        // The login pane is hidden but not destroyed, because the window's result shows the same
        // pane again.
        Assert.Contains("hide ", Panes.Calls);
        Assert.DoesNotContain("destroy 1", Panes.Calls);
        Assert.Single(StandInHost.Sent("login"));
    }

    [Fact]
    public void The_windows_result_keeps_the_list_closes_the_window_and_refreshes_the_login_page_half_a_second_later()
    {
        var (login, browser, _) = Shell();
        browser.OnPageMessage(NewPlayer);
        var window = login.avatarSignUpUI!;
        Headless.RunFrames(1);
        Panes.Calls.Clear();

        window.onAvatarBackEvent.Invoke(true, Uploaded);

        Assert.Equal(Uploaded, login.avatarJsonStr);
        Assert.False(login.m_isSettingAvatar);
        // The login lets go of the window and hides it at once, but the object is destroyed later,
        // as the last assertion checks.
        Assert.Null(login.avatarSignUpUI);
        Assert.Null(AvatarSignUpShell.Current);
        Assert.False(window.sceneObject.activeSelf);
        Assert.Equal("show  1", Assert.Single(Panes.Calls));
        // The two runs bracket the half second: no refresh after 0.4 s, and the script has been
        // sent by 0.6 s.
        Headless.RunFrames((int)(0.4 / Headless.step));
        Assert.DoesNotContain(Panes.Calls, call => call.Contains("refreshProfile", StringComparison.Ordinal));
        Headless.RunFrames((int)(0.2 / Headless.step));
        Assert.Contains(Panes.Calls, call => call.StartsWith("script ", StringComparison.Ordinal) && call.Contains("refreshProfile", StringComparison.Ordinal) && call.EndsWith(" 1", StringComparison.Ordinal));
        Assert.False(Engine.Scenes.Objects.IsAlive(window));
    }
}
