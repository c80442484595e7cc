/*
 * Builds the client's dialogs on a headless engine and drives them with key presses, button clicks
 * and invoked events. The constructor starts capturing the log and registers the scenes before
 * each test, and Dispose undoes the process-wide parts. Frames are run by hand between the steps,
 * because nothing advances the engine by itself here. The tests then read the state of the scene
 * objects directly.
 */
using Client.Host;
using Client.Shell;
using Client.Shell.Dialogs;
using Client.Shell.Hub;
using Client.Shell.Web.Desktop;
using Engine;

namespace App.Tests;

/// <summary>
/// The main scene's own dialogs as the App builds them, on the headless engine: the quit question the back key opens,
/// and the in-game menu with its quit question, which the hub menu finds.
/// </summary>
[Collection(InProcessEngine.Name)]
public sealed class AppDialogsTests : IDisposable
{
    private readonly HeadlessHost _engine = new();
    private readonly List<(LogLevel Level, string Text)> _logged = [];
    /// <summary>
    /// The sink is process-wide, so the earlier one is kept to be put back in Dispose.
    /// </summary>
    private readonly Action<LogLevel, string> _previousSink;

    public AppDialogsTests()
    {
        _previousSink = Log.SetSink((level, text) => _logged.Add((level, text)));
        ClientScenes.Register();
    }

    public void Dispose()
    {
        // The static instance would outlive the test, so its scene object is destroyed while the
        // engine still exists.
        if (UIMenu.instance is { } menu)
            Objects.DestroyImmediate(menu.sceneObject);
        Log.SetSink(_previousSink);
        _engine.Dispose();
    }

    [Fact]
    public void Escape_asks_the_quit_question_on_a_canvas_over_the_web_views_and_the_login_dialogs_that_scales_with_the_window()
    {
        var app = ClientScenes.AppManagerWithItsDialogs();
        // The key is held across exactly one frame, then 30 more frames run before the dialog is
        // looked at.
        _engine.input.Press(KeyCode.Escape);
        _engine.RunFrames(1);
        _engine.input.Release(KeyCode.Escape);
        _engine.RunFrames(30);

        var dialog = app.quitDialog;
        Assert.NotNull(dialog);
        // Inactive children are searched too, so this finds the question whether or not it shows;
        // the last assertion checks that it is visible.
        var question = dialog.GetComponentInChildren<QuitAppDialog>(includeInactive: true);
        Assert.NotNull(question);
        var canvas = question.GetComponentInParent<Canvas>();
        Assert.NotNull(canvas);
        // The canvas must sit at least two orders above the web views, which leaves one order free
        // between them.
        Assert.True(canvas.sortingOrder >= WebPaneView.SortingOrder + 2, $"the quit question's canvas is sorted at {canvas.sortingOrder}");
        var scaler = canvas.GetComponent<CanvasScaler>();
        // With no scaler the left side is null, so the comparison fails as an assertion and not as
        // a null reference.
        Assert.Equal(CanvasScaler.ScaleMode.ScaleWithScreenSize, scaler?.uiScaleMode);
        Assert.True(dialog.activeInHierarchy);
    }

    [Fact]
    public void The_in_game_menu_asks_before_it_quits_and_quits_once_through_what_it_was_given()
    {
        var quits = 0;
        // The quit action only counts, so the test can tell zero, one and repeated quits apart
        // without ending the process.
        var menu = InGameMenuScene.Build(new SceneObject("Canvas"), () => quits++);
        _engine.RunFrames(1);
        menu.triggerMenu();
        Assert.True(menu.panel!.activeSelf && menu.menu!.activeSelf);

        Click(menu.menu, InGameMenuScene.QuitButton);
        var question = menu.quitmenu!.GetComponent<PopUpDialog>()!;
        Assert.True(menu.quitmenu.activeSelf);
        Assert.Equal(UiQuitGame.QuitQuestion, question.m_message!.text);
        // Cancelling must return to the menu with the counter still at 0; the same question object
        // is then used again for the second round.
        question.m_cancel!.Click();
        Assert.True(menu.menu.activeSelf && !menu.quitmenu.activeSelf);
        Assert.Equal(0, quits);

        Click(menu.menu, InGameMenuScene.QuitButton);
        question.m_sure!.Click();
        Assert.Equal(1, quits);
        // After the quit is confirmed, the menu, its panel of buttons and the question must all be
        // closed.
        Assert.False(menu.active || menu.menu.activeSelf || menu.quitmenu.activeSelf);
    }

    [Fact]
    public void The_hub_menu_finds_the_in_game_menu_and_opens_its_settings_when_the_engine_opens_the_menu_in_the_hub()
    {
        var canvas = new SceneObject("MainCity").AddComponent<Canvas>();
        var settings = ShellDialogTemplates.SettingsPopup(canvas.transform).settings;
        // The hub is built before the in-game menu, so a lookup made during this call could not
        // find it; the frame run after both exist is what precedes the check for the warning.
        HubScreens.Build(canvas, canvas.sceneObject.AddComponent<GameNetworkClose>(), settings);
        var menu = InGameMenuScene.Build(new SceneObject("Canvas"), () => { });
        _engine.RunFrames(1);

        Assert.DoesNotContain(_logged, line => line.Text.Contains(MainCityMenu.NoMenuWarning, StringComparison.Ordinal));
        // Raises the event directly, in place of the engine, and the hub's own settings popup must
        // open in response.
        menu.triggerMenuEvent.Invoke(true);
        Assert.True(settings.sceneObject.activeSelf);
        Assert.Same(menu, UIMenu.instance);
    }

    /// <summary>
    /// Find looks the button up by name among the panel's children; a missing button ends the test
    /// with a null reference.
    /// </summary>
    private static void Click(SceneObject panel, string button) =>
        panel.transform.Find(button)!.sceneObject.GetComponent<Button>()!.Click();
}
