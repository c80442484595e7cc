using Client.Host;
using Engine;

namespace Client.Chat;

/// <summary>
/// The chat console on the chat root: every new chat line of the log becomes a bubble in the console window and a
/// short-lived line of the lobby overlay; the input field keeps emoji out and sends through the voice chat manager's
/// team text, on the send button or Enter. Sender nicknames and icons come from the platform into the voice chat manager's cache.
/// </summary>
public sealed partial class ConsoleController : Behaviour
{
    public SceneObject? m_consoleObject;
    public VoiceManager? m_voiceManager;
    public Transform? m_bgRoot;
    public ChattingItem[] m_chattingItems = [];
    public List<ChattingItem> m_chattingItemPool = [];
    public Text? m_outText;
    public InputField? m_inField;
    public CommandProcessor? m_console;
    public int m_maxLogNums = 7;
    public Transform? m_chatContentRoot;
    public SceneObject? m_owingChattingItemPrefab;
    public SceneObject? m_otherChattingItemPrefab;
    public Scrollbar? m_contentScrollbar;
    public SceneObject? m_ChattingScrollViewObject;
    public List<string> m_patterns = [];

    /// <summary>The widest a bubble or a lobby line may be, as a share of the bubble list's width.</summary>
    public const float WidthShare = 0.6f;

    private IVoiceShell? _shell;

    protected override void Start()
    {
        m_console = GetComponent<CommandProcessor>();
        m_chattingItemPool.Clear();
        VoiceLogManager.LogChanged += onLogChanged;
        UpdateLog(VoiceLogManager.Log);
        ChattingItem.s_lifeFinishHandler += OnLifeFinished;
        m_patterns.AddRange(EmojiPatterns);
        if (m_inField is { } field)
        {
            field.onEndEdit.AddListener(FilterInput);
            field.onValueChanged.AddListener(FilterInput);
            field.onSubmit.AddListener(_ => SubmitText());
        }
        _shell = Voice.m_shell;
        if (_shell is not null)
            _shell.NetWorkCloseEvent += OnNetworkClosed;
    }

    protected override void OnDisable()
    {
        PreventGuiPenetrate(false);
        if (Objects.IsAlive(m_consoleObject))
            m_consoleObject!.SetActive(false);
    }

    protected override void OnDestroy()
    {
        EndEditing();
        VoiceLogManager.LogChanged -= onLogChanged;
        ChattingItem.s_lifeFinishHandler -= OnLifeFinished;
        if (_shell is not null)
            _shell.NetWorkCloseEvent -= OnNetworkClosed;
    }

    /// <summary>The chat log's event: the log is handed over after every appended line.</summary>
    public void onLogChanged(string[] log)
    {
        // The line's writer goes on whatever the console makes of it.
        try
        {
            UpdateLog(log);
        }
        catch (Exception exception)
        {
            Log.Exception(exception);
        }
    }

    /// <summary>Shows the newest line: a chat line as a bubble and a lobby line, any other line as a lobby line without sender.</summary>
    public void UpdateLog(string[]? log)
    {
        if (log is not { Length: > 0 })
        {
            if (m_outText is not null)
                m_outText.text = "";
            return;
        }
        var line = log[^1];
        if (!ChatText.TrySplit(line, out var name, out var message))
        {
            ShowSystemLobbyContent(line);
            return;
        }
        ShowGameChattingConent(name, message);
        ShowLobbyChattingContent(name, message);
    }

    /// <summary>Empties the console: the bubbles (and their places in the pending lists), the lobby lines and the input.</summary>
    public void ClearGameChattingItems()
    {
        EndEditing();
        m_inField?.SetTextWithoutNotify("");
        m_consoleObject?.SetActive(false);
        m_bgRoot?.sceneObject.SetActive(false);
        m_chattingItemPool.Clear();
        DisableBgContent();
        PreventGuiPenetrate(false);
        DestroyBubbles();
    }

    /// <summary>Hides every child of the lobby root.</summary>
    public void DisableBgContent()
    {
        if (m_bgRoot is not { } root)
            return;
        for (var i = 0; i < root.childCount; i++)
            root.GetChild(i).sceneObject.SetActive(false);
    }

    private void OnNetworkClosed()
    {
        try
        {
            var voice = Voice;
            voice.GameServerInst.CurrentState = GameServer.eGameState.kError;
            m_consoleObject?.SetActive(false);
            voice.PerformLogout();
        }
        catch (Exception exception)
        {
            Log.Exception(exception);
        }
    }

    /// <summary>Takes the focus from the input field, which ends its editing; the field stays in the window.</summary>
    private void EndEditing()
    {
        if (m_inField is { } field && Objects.IsAlive(field.sceneObject) && EventSystem.currentSelectedGameObject == field.sceneObject)
            EventSystem.SetSelectedGameObject(null);
    }

    private VoiceManager Voice => m_voiceManager ?? throw new InvalidOperationException("The chat console has no VoiceManager.");

    private static void PreventGuiPenetrate(bool prevent)
    {
        if (SandboxManager.instance is { } host)
            host.m_bPreventGuiPenetrate = prevent;
    }

    /// <summary>The widest a bubble or lobby line may be now.</summary>
    private float WidthLimit =>
        WidthShare * (m_ChattingScrollViewObject?.GetComponent<RectTransform>()?.rect.width
                      ?? throw new InvalidOperationException("The chat console has no bubble list to measure."));

    private static void Rebuild(Transform? root)
    {
        if (root?.sceneObject.GetComponent<RectTransform>() is { } shape)
            LayoutRebuilder.ForceRebuildLayoutImmediate(shape);
    }
}
