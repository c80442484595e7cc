namespace Client.Shell.Dialogs;

/// <summary>The support panel of the settings popup.</summary>
public sealed class UiSupportMenu : Behaviour
{
    public event Action? onClose;

    public void Show() => sceneObject.SetActive(true);

    public void OnCloseClick()
    {
        sceneObject.SetActive(false);
        onClose?.Invoke();
    }
}
