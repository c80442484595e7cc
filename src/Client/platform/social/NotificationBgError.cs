/*
 * Keeps one error notice on screen: Start schedules its destruction, the close button brings that
 * forward, and the presenter sets the text once the copy is active.
 */
using Engine;

namespace Client.Platform.Social;

/// <summary>An error notice: its text for 3 s, or until its close button.</summary>
public sealed class NotificationBgError : Behaviour
{
    public const float LifetimeSeconds = 3f;

    public Text? content;

    public Button? m_closeButton;

    protected override void Awake()
    {
        // With rich text off, tags inside the message appear as plain characters.
        if (content is { } label)
            label.supportRichText = false;
        m_closeButton?.onClick.AddListener(OnCloseButtonClicked);
    }

    protected override void Start() => Objects.Destroy(sceneObject, LifetimeSeconds);

    public void SetContent(string text)
    {
        if (content is { } label)
            label.text = text;
    }

    public void OnCloseButtonClicked() => Objects.Destroy(sceneObject);
}
