/*
 * Covers text entry against the real window: the clipboard's round trip, and how a focused input
 * field looks on a screen canvas. The field test draws twice, first empty to find the caret and
 * then with its text selected, sampling the plain background beside the highlight both times.
 */
using System.Numerics;
using Engine.Backends.Raylib;

namespace Engine.Tests.Backends;

[Collection(WindowFixture.Collection)]
[Trait("Category", "Drawn")]
public sealed class DrawnTextEntryTests(WindowFixture window)
{
    [DrawnFact]
    public void The_window_clipboard_keeps_multi_byte_text_whole()
    {
        _ = window.backend; // the clipboard belongs to the open window
        var clipboard = new RaylibClipboard();
        // The sample mixes characters of one, three and four bytes in UTF-8, so a length counted
        // in characters would cut off its end.
        clipboard.text = "copied 한글 漢字 😀";
        Assert.Equal("copied 한글 漢字 😀", clipboard.text);
    }

    [DrawnFact]
    public void A_focused_input_field_draws_its_caret_and_its_selection_over_the_background()
    {
        using var scene = new DrawnScene(window);
        var canvas = new SceneObject("Canvas").AddComponent<Canvas>();
        var obj = StandardControls.CreateInputField();
        obj.transform.SetParent(canvas.transform, false);
        var shape = obj.GetComponent<RectTransform>()!;
        // With anchors and pivot at zero, the field's lower left corner sits on the canvas's, so
        // its own coordinates are also the picture's pixels.
        shape.anchorMin = shape.anchorMax = shape.pivot = Vector2.Zero;
        shape.sizeDelta = new Vector2(64, 32); // its text spans x 10…54, y 6…25
        shape.anchoredPosition = Vector2.Zero;
        var field = obj.GetComponent<InputField>()!;
        field.caretWidth = 4;
        // Without a fade the selected tint is complete in the first frame drawn.
        field.colors = field.colors with { fadeDuration = 0 };
        field.Select();
        const string test = nameof(A_focused_input_field_draws_its_caret_and_its_selection_over_the_background);

        var picture = scene.DrawScreen();
        picture.AssertNear(new Color32(50, 50, 50, 255), 12, 16, 12, test); // the caret at the empty line's start
        picture.AssertNear(new Color32(245, 245, 245, 255), 40, 3, 12, test);

        field.text = "        "; // blanks: the selection shows without glyphs over it
        field.selectionAnchorPosition = 0;
        field.selectionFocusPosition = 8;
        // Red, for example, comes to 168 × 0.753 + 245 × 0.247 ≈ 187.
        picture = scene.DrawScreen();
        // The selection colour (168, 206, 255) at 192/255 over the selected background tint.
        picture.AssertNear(new Color32(187, 216, 253, 255), 14, 16, 12, test);
        picture.AssertNear(new Color32(245, 245, 245, 255), 12, 3, 12, test);
    }
}
