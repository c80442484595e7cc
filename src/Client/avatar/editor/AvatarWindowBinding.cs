namespace Client.Avatar.Editor;

/// <summary>What a button of the window template does.</summary>
public enum EAvatarWindowAction
{
    Back,
    Reset,
    Save,
    ShowMyself,
    OpenSetting,
    OpenSocial,
    AccountMenu,
    AccountLogout,
    AccountSupport,
    LogoutYes,
    LogoutNo,
}

/// <summary>
/// Binds the button it sits on to an operation of the window. Kept as a component, not as a listener made while
/// building the template, so that every copy of the template binds to its own window.
/// </summary>
public sealed class AvatarWindowBinding : Behaviour
{
    public AvatarMainUIBase? m_window;
    public EAvatarWindowAction m_action;

    protected override void Awake() => GetComponent<Button>()?.onClick.AddListener(Run);

    public void Run()
    {
        if (m_window is null)
            return;
        switch (m_action)
        {
            case EAvatarWindowAction.Back:
                m_window.BackBtnClick();
                break;
            case EAvatarWindowAction.Reset:
                m_window.ResetBtnClick();
                break;
            case EAvatarWindowAction.Save:
                m_window.SaveBtnClick();
                break;
            case EAvatarWindowAction.ShowMyself:
                m_window.ShowMyself();
                break;
            case EAvatarWindowAction.OpenSetting:
                m_window.OnOpenSetting();
                break;
            case EAvatarWindowAction.OpenSocial:
                m_window.OnOpenSocial();
                break;
            default:
                RunAccountAction(m_window as AvatarMainUIMobile);
                break;
        }
    }

    private void RunAccountAction(AvatarMainUIMobile? window)
    {
        switch (m_action)
        {
            case EAvatarWindowAction.AccountMenu:
                window?.OnLogout();
                break;
            case EAvatarWindowAction.AccountLogout:
                window?.OnLogoutButtonClicked();
                break;
            case EAvatarWindowAction.AccountSupport:
                window?.OnSupportButtonClicked();
                break;
            case EAvatarWindowAction.LogoutYes:
                window?.OnLogoutButtonYesClicked();
                break;
            case EAvatarWindowAction.LogoutNo:
                window?.OnLogoutButtonNoClicked();
                break;
        }
    }
}
