using System.Numerics;
using Engine;

namespace Client.Platform.Social;

/// <summary>The invitation banner, its confirmation dialog and the error notice, built in code as inactive templates.</summary>
public static class InvitationTemplates
{
    public static readonly Vector2 BannerSize = new(560, 88);
    public static readonly Vector2 DialogSize = new(560, 260);
    public static readonly Color PanelColor = new(0.1f, 0.12f, 0.16f, 0.95f);
    public static readonly Color BackdropColor = new(0, 0, 0, 0.45f);
    public static readonly Color ErrorColor = new(0.45f, 0.1f, 0.1f, 0.95f);
    public const float IconEdge = 64;

    /// <summary>The banner: its background is the tap target; the game's icon, the text and a close button on it.</summary>
    public static NotificationBg Banner(NotificationDialog dialogTemplate)
    {
        var node = Panel("NotificationBg", BannerSize, PanelColor);
        var banner = node.AddComponent<NotificationBg>();
        banner.m_bgButton = node.AddComponent<Button>();
        // The whole banner is the tap target; a tint would paint its dark panel in the button's light colours and hide its text.
        banner.m_bgButton.transition = Selectable.Transition.None;
        banner.m_iconImg = Icon(node, new Vector2(-BannerSize.X / 2 + 12 + IconEdge / 2, 0));
        banner.m_content = Label(node, new Vector2(10, 0), new Vector2(BannerSize.X - 2 * IconEdge - 40, BannerSize.Y - 8), 20);
        banner.m_closeButton = ButtonOn(node, "Close", new Vector2(BannerSize.X / 2 - 30, 0), new Vector2(44, 44), "X");
        banner.m_dialogTemplate = dialogTemplate;
        return banner;
    }

    /// <summary>
    /// The dialog: a backdrop over the whole window (the banner sets its offsets to zero, so it fills its parent and
    /// keeps taps off the world) holding a panel with the banner's icon and text over a join and a reject button.
    /// </summary>
    public static NotificationDialog Dialog()
    {
        var node = StandardControls.CreatePanel();
        node.name = "NotificationDialogPrefab";
        node.SetActive(false);
        node.GetComponent<Image>()!.color = BackdropColor;
        var panel = Panel("Panel", DialogSize, PanelColor);
        panel.transform.SetParent(node.transform, false);
        panel.SetActive(true);
        var dialog = node.AddComponent<NotificationDialog>();
        dialog.m_iconImg = Icon(panel, new Vector2(0, 70));
        dialog.m_content = Label(panel, new Vector2(0, 0), new Vector2(DialogSize.X - 40, 60), 22);
        dialog.m_joinButton = ButtonOn(panel, "Join", new Vector2(-120, -80), new Vector2(200, 48), "Join");
        dialog.m_nopeButton = ButtonOn(panel, "Reject", new Vector2(120, -80), new Vector2(200, 48), "Reject");
        return dialog;
    }

    public static NotificationBgError ErrorNotice()
    {
        var node = Panel("NotificationBgError", BannerSize, ErrorColor);
        var notice = node.AddComponent<NotificationBgError>();
        notice.content = Label(node, new Vector2(-20, 0), new Vector2(BannerSize.X - 80, BannerSize.Y - 8), 20);
        notice.m_closeButton = ButtonOn(node, "Close", new Vector2(BannerSize.X / 2 - 30, 0), new Vector2(44, 44), "X");
        return notice;
    }

    private static SceneObject Panel(string name, Vector2 size, Color color)
    {
        var node = StandardControls.CreatePanel();
        node.name = name;
        node.SetActive(false);
        var rect = node.GetComponent<RectTransform>()!;
        rect.anchorMin = rect.anchorMax = rect.pivot = new Vector2(0.5f, 0.5f);
        rect.sizeDelta = size;
        node.GetComponent<Image>()!.color = color;
        return node;
    }

    private static Image Icon(SceneObject parent, Vector2 position)
    {
        var node = StandardControls.CreateImage();
        node.name = "Icon";
        Place(node, parent, position, new Vector2(IconEdge, IconEdge));
        return node.GetComponent<Image>()!;
    }

    private static Text Label(SceneObject parent, Vector2 position, Vector2 size, int fontSize)
    {
        var node = StandardControls.CreateText();
        node.name = "Content";
        Place(node, parent, position, size);
        var text = node.GetComponent<Text>()!;
        text.text = "";
        text.supportRichText = false;
        text.alignment = TextAnchor.MiddleCenter;
        text.fontSize = fontSize;
        text.color = new Color(1, 1, 1, 1);
        return text;
    }

    private static Button ButtonOn(SceneObject parent, string name, Vector2 position, Vector2 size, string label)
    {
        var node = StandardControls.CreateButton();
        node.name = name;
        Place(node, parent, position, size);
        node.GetComponentInChildren<Text>(includeInactive: true)!.text = label;
        return node.GetComponent<Button>()!;
    }

    private static void Place(SceneObject node, SceneObject parent, Vector2 position, Vector2 size)
    {
        node.transform.SetParent(parent.transform, false);
        var rect = node.GetComponent<RectTransform>()!;
        rect.anchorMin = rect.anchorMax = rect.pivot = new Vector2(0.5f, 0.5f);
        rect.sizeDelta = size;
        rect.anchoredPosition = position;
    }
}
