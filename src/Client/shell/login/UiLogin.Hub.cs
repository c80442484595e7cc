using System.Collections;
using System.Numerics;
using System.Text.Json.Nodes;
using Client.Host;
using Client.Platform;
using Engine;
using Client.Avatar;
using Client.Chat;
using Client.Core;
using Client.Shell.Hub;
using Client.Shell.Web;
using Client.Platform.Social;
using static Client.Platform.Social.MessageManager;

namespace Client.Shell;

public sealed partial class UiLogin : IHubShell, IVoiceShell, IInvitationShell
{
    /// <summary>Where the shell's menu buttons sit in the hub, where the friends button shows beside them.</summary>
    public static readonly Vector2 MainCityButtonsPosition = new(297, -2);

    /// <summary>Where they sit in a match, closer to the corner since the friends button is hidden.</summary>
    public static readonly Vector2 MatchButtonsPosition = new(152, -2);

    public const float AvatarItemsWaitSeconds = 0.3f;

    /// <summary>The signed-in player as shown to others; its id and name are set at the voice login.</summary>
    public DisplayUserInfo UserInfo { get; } = new();

    /// <summary>Where the player is, kept by the message polling, which sends only in the hub and in a match.</summary>
    public eGameState CurrentGameState
    {
        get => Messages.CurrentState;
        private set => Messages.CurrentState = value;
    }

    /// <summary>The hub was joined: the hub's voice channel, the hub's menu layout, and the avatar item box when the engine has not sent it yet.</summary>
    public void OnJoinMainCity()
    {
        VoiceJoinMainCity();
        CurrentGameState = eGameState.kInMainCity;
        SetMenuButtonLayout(CurrentGameState);
        if (string.IsNullOrEmpty(AvatarUtil.PlayerAvatarItemsList))
            StartRoutine(AskForAvatarItemsAfterWaits());
    }

    /// <summary>The friends button shows in the hub only; the other buttons close up when it hides. Other states keep the layout.</summary>
    public void SetMenuButtonLayout(eGameState state)
    {
        switch (state)
        {
            case eGameState.kInMainCity:
                LayOutMenuButtons(friendsShown: true, MainCityButtonsPosition);
                break;
            case eGameState.kInMatch:
                LayOutMenuButtons(friendsShown: false, MatchButtonsPosition);
                break;
        }
    }

    /// <summary>The voice login failed: a dialog whose confirm logs in to voice again; cancel leaves voice off.</summary>
    public void HandleVoiceLoginError(Exception? error)
    {
        Log.Warning("voice login failed: " + error?.Message);
        ShowNetworkCloseDialog(
            LocalizationManager.TextOf(LocalizationManager.KEY_VOICE_LOGIN),
            LocalizationManager.TextOf(LocalizationManager.KEY_NETWORK_RECONNCT),
            VoiceReLogin,
            null);
    }

    /// <summary>The engine's login result names the player: kept in the user record, and the voice login starts under that name.</summary>
    private void PerformVoiceLogin(string? info)
    {
        if (VoicePlayerInfo.Read(info) is not { } player)
        {
            Log.Error("The engine's login result info is unreadable; no voice login: " + LogRedaction.Redact(info));
            return;
        }
        UserInfo.playerId = player.playerId;
        UserInfo.displayName = player.playerName;
        VoiceLogin(UserInfo.displayName);
    }

    private void LayOutMenuButtons(bool friendsShown, Vector2 position)
    {
        m_showFriedsButtonObj?.SetActive(friendsShown);
        if (m_buttonsRoot?.GetComponent<RectTransform>() is { } root)
            root.anchoredPosition = position;
    }

    // The engine answers into the avatar item box; the waits give the hub's own start-up requests the first turn.
    private static IEnumerator AskForAvatarItemsAfterWaits()
    {
        for (var wait = 0; wait < 3; wait++)
            yield return new WaitSeconds(AvatarItemsWaitSeconds);
        if (SandboxManager.instance is not null)
            HostRequests.CallGetAvatarItemsListFromServer();
    }

    // The avatar editors are not in this build: the one call into them below says so in the log and skips. Voice
    // and text chat run through the scene's voice chat manager; a scene without the chat says so once per call and
    // skips it.

    /// <summary>The scene's voice chat manager (set when the chat is built into the scene), or none.</summary>
    public VoiceManager? m_voiceManager { get; set; }

    VoicePlace IVoiceShell.CurrentPlace => (VoicePlace)CurrentGameState;

    string IVoiceShell.Localized(string key) => LocalizationManager.TextOf(key);

    private VoiceManager? Voice(string call)
    {
        if (m_voiceManager is { } voice)
            return voice;
        Log.Info("VoiceManager." + call + ": there is no voice chat in this scene.");
        return null;
    }

    private bool VoiceInit() => Voice(nameof(VoiceManager.Init))?.Init() ?? true;

    private void VoiceLogin(string displayName) => Voice(nameof(VoiceManager.PerformLogin))?.PerformLogin(displayName);

    // The reconnect button of the voice-login failure dialog: a dialog's button reports what failed and goes on.
    private void VoiceReLogin() =>
        VoiceCarryingOn(nameof(VoiceManager.PerformNetworkErrorReLogin), static voice => voice.PerformNetworkErrorReLogin(), "The voice login cannot start again: ");

    private void VoiceJoinMainCity() => Voice(nameof(VoiceManager.PerformJoinMainCity))?.PerformJoinMainCity();

    private void VoiceJoinMatch() => Voice(nameof(VoiceManager.PerformJoinMatch))?.PerformJoinMatch();

    // Quitting a game goes on whatever the voice side makes of it.
    private void VoiceLeaveMatch() =>
        VoiceCarryingOn(nameof(VoiceManager.PerformLeaveMatch), static voice => voice.PerformLeaveMatch(), "Leaving the game's voice channel failed: ");

    private void VoiceCarryingOn(string call, Action<VoiceManager> action, string failure)
    {
        if (Voice(call) is not { } voice)
            return;
        try
        {
            action(voice);
        }
        catch (Exception error)
        {
            Log.Warning(failure + error);
        }
    }

    private void VoiceLogout() => Voice(nameof(VoiceManager.PerformLogout))?.PerformLogout();

    private MessageManager? _ownMessages;

    /// <summary>
    /// The scene's message manager; a scene built without the invitations gets a bare one here, which keeps where
    /// the player is and polls nothing.
    /// </summary>
    private MessageManager Messages
    {
        get
        {
            if (MessageManager.Instance is { } messages)
                return messages;
            _ownMessages ??= sceneObject.AddComponent<MessageManager>();
            _ownMessages.m_shell ??= this;
            return _ownMessages;
        }
    }

    private static void TeamLeaveGame() => MessageManager.Instance?.m_teamInfoUpdateMessage?.OnLeaveGame();

    // Each sign-in starts the polling from the initial state, replacing the loops of an earlier sign-in.
    private void BeginMessagePolling() => Messages.BeginRequest();

    // Nothing is asked for a player who signed out.
    private static void StopMessagePolling() => MessageManager.Instance?.StopRequest();

    /// <summary>The page's "destroyMessage": it removes a shown invitation or the error notice.</summary>
    public static void OnDestroyMessage(JsonNode? value) => MessageManager.Instance?.OnDestroyMessage(PageArgument.ConvertJSParam(value));

    /// <summary>The page's "reset": the team poll asks again from no team.</summary>
    public static void OnResetTeamInfo(JsonNode? value) => MessageManager.Instance?.m_teamInfoUpdateMessage?.ResetVersion();

    /// <summary>A page-pushed banner's background was tapped: the hub page takes the invitation.</summary>
    public void OnInviteBgImageClicked(JsonNode? invitation) => m_webBrowser?.ExcuteJS(eWebStyle.kMainCityWeb, "clickMessage", invitation?.DeepClone());

    /// <summary>A page-pushed banner was closed: the hub page takes the invitation.</summary>
    public void OnInviteClosed(JsonNode? invitation) => m_webBrowser?.ExcuteJS(eWebStyle.kMainCityWeb, "closeMessage", invitation?.DeepClone());

    /// <summary>The hub menu's avatar button: the avatar editor over the hub, in portrait, with the player's outfits; the action runs when it closes.</summary>
    public void OpenAvatarSettingInMainCity(Action closeAction)
    {
        ArgumentNullException.ThrowIfNull(closeAction);
        if (m_isSettingAvatar)
            return;
        avatarCloseAction = closeAction;
        m_isSettingAvatar = true;
        OnAvatarEditorOpenStr(avatarJsonStr, Client.Avatar.Editor.AvatarMainUIBase.eAvatarMode.kSetting);
        HideBrowser(eWebStyle.kMainCityWeb, setOrientation: false);
        SetPortraitOrientation();
    }

    void IHubShell.OnLogout() => OnLogout(null);

    /// <summary>The hub world of the scene; a scene without one (a start without the hub) skips the call, saying which.</summary>
    private static MainCityManager? Hub(string call)
    {
        if (MainCityManager.Instance is { } hub)
            return hub;
        Log.Warning("MainCityManager." + call + ": there is no hub world in this scene.");
        return null;
    }

    /// <summary>Enters the hub: after sign-in, after a game and from the rejoin and network dialogs.</summary>
    private static void StartMainCity() => Hub(nameof(MainCityManager.StartMainCity))?.StartMainCity();

    private static void HubLogout() => Hub(nameof(MainCityManager.OnLogout))?.OnLogout();

    private static void HubLoginSucceeded() => Hub(nameof(MainCityManager.OnLoginSuccess))?.OnLoginSuccess();
}
