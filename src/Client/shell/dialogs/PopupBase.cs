namespace Client.Shell.Dialogs;

/// <summary>
/// A popup that animates in and out. Closing takes two steps: <see cref="Close"/> starts the hide animation,
/// and its end (<see cref="OnHideAnimationFinish"/>) runs <see cref="OnHide"/> and then tells <see cref="onClose"/>.
/// </summary>
public class PopupBase : Behaviour
{
    public string m_showAnimation = "FadeIn";
    public string m_hideAnimation = "FadeOut";
    protected Animator? m_animator;

    /// <summary>Raised after the hide animation when the user closed the popup.</summary>
    public event Action? onClose;

    /// <summary>The popup is being closed by <see cref="Close"/>.</summary>
    public bool closeClicked { get; private set; }

    protected override void Awake()
    {
        m_animator = GetComponent<Animator>();
        Initialize();
    }

    protected virtual void Initialize() { }

    protected virtual void OnHide() { }

    /// <summary>Plays the show animation; the caller activates the object first.</summary>
    public void Show()
    {
        closeClicked = false;
        m_animator?.Play(m_showAnimation);
    }

    public void Close()
    {
        closeClicked = true;
        m_animator?.Play(m_hideAnimation);
    }

    /// <summary>The end of the hide animation.</summary>
    public void OnHideAnimationFinish()
    {
        OnHide();
        if (closeClicked)
            onClose?.Invoke();
    }
}
