namespace Client.Shell.Dialogs;

/// <summary>
/// The hub's settings popup: support, logout and respawn. A confirmed logout reaches the login shell only
/// once the popup's hide animation has ended.
/// </summary>
public sealed class PopUpSettingDialog : PopupBase
{
    public UiSupportMenu? m_support;
    public UiLogoutDialog? m_logout;
    public SceneObject? m_respawn;

    /// <summary>A logout succeeded and waits for the hide animation.</summary>
    public bool logout { get; private set; }

    /// <summary>The login shell's logout; set where the scene is built.</summary>
    public Action? loginShellLogout;

    protected override void Initialize()
    {
        if (m_logout is null)
            return;
        m_logout.onLogoutSuccess -= LogoutSuccess;
        m_logout.onLogoutSuccess += LogoutSuccess;
    }

    public void OnSupportClick() => Required(m_support, nameof(m_support)).Show();

    public void OnLogOutClick()
    {
        Close();
        Required(m_logout, nameof(m_logout)).Show();
    }

    public void OnRespawnAvatarClick()
    {
        Required(m_respawn, nameof(m_respawn)).SetActive(true);
        Close();
    }

    public void LogoutSuccess()
    {
        Close();
        logout = true;
    }

    protected override void OnHide()
    {
        sceneObject.SetActive(false);
        if (!logout)
            return;
        logout = false;
        (loginShellLogout ?? throw new InvalidOperationException("The settings popup has no login shell logout to call."))();
    }

    private T Required<T>(T? part, string name) where T : class =>
        part ?? throw new InvalidOperationException($"The settings popup '{sceneObject.name}' has no {name}.");
}
