namespace Client.Chat;

/// <summary>One bubble of the console window: the sender's nickname and icon over the message.</summary>
public sealed class GameChattingItem : Behaviour
{
    public Text? m_userName;
    public Image? m_userIcon;
    public Text? m_content;

    /// <summary>Wraps the message at <paramref name="width"/> when its one line is wider (the template's fitter setting stands otherwise).</summary>
    public void OnArrange(float width)
    {
        var text = m_content ?? throw new InvalidOperationException($"The bubble '{sceneObject.name}' has no message text.");
        var fitter = text.GetComponent<ContentSizeFitter>()
            ?? throw new InvalidOperationException($"The bubble '{sceneObject.name}' has no size fitter on its message.");
        TextWidth.Limit(text, fitter, width);
    }

    /// <summary>Shows the sender's nickname and, when there is one, icon; a bubble already destroyed is left alone.</summary>
    public void ShowSender(string nickName, Sprite? icon)
    {
        if (isDestroyed)
            return;
        if (m_userName is not null)
            m_userName.text = ChatText.Shown(nickName, ChatText.MaxNickNameLength);
        if (m_userIcon is not null && icon is not null)
            m_userIcon.sprite = icon;
    }
}
