namespace Client.Avatar.Editor;

/// <summary>Binds a gender button of the hub layout to its window's gender switch, in every copy of the template.</summary>
public sealed class AvatarGenderBinding : Behaviour
{
    public AvatarMainUIPlayerHub? m_window;
    public EGenderType m_gender;

    public void Bind(AvatarMainUIPlayerHub window, EGenderType gender)
    {
        m_window = window;
        m_gender = gender;
    }

    protected override void Awake() => GetComponent<Button>()?.onClick.AddListener(() => m_window?.GenderChanged((int)m_gender));
}
