/*
 * Drives two quit paths on a headless engine. In the first, AppManager answers Escape by opening
 * the registered template under its dialog canvas, and the tests answer that dialog with its
 * buttons or its backdrop. In the second, UiQuitGame owns a button and a pop-up, and only the
 * pop-up's confirm raises its event. Client state is reset on both sides of each test because
 * settings such as IgnoreLogin and the quitting flag are static.
 */
using Client.Host;
using Client.Presentation;
using Client.Shell.Dialogs;
using Client.Callbacks;
using Client.Core;
using Client.Shell;

namespace Client.Tests.Shell.Dialogs;

/// <summary>The quit-the-app question the back key opens, and the quit-game button with its question.</summary>
public sealed class QuitDialogTests : IDisposable
{
    private readonly HeadlessHost _engine = new();
    private readonly List<string> _calls = [];

    public QuitDialogTests() => ClientState.Reset();

    public void Dispose()
    {
        ClientState.Reset();
        _engine.Dispose();
    }

    /// <summary>The back key's dialog, opened by the app manager from the registered template.</summary>
    private QuitAppDialog OpenByBackKey()
    {
        // The hooks go on inside the factory, so they are in place before the dialog opens.
        // Opening it already records "save", which hooks set on the finished dialog would miss.
        BuiltinResources.Register(AppManager.QuitDialogPath, () =>
        {
            var template = ShellDialogTemplates.QuitAppDialog();
            var dialog = template.GetComponent<QuitAppDialog>()!;
            dialog.saveWebBrowserVisibility = () => _calls.Add("save");
            dialog.restoreWebBrowserVisibility = () => _calls.Add("restore");
            return template;
        });
        var canvas = new SceneObject("DialogCanvas").AddComponent<Canvas>();
        // The canvas must be assigned before the key tap, because the opened dialog is looked up
        // among its children.
        new SceneObject("AppManager").AddComponent<AppManager>().dialogCanvas = canvas.transform;
        _engine.input.Tap(KeyCode.Escape);
        _engine.RunFrames(2);
        return canvas.GetComponentInChildren<QuitAppDialog>() ?? throw new InvalidOperationException("The back key opened no quit dialog.");
    }

    public static TheoryData<string> WaysToSayNo => ["No button", "backdrop tap"];

    [Theory]
    [MemberData(nameof(WaysToSayNo))]
    public void No_restores_the_web_views_and_removes_the_dialog(string way)
    {
        var dialog = OpenByBackKey();
        Assert.Equal(["save"], _calls);

        if (way == "No button")
            dialog.m_noButton!.Click();
        else
            dialog.m_bgImageObj!.GetComponent<EventTriggerListener>()!.onClick!.Invoke(dialog.m_bgImageObj);
        _engine.RunFrames(1);

        // Both ways of declining must add exactly one "restore" after the "save", so the browser
        // views return to the state kept at opening.
        Assert.Equal(["save", "restore"], _calls);
        Assert.False(Engine.Scenes.Objects.IsAlive(dialog.sceneObject));
        Assert.False(Application.isQuitting);
    }

    [Fact]
    public void Yes_quits_the_app()
    {
        OpenByBackKey().m_yesButton!.Click();
        Assert.True(Application.isQuitting);
        // Quitting leaves the browser views as they are: no "restore" follows the "save".
        Assert.Equal(["save"], _calls);
    }

    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void The_quit_button_shows_only_for_a_player_that_signs_in(bool ignoreLogin, bool shown)
    {
        Setting.IgnoreLogin = ignoreLogin;
        var quit = QuitGame();
        _engine.RunFrames(1);
        Assert.Equal(shown, quit.m_quitButton!.activeSelf);
    }

    [Fact]
    public void The_quit_question_asks_and_its_confirm_raises_the_quit_event()
    {
        var quit = QuitGame();
        var raised = 0;
        quit.m_quitGameEvent.AddListener(() => raised++);
        _engine.RunFrames(1);
        var dialog = quit.m_popUpDialog!;
        Assert.False(dialog.sceneObject.activeSelf);
        Assert.Equal("Quit the game?", dialog.m_message!.text);

        quit.OnQuitGameClick();
        Assert.True(dialog.sceneObject.activeSelf);
        dialog.m_cancel!.Click();
        // Turns the hide time into frames at 60 a second, cut to a whole number, plus three spare.
        // A hide of 0.25 s would give 15 + 3 = 18 frames.
        _engine.RunFrames((int)(DialogTemplates.HideSeconds * 60) + 3);
        Assert.Equal(0, raised);

        // The same counter runs on from the cancelled round, so a final count of 1 belongs to this
        // confirm alone.
        quit.OnQuitGameClick();
        dialog.m_sure!.Click();
        _engine.RunFrames((int)(DialogTemplates.HideSeconds * 60) + 3);
        Assert.Equal(1, raised);
        Assert.False(dialog.sceneObject.activeSelf);
    }

    private static UiQuitGame QuitGame()
    {
        var canvas = new SceneObject("GameCanvas").AddComponent<Canvas>();
        var dialog = DialogTemplates.PopUpDialog();
        dialog.sceneObject.transform.SetParent(canvas.transform, false);
        // The pop-up starts active on purpose: the tests can then see that UiQuitGame itself hides
        // it within the first frame.
        dialog.sceneObject.SetActive(true);
        var quit = new SceneObject("QuitGame").AddComponent<UiQuitGame>();
        quit.m_quitButton = new SceneObject("QuitButton");
        quit.m_popUpDialog = dialog;
        return quit;
    }
}
