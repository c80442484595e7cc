/*
 * Drives a sign-in from the server configuration to a signed-in user, and the logout back to the
 * login page. ProcessServerConfig sorts the configuration text; a usable one goes through Accept
 * to OpenLoginPage, which builds m_loginUrl and shows it in the web view. The page answers through
 * OnJsLoginClick, OnLogin passes the user to the engine, and OnLoginCallback completes or undoes
 * the attempt. m_isLogging is set between those last two steps, and m_serverConfig is kept so that
 * OnLogout can reopen the page without a new configuration.
 */
using System.Text.Json.Nodes;
using Client.Host;
using graphQLClient;
using Client.Device;
using Client.Shell.Dialogs;
using Client.Shell.Web;
using Engine;
using Client.Core;

namespace Client.Shell;

public sealed partial class UiLogin
{
    public const string ConnectFailedMessage = "Connect server failed.";

    /// <summary>The engine's server configuration, once the update check has ended; ignored while a game is played.</summary>
    private void ProcessServerConfig(string? config)
    {
        if (mPlayGameStatus == ePlayGameStatus.kInPlayGame)
            return;
        switch (ServerConfigText.Read(config))
        {
            case ServerConfigText.One one:
                try
                {
                    // An exception on the way through Accept, opening the page included, ends in
                    // the same retry dialog as unreadable text; only running out of memory passes
                    // through.
                    Accept(one.config);
                }
                catch (Exception error) when (error is not OutOfMemoryException)
                {
                    Log.Exception(error);
                    ServerConfigFailed("");
                }
                break;
            case ServerConfigText.Choice choice:
                m_serverList = choice.names;
                // With login skipped nobody is there to choose, so the first name is taken; an
                // empty list falls through to the chooser.
                if (Setting.IgnoreLogin && choice.names.Count > 0)
                    HostRequests.chooseServerConfig(choice.names[0]);
                else if (m_chooseServerConfig is not null)
                {
                    m_chooseServerConfig.enterAction = HostRequests.chooseServerConfig;
                    m_chooseServerConfig.show(choice.names);
                }
                break;
            case ServerConfigText.Invalid invalid:
                if (invalid.error == "exception")
                    Log.Error("config =" + LogRedaction.Redact(config));
                ServerConfigFailed(invalid.error);
                break;
        }
    }

    /// <summary>
    /// The error text goes only to the log, while the dialog shows the fixed ConnectFailedMessage.
    /// Its confirm button checks the configuration again and its cancel button quits.
    /// </summary>
    private void ServerConfigFailed(string error)
    {
        Log.Error("Failed get config from server!" + error);
        if (m_serverConfigDialog is null)
            return;
        m_serverConfigDialog.style = PopUpDialog.eStyle.kTwoButton;
        m_serverConfigDialog.sureText = "connect";
        m_serverConfigDialog.cancelText = "Quit";
        m_serverConfigDialog.Show(ConnectFailedMessage, OnRetryCheckServerConfig, Application.Quit);
        m_serverConfigDialog.sceneObject.SetActive(true);
    }

    public void OnRetryCheckServerConfig()
    {
        m_serverConfigDialog?.sceneObject.SetActive(false);
        SandboxManager.instance?.CheckServerConfig();
    }

    private void Accept(ServerConfig config)
    {
        if (config.web is { } web)
        {
            // Must run before playerHubURL is built, because that choice reads the IsGooglePlay
            // flag set here.
            if (!string.IsNullOrEmpty(web.login_google))
            {
                Setting.IsGooglePlay = true;
                config.hubGamesURL = web.domain + web.hub_games;
            }
            // The Google page needs three things at once: Android, IsGooglePlay, and no login by
            // device. Any other mix gives login_play. Domain and path are joined as they are, so
            // the slash between them has to come from the configuration.
            config.playerHubURL = web.domain + (AndroidLibrary.isAndroid && Setting.IsGooglePlay && !Setting.IsLoginByDevice ? web.login_google : web.login_play);
            WebPane.trustedOrigin = OriginOf(web.domain) ?? "";
        }
        var server = config.server!;
        // The cookie is looked up by server address and port, so each server has its own
        // remembered user. If none is found, m_token and m_account keep their present values.
        if (m_isAutoLogin && !string.IsNullOrEmpty(server.ip) && Cookie.Read(server.ip, server.port) is { } cookie)
        {
            m_token = cookie.token;
            m_account = cookie.account;
        }
        // The unescaped address is kept for the cookie, which must be written under the same key
        // it is read with; the configuration gets the escaped form.
        m_serverIp = server.ip ?? "";
        m_serverPort = server.port;
        config.serverIp = LoginQuery.Escape(server.ip);
        config.serverPort = server.port;
        config.serverApi = LoginQuery.Escape(config.apiSvr);
        config.vertion = m_version;
        GraphQuery.s_voiceLoginTokenUrl = config.apiSvr ?? "";
        m_serverConfig = config;
        OpenLoginPage(config);
    }

    private void OpenLoginPage(ServerConfig config)
    {
        // Both a user name and a password are needed. They turn auto-login off and leave token and
        // account out of the query, so a remembered user can't take their place and OnJsLoginClick
        // writes no cookie for this one.
        var commandLine = !string.IsNullOrEmpty(Setting.UserName) && !string.IsNullOrEmpty(Setting.Password);
        if (commandLine)
            m_isAutoLogin = false;
        var query = commandLine ? LoginQuery.For(config, "", "", m_version) : LoginQuery.For(config, m_token, m_account, m_version);
        // The hub's login page comes first; editorLogin is used only when playerHubURL is empty.
        var page = config.playerHubURL.Length > 0 ? config.playerHubURL : config.editorLogin ?? "";
        m_loginUrl = page + "?" + query;
        // Has to be cleared before PostShowWeb, which returns without opening anything while it is
        // set.
        m_waitForServerConfig = false;
        m_chooseServerConfig?.hide();
        PostShowWeb();
        if (commandLine)
            m_webBrowser?.ExcuteJS(eWebStyle.kFull, "accountPWDLogin", Setting.UserName, Setting.Password);
        else if (config.playerHubURL.Length > 0)
            OnAuth();
    }

    /// <summary>Shows the login page full screen, once the update check has ended and a configuration was accepted.</summary>
    public void PostShowWeb()
    {
        if (Setting.IgnoreLogin || m_waitingAppUpdateChecking || m_waitForServerConfig || m_webBrowser is null)
            return;
        SetPortraitOrientation();
        WebFullscreen();
        m_webBrowser.enabled = true;
        m_webBrowser.OpenURL(m_loginUrl, eWebStyle.kFull);
        RegisterFunction();
    }

    /// <summary>The login page failed to load: the error dialog, whose confirm loads it again.</summary>
    private void OnFetchError(string url, string error)
    {
        // The login address carries a query built from the token and account, so it is redacted
        // before it reaches the log.
        Log.Warning("web page failed to load: " + LogRedaction.Redact(url) + " " + error);
        if (m_webErrorDialog is null)
            return;
        m_webErrorDialog.style = PopUpDialog.eStyle.kOneButton;
        m_webErrorDialog.sureText = LocalizationManager.TextOf(LocalizationManager.KEY_NETWORK_RECONNCT);
        m_webErrorDialog.Show(LocalizationManager.TextOf(LocalizationManager.KEY_NETWORK_CLIENT_ERROR), ReloadLoginPage);
        m_webErrorDialog.sceneObject.SetActive(true);
    }

    private void ReloadLoginPage()
    {
        m_webErrorDialog?.sceneObject.SetActive(false);
        PostShowWeb();
    }

    /// <summary>Before the page signs in: the device id for the page (no platform sign-in on the desktop).</summary>
    public void OnAuth()
    {
        SandboxManager.instance?.AddAction(static () => HostRequests.setStatistics("{}"));
        m_webBrowser?.ExcuteJS(eWebStyle.kFull, "deviceID", DeviceID.getDeviceID(), m_isAutoLogin);
    }

    /// <summary>"userLogin": keeps the cookie (with auto-login on) and hands the user to the engine.</summary>
    public void OnJsLoginClick(JsonNode? value)
    {
        if (PageArgument.ConvertJSParam(value) is not JsonObject message)
            return;
        Setting.OnlyPlayer = true;
        var token = PageArgument.Text(message, "token");
        var userId = PageArgument.Text(message, "userId");
        var name = PageArgument.Text(message, "name");
        var account = PageArgument.Text(message, "account");
        if (m_isAutoLogin && m_serverIp.Length > 0)
        {
            // A cookie that can't be written only costs the next automatic sign-in; this one goes
            // on. It is written before the engine has answered.
            try
            {
                Cookie.Write(m_serverIp, m_serverPort, new SignInRecord(token, name, userId, account));
            }
            catch (Exception error) when (error is IOException or UnauthorizedAccessException)
            {
                Log.Warning("write cookie failed. " + error.Message);
            }
        }
        OnLogin(token, userId, account, name, PageArgument.Text(message, "avatarJSON"), PageArgument.WholeNumber(message, "gender"));
        // The full-screen view stays open when the page asks for the avatar step; otherwise it is
        // closed without waiting for the engine, and a refusal opens it again through PostShowWeb.
        if (PageArgument.Flag(message, "setAvatar"))
            OnSettingAvatar();
        else
            DestroyBrowser(eWebStyle.kFull);
    }

    /// <summary>Hands the user to the engine; the signed-in services start when the engine answers 1, once.</summary>
    public void OnLogin(string jwtToken, string userId, string account, string name, string avatar, int gender)
    {
        // A second sign-in is dropped until OnLoginCallback or OnLogout clears m_isLogging.
        if (SandboxManager.instance is null || m_isLogging)
            return;
        // Set before the engine is asked, since OnLoginCallback ignores a result of 1 while it is
        // false.
        m_isLogging = true;
        m_token = jwtToken;
        avatarJsonStr = avatar;
        if (m_serverConfig is { } config)
        {
            config.token = LoginQuery.Escape(jwtToken);
            config.defaultParams = LoginQuery.For(config, jwtToken, "", m_version);
        }
        HostRequests.OnTryLogin(jwtToken, userId, account, name, avatar, gender);
    }

    /// <summary>The engine's answer to a sign-in: 1 signed in, 2 failed (undone, and the login page shown again).</summary>
    public void OnLoginCallback(int result, string? info)
    {
        if (mPlayGameStatus == ePlayGameStatus.kInPlayGame)
            return;
        if (result == 2)
        {
            m_isLogging = false;
            isSignedIn = false;
            GraphQuery.s_userToken = "";
            Log.Warning("The engine refused the sign-in.");
            PostShowWeb();
            return;
        }
        // The first 1 clears m_isLogging, so a repeated 1 stops here and can't start voice,
        // polling or the hub twice. Results other than 1 and 2 leave the attempt open.
        if (result != 1 || !m_isLogging)
            return;
        // Set ahead of the voice, hub and onSignedIn steps, so that code they run already finds
        // the new user's token.
        GraphQuery.s_userToken = m_token;
        m_isLogging = false;
        isSignedIn = true;
        Log.Info("signed in: " + LogRedaction.Redact(info));
        // Buttons, voice login and message polling depend on VoiceInit; the hub login and
        // onSignedIn follow even when it returns false.
        if (VoiceInit())
        {
            m_buttonsRoot?.SetActive(true);
            PerformVoiceLogin(info);
            BeginMessagePolling();
        }
        HubLoginSucceeded();
        onSignedIn?.Invoke();
    }

    /// <summary>"setAutoLogin": keep or drop the cookie from the next sign-in on.</summary>
    public void OnSetAutoLogin(JsonNode? value)
    {
        // Anything but an object with the flag set counts as off. The switch holds for this run
        // even if storing it fails below.
        m_isAutoLogin = PageArgument.ConvertJSParam(value) is JsonObject message && PageArgument.Flag(message, "autoLogin");
        try
        {
            Cookie.WriteAutoLogin(m_isAutoLogin);
        }
        catch (Exception error) when (error is IOException or UnauthorizedAccessException)
        {
            Log.Warning("auto-login switch not kept: " + error.Message);
        }
    }

    /// <summary>"onIgnoreLogin", the guest button and a start without login: a guest start where guests are allowed.</summary>
    public void OnJsIgnoreLoginClick(JsonNode? value)
    {
        if (Setting.EnableGuestLogin)
            m_ignoreLogin = true;
        Setting.OnlyPlayer = true;
    }

    public void OnIngoreLogin() => OnJsIgnoreLoginClick(null);

    /// <summary>Logout ends every session and always drops the cookie, even while a sign-in is under way.</summary>
    public void OnLogout(JsonNode? value)
    {
        // Read before the reset below; afterwards it would be false every time and the voice
        // logout would never be skipped.
        var signInRunning = m_isLogging;
        StopGameStartRoutines();
        StopMessagePolling();
        DeleteCookie();
        m_isLogging = false;
        isSignedIn = false;
        m_token = "";
        m_account = "";
        avatarJsonStr = "";
        GraphQuery.s_userToken = "";
        if (SandboxManager.instance is not null)
            HostRequests.OnLogout();
        // A sign-in under way has not started voice yet: there is nothing to log out of.
        if (!signInRunning)
            VoiceLogout();
        HubLogout();
        m_webBrowser?.DestroyBrowser(eWebStyle.kMainCityWeb);
        // Comes after token and account are emptied, so the new login address doesn't carry the
        // old user. With a command-line user name and password, the page is told to sign in with
        // them again.
        if (m_serverConfig is { } config)
            OpenLoginPage(config);
    }

    /// <summary>The shell menu's logout button: logout, then the login page in portrait.</summary>
    public void OnMenuLogout()
    {
        OnLogout(null);
        OpenBrowser();
    }

    /// <summary>The desktop editor signed out: forget the cookie, unless a sign-in is under way.</summary>
    public void OnIdeLogout()
    {
        // Deleting now could remove the cookie that the running sign-in has just written.
        if (m_isLogging)
            return;
        DeleteCookie();
        m_isLogging = false;
    }

    private void DeleteCookie()
    {
        try
        {
            // A missing file is no error for File.Delete, so logging out twice or without a cookie
            // is harmless.
            File.Delete(CookieFile);
        }
        catch (Exception error) when (error is IOException or UnauthorizedAccessException)
        {
            Log.Warning("cookie not removed: " + error.Message);
        }
    }

    /// <summary>
    /// Keeps scheme, host and any non-default port, and drops path and query. Null, relative or
    /// non-web addresses give null, which Accept turns into an empty origin.
    /// </summary>
    private static string? OriginOf(string? address) =>
        Uri.TryCreate(address, UriKind.Absolute, out var uri) && uri.Scheme is "http" or "https" ? uri.GetLeftPart(UriPartial.Authority) : null;
}
