/*
 * Runs the in-game menu on a started sandbox host and checks its visibility, the messages it sends
 * to the engine and the layout of its corner buttons. The constructor builds the menu from bare
 * scene objects, marks the world as running, runs one frame for set-up and clears the sent
 * messages. Tests then call the menu's methods and run frames where an effect waits for the tick.
 * Told reads what the engine was sent, and _hubMenu what the hub's listener was given.
 */
using System.Numerics;
using Client.Host;
using Client.Shell;
using Client.Tests.Host;
using Client.Core;

namespace Client.Tests.Shell;

/// <summary>The in-game menu on the stand-in engine: opening and closing, what the engine hears, and its corner buttons' layout.</summary>
public sealed class UIMenuTests : SandboxHostTest, IDisposable
{
    private readonly SandboxManager _host;
    private readonly UIMenu _menu;
    private readonly List<bool> _hubMenu = [];

    public UIMenuTests()
    {
        _host = StartHost();
        var node = new SceneObject("UIMenu");
        var rect = node.AddComponent<RectTransform>();
        // With both anchors on the same point, sizeDelta is the size of the rect itself, which the
        // layout test relies on when it changes it.
        rect.anchorMin = rect.anchorMax = Vector2.Zero;
        rect.sizeDelta = new Vector2(UIMenu.ReferenceWidth, UIMenu.ReferenceHeight);
        _menu = node.AddComponent<UIMenu>();
        _menu.panel = Part("Panel");
        _menu.menu = Part("Menu");
        // The quit question and the menu button start visible, so the set-up test can tell that
        // the menu itself hid them.
        _menu.quitmenu = Part("QuitMenu", active: true);
        _menu.menuButton = Part("MenuButton", active: true);
        _menu.menuButton.AddComponent<RectTransform>();
        _menu.avatarButton = Part("AvatarButton").AddComponent<RectTransform>();
        _menu.respawnButton = Part("Respawn").AddComponent<Button>();
        _menu.triggerMenuEvent.AddListener(_hubMenu.Add);
        // This flag is static and outlives the test, so Dispose sets it back to false.
        RuntimeValue.isRunning = true;
        Headless.RunFrames(1);
        // Messages sent during start and set-up are dropped, so each test counts its own.
        StandInHost.ClearSent();
    }

    /// <summary>
    /// Implementing the interface again sends disposal through IDisposable here first. The menu is
    /// destroyed before the host goes down, and the base has to be called by hand.
    /// </summary>
    void IDisposable.Dispose()
    {
        RuntimeValue.isRunning = false;
        Engine.Scenes.Objects.DestroyImmediate(_menu.sceneObject);
        base.Dispose();
    }

    private SceneObject Part(string name, bool active = false)
    {
        var part = new SceneObject(name);
        part.transform.SetParent(_menu.sceneObject.transform, false);
        part.SetActive(active);
        return part;
    }

    /// <summary>
    /// Gives the menu states sent to the engine, in order, with "1" read as open and anything else
    /// as closed.
    /// </summary>
    private static bool[] Told() => [.. StandInHost.Sent("sendCommandMenuActive").Select(call => call.Args[0] == "1")];

    [Fact]
    public void Its_set_up_hides_the_button_and_the_quit_question_and_locks_respawn_and_the_button_follows_the_engine_at_the_next_tick()
    {
        Assert.False(_menu.menuButton!.activeSelf);
        Assert.False(_menu.quitmenu!.activeSelf);
        Assert.False(_menu.respawnButton!.interactable);

        // The request is only remembered here; the button changes in the next frame.
        _menu.triggerMenuButton(true);
        Assert.False(_menu.menuButton.activeSelf);
        Headless.RunFrames(1);
        Assert.True(_menu.menuButton.activeSelf);
    }

    [Fact]
    public void Outside_the_hub_the_menu_shows_itself_and_closing_hides_the_quit_question()
    {
        _menu.triggerMenu();
        Assert.True(_menu.panel!.activeSelf && _menu.menu!.activeSelf);
        _menu.OnQuitGameClick();
        Assert.True(_menu.quitmenu!.activeSelf);
        Assert.False(_menu.menu.activeSelf);
        _menu.HideQuitPanel();
        Assert.True(_menu.menu.activeSelf && !_menu.quitmenu.activeSelf);
        // The quit question is opened again so that resuming has to close it along with the menu
        // and the panel.
        _menu.OnQuitGameClick();

        _menu.OnResumeClick();
        Assert.False(_menu.panel.activeSelf || _menu.menu.activeSelf || _menu.quitmenu.activeSelf);
        // One opening and one closing are reported; going to the quit question and back sends
        // nothing.
        Assert.Equal([true, false], Told());
        Assert.Empty(_hubMenu);
    }

    [Fact]
    public void In_the_hub_the_hubs_own_screen_is_told_and_the_menu_is_never_drawn()
    {
        _host.isPlayMainCity = true;
        _menu.triggerMenu();
        // The second call closes what the first opened, so both the hub's listener and the engine
        // get true and then false.
        _menu.triggerMenu();
        Assert.Equal([true, false], _hubMenu);
        Assert.False(_menu.panel!.activeSelf || _menu.menu!.activeSelf);
        Assert.Equal([true, false], Told());
    }

    [Fact]
    public void Closing_from_the_hub_or_quitting_tells_the_engine_at_the_next_tick()
    {
        var quits = 0;
        _menu.m_quitGameEvent = () => quits++;
        _menu.triggerMenu();
        StandInHost.ClearSent();

        // Quitting hides everything and runs the quit action at once, but the engine is told in
        // the next frame. The second frame shows that the message is not repeated.
        _menu.OnQuitGame();
        Assert.Equal(1, quits);
        Assert.False(_menu.active || _menu.menu!.activeSelf || _menu.quitmenu!.activeSelf);
        Assert.Empty(Told());
        Headless.RunFrames(1);
        Assert.Equal([false], Told());
        Headless.RunFrames(1);
        Assert.Equal([false], Told());
    }

    [Fact]
    public void When_the_world_stops_with_the_menu_open_the_next_tick_closes_it_and_tells_the_engine()
    {
        _menu.triggerMenu();
        StandInHost.ClearSent();
        // Nobody closes the menu here: the tick has to notice by itself that the world stopped
        // while the menu was open.
        RuntimeValue.isRunning = false;
        Headless.RunFrames(1);
        Assert.False(_menu.active || _menu.menu!.activeSelf || _menu.panel!.activeSelf);
        Assert.Equal([false], Told());
    }

    /// <summary>
    /// The scale is the larger of width / 2340 and height / 1080. For 1170 by 1080 the ratios are
    /// 0.5 and 1, so it stays 1; for 4680 by 1080 they are 2 and 1, so it is 2 and the menu button
    /// moves to (210, -210).
    /// </summary>
    [Theory]
    [InlineData(2340, 1080, 1)]
    [InlineData(1170, 1080, 1)]
    [InlineData(4680, 1080, 2)]
    [InlineData(2340, 2160, 2)]
    public void The_corner_buttons_scale_by_the_larger_ratio_to_2340_by_1080(float width, float height, float scale)
    {
        _menu.GetComponent<RectTransform>()!.sizeDelta = new Vector2(width, height);
        Headless.RunFrames(1);
        var button = _menu.menuButton!.GetComponent<RectTransform>()!;
        // The position scales together with the size, and the z scale is expected to be 0, not 1.
        Assert.Equal((new Vector2(105, -105) * scale, new Vector3(scale, scale, 0)), (button.anchoredPosition, button.localScale));
        Assert.Equal((new Vector2(256, -108) * scale, new Vector3(scale, scale, 0)), (_menu.avatarButton!.anchoredPosition, _menu.avatarButton.localScale));
    }
}
