using System.Collections;
using System.Diagnostics;
using System.Text.Json.Nodes;
using Client.Shell.Web;
using Engine;
using Client.Core;

namespace Client.Shell;

public sealed partial class UiLogin
{
    private readonly Stack<bool[]> m_webStyleStack = new();

    /// <summary>Opens an address outside the app; only http and https addresses are handed to the system.</summary>
    public static Action<string> openExternal { get; set; } = static url =>
        Process.Start(new ProcessStartInfo("xdg-open") { ArgumentList = { url }, UseShellExecute = false })?.Dispose();

    public int webStyleStackDepth => m_webStyleStack.Count;

    /// <summary>Registers the page functions on the web view; registering again replaces what was kept under a name.</summary>
    public void RegisterFunction()
    {
        if (m_webBrowser is not { } web)
            return;
        web.RegisterFunction("userLogin", OnJsLoginClick);
        web.RegisterFunction("onIgnoreLogin", OnJsIgnoreLoginClick);
        web.RegisterFunction("playGame", OnJsPlayGame);
        web.RegisterFunction("logout", OnLogout);
        web.RegisterFunction("setAutoLogin", OnSetAutoLogin);
        web.RegisterFunction("showFloatWeb", OnShowFloatWeb);
        web.RegisterFunction("homeGameDetail", OnHomeGameDetail);
        web.RegisterFunction("back", static _ => Log.Info("back: no game detail page is kept in this build."));
        web.RegisterFunction("showAvatar", static _ => Log.Info("showAvatar: the avatar editors are not part of this build."));
        web.RegisterFunction("showOtherAvatar", static _ => Log.Info("showOtherAvatar: the avatar editors are not part of this build."));
        web.RegisterFunction("googleAuth", static _ => Log.Info("googleAuth: platform sign-in is unavailable on the desktop."));
        web.RegisterFunction("showMessage", static _ => { });
        web.RegisterFunction("openExternalUrl", OnOpenExternalUrl);
        web.RegisterFunction("showFriends", static _ => Log.Info("showFriends: the friends panel is not part of this build."));
        web.RegisterFunction("inviteFriends", static _ => Log.Info("inviteFriends: the invite-friends panel is not part of this build."));
        web.RegisterFunction("reset", static value => PageArgument.ConvertJSParam(value));
        web.RegisterFunction("destroyMessage", static _ => Log.Info("destroyMessage: no invitation banners in this build."));
    }

    /// <summary>The names the page may call, in the order they are registered.</summary>
    public static readonly string[] PageFunctions =
    [
        "userLogin", "onIgnoreLogin", "playGame", "logout", "setAutoLogin", "showFloatWeb", "homeGameDetail", "back", "showAvatar",
        "showOtherAvatar", "googleAuth", "showMessage", "openExternalUrl", "showFriends", "inviteFriends", "reset", "destroyMessage",
    ];

    public static bool IsExternalAddress(string? url) =>
        Uri.TryCreate(url, UriKind.Absolute, out var uri) && uri.Scheme is "http" or "https" && uri.Host.Length > 0;

    private static void OnOpenExternalUrl(JsonNode? value)
    {
        if (PageArgument.ConvertJSParam(value) is not JsonValue text || !text.TryGetValue<string>(out var url))
            return;
        if (IsExternalAddress(url))
            openExternal(url);
        else
            Log.Warning("openExternalUrl refused an address that is not http or https.");
    }

    /// <summary>"playGame": the game and room must be objects whose ids are short plain texts; the start itself comes with the play-game flow.</summary>
    private void OnJsPlayGame(JsonNode? value)
    {
        if (PlayGameRequest.Read(PageArgument.ConvertJSParam(value)) is not { } request)
        {
            Log.Warning("playGame: invalid game or room.");
            m_webBrowser?.ExcuteJS(eWebStyle.kMainCityWeb, "gameStatus", (int)PlayGameRequest.InvalidGameStatus, 0);
            return;
        }
        Log.Info("playGame: " + request.gameInfo!.gameID + " room " + request.roomInfo!.roomID);
    }

    /// <summary>"showFloatWeb": where the configuration offers it, the login page goes, the screen turns to landscape and the hub starts two frames later.</summary>
    private void OnShowFloatWeb(JsonNode? value)
    {
        if (!Setting.IsGooglePlay)
            return;
        if (PageArgument.ConvertJSParam(value) is JsonObject message)
        {
            if (avatarJsonStr.Length == 0)
                avatarJsonStr = PageArgument.Text(message, "avatarJSON");
            if (PageArgument.Text(message, "name") is { Length: > 0 } name)
                HostRequests.OnSetNickname(name);
        }
        DestroyBrowser(eWebStyle.kFull);
        SetLandscapeOrientation();
        StartRoutine(StartMainCityAfterTwoFrames());
    }

    private static IEnumerator StartMainCityAfterTwoFrames()
    {
        yield return null;
        yield return null;
        StartMainCity();
    }

    /// <summary>The hub world's own request flow is not in this build: the hub the session joined at start stays, and its page opens from the hub's menu.</summary>
    private static void StartMainCity() => Log.Info("StartMainCity: the hub world's request flow is not part of this build; the joined hub stays.");

    private void OnHomeGameDetail(JsonNode? value)
    {
        if (PageArgument.ConvertJSParam(value) is not JsonObject message || m_serverConfig is not { } config)
            return;
        var id = message["id"] is JsonValue idValue ? idValue.ToString() : "";
        if (id.Length == 0 || !PlayGameRequest.IsPlainId(id))
            return;
        OpenBrowser(config.hubGamesURL + "/" + Uri.EscapeDataString(id) + "?" + config.defaultParams, eWebStyle.kMainCityWeb);
        RegisterFunction();
    }

    public void WebFullscreen() => m_webBrowser?.SetFullLayout(sceneObject, eWebStyle.kMainCityWeb);

    public void WebHalf() => m_webBrowser?.SetHalfLayout(sceneObject, eWebStyle.kMainCityWeb);

    /// <summary>The login page again, as the view holds it, in portrait.</summary>
    public void OpenBrowser()
    {
        SetPortraitOrientation();
        m_webBackground?.SetActive(false);
        m_webFront?.SetActive(false);
        m_webBrowser?.ShowBrowser("", eWebStyle.kFull);
        RegisterDebugOutput();
    }

    public void OpenBrowser(string url, eWebStyle style)
    {
        ArrangeFor(style);
        m_webBackground?.SetActive(false);
        m_webFront?.SetActive(false);
        m_webBrowser?.OpenURL(url, style);
        RegisterDebugOutput();
    }

    public void ShowBrowser(string url, eWebStyle style)
    {
        ArrangeFor(style);
        if (m_webBrowser is null)
            return;
        m_webBackground?.SetActive(false);
        m_webBrowser.ShowBrowser(url, style);
        RegisterFunction();
    }

    public void HideBrowser(eWebStyle style, bool setOrientation)
    {
        if (style == eWebStyle.kMainCityWeb)
        {
            if (setOrientation)
                SetLandscapeOrientation();
            m_webTouchOutside?.SetActive(false);
        }
        m_webBrowser?.HideBrowser(style);
    }

    public void DestroyBrowser(eWebStyle style)
    {
        if (style == eWebStyle.kMainCityWeb)
        {
            SetLandscapeOrientation();
            m_webTouchOutside?.SetActive(false);
        }
        m_webBrowser?.DestroyBrowser(style);
    }

    public void CloseBrowser(bool landscape)
    {
        if (landscape)
            SetLandscapeOrientation();
        m_webTouchOutside?.SetActive(false);
        m_webBackground?.SetActive(false);
        m_webFront?.SetActive(false);
        m_webBrowser?.HideBrowser();
    }

    /// <summary>Hides every visible web view and remembers which were visible.</summary>
    public void SaveWebBrowserVisibility()
    {
        var visible = new bool[(int)eWebStyle.kNumber];
        for (var style = 0; style < visible.Length; style++)
        {
            if (m_webBrowser?.isWebActive((eWebStyle)style) != true)
                continue;
            visible[style] = true;
            HideBrowser((eWebStyle)style, setOrientation: false);
        }
        m_webStyleStack.Push(visible);
    }

    /// <summary>Shows again the web views the last save hid; nothing when nothing was saved.</summary>
    public void RestoreWebBrowserVisibility()
    {
        if (!m_webStyleStack.TryPop(out var visible) || m_webBrowser is null)
            return;
        for (var style = 0; style < visible.Length; style++)
        {
            if (!visible[style])
                continue;
            if ((eWebStyle)style == eWebStyle.kMainCityWeb)
                m_webTouchOutside?.SetActive(true);
            m_webBrowser.ShowBrowser("", (eWebStyle)style);
        }
    }

    /// <summary>The hub's games page: hidden with a landscape turn when shown, else shown.</summary>
    public void ToggleMainCityWeb() => MainCityWebActive(m_webBrowser?.isWebActive(eWebStyle.kMainCityWeb) != true);

    public void MainCityWebActive(bool active)
    {
        if (!active)
            HideBrowser(eWebStyle.kMainCityWeb, setOrientation: true);
        else if (m_serverConfig is { } config)
            ShowBrowser(config.hubGamesURL + "?" + config.defaultParams, eWebStyle.kMainCityWeb);
    }

    private void ArrangeFor(eWebStyle style)
    {
        if (style != eWebStyle.kMainCityWeb)
        {
            SetPortraitOrientation();
            return;
        }
        m_webTouchOutside?.SetActive(true);
        SetLandscapeHalfPortraitFullWeb();
    }
}
