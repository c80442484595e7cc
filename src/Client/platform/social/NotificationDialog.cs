/*
 * Asks the player to join or reject an invitation whose banner was tapped. The banner copies the
 * template, activates it, then fills in text, icon and invitation. Either button hides and
 * destroys the dialog and lets its own InvitationGraphQL send the answer.
 */
using Engine;

namespace Client.Platform.Social;

/// <summary>The confirmation of a tapped invitation: join or reject; the requests run on after the dialog is gone.</summary>
public sealed class NotificationDialog : Behaviour
{
    public Text? m_content;

    public Image? m_iconImg;

    public InviteList? m_inviteInfo;

    /// <summary>The join and reject buttons, parts of the template.</summary>
    public Button? m_joinButton;

    public Button? m_nopeButton;

    private InvitationGraphQL m_invitationGraphQL = null!;

    protected override void Awake()
    {
        m_invitationGraphQL = sceneObject.AddComponent<InvitationGraphQL>();
        m_invitationGraphQL.NeedDestroy = false;
        if (m_content is { } label)
            label.supportRichText = false;
        m_joinButton?.onClick.AddListener(OnJoinGame);
        m_nopeButton?.onClick.AddListener(OnNopeGame);
    }

    public void SetContent(string text)
    {
        if (m_content is { } label)
            label.text = text;
    }

    public void SetIconImage(Sprite? s)
    {
        // A null sprite, as from a banner without an icon image, leaves the template's picture in
        // place.
        if (m_iconImg is { } image && s is not null)
            image.sprite = s;
    }

    /// <summary>
    /// Call only after Awake has run: m_invitationGraphQL is null until then, so an inactive copy
    /// cannot take the invitation.
    /// </summary>
    public void SetInviteInfo(InviteList info)
    {
        m_inviteInfo = info;
        m_invitationGraphQL.inviteInfo = info;
    }

    public void OnJoinGame()
    {
        sceneObject.SetActive(false);
        Objects.Destroy(sceneObject);
        m_invitationGraphQL.OnJoinGame();
    }

    public void OnNopeGame()
    {
        sceneObject.SetActive(false);
        m_invitationGraphQL.OnNopeGame();
        Objects.Destroy(sceneObject);
    }
}
