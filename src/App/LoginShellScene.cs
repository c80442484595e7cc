using System.Numerics;
using Client.Shell;
using Client.Shell.Dialogs;
using Client.Shell.Hub;
using Client.Shell.Web;
using Client.Shell.Web.Desktop;
using Engine;
using graphQLClient;

namespace App;

/// <summary>
/// The login shell in the main scene: its web views drawn in the window on the browser engine, the bridge
/// object their notices reach; above the web views the player's in-game menu, the screens of a rejoin and over them
/// the shell's dialogs (the network and error dialogs the hub world shows too); under the web views the shell's menu
/// buttons and under those the hub world's loader and menu; and the wait screen that covers the world until the
/// player has signed in. The analytics reporter and the join requester live beside the shell.
/// </summary>
public static class LoginShellScene
{
    public const string BridgeObject = "WebPaneBridge";

    private static ChromiumWebPanes? s_panes;

    /// <summary>
    /// The web views' browser engine, started ahead of the main scene: its launch takes longer than anything else the
    /// sign-in page waits for. A browser that cannot start is told when the first page opens, as without this.
    /// </summary>
    public static void StartBrowser()
    {
        s_panes ??= new ChromiumWebPanes(BridgeObject);
        s_panes.StartBrowser();
    }

    public static void Build()
    {
        s_panes ??= new ChromiumWebPanes(BridgeObject);
        WebPane.platform = s_panes;

        var web = new SceneObject(BridgeObject);
        var bridge = web.AddComponent<WebPaneBridge>();
        var browser = web.AddComponent<WebBrowser>();
        browser.m_webPaneBridge = bridge;
        new SceneObject("WebViews").AddComponent<WebPaneView>().panes = s_panes;

        // The platform's requests (the hub's, the rejoin's, the page's) wait for their answers on this component.
        GraphQuery.Create();
        // The in-game menu is over the world and the web views; made first, it is drawn under the rejoin screens of its order.
        var inGameMenu = ScreenCanvas("InGameMenu", WebPaneView.SortingOrder + 1);
        var rejoin = ScreenCanvas("RejoinScreens", WebPaneView.SortingOrder + 1);
        var dialogs = ScreenCanvas("LoginDialogs", WebPaneView.SortingOrder + 2);
        var errors = NetworkDialogs(dialogs);
        var analytics = new SceneObject("AnalyticsEventsManager");
        Objects.DontDestroyOnLoad(analytics);
        analytics.AddComponent<AnalyticsEventsManager>();
        HubScreens.Build(ScreenCanvas("MainCity", WebPaneView.SortingOrder - 2).GetComponent<Canvas>()!, errors,
            ShellDialogTemplates.SettingsPopup(dialogs.transform).settings);

        var login = new SceneObject("UiLogin");
        login.SetActive(false);
        var shell = login.AddComponent<UiLogin>();
        shell.m_webBrowser = browser;
        shell.m_webErrorDialog = Dialog(dialogs);
        shell.m_serverConfigDialog = Dialog(dialogs);
        shell.m_gameNetworkClose = errors;
        shell.m_playerHub = login.AddComponent<PlayerHubRequest>();
        (shell.m_uiLoadingGame, shell.m_reconnectGamePage) = RejoinScreens.Build(rejoin.transform);
        shell.m_buttonsRoot = MenuButtons(shell);
        InGameMenuScene.Build(inGameMenu, shell.OnQuitGame);
        ChatScene.Build(shell);
        SocialScene.BuildMessages(shell);
        SocialPanels.Build(shell);
        AvatarScene.Build(shell);
        LoginWaitScreen.Build(shell);
        login.SetActive(true);
    }

    /// <summary>The app's, the shell's and the hub's screens are laid out for the window's first size and scale with it from there.</summary>
    public static readonly Vector2 ReferenceResolution = new(ClientSession.WindowWidth, ClientSession.WindowHeight);

    /// <summary>A canvas over the window at <paramref name="order"/>, scaling with the window as every screen canvas does.</summary>
    internal static SceneObject ScreenCanvas(string name, int order)
    {
        var canvas = new SceneObject(name);
        canvas.AddComponent<Canvas>().sortingOrder = order;
        var scaler = canvas.AddComponent<CanvasScaler>();
        scaler.uiScaleMode = CanvasScaler.ScaleMode.ScaleWithScreenSize;
        scaler.referenceResolution = ReferenceResolution;
        return canvas;
    }

    private static GameNetworkClose NetworkDialogs(SceneObject canvas)
    {
        var errors = canvas.AddComponent<GameNetworkClose>();
        errors.m_dialogPrefab = DialogTemplates.PopUpDialog().sceneObject;
        errors.m_dialogRoot = canvas.GetComponent<Canvas>();
        return errors;
    }

    /// <summary>
    /// The shell's menu buttons at the window's top-left, on a canvas under the web views (a page shown covers them),
    /// hidden until the engine confirms a sign-in.
    /// </summary>
    private static SceneObject MenuButtons(UiLogin shell)
    {
        var canvas = ScreenCanvas("ShellMenu", WebPaneView.SortingOrder - 1);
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
