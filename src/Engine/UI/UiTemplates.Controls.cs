using System.Numerics;
using Engine.Typography;
using Engine.Scenes;

namespace Engine.UI;

/// <summary>
/// Builds the standard controls (text, image, panel, button, toggle, slider, scroll view, input field) from <see cref="StandardSprites"/>: each a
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

    // Controls with parts: button, toggle, slider, scroll view and its scrollbars.

    public static readonly Vector2 ButtonSize = new(160, 30);
    public static readonly Vector2 ToggleSize = new(160, 20);
    public static readonly Vector2 SliderSize = new(160, 20);
    public static readonly Vector2 ScrollViewSize = new(200, 200);
    public const float ScrollbarThickness = 20;

    /// <summary>A sliced button with a centred "Text" label filling it.</summary>
    public static SceneObject CreateButton()
    {
        var (obj, _) = Element("Button", ButtonSize);
        var background = SlicedImage(obj);
        obj.AddComponent<Button>().targetGraphic = background;
        var label = Label(Part("Text", obj, Vector2.Zero, Vector2.One), "Button");
        label.alignment = TextAnchor.MiddleCenter;
        return obj;
    }

    /// <summary>A toggle, on: a "Background" box at the left with its "Checkmark", and a "Label" to the right of it.</summary>
    public static SceneObject CreateToggle()
    {
        var (obj, _) = Element("Toggle", ToggleSize);
        var box = Part("Background", obj, new Vector2(0, 1), new Vector2(0, 1), new Vector2(ToggleSize.Y, ToggleSize.Y));
        box.anchoredPosition = new Vector2(ToggleSize.Y / 2, -ToggleSize.Y / 2);
        var check = Part("Checkmark", box.sceneObject, Vector2.Zero, Vector2.One).sceneObject.AddComponent<Image>();
        check.sprite = StandardSprites.checkmark;
        var label = Part("Label", obj, Vector2.Zero, Vector2.One);
        label.offsetMin = new Vector2(ToggleSize.Y + 3, 1);
        label.offsetMax = new Vector2(-5, -2);
        Label(label, "Toggle");
        var toggle = obj.AddComponent<Toggle>();
        toggle.targetGraphic = SlicedImage(box.sceneObject);
        toggle.graphic = check;
        toggle.isOn = true;
        return obj;
    }

    /// <summary>A left-to-right slider 0–1: a sliced "Background" track, a "Fill" in its "Fill Area" and a round "Handle" in its "Handle Slide Area".</summary>
    public static SceneObject CreateSlider()
    {
        var (obj, _) = Element("Slider", SliderSize);
        var track = new Vector2(0, 0.25f);
        var trackTop = new Vector2(1, 0.75f);
        SlicedImage(Part("Background", obj, track, trackTop).sceneObject);
        var fillArea = Part("Fill Area", obj, track, trackTop);
        fillArea.offsetMin = new Vector2(5, 0);
        fillArea.offsetMax = new Vector2(-15, 0);
        var fill = Part("Fill", fillArea.sceneObject, Vector2.Zero, Vector2.One, new Vector2(10, 0));
        SlicedImage(fill.sceneObject);
        var slideArea = Part("Handle Slide Area", obj, Vector2.Zero, Vector2.One);
        slideArea.offsetMin = new Vector2(10, 0);
        slideArea.offsetMax = new Vector2(-10, 0);
        var handle = Part("Handle", slideArea.sceneObject, Vector2.Zero, Vector2.One, new Vector2(SliderSize.Y, 0));
        var knob = handle.sceneObject.AddComponent<Image>();
        knob.sprite = StandardSprites.knob;
        var slider = obj.AddComponent<Slider>();
        slider.targetGraphic = knob;
        slider.fillRect = fill;
        slider.handleRect = handle;
        return obj;
    }

    /// <summary>
    /// A scroll view on a sliced background: a masked "Viewport" holding a taller "Content" hung from its top, and a
    /// horizontal and a vertical scrollbar that hide when not needed and give the viewport their room.
    /// </summary>
    public static SceneObject CreateScrollView()
    {
        var (obj, _) = Element("Scroll View", ScrollViewSize);
        SlicedImage(obj);
        var viewport = Part("Viewport", obj, Vector2.Zero, Vector2.One);
        viewport.pivot = new Vector2(0, 1);
        viewport.sceneObject.AddComponent<RectMask>();
        var content = Part("Content", viewport.sceneObject, new Vector2(0, 1), Vector2.One, new Vector2(0, 300));
        content.pivot = new Vector2(0, 1);
        var scroll = obj.AddComponent<ScrollView>();
        scroll.viewport = viewport;
        scroll.content = content.transform;
        scroll.horizontalScrollbar = EdgeScrollbar(obj, "Scrollbar Horizontal", SlideDirection.LeftToRight, Vector2.Zero, new Vector2(1, 0), new Vector2(0, ScrollbarThickness));
        scroll.verticalScrollbar = EdgeScrollbar(obj, "Scrollbar Vertical", SlideDirection.BottomToTop, new Vector2(1, 0), Vector2.One, new Vector2(ScrollbarThickness, 0));
        scroll.horizontalScrollbarVisibility = scroll.verticalScrollbarVisibility = ScrollView.ScrollbarVisibility.AutoHideAndExpandViewport;
        // The bars overlap the viewport's edge by a little, so their rounded ends sit inside its frame.
        scroll.horizontalScrollbarSpacing = scroll.verticalScrollbarSpacing = -3;
        return obj;
    }

    /// <summary>A sliced track along one edge, pivoted on that edge, with a "Sliding Area" that holds the "Handle".</summary>
    private static Scrollbar EdgeScrollbar(SceneObject parent, string name, SlideDirection direction, Vector2 anchorMin, Vector2 anchorMax, Vector2 sizeDelta)
    {
        var shape = Part(name, parent, anchorMin, anchorMax, sizeDelta);
        shape.pivot = anchorMax == Vector2.One ? Vector2.One : Vector2.Zero;
        SlicedImage(shape.sceneObject);
        var area = Part("Sliding Area", shape.sceneObject, Vector2.Zero, Vector2.One, new Vector2(-20, -20));
        var handle = Part("Handle", area.sceneObject, Vector2.Zero, Vector2.One, new Vector2(20, 20));
        var bar = shape.sceneObject.AddComponent<Scrollbar>();
        bar.targetGraphic = SlicedImage(handle.sceneObject);
        bar.handleRect = handle;
        bar.direction = direction;
        return bar;
    }

    private static RectTransform Part(string name, SceneObject parent, Vector2 anchorMin, Vector2 anchorMax, Vector2 sizeDelta = default)
    {
        var (obj, shape) = Element(name, sizeDelta);
        obj.transform.SetParent(parent.transform, false);
        shape.anchorMin = anchorMin;
        shape.anchorMax = anchorMax;
        shape.anchoredPosition = Vector2.Zero;
        return shape;
    }

    private static Image SlicedImage(SceneObject obj)
    {
        var image = obj.AddComponent<Image>();
        image.sprite = StandardSprites.background;
        image.type = Image.ImageType.Sliced;
        return image;
    }

    private static Text Label(RectTransform shape, string content)
    {
        var text = shape.sceneObject.AddComponent<Text>();
        text.text = content;
        text.color = TextColor;
        return text;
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
