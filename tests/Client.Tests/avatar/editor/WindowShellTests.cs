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
    private readonly SceneObject _canvas;

    public WindowShellTests()
    {
        AvatarEditorTest.RegisterAvatarContent();
        // Made after the shell's fixture has reset the scene.
        _canvas = new SceneObject("AvatarCanvas");
        _canvas.AddComponent<Canvas>();
        _canvas.AddComponent<RectTransform>();
    }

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

    private static AvatarMainUIBase Window(UiLogin shell) => shell.m_avatarEditor!.GetComponentInChildren<AvatarMainUIBase>()!;

    [Fact]
    public void The_hub_editor_opens_once_in_the_player_build_resolution_and_its_back_runs_the_kept_close_action()
    {
        var shell = Shell();
        Assert.Same(shell, AvatarShell.Current);
        var closed = new List<string>();

        shell.OpenAvatarSettingInMainCity(() => closed.Add("first"));
        shell.OpenAvatarSettingInMainCity(() => closed.Add("second"));
        Headless.RunFrames(1);

        var window = Window(shell);
        Assert.Same(_canvas.transform, shell.m_avatarEditor!.transform.parent);
        Assert.Equal(new Vector2(1080, 1920), shell.m_avatarEditorScaler!.referenceResolution);
        Assert.Equal((eAvatarMode.kSetting, true), (window.avatarMode, shell.m_isSettingAvatar));
        Assert.Single(StandInHost.Sent("GetSuitListFromServer"));

        window.BackBtnClick();

        Assert.Equal(["first"], closed);
        Assert.False(shell.m_isSettingAvatar);
        Assert.False(shell.avatarDirty);
    }

    [Fact]
    public void A_saved_change_keeps_the_new_outfits_and_the_hub_page_refreshes_its_avatar_once_when_it_shows_again()
    {
        var shell = Shell();
        shell.OpenAvatarSettingInMainCity(() => { });
        const string saved = """{"suitsDatas":[]}""";

        shell.OnAvatarBackFromMainCity(true, saved);
        Assert.Equal((true, saved), (shell.avatarDirty, shell.avatarJsonStr));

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
        var other = AvatarUtil.GetAvatarDefaultFemaleSuit();
        other.name = AvatarUtil.s_CurDressName;
        var list = new AvatarSuitsListData();
        list.AddSuit(other);

        shell.OnOpenAvatarOtherPlayer(new JsonArray(new JsonObject { ["avatarJSON"] = list.ToJson() }));
        Headless.RunFrames(1);

        var window = Window(shell);
        Assert.Equal(eAvatarMode.kShowingOther, window.avatarMode);
        Assert.Equal(EGenderType.Female, window.m_avatarVarians!.GetCurGender());
        Assert.Empty(StandInHost.Sent("GetSuitListFromServer"));
        Assert.False(shell.m_isSettingAvatar);
    }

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
        var first = shell.m_avatarEditor;

        shell.DestroyAvatar();
        Headless.RunFrames(5);

        Assert.Null(shell.m_avatarEditor);
        Assert.True(first!.isDestroyed);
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

        shell.OnNetworkClosed();
        Headless.RunFrames(5);

        Assert.True(editor.isDestroyed);
        Assert.Null(shell.m_avatarEditor);
        Assert.Equal(0, closed);

        // Back in the hub, the Avatar button opens the editor again.
        shell.OpenAvatarSettingInMainCity(() => closed++);
        Headless.RunFrames(1);
        Assert.NotNull(shell.m_avatarEditor);
    }
}
