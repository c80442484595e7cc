using System.Numerics;
using Client.Shell;
using Client.Shell.Dialogs;
using Engine;

namespace App;

/// <summary>
/// The player's in-game menu in the main scene, on a canvas over the world that covers the window: a backdrop, the
/// menu (resume, quit game, respawn), the quit question the menu's quit opens and the menu button at the top-left
/// corner, all hidden until the engine asks for them. Its Quit leaves the game through what it is given, which is
/// the login shell's quit: the engine stops the game and the player is brought back into the hub. In the hub the
/// engine's menu opens the hub's settings popup instead; the hub menu finds this menu when it starts.
/// </summary>
public static class InGameMenuScene
{
    public const string ResumeButton = "Resume";
    public const string QuitButton = "QuitGame";
    public const string RespawnButton = "Respawn";
    public const string MenuButton = "MenuButton";
    public static readonly Vector2 MenuSize = new(520, 300);

    /// <summary>The menu on <paramref name="canvas"/>, quitting through <paramref name="quitGame"/>.</summary>
    public static UIMenu Build(SceneObject canvas, Action quitGame)
    {
        var node = new SceneObject("UIMenu");
        node.transform.SetParent(canvas.transform, false);
        Stretch(node.AddComponent<RectTransform>());
        var ui = node.AddComponent<UIMenu>();
        ui.m_quitGameEvent = quitGame;
        ui.panel = Backdrop(node);
        var question = QuitQuestion(node, ui);
        ui.menu = Menu(node, ui, question.GetComponent<Image>()!.color);
        ui.quitmenu = question.sceneObject;
        // The question is drawn over the menu it replaces.
        question.transform.SetAsLastSibling();
        ui.respawnButton = ui.menu.transform.Find(RespawnButton)!.sceneObject.GetComponent<Button>();
        ui.menuButton = CornerButton(node, ui);
        return ui;
    }

    private static SceneObject Backdrop(SceneObject menu)
    {
        var backdrop = StandardControls.CreateImage();
        backdrop.name = "Panel";
        backdrop.transform.SetParent(menu.transform, false);
        Stretch(backdrop.GetComponent<RectTransform>()!);
        backdrop.GetComponent<Image>()!.color = ShellDialogTemplates.BackdropColor;
        backdrop.SetActive(false);
        return backdrop;
    }

    /// <summary>The menu, coloured as the app's dialogs are.</summary>
    private static SceneObject Menu(SceneObject parent, UIMenu ui, Color color)
    {
        var menu = StandardControls.CreatePanel();
        menu.name = "Menu";
        menu.transform.SetParent(parent.transform, false);
        var rect = menu.GetComponent<RectTransform>()!;
        rect.anchorMin = rect.anchorMax = rect.pivot = new Vector2(0.5f, 0.5f);
        rect.sizeDelta = MenuSize;
        menu.GetComponent<Image>()!.color = color;
        DialogTemplates.DialogButton(menu, ResumeButton, new Vector2(0, 80), "Resume").Item1.onClick.AddListener(ui.OnResumeClick);
        DialogTemplates.DialogButton(menu, QuitButton, new Vector2(0, 0), "Quit game").Item1.onClick.AddListener(ui.OnQuitGameClick);
        // Respawning is the engine's to offer; the menu's set-up locks the button and nothing in the client unlocks it.
        DialogTemplates.DialogButton(menu, RespawnButton, new Vector2(0, -80), "Respawn");
        menu.SetActive(false);
        return menu;
    }

    /// <summary>The app's message dialog asking to quit, without a hide animation: the menu shows and hides it.</summary>
    private static PopUpDialog QuitQuestion(SceneObject parent, UIMenu ui)
    {
        var question = DialogTemplates.PopUpDialog();
        question.sceneObject.name = "QuitMenu";
        question.sceneObject.transform.SetParent(parent.transform, false);
        question.m_hideAnimation = "";
        question.Show(UiQuitGame.QuitQuestion, ui.OnQuitGame, ui.HideQuitPanel);
        question.m_sureText!.text = "Yes";
        question.m_cancelText!.text = "No";
        return question;
    }

    private static SceneObject CornerButton(SceneObject parent, UIMenu ui)
    {
        var (button, _) = DialogTemplates.DialogButton(parent, MenuButton, UIMenu.MenuButtonPosition, "Menu");
        var rect = button.GetComponent<RectTransform>()!;
        rect.anchorMin = rect.anchorMax = new Vector2(0, 1);
        rect.sizeDelta = new Vector2(120, 48);
        button.onClick.AddListener(ui.triggerMenu);
        button.sceneObject.SetActive(false);
        return button.sceneObject;
    }

    private static void Stretch(RectTransform rect)
    {
        rect.anchorMin = Vector2.Zero;
        rect.anchorMax = Vector2.One;
        rect.sizeDelta = Vector2.Zero;
        rect.anchoredPosition = Vector2.Zero;
    }
}
