using System.Numerics;
using Engine;
using Client.Shell.Dialogs;

namespace Client.Shell;

/// <summary>
/// The shell's dialogs built in code: the quit-the-app template the back key copies, and the hub's settings
/// popup with the support panel, the logout question and the respawn question it opens.
/// </summary>
public static class ShellDialogTemplates
{
    public const string ShowState = "FadeIn";
    public const string HideState = "FadeOut";
    public const float AnimationSeconds = 0.2f;
    public const string QuitAppQuestion = "Quit the app?";
    public static readonly Vector2 PopupSize = new(520, 320);
    public static readonly Color BackdropColor = new(0, 0, 0, 0.6f);

    /// <summary>The settings popup and the dialogs it opens, inactive, under <paramref name="parent"/>.</summary>
    public sealed record SettingsDialogs(PopUpSettingDialog settings, UiSupportMenu support, UiLogoutDialog logout,
        RespawnAvatarDialog respawn, Button respawnYesButton);

    /// <summary>
    /// The quit-the-app dialog: a backdrop over the whole window (a tap on it answers No) with the question
    /// and its Yes and No buttons. Its web-view actions are left for the scene to set.
    /// </summary>
    public static SceneObject QuitAppDialog()
    {
        var root = new SceneObject("QuitGameDialog");
        Stretch(root.AddComponent<RectTransform>());
        root.AddComponent<DialogPlacement>().fitsInParent = false;
        var backdrop = StandardControls.CreateImage();
        backdrop.name = "Backdrop";
        backdrop.transform.SetParent(root.transform, false);
        Stretch(backdrop.GetComponent<RectTransform>()!);
        backdrop.GetComponent<Image>()!.color = BackdropColor;

        var panel = DialogTemplates.Panel("Question", DialogTemplates.DialogSize);
        panel.transform.SetParent(root.transform, false);
        DialogTemplates.Label(panel, QuitAppQuestion, new Vector2(0, 30), new Vector2(DialogTemplates.DialogSize.X - 40, 120));
        var dialog = root.AddComponent<QuitAppDialog>();
        dialog.m_bgImageObj = backdrop;
        (dialog.m_yesButton, _) = DialogTemplates.DialogButton(panel, "Yes", new Vector2(-130, -70), "Yes");
        (dialog.m_noButton, _) = DialogTemplates.DialogButton(panel, "No", new Vector2(130, -70), "No");
        return root;
    }

    /// <summary>
    /// The hub's settings popup (support, log out, respawn, close) with the three dialogs it opens, wired to
    /// each other and to the login shell (its logout, and its network dialog for a failed logout request) and left
    /// inactive; what the respawn question's Yes does is for the scene to bind.
    /// </summary>
    public static SettingsDialogs SettingsPopup(Transform parent)
    {
        var popupNode = AnimatedPanel("SettingsPopup", PopupSize);
        popupNode.transform.SetParent(parent, false);
        DialogTemplates.Label(popupNode, "Settings", new Vector2(0, 120), new Vector2(PopupSize.X - 40, 50));
        var support = Support(parent);
        var logout = Logout(parent);
        var (respawn, respawnYes) = Respawn(parent);
        var settings = popupNode.AddComponent<PopUpSettingDialog>();
        settings.m_support = support;
        settings.m_logout = logout;
        settings.m_respawn = respawn.sceneObject;
        logout.m_settingDialog = settings;
        respawn.m_settingDialog = settings;
        settings.loginShellLogout = static () => LoginShell().OnLogout(null);
        logout.showNetworkCloseDialog = static (message, confirmText, confirm, cancel) => LoginShell().ShowNetworkCloseDialog(message, confirmText, confirm, cancel);
        Wire(popupNode, "Support", new Vector2(0, 55), "Support", settings.OnSupportClick);
        Wire(popupNode, "Logout", new Vector2(0, -5), "Log out", settings.OnLogOutClick);
        Wire(popupNode, "Respawn", new Vector2(0, -65), "Respawn avatar", settings.OnRespawnAvatarClick);
        Wire(popupNode, "Close", new Vector2(0, -125), "Close", settings.Close);
        return new SettingsDialogs(settings, support, logout, respawn, respawnYes);
    }

    private static UiLogin LoginShell() =>
        UiLogin.Instance ?? throw new InvalidOperationException("The settings popup's logout needs the login shell (UiLogin), and there is none.");

    private static UiSupportMenu Support(Transform parent)
    {
        var node = InactivePanel(parent, "SupportMenu", "Support");
        var support = node.AddComponent<UiSupportMenu>();
        Wire(node, "Close", new Vector2(0, -70), "Close", support.OnCloseClick);
        return support;
    }

    private static UiLogoutDialog Logout(Transform parent)
    {
        var node = InactivePanel(parent, "LogoutDialog", "Log out?");
        var logout = node.AddComponent<UiLogoutDialog>();
        logout.m_canvasGroup = node.GetComponent<CanvasGroup>();
        Wire(node, "Sure", new Vector2(-130, -70), "Yes", logout.OnSureClick);
        Wire(node, "Cancel", new Vector2(130, -70), "No", logout.OnCancelClick);
        return logout;
    }

    private static (RespawnAvatarDialog, Button) Respawn(Transform parent)
    {
        var node = InactivePanel(parent, "RespawnAvatarDialog", "Respawn your avatar?");
        var respawn = node.AddComponent<RespawnAvatarDialog>();
        var (yes, _) = DialogTemplates.DialogButton(node, "Yes", new Vector2(-130, -70), "Yes");
        Wire(node, "No", new Vector2(130, -70), "No", respawn.OnNoButtonClicked);
        return (respawn, yes);
    }

    /// <summary>An inactive dialog panel under <paramref name="parent"/> with its line of text.</summary>
    private static SceneObject InactivePanel(Transform parent, string name, string text)
    {
        var node = DialogTemplates.Panel(name, DialogTemplates.DialogSize);
        node.transform.SetParent(parent, false);
        node.SetActive(false);
        DialogTemplates.Label(node, text, new Vector2(0, 30), new Vector2(DialogTemplates.DialogSize.X - 40, 120));
        return node;
    }

    /// <summary>A panel that fades and grows in, and fades and shrinks out, telling its popup when it is gone.</summary>
    private static SceneObject AnimatedPanel(string name, Vector2 size)
    {
        var node = DialogTemplates.Panel(name, size);
        node.SetActive(false);
        var animator = node.AddComponent<Animator>();
        animator.AddState(new Animator.State(ShowState, AnimationSeconds, alphaFrom: 0, alphaTo: 1, scaleFrom: 0.9f, scaleTo: 1));
        animator.AddState(new Animator.State(HideState, AnimationSeconds, alphaFrom: 1, alphaTo: 0, scaleFrom: 1, scaleTo: 0.9f,
            endMessage: nameof(PopupBase.OnHideAnimationFinish)));
        return node;
    }

    private static void Wire(SceneObject panel, string name, Vector2 position, string label, Action click) =>
        DialogTemplates.DialogButton(panel, name, position, label).Item1.onClick.AddListener(click);

    private static void Stretch(RectTransform rect)
    {
        rect.anchorMin = Vector2.Zero;
        rect.anchorMax = Vector2.One;
        rect.sizeDelta = Vector2.Zero;
        rect.anchoredPosition = Vector2.Zero;
    }
}
