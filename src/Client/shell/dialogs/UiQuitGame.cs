using Client.Core;

namespace Client.Shell.Dialogs;

/// <summary>
/// A quit-game button with its question, for the player build that signs in: confirming raises
/// <see cref="m_quitGameEvent"/>, which the scene binds to what quitting means there.
/// </summary>
public sealed class UiQuitGame : Behaviour
{
    public const string QuitQuestion = "Quit the game?";

    public SceneObject? m_quitButton;
    public PopUpDialog? m_popUpDialog;
    public UiEvent m_quitGameEvent = new();

    protected override void Start()
    {
        m_quitButton?.SetActive(Setting.OnlyPlayer && !Setting.IgnoreLogin);
        if (m_popUpDialog is null)
            return;
        m_popUpDialog.sceneObject.SetActive(false);
        m_popUpDialog.Show(QuitQuestion, OnQuitGame, null);
    }

    public void OnQuitGameClick() => m_popUpDialog?.sceneObject.SetActive(true);

    public void OnQuitGame() => m_quitGameEvent.Invoke();
}
