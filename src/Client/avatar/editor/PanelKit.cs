using Engine;
using System.Numerics;

namespace Client.Avatar.Editor;

/// <summary>
/// The pieces the outfits, search and new-item templates are built of: centred rectangles placed by their local
/// position in the parent, so the panels can place tiles by local positions as the layouts give them.
/// </summary>
internal static class PanelKit
{
    public static readonly Color PanelColor = new(0.12f, 0.13f, 0.17f, 0.96f);
    public static readonly Color TileColor = new(0.22f, 0.24f, 0.3f, 1);
    public static readonly Color DimColor = new(0, 0, 0, 0.6f);
    public static readonly Color LightText = new(1, 1, 1, 1);

    /// <summary>An inactive root of the given size, or filling its parent when <paramref name="size"/> is zero.</summary>
    public static SceneObject Root(string name, Vector2 size, Color color)
    {
        var node = StandardControls.CreatePanel();
        node.name = name;
        node.SetActive(false);
        node.GetComponent<Image>()!.color = color;
        if (size != Vector2.Zero)
            Centre(node, size);
        return node;
    }

    public static SceneObject Panel(SceneObject parent, string name, Vector3 position, Vector2 size, Color color)
    {
        var node = StandardControls.CreatePanel();
        node.name = name;
        node.GetComponent<Image>()!.color = color;
        Place(node, parent, position, size);
        return node;
    }

    /// <summary>A backdrop filling its parent.</summary>
    public static SceneObject Backdrop(SceneObject parent, string name, Color color)
    {
        var node = StandardControls.CreatePanel();
        node.name = name;
        node.GetComponent<Image>()!.color = color;
        node.transform.SetParent(parent.transform, false);
        return node;
    }

    public static Text Label(SceneObject parent, string name, Vector3 position, Vector2 size, string content, int fontSize = 22)
    {
        var node = StandardControls.CreateText();
        node.name = name;
        Place(node, parent, position, size);
        var text = node.GetComponent<Text>()!;
        text.text = content;
        text.supportRichText = false;
        text.alignment = TextAnchor.MiddleCenter;
        text.fontSize = fontSize;
        text.color = LightText;
        return text;
    }

    public static Image Picture(SceneObject parent, string name, Vector3 position, Vector2 size)
    {
        var node = StandardControls.CreateImage();
        node.name = name;
        Place(node, parent, position, size);
        return node.GetComponent<Image>()!;
    }

    public static SceneObject Button(SceneObject parent, string name, Vector3 position, Vector2 size, string label)
    {
        var node = StandardControls.CreateButton();
        node.name = name;
        Place(node, parent, position, size);
        var text = node.GetComponentInChildren<Text>(includeInactive: true)!;
        text.text = label;
        text.fontSize = 22;
        return node;
    }

    public static InputField Input(SceneObject parent, string name, Vector3 position, Vector2 size)
    {
        var node = StandardControls.CreateInputField();
        node.name = name;
        Place(node, parent, position, size);
        var field = node.GetComponent<InputField>()!;
        field.textComponent!.fontSize = 22;
        return field;
    }

    /// <summary>A scroll view filling <paramref name="parent"/> but for the margins; its content hangs from the top.</summary>
    public static ScrollView Scroll(SceneObject parent, Vector2 offsetMin, Vector2 offsetMax)
    {
        var node = StandardControls.CreateScrollView();
        node.transform.SetParent(parent.transform, false);
        var rect = node.GetComponent<RectTransform>()!;
        rect.anchorMin = Vector2.Zero;
        rect.anchorMax = Vector2.One;
        rect.offsetMin = offsetMin;
        rect.offsetMax = offsetMax;
        node.GetComponent<Image>()!.color = new Color(0, 0, 0, 0.25f);
        var scroll = node.GetComponent<ScrollView>()!;
        scroll.horizontal = false;
        return scroll;
    }

    public static void Place(SceneObject node, SceneObject parent, Vector3 position, Vector2 size)
    {
        node.transform.SetParent(parent.transform, false);
        Centre(node, size);
        node.transform.localPosition = position;
    }

    /// <summary>
    /// Turns a finished panel about its bottom centre, where the editor window's panel root has its pivot: the window
    /// puts each panel at local position 0, so the panel then covers the panel root. The parts keep their places.
    /// </summary>
    public static void PivotOnBottom(SceneObject panel) => panel.GetComponent<RectTransform>()!.pivot = new Vector2(0.5f, 0);

    /// <summary>
    /// Anchors the rectangle at its parent's top left, a scroll content's pivot: its local position then stays put
    /// when the content is resized.
    /// </summary>
    public static void AnchorTopLeft(SceneObject node) => AnchorAt(node, new Vector2(0, 1));

    public static void AnchorAt(SceneObject node, Vector2 anchor)
    {
        var rect = node.GetComponent<RectTransform>()!;
        var place = node.transform.localPosition;
        rect.anchorMin = rect.anchorMax = anchor;
        node.transform.localPosition = place;
    }

    private static void Centre(SceneObject node, Vector2 size)
    {
        var rect = node.GetComponent<RectTransform>()!;
        rect.anchorMin = rect.anchorMax = rect.pivot = new Vector2(0.5f, 0.5f);
        rect.sizeDelta = size;
    }
}
