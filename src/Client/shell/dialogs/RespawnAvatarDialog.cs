namespace Client.Shell.Dialogs;

/// <summary>The respawn question; No goes back to the settings popup.</summary>
public sealed class RespawnAvatarDialog : Behaviour
{
    public PopupBase? m_settingDialog;

    public void OnNoButtonClicked()
    {
        sceneObject.SetActive(false);
        var setting = m_settingDialog ?? throw new InvalidOperationException($"The respawn question '{sceneObject.name}' has no settings popup to go back to.");
        setting.sceneObject.SetActive(true);
        setting.Show();
    }
}
