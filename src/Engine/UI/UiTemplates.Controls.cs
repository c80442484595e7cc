using System.Numerics;

namespace Engine;

/// <summary>
/// Builds the standard controls that exist so far (text, image, panel) from <see cref="StandardSprites"/>: each a
/// new object with a rectangle, ready to be put under a canvas.
/// </summary>
public static class StandardControls
{
    public static readonly Vector2 TextSize = new(160, 30);
    public static readonly Vector2 ImageSize = new(100, 100);
    public static readonly Color TextColor = new(50 / 255f, 50 / 255f, 50 / 255f, 1);
    public static readonly Color PanelColor = new(1, 1, 1, 100 / 255f);

    public static SceneObject CreateText()
    {
        var (obj, _) = Element("Text", TextSize);
        var text = obj.AddComponent<Text>();
        text.text = "New Text";
        text.color = TextColor;
        return obj;
    }

    public static SceneObject CreateImage()
    {
        var (obj, _) = Element("Image", ImageSize);
        obj.AddComponent<Image>();
        return obj;
    }

    /// <summary>A translucent sliced background that fills its parent.</summary>
    public static SceneObject CreatePanel()
    {
        var (obj, shape) = Element("Panel", Vector2.Zero);
        shape.anchorMin = Vector2.Zero;
        shape.anchorMax = Vector2.One;
        var image = obj.AddComponent<Image>();
        image.sprite = StandardSprites.background;
        image.type = Image.ImageType.Sliced;
        image.color = PanelColor;
        return obj;
    }

    private static (SceneObject obj, RectTransform shape) Element(string name, Vector2 size)
    {
        var obj = new SceneObject(name);
        var shape = obj.AddComponent<RectTransform>();
        shape.sizeDelta = size;
        return (obj, shape);
    }

    public static readonly Vector2 InputFieldSize = new(160, 30);
    public static readonly Color PlaceholderColor = new(50 / 255f, 50 / 255f, 50 / 255f, 128 / 255f);

    /// <summary>
    /// An input field on a sliced background, with "Placeholder" ("Enter text...") and "Text" children inset from
    /// its edges; the text is one line, clipped by the field, that slides sideways to keep the caret in sight.
    /// </summary>
    public static SceneObject CreateInputField()
    {
        var (obj, _) = Element("InputField", InputFieldSize);
        var background = obj.AddComponent<Image>();
        background.sprite = StandardSprites.background;
        background.type = Image.ImageType.Sliced;
        obj.AddComponent<RectMask>();
        var field = obj.AddComponent<InputField>();
        field.targetGraphic = background;
        var placeholder = InsetText(obj, "Placeholder", PlaceholderColor);
        placeholder.text = "Enter text...";
        field.placeholder = placeholder;
        field.textComponent = InsetText(obj, "Text", TextColor);
        return obj;
    }

    private static Text InsetText(SceneObject field, string name, Color color)
    {
        var (obj, shape) = Element(name, Vector2.Zero);
        obj.transform.SetParent(field.transform, false);
        shape.anchorMin = Vector2.Zero;
        shape.anchorMax = Vector2.One;
        shape.offsetMin = new Vector2(10, 6);
        shape.offsetMax = new Vector2(-10, -7);
        var text = obj.AddComponent<Text>();
        text.color = color;
        text.alignment = TextAnchor.MiddleLeft;
        text.horizontalOverflow = HorizontalWrapMode.Overflow;
        text.raycastTarget = false;
        return text;
    }
}
