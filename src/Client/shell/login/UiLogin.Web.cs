using System.Collections;
using System.Diagnostics;
using System.Text.Json.Nodes;
using Client.Shell.Web;
using Engine;
using Client.Core;

namespace Client.Shell;

public sealed partial class UiLogin
{
    /// <summary>Frames counted after a game was joined before the web views close.</summary>
    public const int DELAY_FRAME = 3;

    private readonly Stack<bool[]> m_webStyleStack = new();

    /// <summary>The hub page shows a game's detail page; its "back" returns to the games list.</summary>
    public bool isShowHomeGameDetail { get; private set; }

    public bool delayCloseBrowser { get; private set; }

    public int delayFrames { get; private set; }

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
        web.RegisterFunction("playGame", OnJsNewPlayGame);
        web.RegisterFunction("logout", OnLogout);
        web.RegisterFunction("setAutoLogin", OnSetAutoLogin);
        web.RegisterFunction("showFloatWeb", OnShowFloatWeb);
        web.RegisterFunction("homeGameDetail", OnHomeGameDetail);
        web.RegisterFunction("back", _ => OnWebBack());
        web.RegisterFunction("showAvatar", _ => OnBackToSettingAvatar());
        web.RegisterFunction("showOtherAvatar", OnOpenAvatarOtherPlayer);
        web.RegisterFunction("googleAuth", static _ => Log.Info("googleAuth: platform sign-in is unavailable on the desktop."));
        web.RegisterFunction("showMessage", static _ => { });
        web.RegisterFunction("openExternalUrl", OnOpenExternalUrl);
        web.RegisterFunction("showFriends", OnShowFriends);
        web.RegisterFunction("inviteFriends", OnInviteFriends);
        web.RegisterFunction("reset", OnResetTeamInfo);
        web.RegisterFunction("destroyMessage", OnDestroyMessage);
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

    /// <summary>"homeGameDetail": the detail page of the game the page names, by a string or a number.</summary>
    private void OnHomeGameDetail(JsonNode? value)
    {
        if (PageArgument.ConvertJSParam(value) is JsonObject message && message["id"] is JsonValue id)
            ShowGameDetail(id.ToString());
    }

    /// <summary>The hub page shows the game's detail page; only a plain id becomes part of the address.</summary>
    public void ShowGameDetail(string id)
    {
        if (m_serverConfig is not { } config || !PlayGameRequest.IsPlainId(id))
            return;
        isShowHomeGameDetail = true;
        OpenBrowser(config.hubGamesURL + "/" + Uri.EscapeDataString(id) + "?" + config.defaultParams, eWebStyle.kMainCityWeb);
        RegisterFunction();
    }

    /// <summary>"back": from a game's detail page to the hub games page; elsewhere nothing.</summary>
    public void OnWebBack()
    {
        if (!isShowHomeGameDetail || m_serverConfig is not { } config)
            return;
        isShowHomeGameDetail = false;
        OpenBrowser(config.hubGamesURL + "?" + config.defaultParams, eWebStyle.kMainCityWeb);
    }

    /// <summary>Closes the web views with a landscape turn on the fourth frame from now, once the joined game shows.</summary>
    private void CloseBrowserAfterFrames()
    {
        delayCloseBrowser = true;
        delayFrames = 0;
    }

    private void CountDownDelayedClose()
    {
        if (!delayCloseBrowser || ++delayFrames <= DELAY_FRAME)
            return;
        delayCloseBrowser = false;
        delayFrames = 0;
        CloseBrowser(true);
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
        RefreshAvatarIfDirty(style);
        RegisterDebugOutput();
    }

    public void ShowBrowser(string url, eWebStyle style)
    {
        ArrangeFor(style);
        if (m_webBrowser is null)
            return;
        m_webBackground?.SetActive(false);
        m_webBrowser.ShowBrowser(url, style);
        RefreshAvatarIfDirty(style);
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

    /// <summary>
    /// Hides every web view for good: what a panel or dialog saved away before is forgotten too, so its restore does
    /// not bring the hub's page back over the game the player has entered since.
    /// </summary>
    public void CloseBrowser(bool landscape)
    {
        m_webStyleStack.Clear();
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
