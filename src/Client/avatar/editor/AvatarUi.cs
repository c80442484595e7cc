/*
 * Creates the named controls from which the window templates are put together. Most builders take
 * a ready control from StandardControls, while Tab starts from a bare object; Place then parents
 * it and centres it, and only Cover skips Place and keeps the panel's own rect. Positions are
 * therefore offsets from the parent's centre, and a caller wanting another anchor sets it on the
 * returned control afterwards.
 */
using System.Numerics;
using Engine;

namespace Client.Avatar.Editor;

/// <summary>The small building steps of the editor's templates: centred images, labels, buttons and toggles under a parent.</summary>
public static class AvatarUi
{
    public static readonly Color White = new(1, 1, 1, 1);

    public static Image Image(SceneObject parent, string name, Vector2 position, Vector2 size, Color color)
    {
        var node = StandardControls.CreateImage();
        node.name = name;
        Place(node, parent, position, size);
        var image = node.GetComponent<Image>()!;
        image.color = color;
        return image;
    }

    /// <summary>
    /// The text starts empty and callers set it on the returned component. Rich text is off, so
    /// markup in a string shows as typed.
    /// </summary>
    public static Text Label(SceneObject parent, string name, Vector2 position, Vector2 size, int fontSize)
    {
        var node = StandardControls.CreateText();
        node.name = name;
        Place(node, parent, position, size);
        var text = node.GetComponent<Text>()!;
        text.text = "";
        text.supportRichText = false;
        text.alignment = TextAnchor.MiddleCenter;
        text.fontSize = fontSize;
        text.color = White;
        // A label lies over the control it names, so it must let clicks through to it.
        text.raycastTarget = false;
        return text;
    }

    public static Button Button(SceneObject parent, string name, Vector2 position, Vector2 size, string label)
    {
        var node = StandardControls.CreateButton();
        node.name = name;
        Place(node, parent, position, size);
        // Templates are built under an inactive root, where a search without includeInactive would
        // miss the label.
        node.GetComponentInChildren<Text>(includeInactive: true)!.text = label;
        return node.GetComponent<Button>()!;
    }

    /// <summary>A tab: a toggle, off, whose label is the child "Text" and whose on-mark is the child "Selected".</summary>
    public static Toggle Tab(SceneObject parent, string name, Vector2 position, Vector2 size, string label, ToggleGroup group, int fontSize)
    {
        var node = new SceneObject(name);
        Place(node, parent, position, size);
        var background = node.AddComponent<Image>();
        background.color = new Color(0.15f, 0.17f, 0.22f, 0.9f);
        // The mark is a strip 6 units high along the bottom edge: for a tab 80 high its centre is
        // at -37, so it covers -40 to -34.
        var selected = Image(node, "Selected", new Vector2(0, -size.Y / 2 + 3), new Vector2(size.X, 6), new Color(0.97f, 0.54f, 0.11f, 1));
        selected.sceneObject.SetActive(false);
        Label(node, "Text", Vector2.Zero, size, fontSize).text = label;
        var toggle = node.AddComponent<Toggle>();
        // The "Selected" mark shows the state: a colour tint would paint the dark tab under its light label white.
        toggle.transition = Selectable.Transition.None;
        toggle.targetGraphic = background;
        // The state is set silently and before joining the group, so building a tab raises no
        // change event.
        toggle.SetIsOnWithoutNotify(false);
        toggle.group = group;
        return toggle;
    }

    /// <summary>A panel filling its parent, inactive.</summary>
    public static SceneObject Cover(SceneObject parent, string name, Color color)
    {
        var node = StandardControls.CreatePanel();
        node.name = name;
        node.transform.SetParent(parent.transform, false);
        node.GetComponent<Image>()!.color = color;
        node.SetActive(false);
        return node;
    }

    public static void Place(SceneObject node, SceneObject parent, Vector2 position, Vector2 size)
    {
        node.transform.SetParent(parent.transform, false);
        // A bare SceneObject gets its RectTransform here, while one from StandardControls keeps
        // its own. With both anchors at one point, sizeDelta is the real size.
        var rect = node.GetComponent<RectTransform>() ?? node.AddComponent<RectTransform>();
        rect.anchorMin = rect.anchorMax = rect.pivot = new Vector2(0.5f, 0.5f);
        rect.sizeDelta = size;
        rect.anchoredPosition = position;
    }
}
