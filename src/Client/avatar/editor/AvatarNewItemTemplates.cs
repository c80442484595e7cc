using System.Numerics;
using Engine;

namespace Client.Avatar.Editor;

/// <summary>
/// The new-item popup, built in code: a background over the whole canvas (its tap skips the animation), the title, a
/// scroll view whose content hangs from its top centre for the item tiles, and the OK button.
/// </summary>
public static class AvatarNewItemTemplates
{
    public const string Title = "You received new items!";
    public const string OkLabel = "OK";

    public static readonly Vector2 ItemsAreaSize = new(1100, 560);
    public static readonly Vector2 OkButtonSize = new(260, 70);
    public static readonly Color OkColor = new(0.97f, 0.54f, 0.11f, 1);

    /// <summary>The popup writes its tiles' names in white, over a dark strip of their own.</summary>
    public static readonly Color NameBackColor = new(0.16f, 0.18f, 0.23f, 1);

    /// <summary>The inactive popup template with its <see cref="AvatarNewItemPopup"/>.</summary>
    public static SceneObject Popup()
    {
        var root = PanelKit.Root("AvatarNewItemPopup", Vector2.Zero, new Color(0, 0, 0, 0));
        root.GetComponent<Image>()!.raycastTarget = false;
        var popup = root.AddComponent<AvatarNewItemPopup>();
        // The animation dims the background in from nothing; a tap on it skips the animation's waits.
        var background = PanelKit.Backdrop(root, "Background", new Color(0, 0, 0, 0));
        background.AddComponent<Button>().transition = Selectable.Transition.None;
        popup.m_background = background.GetComponent<Image>();
        popup.m_title = PanelKit.Label(root, "Title", new Vector3(0, ItemsAreaSize.Y / 2 + 60, 0), new Vector2(900, 70), Title, 40);
        popup.m_scrollview = ItemsArea(root);
        popup.m_okBtnBg = OkButton(root, out var label);
        popup.m_btnText = label;
        var tile = AvatarItemTemplates.Tile();
        tile.transform.SetParent(root.transform, false);
        popup.m_itemTemplate = tile.GetComponent<AvatarItemTemplate>();
        UnderlayName(popup.m_itemTemplate!);
        return root;
    }

    /// <summary>Filling a tile tints it white, the editor's light tile, so the white name gets a dark strip behind it.</summary>
    private static void UnderlayName(AvatarItemTemplate tile)
    {
        var name = tile.m_name!.sceneObject.GetComponent<RectTransform>()!;
        var strip = AvatarUi.Image(tile.sceneObject, "NameBg", name.anchoredPosition, name.sizeDelta, NameBackColor);
        strip.raycastTarget = false;
        strip.transform.SetSiblingIndex(name.transform.GetSiblingIndex());
    }

    private static SceneObject ItemsArea(SceneObject root)
    {
        var area = new SceneObject("Items");
        area.AddComponent<RectTransform>();
        PanelKit.Place(area, root, Vector3.Zero, ItemsAreaSize);
        var scroll = PanelKit.Scroll(area, Vector2.Zero, Vector2.Zero);
        scroll.sceneObject.GetComponent<Image>()!.color = new Color(0, 0, 0, 0);
        var content = scroll.content!.sceneObject.GetComponent<RectTransform>()!;
        content.anchorMin = content.anchorMax = content.pivot = new Vector2(0.5f, 1);
        content.anchoredPosition = Vector2.Zero;
        content.sizeDelta = ItemsAreaSize;
        return area;
    }

    private static Image OkButton(SceneObject root, out Text label)
    {
        var button = PanelKit.Panel(root, "OkBtn", new Vector3(0, -ItemsAreaSize.Y / 2 - 60, 0), OkButtonSize, OkColor);
        var background = button.GetComponent<Image>()!;
        // No tint: the animation fades the button's own colour in.
        button.AddComponent<Button>().transition = Selectable.Transition.None;
        label = PanelKit.Label(button, "Text", Vector3.Zero, OkButtonSize, OkLabel, 30);
        return background;
    }
}
