using System.Numerics;
using System.Text.Json.Nodes;
using Engine;

namespace Client.Shell.Web;

/// <summary>What the login shell asks of a web view.</summary>
public interface IBrowser
{
    void OpenURL(string url, eWebStyle style);
    void CloseBrowser();
    void LoadHTML(string html);
    void RegisterFunction(string name, Action<JsonNode?>? handler);
    void ExcuteJS(eWebStyle style, string name, params JsonNode?[] arguments);
}

/// <summary>
/// The app's web views as the login shell drives them: which of the four is shown, hidden or closed, the
/// shell's own frame laid out beside or under a view, and each page message routed to the app function
/// registered under its name ("name,json").
/// </summary>
public sealed class WebBrowser : Behaviour, IBrowser
{
    public enum eWebState
    {
        kClose = 0,
        kActive = 1,
        kHide = 2,
    }

    private readonly Dictionary<string, Action<JsonNode?>?> m_inAppJSCallback = [];
    private readonly eWebState[] m_webState = new eWebState[(int)eWebStyle.kNumber];
    private Image? m_image;
    private Action<string>? m_debugAction;
    private static bool m_debug;

    /// <summary>Set in the scene; made inactive at start.</summary>
    public SceneObject? m_browserObject { get; set; }

    /// <summary>Set in the scene: where the views' notices arrive.</summary>
    public WebPaneBridge? m_webPaneBridge { get; set; }

    public static bool isDebug
    {
        get => m_debug;
        set => m_debug = value;
    }

    protected override void Awake() => m_image = GetComponent<Image>();

    protected override void Start()
    {
        m_browserObject?.SetActive(false);
        if (m_webPaneBridge is not null)
            m_webPaneBridge.onJSCallback += OnPageMessage;
    }

    protected override void OnDestroy()
    {
        if (m_webPaneBridge is not null)
            m_webPaneBridge.onJSCallback -= OnPageMessage;
    }

    public static void SetResourcePath(string path) => WebPane.SetResourcePath(path);

    public bool isWebActive(eWebStyle style) => m_webState[(int)style] == eWebState.kActive;

    public void OpenURL(string url, eWebStyle style)
    {
        m_webState[(int)style] = eWebState.kActive;
        WebPane.OpenURL(url, style);
    }

    /// <summary>An empty address shows the page the view already holds.</summary>
    public void ShowBrowser(string url, eWebStyle style)
    {
        m_webState[(int)style] = eWebState.kActive;
        WebPane.ShowURL(url, style);
    }

    public void HideBrowser(eWebStyle style)
    {
        m_webState[(int)style] = eWebState.kHide;
        WebPane.HideBrowser(style);
        DisableImage();
    }

    public void HideBrowser()
    {
        Array.Fill(m_webState, eWebState.kHide);
        WebPane.HideBrowser();
        DisableImage();
    }

    /// <summary>Closes one view; the others count as hidden.</summary>
    public void CloseBroser(eWebStyle style)
    {
        Array.Fill(m_webState, eWebState.kHide);
        m_webState[(int)style] = eWebState.kClose;
        WebPane.CloseBrowser(style);
        DisableImage();
    }

    /// <summary>Marks every view closed without asking the views anything.</summary>
    public void CloseBrowser()
    {
        Array.Fill(m_webState, eWebState.kClose);
        DisableImage();
    }

    public void DestroyBrowser(eWebStyle style)
    {
        m_webState[(int)style] = eWebState.kClose;
        WebPane.DestroyBrowser(style);
        DisableImage();
    }

    public void DestroyBrowser()
    {
        Array.Fill(m_webState, eWebState.kClose);
        WebPane.DestroyBrowser();
        DisableImage();
    }

    public void CollapseFloatWeb() => WebPane.CollapseFloatWeb();

    public void ExpandFloatWeb() => WebPane.ExpandFloatWeb();

    public void SetHalfLayout(SceneObject? frame, eWebStyle style)
    {
        PinRightHalf(frame);
        WebPane.SetHalfLayout(style);
    }

    public void SetFullLayout(SceneObject? frame, eWebStyle style)
    {
        FullScreen(frame);
        WebPane.SetFullLayout(style);
    }

    public void PinRightHalf(SceneObject? frame) => ChangeLayout(frame, new Vector2(0.5f, 0), new Vector2(1, 1));

    public void PinLeftHalf(SceneObject? frame) => ChangeLayout(frame, new Vector2(0, 0), new Vector2(0.5f, 1));

    public void FullScreen(SceneObject? frame) => ChangeLayout(frame, new Vector2(0, 0), new Vector2(1, 1));

    /// <summary>Sets the frame's anchors, normalised to its parent; a frame without a rectangle gets one.</summary>
    public static void ChangeLayout(SceneObject? frame, Vector2 anchorMin, Vector2 anchorMax)
    {
        if (frame is null)
            return;
        var rect = frame.GetComponent<RectTransform>() ?? frame.AddComponent<RectTransform>();
        rect.anchorMin = anchorMin;
        rect.anchorMax = anchorMax;
    }

    public void RegisterFunction(string name, Action<JsonNode?>? handler) => m_inAppJSCallback[name] = handler;

    public void RegisterDebugJSCallback(Action<string>? handler) => m_debugAction = handler;

    /// <summary>Calls the page function now when a page has loaded, else once one has.</summary>
    public void ExcuteJS(eWebStyle style, string name, params JsonNode?[] arguments) =>
        m_webPaneBridge?.CallFunction(style, name, arguments);

    public void WhenLoaded(Action action) => m_webPaneBridge?.WhenLoaded(action);

    public void OnBrowserClosedWithError(Action<JsonNode?> handler, int webID) => m_webPaneBridge?.OnClosedWithError(handler, webID);

    public void LoadHTML(string html) => WebPane.LoadHTML(html);

    // The login shell calls these; the views need none of them, so they keep nothing.
    public void WhenReady(Action action) { }

    public void OnFetchError(Action<string> handler) { }

    public void Reload(bool force) { }

    public void CreateWebObject() { }

    public void DestroyWebObject() { }

    /// <summary>A page message: the function's name, a comma, then its argument as JSON (absent without a comma).</summary>
    public void OnPageMessage(string message)
    {
        var comma = message.IndexOf(',');
        var name = comma < 0 ? message : message[..comma];
        if (name.Length == 0)
        {
            Log.Warning("Web JS callback, null message.");
            return;
        }
        if (!m_inAppJSCallback.TryGetValue(name, out var handler))
        {
            Log.Warning("Web JS callback, not find receiver for message=" + name);
            return;
        }
        if (handler is null)
            return;
        try
        {
            handler(comma < 0 ? null : JsonNode.Parse(message[(comma + 1)..]));
        }
        catch (Exception)
        {
            if (m_debug)
                m_debugAction?.Invoke("format error: message=" + LogRedaction.Redact(message));
        }
    }

    private void DisableImage()
    {
        if (m_image is not null)
            m_image.enabled = false;
    }
}
