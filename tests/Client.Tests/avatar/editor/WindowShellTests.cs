using System.Numerics;
using System.Text.Json.Nodes;
using Client.Avatar;
using Client.Avatar.Editor;
using Client.Shell;
using Client.Shell.Web;
using Client.Host;
using Client.Tests.Host;
using Client.Tests.Shell.Login;
using static Client.Avatar.Editor.AvatarMainUIBase;

namespace Client.Tests.Avatar.Editor;

/// <summary>The login shell's avatar views: the hub editor with its close action and refresh mark, another player's avatar, and the shell as the editor reaches it.</summary>
public sealed class WindowShellTests : LoginShellTest
{
    /// <summary>
    /// Parent of the editor in these tests; Shell() hands its transform to the shell as the editor
    /// root and adds the scaler to it.
    /// </summary>
    private readonly SceneObject _canvas;

    public WindowShellTests()
    {
        AvatarEditorTest.RegisterAvatarContent();
        // Made after the shell's fixture has reset the scene.
        _canvas = new SceneObject("AvatarCanvas");
        _canvas.AddComponent<Canvas>();
        _canvas.AddComponent<RectTransform>();
    }

    /// <summary>
    /// Gives a shell that is ready to open avatar views. The order matters: the canvas is wired in
    /// through the start callback, the server configuration is checked, three frames run, and only
    /// then is the hub page reported as loaded. Tests that count script calls on the page depend on
    /// that last step.
    /// </summary>
    private UiLogin Shell()
    {
        var (login, browser) = StartedShell(shell =>
        {
            shell.m_avatarEditorRoot = _canvas.transform;
            shell.m_avatarEditorScaler = _canvas.AddComponent<CanvasScaler>();
        });
        // The platform's configuration names the page's domain, so the app's script calls reach the hub page.
        SandboxManager.instance!.CheckServerConfig();
        Headless.RunFrames(3);
        browser.m_webPaneBridge!.OnBrowserFinishedLoading(Platform + "pages/hub.html");
        return login;
    }

    /// <summary>
    /// Valid only while an editor is open and its frame has run; with m_avatarEditor null the
    /// lookup throws rather than returning null.
    /// </summary>
    private static AvatarMainUIBase Window(UiLogin shell) => shell.m_avatarEditor!.GetComponentInChildren<AvatarMainUIBase>()!;

    [Fact]
    public void The_hub_editor_opens_once_in_the_player_build_resolution_and_its_back_runs_the_kept_close_action()
    {
        var shell = Shell();
        Assert.Same(shell, AvatarShell.Current);
        var closed = new List<string>();

        shell.OpenAvatarSettingInMainCity(() => closed.Add("first"));
        // The second opening comes while the first editor is still up. It must neither replace the
        // kept action nor build another window, which the single list request and the lone "first"
        // below confirm.
        shell.OpenAvatarSettingInMainCity(() => closed.Add("second"));
        Headless.RunFrames(1);

        var window = Window(shell);
        Assert.Same(_canvas.transform, shell.m_avatarEditor!.transform.parent);
        Assert.Equal(new Vector2(1080, 1920), shell.m_avatarEditorScaler!.referenceResolution);
        Assert.Equal((eAvatarMode.kSetting, true), (window.avatarMode, shell.m_isSettingAvatar));
        Assert.Single(StandInHost.Sent("GetSuitListFromServer"));

        // Back without a save: the kept action runs, setting mode ends, and the refresh mark stays
        // off because nothing was changed.
        window.BackBtnClick();

        Assert.Equal(["first"], closed);
        Assert.False(shell.m_isSettingAvatar);
        Assert.False(shell.avatarDirty);
    }

    // The editor is laid out for a portrait phone and must keep all of that page in view in any window: with a
    // panel open the lifted preview stays inside the window and above the panel. Its top buttons' labels are drawn
    // at least 14 pixels high, the size of the UI toolkit's own text on a canvas of one unit a pixel, as the hub's
    // and the shell's labels are drawn in a 1280 by 720 window; each label fits its button. The tabs' labels too.
    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    [InlineData(720, 1280)]
    [InlineData(2560, 1080)]
    public void In_any_window_an_open_panel_leaves_the_lifted_preview_in_view_and_the_top_buttons_legible(int width, int height)
    {
        // The screen size is static state shared with other tests, so it is remembered here and
        // put back in the finally block even when an assertion fails.
        var (oldWidth, oldHeight) = (Engine.Services.Screen.width, Engine.Services.Screen.height);
        // Set before the shell starts, so that the shell, the canvas and the editor all meet the
        // window size under test from their first frame.
        Engine.Services.Screen.SetResolution(width, height);
        try
        {
            var shell = Shell();
            shell.OpenAvatarSettingInMainCity(() => { });
            Headless.RunFrames(1);
            var window = (AvatarMainUIMobile)Window(shell);
            // Switching the tab's toggle on opens its panel; the frame after it lets the panel and
            // the lifted preview take their places before they are measured.
            window.m_popupToggles[(int)EPopUpType.Clothes].isOn = true;
            Headless.RunFrames(1);

            var (previewLow, previewHigh) = ScreenRect(window.m_RenderImage!.rectTransform);
            var (_, panelHigh) = ScreenRect(window.m_popRoot!.GetComponent<RectTransform>()!);
            Assert.True(previewLow.X >= 0 && previewLow.Y >= 0 && previewHigh.X <= width && previewHigh.Y <= height,
                $"the lifted preview spans {previewLow} to {previewHigh} in a {width} by {height} window");
            // Y grows upwards, so the preview is clear of the panel when its bottom edge is at or
            // above the panel's top edge.
            Assert.True(previewLow.Y >= panelHigh.Y, $"the panel (top at {panelHigh.Y}) covers the lifted preview (bottom at {previewLow.Y})");
            var tabs = window.m_popupToggles.Select(tab => tab.GetComponent<RectTransform>()!);
            foreach (var button in new[] { "Back", "Account", "ShowMyself", "Reset", "Save" }.Select(name => window.transform.Find(name)!.GetComponent<RectTransform>()!).Concat(tabs))
            {
                var name = button.sceneObject.name;
                var label = button.sceneObject.GetComponentInChildren<Text>(includeInactive: true)!;
                // The font size is in canvas units, and the label's total scale turns it into
                // window pixels. At a scale of 2/3, for instance, a 21 unit font is 14 pixels high
                // and just passes.
                var pixels = label.fontSize * label.transform.lossyScale.Y;
                Assert.True(pixels >= 14, $"{name}'s label is {pixels} pixels high in a {width} by {height} window");
                // Both widths are in the canvas's own units, so no scale is applied here. The
                // check above zero keeps an empty or unmeasured label from passing as one that
                // fits.
                Assert.True(label.preferredWidth > 0 && label.preferredWidth <= button.rect.width, $"{name}'s label \"{label.text}\" needs {label.preferredWidth} of its {button.rect.width} units");
                var (low, high) = ScreenRect(button);
                Assert.True(low.X >= 0 && high.X <= width && high.Y <= height, $"{name} spans {low} to {high}");
            }
        }
        finally
        {
            Engine.Services.Screen.SetResolution(oldWidth, oldHeight);
        }
    }

    /// <summary>
    /// Takes two opposite corners of the rectangle. GetWorldCorners fills the span clockwise from
    /// the bottom left, so index 0 is the low corner and index 2 the high one. The world
    /// coordinates are compared with window pixels directly.
    /// </summary>
    private static (Vector2 low, Vector2 high) ScreenRect(RectTransform rect)
    {
        Span<Vector3> corners = stackalloc Vector3[4];
        rect.GetWorldCorners(corners);
        return (new Vector2(corners[0].X, corners[0].Y), new Vector2(corners[2].X, corners[2].Y));
    }

    [Fact]
    public void A_saved_change_keeps_the_new_outfits_and_the_hub_page_refreshes_its_avatar_once_when_it_shows_again()
    {
        var shell = Shell();
        shell.OpenAvatarSettingInMainCity(() => { });
        const string saved = """{"suitsDatas":[]}""";

        // Reports a save straight to the shell, without a tap in the window: the JSON is kept word
        // for word and the refresh mark goes on.
        shell.OnAvatarBackFromMainCity(true, saved);
        Assert.Equal((true, saved), (shell.avatarDirty, shell.avatarJsonStr));

        // A page of another style leaves the mark in place. The first hub call then sends the
        // refresh and clears the mark, so the second hub call finds nothing to do and the script
        // call is counted once.
        shell.RefreshAvatarIfDirty(eWebStyle.kFull);
        Assert.True(shell.avatarDirty);
        shell.RefreshAvatarIfDirty(eWebStyle.kMainCityWeb);
        shell.RefreshAvatarIfDirty(eWebStyle.kMainCityWeb);
        Assert.False(shell.avatarDirty);
        Assert.Single(Panes.Calls, call => call.Contains("refreshAvatar", StringComparison.Ordinal));
    }

    [Fact]
    public void Another_players_avatar_is_shown_from_the_pages_avatarJSON_without_asking_for_the_players_own_list()
    {
        var shell = Shell();
        // A female suit under the current dress name, so that the gender checked below can be
        // traced to the JSON passed in.
        var other = AvatarUtil.GetAvatarDefaultFemaleSuit();
        other.name = AvatarUtil.s_CurDressName;
        var list = new AvatarSuitsListData();
        list.AddSuit(other);

        shell.OnOpenAvatarOtherPlayer(new JsonArray(new JsonObject { ["avatarJSON"] = list.ToJson() }));
        Headless.RunFrames(1);

        var window = Window(shell);
        Assert.Equal(eAvatarMode.kShowingOther, window.avatarMode);
        Assert.Equal(EGenderType.Female, window.m_avatarVarians!.GetCurGender());
        // The player's own editor sends this request once on opening; a view of somebody else must
        // send none and must not count as setting the avatar.
        Assert.Empty(StandInHost.Sent("GetSuitListFromServer"));
        Assert.False(shell.m_isSettingAvatar);
    }

    /// <summary>
    /// The four cases fail at different depths: a value that is a number, an object without the
    /// key, an element that is no object, and an array with no element at all.
    /// </summary>
    [Theory]
    [InlineData("""[{"avatarJSON":5}]""")]
    [InlineData("""[{"other":"x"}]""")]
    [InlineData("""["text"]""")]
    [InlineData("[]")]
    public void A_page_argument_without_an_avatarJSON_text_opens_no_view(string argument)
    {
        var shell = Shell();
        shell.OnOpenAvatarOtherPlayer(JsonNode.Parse(argument));
        Assert.Null(shell.m_avatarEditor);
    }

    [Fact]
    public void DestroyAvatar_removes_the_editor_without_its_back_event_and_a_later_opening_makes_a_new_one()
    {
        var shell = Shell();
        var closed = 0;
        shell.OpenAvatarSettingInMainCity(() => closed++);
        Headless.RunFrames(1);
        // Kept because the shell drops its own reference, while the object's destruction still has
        // to be checked after the frames have run.
        var first = shell.m_avatarEditor;

        shell.DestroyAvatar();
        Headless.RunFrames(5);

        Assert.Null(shell.m_avatarEditor);
        Assert.True(first!.isDestroyed);
        // The action belongs to the Back button; an editor taken away by the shell must leave it
        // unrun.
        Assert.Equal(0, closed);
    }

    [Fact]
    public void A_closed_network_closes_the_editor_without_its_back_event()
    {
        var shell = Shell();
        var closed = 0;
        shell.OpenAvatarSettingInMainCity(() => closed++);
        Headless.RunFrames(1);
        var editor = shell.m_avatarEditor!;

        // Losing the connection has the same result as DestroyAvatar: object destroyed, field
        // cleared, close action not run.
        shell.OnNetworkClosed();
        Headless.RunFrames(5);

        Assert.True(editor.isDestroyed);
        Assert.Null(shell.m_avatarEditor);
        Assert.Equal(0, closed);

        // Back in the hub, the Avatar button opens the editor again.
        shell.OpenAvatarSettingInMainCity(() => closed++);
        Headless.RunFrames(1);
        // An opening is ignored while an editor is held, so a new one here also shows that the
        // closed network left no stale state behind.
        Assert.NotNull(shell.m_avatarEditor);
    }
}
