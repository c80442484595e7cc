using System.Collections;
using System.Numerics;
using Client.Avatar.Editor;
using Client.Core;
using Client.Shell.Web;
using Engine;

namespace Client.Shell;

/// <summary>First-login avatar creation over the login page: opened for a player the page reports without an avatar.</summary>
public sealed partial class UiLogin : IAvatarSignUpShell
{
    /// <summary>The first-login window is laid out for a portrait canvas of this size.</summary>
    public static readonly Vector2 AvatarSignUpResolution = new(1080, 1920);

    /// <summary>Seconds after the first-login window closed before the login page is told to refresh the profile.</summary>
    public const float RefreshProfileDelay = 0.5f;

    private AvatarNewLogin? m_avatarSignUpUI;

    /// <summary>The first-login window while it is open.</summary>
    public AvatarNewLogin? avatarSignUpUI => m_avatarSignUpUI;

    /// <summary>"userLogin" with setAvatar: the first-login window over closed web views, unless an avatar view is open.</summary>
    public void OnSettingAvatar()
    {
        if (m_isSettingAvatar)
            return;
        m_isSettingAvatar = true;
        OnAvatarSignUpOpen();
        CloseBrowser(false);
    }

    /// <summary>"showAvatar": the first-login window where the platform offers it, and the login page hidden.</summary>
    public void OnBackToSettingAvatar()
    {
        if (!m_isSettingAvatar)
            m_isSettingAvatar = true;
        if (Setting.IsGooglePlay)
            OnAvatarSignUpOpen();
        m_webBrowser?.HideBrowser(eWebStyle.kFull);
    }

    /// <summary>Makes the first-login window under the avatar canvas, once while none exists.</summary>
    public void OnAvatarSignUpOpen()
    {
        if (Objects.IsAlive(m_avatarSignUpUI))
            return;
        var root = m_avatarEditorRoot ?? throw new InvalidOperationException("The login shell has no avatar canvas (m_avatarEditorRoot) for the first-login window.");
        if (m_avatarEditorScaler is { } scaler)
        {
            scaler.referenceResolution = AvatarSignUpResolution;
            // The first-login screen is one portrait page: matching its height keeps all of it, Next included, in view.
            scaler.screenMatchMode = CanvasScaler.ScreenMatchMode.MatchWidthOrHeight;
            scaler.matchWidthOrHeight = 1;
        }
        var node = BuiltinResources.Load<SceneObject>(AvatarNewLogin.TemplatePath)
            ?? throw new InvalidOperationException($"The first-login window's template \"{AvatarNewLogin.TemplatePath}\" is not registered.");
        PlaceAvatarView(node, root);
        var window = node.GetComponent<AvatarNewLogin>()
            ?? throw new InvalidOperationException($"The template \"{AvatarNewLogin.TemplatePath}\" carries no AvatarNewLogin.");
        AvatarSignUpShell.Current = this;
        window.onAvatarBackEvent.AddListener(OnAvatarBackFromChracterCreate);
        m_avatarSignUpUI = window;
        node.SetActive(true);
    }

    /// <summary>The new avatar was uploaded: the window goes, the login page comes back and refreshes the profile shortly after.</summary>
    public void OnAvatarBackFromChracterCreate(bool changed, string json)
    {
        if (!m_isSettingAvatar)
            return;
        m_isSettingAvatar = false;
        avatarJsonStr = json;
        DestroyAvatar();
        ShowBrowser("", eWebStyle.kFull);
        StartRoutine(RefreshProfileAfterDelay());
    }

    private IEnumerator RefreshProfileAfterDelay()
    {
        yield return new WaitSeconds(RefreshProfileDelay);
        m_webBrowser?.ExcuteJS(eWebStyle.kFull, "refreshProfile");
    }

    partial void DestroySignUpView()
    {
        if (Objects.IsAlive(m_avatarSignUpUI))
            m_avatarSignUpUI!.DestroyUI();
        m_avatarSignUpUI = null;
        if (AvatarSignUpShell.Current == this)
            AvatarSignUpShell.Current = null;
    }

    string IAvatarSignUpShell.UploadFailedText => LocalizationManager.TextOf(LocalizationManager.KEY_UPLOAD_AVATAR_FAILED);

    string IAvatarSignUpShell.RetryText => LocalizationManager.TextOf(LocalizationManager.KEY_NETWORK_RETRY);

    void IAvatarSignUpShell.OnNewCharacterCreateEvent() => AnalyticsEventsManager.Instance?.OnNewCharacterCreateEvent();

    void IAvatarSignUpShell.OnFinishCreateRoleEvent() => AnalyticsEventsManager.Instance?.OnFinishCreateRoleEvent();
}
