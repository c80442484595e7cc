using Engine;

namespace Client.Shell.Hub;

/// <summary>
/// The hub's overlay: a play button (the hub games web page), an avatar button, and the settings popup that the
/// in-game menu opens while the hub is played. It is shown only while the engine runs the hub and the player is in it.
/// </summary>
public sealed class MainCityMenu : Behaviour
{
    public const string NoMenuWarning = " ui menu is null";

    public SceneObject? m_avatarBtn;

    /// <summary>The settings popup; the login shell builds it (its logout is the shell's).</summary>
    public Dialogs.PopUpSettingDialog? m_settingDialog;

    protected override void Start()
    {
        if (UIMenu.instance is not { } menu)
        {
            Log.Warning(NoMenuWarning);
            return;
        }
        menu.triggerMenuEvent.RemoveListener(TriggerSettingMenu);
        menu.triggerMenuEvent.AddListener(TriggerSettingMenu);
        if (m_settingDialog is null)
            return;
        m_settingDialog.onClose -= menu.OnMenuClosed;
        m_settingDialog.onClose += menu.OnMenuClosed;
    }

    public void Active(bool on)
    {
        sceneObject.SetActive(on);
        m_avatarBtn?.SetActive(on);
    }

    public void OnPlayClick() => MainCityManager.RequiredShell.ToggleMainCityWeb();

    public void OnAvatarClick()
    {
        sceneObject.SetActive(false);
        MainCityManager.RequiredShell.OpenAvatarSettingInMainCity(() => sceneObject.SetActive(true));
    }

    public void TriggerSettingMenu(bool open)
    {
        if (m_settingDialog is null)
            return;
        m_settingDialog.sceneObject.SetActive(open);
        if (open)
            m_settingDialog.Show();
    }
}
