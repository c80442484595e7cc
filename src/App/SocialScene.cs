using System.Numerics;
using Client.Platform.Social;
using Client.Shell;
using Client.Shell.Web.Desktop;
using Engine;

namespace App;

/// <summary>
/// The team invitations in the scene: the message manager with its polls and presenters, and the banners stacked at
/// the top centre of a canvas over the web views (an invitation shows over the hub page), the dialog on that canvas.
/// </summary>
public static class SocialScene
{
    public const int SortingOrder = WebPaneView.SortingOrder + 1;

    public const float BannerGap = 8;

    public static MessageManager BuildMessages(UiLogin shell)
    {
        ArgumentNullException.ThrowIfNull(shell);
        var canvas = LoginShellScene.ScreenCanvas("Invitations", SortingOrder);
        var root = new SceneObject("InvitationBanners");
        root.transform.SetParent(canvas.transform, false);
        var rect = root.AddComponent<RectTransform>();
        rect.anchorMin = rect.anchorMax = rect.pivot = new Vector2(0.5f, 1);
        rect.sizeDelta = new Vector2(InvitationTemplates.BannerSize.X, 4 * (InvitationTemplates.BannerSize.Y + BannerGap));
        rect.anchoredPosition = new Vector2(0, -BannerGap);
        var stack = root.AddComponent<VerticalLayoutGroup>();
        stack.spacing = BannerGap;
        stack.childAlignment = TextAnchor.UpperCenter;
        stack.childControlWidth = stack.childControlHeight = false;
        stack.childForceExpandWidth = stack.childForceExpandHeight = false;
        return SocialMessages.Build(root.transform, shell);
    }
}
