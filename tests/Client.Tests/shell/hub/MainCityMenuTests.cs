/*
 * Checks the hub menu from two sides: its own visibility and buttons, observed through the calls
 * the recording shell collects, and its link to the in-game menu, which opens the settings popup.
 * Most tests use the menu from the base setup, but the settings test builds another one that is
 * given a popup. That test also creates the in-game menu and has to destroy it again.
 */
using Client.Core;
using Client.Shell;
using Client.Shell.Dialogs;
using Client.Shell.Hub;

namespace Client.Tests.Shell.Hub;

/// <summary>The hub menu: when it shows, what its buttons ask of the login shell, and the settings popup the in-game menu opens in the hub.</summary>
public sealed class MainCityMenuTests : HubTest
{
    [Theory]
    [InlineData(true, true, true)]
    [InlineData(false, true, false)]
    [InlineData(true, false, false)]
    public void The_menu_shows_exactly_while_the_engine_runs_and_the_player_is_in_the_hub(bool running, bool inHub, bool shown)
    {
        EnterHub();
        if (!inHub)
            Manager.OnLogout();
        // No frame runs between this and the check, so the menu has to be right as soon as the
        // flag is set.
        RuntimeValue.isRunning = running;
        Assert.Equal((shown, shown), (Menu.sceneObject.activeSelf, Menu.m_avatarBtn!.activeSelf));
    }

    [Fact]
    public void Play_toggles_the_hub_games_page_and_Avatar_hides_the_menu_until_the_avatar_view_closes()
    {
        EnterHub();
        Button("Play").Click();
        // The first call was recorded during the hub entry; the Play click adds only the second.
        Assert.Equal(["OnJoinMainCity", "ToggleMainCityWeb"], Shell.Calls);

        Button("Avatar").Click();
        Assert.Equal(("OpenAvatarSettingInMainCity", false), (Shell.Calls[^1], Menu.sceneObject.activeSelf));
        // Plays the login shell closing its avatar view, by calling the action the menu handed
        // over when it opened the view.
        Shell.avatarClose!();
        Assert.True(Menu.sceneObject.activeSelf);
    }

    [Fact]
    public void In_the_hub_the_in_game_menu_opens_the_settings_popup_and_hears_when_the_player_closes_it()
    {
        var inGame = new SceneObject("UIMenu").AddComponent<UIMenu>();
        try
        {
            OpenAndCloseTheSettings(inGame);
        }
        finally
        {
            // The in-game menu is the process's one instance until it is destroyed.
            Engine.Scenes.Objects.DestroyImmediate(inGame.sceneObject);
        }
    }

    private void OpenAndCloseTheSettings(UIMenu inGame)
    {
        var settings = new SceneObject("Settings").AddComponent<PopUpSettingDialog>();
        settings.sceneObject.SetActive(false);
        var menu = HubScreens.Build(DialogRoot, Manager.m_networkCloseDialog!, settings).menu;
        Headless.RunFrames(1);
        // Puts the host in hub play, the condition under which the in-game menu's trigger is
        // expected to open this popup.
        Host.isPlayMainCity = true;

        inGame.triggerMenu();
        Assert.True((settings.sceneObject.activeSelf, inGame.active) == (true, true));
        settings.Close();
        // Closing ends with the hide animation, whose end is reported by hand here; the in-game
        // menu must be inactive after it.
        settings.OnHideAnimationFinish();
        Assert.False(inGame.active);
        // The popup is closed at this point, so the first trigger opens it and the second closes
        // it again.
        inGame.triggerMenu();
        inGame.triggerMenu();
        Assert.False(settings.sceneObject.activeSelf);
        Assert.Same(settings, menu.m_settingDialog);
    }

    [Fact]
    public void Without_an_in_game_menu_the_menu_warns_once_and_its_buttons_still_work()
    {
        Menu.Active(true);
        // Two frames give a warning repeated on each frame the chance to show up twice, which the
        // single match would reject.
        Headless.RunFrames(2);
        Assert.Single(Logged, entry => entry.Text == " ui menu is null");
        Button("Play").Click();
        Assert.Equal(["ToggleMainCityWeb"], Shell.Calls);
    }

    /// <summary>
    /// Finds a button by its object's name under the menu. A missing object or a missing component
    /// ends in an exception that names the button, not in a null reference at the click.
    /// </summary>
    private Button Button(string name) =>
        Menu.sceneObject.transform.Find(name)?.sceneObject.GetComponent<Button>() ?? throw new InvalidOperationException("The hub menu has no " + name + " button.");
}
