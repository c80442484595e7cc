/*
 * Checks that UI templates are looked up by path and copied under a parent, and that the standard
 * ones come with the right parts and sprites. One test registers a builder of its own and
 * instantiates it twice; others use the paths and constants that UiTemplates already answers to.
 * The copies are compared with each other, because a change to one must not show in another. The
 * last test reads single pixels of the standard sprites to confirm their shapes.
 */
using System.Numerics;

namespace Engine.Tests.UI;

public sealed class UiTemplateTests : UiTest
{
    private const string TagsPanel = "Prefabs/UI/Test/TagsPanel";

    /// <summary>
    /// Returns the new child so that calls can be nested, each result serving as the parent of the
    /// next.
    /// </summary>
    private static SceneObject Child(SceneObject parent, string name)
    {
        var child = new SceneObject(name);
        child.transform.SetParent(parent.transform, false);
        child.AddComponent<RectTransform>();
        return child;
    }

    /// <summary>
    /// Handed to Register as a method, not as a finished object. The names here make up the child
    /// paths the test looks up, so renaming one breaks those lookups.
    /// </summary>
    private static SceneObject BuildTagsPanel()
    {
        var root = new SceneObject("TagsPanel");
        root.AddComponent<RectTransform>().sizeDelta = new Vector2(300, 200);
        // Reads from the inside out: the root holds TagsScrollview, which holds Viewport, which
        // holds Content.
        var content = Child(Child(Child(root, "TagsScrollview"), "Viewport"), "Content");
        content.AddComponent<VerticalLayoutGroup>();
        Child(content, "Clothes").AddComponent<Text>().text = "Clothes";
        Child(content, "Hair").AddComponent<Text>().text = "Hair";
        return root;
    }

    [Fact]
    public void A_registered_template_instantiates_fresh_copies_under_a_canvas_with_its_child_paths()
    {
        UiTemplates.Register(TagsPanel, BuildTagsPanel);
        var canvas = ScreenCanvas();

        var first = UiTemplates.Instantiate(TagsPanel, canvas.transform);
        var second = UiTemplates.Instantiate(TagsPanel, canvas.transform);

        Assert.NotSame(first, second);
        Assert.Same(canvas.transform, first.transform.parent);
        Assert.True(first.activeInHierarchy);
        var clothes = first.transform.Find("TagsScrollview/Viewport/Content/Clothes")!;
        Assert.Equal("Clothes", clothes.sceneObject.GetComponent<Text>()!.text);
        Assert.Same(canvas, clothes.sceneObject.GetComponent<Text>()!.canvas);
        // Changing the first copy after both exist shows whether they share a text component.
        clothes.sceneObject.GetComponent<Text>()!.text = "changed";
        Assert.Equal("Clothes", second.transform.Find("TagsScrollview/Viewport/Content/Clothes")!.sceneObject.GetComponent<Text>()!.text);
        Assert.Equal(new Vector2(300, 200), first.GetComponent<RectTransform>()!.rect.size);
        Assert.NotNull(first.transform.Find("TagsScrollview/Viewport/Content")!.sceneObject.GetComponent<VerticalLayoutGroup>());
    }

    [Fact]
    public void An_unknown_template_fails_naming_its_path()
    {
        // The message has to carry the path, so that a mistyped one can be found from the error
        // alone.
        var error = Assert.Throws<InvalidOperationException>(() => UiTemplates.Instantiate("Prefabs/UI/Nowhere", ScreenCanvas().transform));
        Assert.Contains("Prefabs/UI/Nowhere", error.Message);
    }

    [Fact]
    public void The_standard_controls_come_from_the_standard_sprites()
    {
        var canvas = ScreenCanvas();
        var panel = UiTemplates.Instantiate(UiTemplates.Panel, canvas.transform).GetComponent<Image>()!;
        Assert.Same(StandardSprites.background, panel.sprite);
        Assert.Equal(Image.ImageType.Sliced, panel.type);
        // The panel stretches over its parent, so its size equals the canvas's and not a fixed
        // one.
        Assert.Equal(canvas.rectTransform.rect.size, panel.rectTransform.rect.size);

        var text = UiTemplates.Instantiate(UiTemplates.Text, canvas.transform).GetComponent<Text>()!;
        Assert.Equal("New Text", text.text);
        Assert.NotNull(UiTemplates.Instantiate(UiTemplates.Image, canvas.transform).GetComponent<Image>());
    }

    [Fact]
    public void The_input_field_template_gives_each_copy_its_own_text_and_placeholder()
    {
        var canvas = ScreenCanvas();
        // One copy is requested by its literal path and the other through the constant; both must
        // yield an input field.
        var first = UiTemplates.Instantiate("Prefabs/UI/InputField", canvas.transform).GetComponent<InputField>()!;
        var second = UiTemplates.Instantiate(UiTemplates.InputField, canvas.transform).GetComponent<InputField>()!;

        // The field's references must lead to the children of this very copy. If they still
        // pointed into the template or another copy, typing would show up in the wrong place.
        Assert.Same(first.transform.Find("Text")!.sceneObject.GetComponent<Text>(), first.textComponent);
        Assert.Same(first.transform.Find("Placeholder")!.sceneObject.GetComponent<Text>(), first.placeholder);
        Assert.Same(StandardSprites.background, first.GetComponent<Image>()!.sprite);
        first.text = "typed";
        // Text typed into the first field must reach its own text component and leave the second's
        // alone.
        Assert.Equal(("typed", ""), (first.textComponent!.text, second.textComponent!.text));
    }

    [Fact]
    public void The_standard_sprites_are_drawn_shapes()
    {
        var background = StandardSprites.background;
        // The border is the corner radius on all four sides, so slicing stretches only the
        // straight parts and keeps the corners round.
        Assert.Equal(new Vector4(StandardSprites.CornerRadius), background.border);
        var bg = (Texture2D)background.texture;
        Assert.Equal(0f, bg.GetPixel(0, 0).a, 2); // the rounded corner is cut away
        Assert.Equal(1f, bg.GetPixel(0, 16).a, 2); // the straight edge reaches the border
        Assert.Equal(1f, bg.GetPixel(16, 16).a, 2);

        var knob = (Texture2D)StandardSprites.knob.texture;
        // The knob is solid at (16, 16) and fully transparent near the texture's corner, as a
        // round shape must be.
        Assert.Equal(1f, knob.GetPixel(16, 16).a, 2);
        Assert.Equal(0f, knob.GetPixel(1, 1).a, 2);

        var check = (Texture2D)StandardSprites.checkmark.texture;
        Assert.Equal(1f, check.GetPixel(13, 9).a, 2); // the low point of the tick
        // A point off the tick's strokes stays transparent.
        Assert.Equal(0f, check.GetPixel(26, 4).a, 2);
        Assert.True(BuiltinResources.IsSharedAsset(bg));
    }
}
