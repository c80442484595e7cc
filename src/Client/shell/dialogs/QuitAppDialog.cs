using Client.Presentation;

namespace Client.Shell.Dialogs;

/// <summary>
/// The quit-the-app question the back key opens. While it is up the web views are hidden, since they
/// draw over every dialog; No, or a tap on the backdrop, brings them back and removes the dialog.
/// </summary>
public sealed class QuitAppDialog : Behaviour
{
    public SceneObject? m_bgImageObj;
    public Button? m_yesButton;
    public Button? m_noButton;

    /// <summary>
    /// The login shell's hiding and restoring of the shown web views; set where the template is built. A scene
    /// without the login shell has no web views and leaves them unset.
    /// </summary>
    public Action? saveWebBrowserVisibility;
    public Action? restoreWebBrowserVisibility;

    protected override void Start()
    {
        saveWebBrowserVisibility?.Invoke();
        if (m_bgImageObj is not null)
            EventTriggerListener.Get(m_bgImageObj).onClick = OnClose;
        // Wired here, not on the template: a copied button starts without listeners.
        m_yesButton?.onClick.AddListener(OnQuitYesButtonClicked);
        m_noButton?.onClick.AddListener(OnQuitNoButtonClicked);
    }

    public void OnQuitYesButtonClicked() => Application.Quit();

    public void OnQuitNoButtonClicked()
    {
        restoreWebBrowserVisibility?.Invoke();
        Objects.Destroy(sceneObject);
    }

    public void OnClose(SceneObject backdrop) => OnQuitNoButtonClicked();
}
