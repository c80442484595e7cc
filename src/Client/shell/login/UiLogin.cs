using System.Text.Json.Nodes;
using Client.Avatar.Editor;
using Client.Host;
using Client.Device;
using Client.Shell.Dialogs;
using Client.Shell.Hub;
using Client.Shell.Web;
using Engine;
using Client.Core;

namespace Client.Shell;

/// <summary>
/// The login shell: receives the server configuration from the engine, opens the platform's login page in
/// the web view, signs the player in (keeping the sign-in cookie), logs out, lays the web views out, starts and
/// rejoins the games the hub page asks for and quits them back to the hub; the hub world calls it as its shell.
/// </summary>
public sealed partial class UiLogin : Behaviour
{
    public const string CannotQuitMainCityMessage = "Cannot quit main city.";

    /// <summary>The child object the platform sign-in's results are sent to by name.</summary>
    public const string GoogleSignInObject = "google_sign";

    /// <summary>The login shell, set when its component wakes; null before and after.</summary>
    public static UiLogin? Instance { get; private set; }

    /// <summary>A fresh run in the same process starts without a login shell, whatever the last run left behind.</summary>
    internal static void RestoreStartValues()
    {
        Instance = null;
        AvatarShell.Current = null;
        AvatarSignUpShell.Current = null;
    }

    public WebBrowser? m_webBrowser { get; set; }
    public SceneObject? m_webBackground { get; set; }
    public SceneObject? m_webFront { get; set; }
    /// <summary>The full-window catcher shown with the hub's games page: a tap outside the page puts the page away.</summary>
    public SceneObject? m_webTouchOutside { get; set; }
    public Text? m_tipText { get; set; }
    public PopUpDialog? m_serverConfigDialog { get; set; }

    /// <summary>The dialog shown when the login page fails to load; its confirm reloads the page.</summary>
    public PopUpDialog? m_webErrorDialog { get; set; }

    public UiChooseServerConfig? m_chooseServerConfig { get; set; }

    /// <summary>The root of the shell's menu buttons (its logout button among them), shown once the engine confirms a sign-in.</summary>
    public SceneObject? m_buttonsRoot { get; set; }

    /// <summary>The friends button among the menu buttons: shown in the hub, hidden in a match.</summary>
    public SceneObject? m_showFriedsButtonObj { get; set; }

    public GameNetworkClose? m_gameNetworkClose { get; set; }

    /// <summary>The debug panel: shown exactly when the web view runs in debug mode.</summary>
    public SceneObject? m_debugOutput { get; set; }

    /// <summary>Receives the page's debug output in debug mode.</summary>
    public Text? m_debugText { get; set; }

    /// <summary>The camera of the shell's screen UI; hidden once a world starts running.</summary>
    public Camera? m_uiCamera { get; set; }

    /// <summary>The platform sign-in, on the shell's child object that the phone's library answers by name.</summary>
    public GoogleSignInBridge googleSignIn { get; private set; } = null!;

    public bool m_isLogging { get; private set; }
    public bool m_isAutoLogin { get; private set; } = true;
    public bool m_waitForServerConfig { get; private set; } = true;
    public bool m_ignoreLogin { get; private set; }
    public string m_loginUrl { get; private set; } = "";
    public string m_serverIp { get; private set; } = "";
    public int m_serverPort { get; private set; }
    public string m_token { get; private set; } = "";
    public string m_account { get; private set; } = "";
    public string m_version { get; set; } = "";
    public string avatarJsonStr { get; private set; } = "";
    public ServerConfig? m_serverConfig { get; private set; }
    public IReadOnlyList<string> m_serverList { get; private set; } = [];

    /// <summary>The engine confirmed a sign-in (result 1) and the shell started the signed-in player's services.</summary>
    public bool isSignedIn { get; private set; }

    /// <summary>Raised once each time the engine confirms a sign-in.</summary>
    public event Action? onSignedIn;

    /// <summary>The sign-in cookie file of the current server.</summary>
    public string CookieFile => Cookie.PathOf(m_serverIp, m_serverPort);

    private SignInCookie Cookie => new(RuntimeValue.StoragePath);

    /// <summary>Local pages come from the installation, never from the storage folder that downloads write to.</summary>
    public static string LocalPagesFolder => Path.Combine(Engine.Core.Application.installPath, "web");

    protected override void Awake()
    {
        WebBrowser.SetResourcePath(LocalPagesFolder);
        // No page speaks to the shell until a configuration names the platform's web domain.
        WebPane.trustedOrigin = "";
        Instance = this;
        AvatarShell.Current = this;
        MainCityManager.shell = this;
        m_webBackground?.SetActive(false);
        m_webFront?.SetActive(false);
        m_debugOutput?.SetActive(WebBrowser.isDebug);
        m_webTouchOutside?.SetActive(false);
        m_webTouchOutside?.GetComponent<Button>()?.onClick.AddListener(() => HideBrowser(eWebStyle.kMainCityWeb, setOrientation: true));
        googleSignIn = AddGoogleSignIn();
        m_webErrorDialog?.sceneObject.SetActive(false);
        RecordDeviceId();
        m_isAutoLogin = Cookie.ReadAutoLogin() ?? true;
        // Unsubscribed first, so that the hook is there once however often the shell wakes.
        RuntimeValue.OnRunningStateChanged -= OnRunningStateChanged;
        RuntimeValue.OnRunningStateChanged += OnRunningStateChanged;
    }

    protected override void Start()
    {
        if (MainCityManager.Instance is { } hub)
        {
            hub.onReplaceGame.RemoveListener(replaceGame);
            hub.onReplaceGame.AddListener(replaceGame);
        }
        m_isRotationLocked = ScreenOrientationHelper.isRotationLocked();
        SetPortraitOrientation();
        StartRoutine(LateInitAfterDelay());
        StartAppUpdateCheck();
        if (SandboxManager.instance is { } host)
        {
            host.onNetworkCloseEvent.RemoveListener(OnNetworkClosed);
            host.onNetworkCloseEvent.AddListener(OnNetworkClosed);
            host.loginClientEvent.AddListener(OnLoginCallback);
            host.serverConfigEvent.AddListener(OnServerConfig);
            host.playGameEvent.AddListener(OnPlayGameEvent);
        }
        if (m_webBrowser is null || Setting.IgnoreLogin)
        {
            OnJsIgnoreLoginClick(null);
            return;
        }
        // Enabled again when the login page opens.
        m_webBrowser.enabled = false;
        m_webBrowser.WhenLoaded(() => m_tipText?.sceneObject.SetActive(false));
        if (m_webBrowser.m_webPaneBridge is { } bridge)
            bridge.onBrowserFinishedLoadingWithError += OnFetchError;
        m_webBrowser.OnBrowserClosedWithError(OnMainCityWebClosedWithError, (int)eWebStyle.kMainCityWeb);
        m_webBrowser.OnBrowserClosedWithError(OnFullWebClosedWithError, (int)eWebStyle.kFull);
        RegisterDebugOutput();
    }

    protected override void OnDestroy()
    {
        RuntimeValue.OnRunningStateChanged -= OnRunningStateChanged;
        if (SandboxManager.instance is { } host)
        {
            host.onNetworkCloseEvent.RemoveListener(OnNetworkClosed);
            host.loginClientEvent.RemoveListener(OnLoginCallback);
            host.serverConfigEvent.RemoveListener(OnServerConfig);
            host.playGameEvent.RemoveListener(OnPlayGameEvent);
        }
        MainCityManager.Instance?.onReplaceGame.RemoveListener(replaceGame);
        if (m_webBrowser?.m_webPaneBridge is { } bridge)
            bridge.onBrowserFinishedLoadingWithError -= OnFetchError;
        if (MainCityManager.shell == this)
            MainCityManager.shell = null;
        if (Instance == this)
        {
            Instance = null;
            AvatarShell.Current = null;
            WebPane.trustedOrigin = null;
        }
    }

    protected override void LateUpdate()
    {
        if (m_waitForServerConfig || !m_ignoreLogin || !(Setting.EnableGuestLogin || Setting.isLocalTest))
            return;
        m_ignoreLogin = false;
        if (Setting.IgnoreLogin)
        {
            SandboxManager.instance?.PostStartGame();
            CloseBrowser(true);
        }
    }

    /// <summary>A two-button dialog whose cancel text is the localized "Cancel".</summary>
    public void ShowNetworkCloseDialog(string message, string confirmText, Action? confirmAction, Action? cancelAction) =>
        m_gameNetworkClose?.showDialog(message, confirmText, confirmAction, cancelAction);

    private GoogleSignInBridge AddGoogleSignIn()
    {
        var node = new SceneObject(GoogleSignInObject);
        node.transform.SetParent(sceneObject.transform, false);
        var bridge = node.AddComponent<GoogleSignInBridge>();
        bridge.signOutEvent += _ => OnAuth();
        return bridge;
    }

    private void OnRunningStateChanged(bool running)
    {
        if (running)
            m_uiCamera?.sceneObject.SetActive(false);
    }

    private void OnMainCityWebClosedWithError(JsonNode? notice)
    {
        Log.Warning("BrowserClosedWithError mainCityWeb");
        HideBrowser(eWebStyle.kMainCityWeb, setOrientation: true);
    }

    private static void OnFullWebClosedWithError(JsonNode? notice) => Log.Warning("BrowserClosedWithError full");

    private static void RecordDeviceId()
    {
        var current = DeviceID.getDeviceID();
        Log.Info("Device ID=" + current);
        var file = Path.Combine(RuntimeValue.StoragePath, DeviceID.DeviceIdFile);
        try
        {
            var last = File.Exists(file) ? File.ReadAllText(file) : "";
            if (last.Length > 0 && last != current)
                Log.Warning("device id changed. last=" + last + ",current=" + current);
            File.WriteAllText(file, current);
        }
        catch (Exception error) when (error is IOException or UnauthorizedAccessException)
        {
            // The record only serves the warning above; the id itself is the device's.
        }
    }
}
