using Client.Avatar;
using vantor.sandbox.binding;
using Client.Content;
using Client.Host.Commands;
using Client.Presentation;
using Client.Device;
using Engine;
using Client.Core;

namespace Client.Host;

/// <summary>
/// The sandbox host: the one scene component that boots the native sandbox engine, drives it once per
/// frame, performs the game steps other subsystems request and turns the engine's results into events.
/// </summary>
public sealed unsafe partial class SandboxManager : Behaviour, ISandboxHost
{
    public const string StartWithDownloadSceneMessage = "Please Start with DownloadScene!";

    private readonly HostEvents _events = NewEvents();
    private bool m_started;
    private bool m_clientHasFocus;

    /// <summary>The pointer picture away from gizmos; configured in the scene.</summary>
    public Texture2D? m_textureDefaultCursor;

    /// <summary>The pointer picture over a gizmo; configured in the scene.</summary>
    public Texture2D? m_textureCursorHoverObject;

    /// <summary>The registered host, or null before a host woke.</summary>
    public static SandboxManager? instance { get; private set; }

    /// <summary>Key states sent each frame: two ints per key code of the platform's key list.</summary>
    public KeyStateArray keyStateArray { get; private set; } = new([]);

    public HostEvent onNetworkCloseEvent
    {
        get => _events.onNetworkCloseEvent;
        set => _events.onNetworkCloseEvent = value;
    }

    public LoginClientEvent loginClientEvent => _events.loginClientEvent;

    public ServerConfigEvent serverConfigEvent => _events.serverConfigEvent;

    public PlayGameEvent playGameEvent => _events.playGameEvent;

    public PlayGameEvent mainCityEvent => _events.mainCityEvent;

    public SuitListEvent suitListEvent => _events.suitListEvent;

    public UploadAvatarResultEvent uploadAvatarResultEvent => _events.uploadAvatarResultEvent;

    /// <summary>The hub world's game id, which routes play-game results to <see cref="mainCityEvent"/>.</summary>
    public string? mainCityGameID
    {
        get => _events.mainCityGameID;
        set => _events.mainCityGameID = value;
    }

    /// <summary>The scene's main camera (null when none), the edit camera of the UI editor and the snapshots.</summary>
    public Camera? EditCamera => Camera.main;

    /// <summary>The player sandbox was initialised in start and not yet quit.</summary>
    public bool started => m_started;

    /// <summary>Application focus as last reported; sent to the engine every late update.</summary>
    public bool clientHasFocus => m_clientHasFocus;

    /// <summary>The engine's focus request writes the same flag as the platform's focus notices.</summary>
    public void SetFocusInSandbox(bool focus) => m_clientHasFocus = focus;

    /// <summary>The events a host routes the engine's results through; the item box delivered goes to the avatar state.</summary>
    internal static HostEvents NewEvents()
    {
        var events = new HostEvents();
        events.avatarItemsListEvent.AddListener(json => AvatarUtil.PlayerAvatarItemsList = json);
        return events;
    }

    /// <summary>Forwards application pause (true) and resume (false) to the engine.</summary>
    public static void OnGamePause(bool state) => PlainEntries.OnGamePause(state);

    protected override void Awake()
    {
        if (!AssetbundleResMgr.IsDownloadSceneInited)
            Log.Error(StartWithDownloadSceneMessage);
        instance = this;
        SandboxHost.Current = this;
        ResultCallbacks.Receiver = _events;
        keyStateArray = new KeyStateArray(Enum.GetValues<KeyCode>().Select(key => (int)key).ToArray());
        RuntimeValue.UseFolders(Application.installPath, Application.persistentDataPath);
        // The platform reports focus only on change; the state the app woke with is its first report.
        m_clientHasFocus = Application.isFocused;
    }

    protected override void Start()
    {
        Tween.Init();
        DeviceQualityMgr.Instance.setQualityLevel();
        // Set before the engine is asked, so a start that fails half-way is still quit at shut-down.
        m_started = true;
        PlainEntries.initPlayerSandbox(RuntimeValue.StoragePath, DeviceID.getDeviceInfo());
        PlainEntries.setLoginCallback(ResultCallbacks.Login);
        PlainEntries.setServerConfigCallback(ResultCallbacks.ServerConfig);
        PlainEntries.setPlayGameCallback(ResultCallbacks.PlayGame);
    }

    /// <summary>One frame: input, then the engine's update (which calls back into this host), then the debug drawing.</summary>
    protected override void LateUpdate()
    {
        CollectInput();
        PlainEntries.updateSandboxes();
        DrawUtility.instance?.Draw();
    }

    protected override void OnApplicationFocus(bool focused) => m_clientHasFocus = focused;

    /// <summary>
    /// The desktop editor goes first, then the player sandbox is quit when it was started; the callbacks are
    /// withdrawn whatever happened before.
    /// </summary>
    protected override void OnDestroy()
    {
        try
        {
            m_ideManager?.Dispose();
            m_ideManager = null;
            if (m_started)
            {
                PlainEntries.quitPlayerSandbox();
                m_started = false;
            }
        }
        finally
        {
            BindingDelegatesContainer.disposeBindingDelegates();
            if (instance == this)
            {
                instance = null;
                SandboxHost.Current = null;
                ResultCallbacks.Receiver = null;
            }
        }
    }
}
