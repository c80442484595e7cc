using Client.Device;
using Engine;

namespace Client.Platform.Social;

/// <summary>
/// The message manager with its two messages and both presenters, wired as the scene holds them; the banners and
/// the error notice go under <paramref name="root"/>, the dialog one level above it.
/// </summary>
public static class SocialMessages
{
    public static MessageManager Build(Transform root, IInvitationShell? shell)
    {
        ArgumentNullException.ThrowIfNull(root);
        var node = new SceneObject("MessageManager");
        Objects.DontDestroyOnLoad(node);
        var manager = node.AddComponent<MessageManager>();
        manager.m_shell = shell;
        var invitations = node.AddComponent<TeamInvitationMessage>();
        manager.m_teamInvitationMessage = invitations;
        manager.m_teamInfoUpdateMessage = node.AddComponent<TeamInfoUpdateMessage>();
        var standalone = node.AddComponent<TeamInvitationStandaloneImp>();
        standalone.m_root = root;
        standalone.m_notificationBgPrefab = KeptUnder(node, InvitationTemplates.Banner(KeptUnder(node, InvitationTemplates.Dialog())));
        standalone.m_notificationBgErrorPrefab = KeptUnder(node, InvitationTemplates.ErrorNotice());
        invitations.m_standaloneImp = standalone;
        // The system notices exist only where the app's Android library does.
        if (AndroidLibrary.isAndroid)
            invitations.m_androidImp = node.AddComponent<TeamInvitationAndroidImp>();
        return manager;
    }

    // The inactive templates live with the manager, across scene loads.
    private static T KeptUnder<T>(SceneObject holder, T template) where T : Component
    {
        template.transform.SetParent(holder.transform, false);
        return template;
    }
}
