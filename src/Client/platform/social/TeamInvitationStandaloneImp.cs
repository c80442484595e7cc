/*
 * Shows invitations and errors as copies of two templates under one container. Both AddInvitation
 * methods go through NewBanner, which activates the copy and sets text and icon; the polled one
 * then starts a countdown, the page one attaches handlers. The container's children are the only
 * record of what is shown, so the Destroy methods search them.
 */
using System.Globalization;
using System.Numerics;
using System.Text.Json.Nodes;
using Client.Core;
using Engine;

namespace Client.Platform.Social;

/// <summary>Invitations as banners inside the app, one per invitation under <see cref="m_root"/>, in arrival order.</summary>
public sealed class TeamInvitationStandaloneImp : TeamInvitationBase
{
    public const float BannerSeconds = 10f;

    public NotificationBg? m_notificationBgPrefab;

    public NotificationBgError? m_notificationBgErrorPrefab;

    public Transform? m_root;

    public override void AddInvitation(JsonNode? node)
    {
        // Polled invitations come as a list; a null or single object shows nothing.
        if (node is not JsonArray invitations)
            return;
        foreach (var element in invitations)
        {
            var invitation = InviteList.create(element);
            var banner = NewBanner(invitation);
            banner.transform.localScale = Vector3.One;
            // The countdown makes an unanswered banner reject its invitation. The page's
            // invitations below get none and stay until a click or a removal message.
            banner.SetDuration(BannerSeconds);
            banner.SetInviteInfo(invitation);
        }
    }

    public override void AddInvitation(JsonNode? node, OnClickHandler bgClick, OnClickHandler closeClick)
    {
        var invitation = InviteList.create(node);
        var banner = NewBanner(invitation);
        banner.SetInviteInfo(invitation);
        banner.SetJsonNode(node);
        // With handlers set, a tap or close returns the node to the caller instead of opening the
        // dialog or sending a rejection.
        banner.SetClickHandlers(bgClick, closeClick);
    }

    public override void AddErrorMessage(string content)
    {
        var template = Required.Present(m_notificationBgErrorPrefab, "The error notice template (m_notificationBgErrorPrefab)");
        var notice = Objects.Instantiate(template, Root);
        notice.sceneObject.SetActive(true);
        notice.SetContent(content);
    }

    /// <summary>The first banner, in child order, that carries <paramref name="invitationID"/>; the others stay.</summary>
    public override void DestroyInvitationMessage(string invitationID)
    {
        var root = Root;
        for (var i = 0; i < root.childCount; i++)
        {
            // A banner already destroyed can still be listed as a child. Skipping it lets a second
            // call with the same id reach the next matching banner.
            if (root.GetChild(i).sceneObject.GetComponent<NotificationBg>() is { isDestroyed: false } banner && banner.InviteInfo?.m_inviteID == invitationID)
            {
                Objects.Destroy(banner.sceneObject);
                return;
            }
        }
    }

    public override void DestroyErrorMessage()
    {
        var root = Root;
        for (var i = 0; i < root.childCount; i++)
        {
            // Error notices carry no id, so all of them under the container go.
            if (root.GetChild(i).sceneObject.GetComponent<NotificationBgError>() is { } notice)
                Objects.Destroy(notice.sceneObject);
        }
    }

    private NotificationBg NewBanner(InviteList invitation)
    {
        var banner = Objects.Instantiate(Required.Present(m_notificationBgPrefab, "The banner template (m_notificationBgPrefab)"), Root);
        // Activation comes before the callers' SetInviteInfo, because the banner creates its
        // answering component in Awake.
        banner.sceneObject.SetActive(true);
        // "Ann" and "Chess" give "Ann invite you to play Chess". The names are arguments, so
        // braces inside them are not read as placeholders.
        banner.SetContent(string.Format(CultureInfo.InvariantCulture, InviteText, invitation.m_inviterName, invitation.m_gameName));
        banner.SetIconImage(invitation.m_gameID, invitation.m_iconURL);
        return banner;
    }

    private Transform Root => Required.Present(m_root, "The notices' container (m_root)");
}
