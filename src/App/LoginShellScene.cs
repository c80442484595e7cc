using Client.Shell;
using Client.Shell.Dialogs;
using Client.Shell.Web;
using Client.Shell.Web.Desktop;
using Engine;

namespace App;

/// <summary>
/// The login shell in the main scene: its web views drawn in the window on the browser engine, the bridge
/// object their notices reach, and the shell's dialogs on a canvas above the web views.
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
        login.SetActive(true);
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
