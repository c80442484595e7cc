using System.Numerics;
using Client.Shell;
using Client.Shell.Dialogs;
using Client.Shell.Web;
using Client.Shell.Web.Desktop;
using Engine;

namespace App;

/// <summary>
/// The login shell in the main scene: its web views drawn in the window on the browser engine, the bridge
/// object their notices reach, the shell's dialogs on a canvas above the web views, its menu buttons under them,
/// and under those the wait screen that covers the world until the player has signed in.
/// </summary>
public static class LoginShellScene
{
    public const string BridgeObject = "WebPaneBridge";

    private static ChromiumWebPanes? s_panes;

    public static void Build()
    {
        s_panes = new ChromiumWebPanes(BridgeObject);
        WebPane.platform = s_panes;

        var web = new SceneObject(BridgeObject);
        var bridge = web.AddComponent<WebPaneBridge>();
        var browser = web.AddComponent<WebBrowser>();
        browser.m_webPaneBridge = bridge;
        new SceneObject("WebViews").AddComponent<WebPaneView>().panes = s_panes;

        var dialogs = new SceneObject("LoginDialogs");
        dialogs.AddComponent<Canvas>().sortingOrder = WebPaneView.SortingOrder + 1;
        var login = new SceneObject("UiLogin");
        login.SetActive(false);
        var shell = login.AddComponent<UiLogin>();
        shell.m_webBrowser = browser;
        shell.m_webErrorDialog = Dialog(dialogs);
        shell.m_serverConfigDialog = Dialog(dialogs);
        shell.m_buttonsRoot = MenuButtons(shell);
        LoginWaitScreen.Build(shell);
        login.SetActive(true);
    }

    /// <summary>
    /// The shell's menu buttons at the window's top-left, on a canvas under the web views (a page shown covers them),
    /// hidden until the engine confirms a sign-in.
    /// </summary>
    private static SceneObject MenuButtons(UiLogin shell)
    {
        var canvas = new SceneObject("ShellMenu");
        canvas.AddComponent<Canvas>().sortingOrder = WebPaneView.SortingOrder - 1;
        var root = new SceneObject("ShellMenuButtons");
        root.transform.SetParent(canvas.transform, false);
        var rect = root.AddComponent<RectTransform>();
        rect.anchorMin = rect.anchorMax = rect.pivot = new Vector2(0, 1);
        rect.sizeDelta = new Vector2(200, 48);
        rect.anchoredPosition = UiLogin.MainCityButtonsPosition;
        var (logout, _) = DialogTemplates.DialogButton(root, "Logout", Vector2.Zero, "Log out");
        logout.onClick.AddListener(shell.OnMenuLogout);
        root.SetActive(false);
        return root;
    }

    /// <summary>Starts closing the browser engine; the app leaves without waiting, and the engine goes with the process.</summary>
    public static void Shutdown()
    {
        WebPane.platform = new NoWebPanes();
        if (s_panes is { } panes)
            _ = CloseAsync(panes);
        s_panes = null;
    }

    private static async Task CloseAsync(ChromiumWebPanes panes)
    {
        try
        {
            await panes.DisposeAsync().ConfigureAwait(false);
        }
        catch (Exception exception)
        {
            Log.Exception(exception);
        }
    }

    private static PopUpDialog Dialog(SceneObject canvas)
    {
        var dialog = DialogTemplates.PopUpDialog();
        dialog.sceneObject.transform.SetParent(canvas.transform, false);
        return dialog;
    }
}
