namespace Client.Shell.Dialogs;

/// <summary>
/// The app's message dialog: a message with one confirm button, or confirm and cancel. A click runs its
/// action after the hide animation when the dialog has one, at once when it has none. Its widgets are set
/// on the template; any of them may be absent.
/// </summary>
public sealed class PopUpDialog : Behaviour
{
    public enum eStyle
    {
        kOneButton = 0,
        kTwoButton = 1,
    }

    public Text? m_message;
    public Button? m_sure;
    public Button? m_cancel;
    public Text? m_sureText;
    public Text? m_cancelText;
    public Button? m_oneSureButton;
    public Text? m_oneSureText;
    public string m_hideAnimation = "";
    private Animator? m_animator;
    private Action? m_sureAction;
    private Action? m_cancelAction;
    private bool m_sureClicked;
    private bool m_cancelClicked;
    private eStyle m_style = eStyle.kTwoButton;

    /// <summary>Destroy the dialog's object once it has closed.</summary>
    public bool autoDestroy { get; set; }

    public eStyle style
    {
        get => m_style;
        set
        {
            m_style = value;
            var two = value == eStyle.kTwoButton;
            m_sure?.sceneObject.SetActive(two);
            m_cancel?.sceneObject.SetActive(two);
            m_oneSureButton?.sceneObject.SetActive(!two);
        }
    }

    /// <summary>The confirm label of the layout shown now.</summary>
    public string sureText
    {
        set
        {
            var label = m_style == eStyle.kTwoButton ? m_sureText : m_oneSureText;
            if (label is not null) label.text = value;
        }
    }

    public string cancelText
    {
        set
        {
            if (m_cancelText is not null) m_cancelText.text = value;
        }
    }

    public string message
    {
        set
        {
            if (m_message is not null) m_message.text = value;
        }
    }

    public Action? sureAction { set => m_sureAction = value; }

    public Action? cancelAction { set => m_cancelAction = value; }

    protected override void Awake()
    {
        m_animator = GetComponent<Animator>();
        m_sure?.onClick.AddListener(OnSureClick);
        m_oneSureButton?.onClick.AddListener(OnSureClick);
        m_cancel?.onClick.AddListener(OnCancelClick);
        style = m_style;
    }

    /// <summary>Fills the dialog; it shows when its object is active.</summary>
    public void Show(string message, Action? sureAction, Action? cancelAction)
    {
        this.message = message;
        m_sureAction = sureAction;
        m_cancelAction = cancelAction;
    }

    public void Show(string message, Action? sureAction)
    {
        this.message = message;
        m_sureAction = sureAction;
    }

    public void OnSureClick()
    {
        if (AnimatesItsHiding())
            m_sureClicked = true;
        else
            m_sureAction?.Invoke();
        Close();
    }

    public void OnCancelClick()
    {
        if (AnimatesItsHiding())
            m_cancelClicked = true;
        else
            m_cancelAction?.Invoke();
        Close();
    }

    /// <summary>Plays the hide animation; a dialog without one stays where it is.</summary>
    public void Close()
    {
        if (AnimatesItsHiding())
            m_animator!.Play(m_hideAnimation);
    }

    /// <summary>The end of the hide animation: the dialog goes, then the clicked button's action runs.</summary>
    public void OnHideAnimationFinish()
    {
        sceneObject.SetActive(false);
        if (m_sureClicked)
        {
            m_sureClicked = false;
            m_sureAction?.Invoke();
        }
        else if (m_cancelClicked)
        {
            m_cancelClicked = false;
            m_cancelAction?.Invoke();
        }
        if (autoDestroy)
            Objects.Destroy(sceneObject);
    }

    public void OnShowAnimationFinish() { }

    private bool AnimatesItsHiding() => m_hideAnimation.Length > 0 && m_animator is not null;
}
