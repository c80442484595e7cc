/*
 * Drives a text input field with simulated typing, key taps, mouse and clipboard, and checks its
 * text, caret, selection, events and drawn geometry. Input is queued on the host and acted on when
 * a frame runs, so the typing, key and mouse helpers end by running one. Caret and selection
 * positions are UTF-16 indices, while the character limit and the password mask count code points.
 * The pointer tests read laid-out character positions and turn them into screen points.
 */
using System.Numerics;

namespace Engine.Tests.UI;

public sealed class InputFieldTests : UiTest
{
    /// <summary>
    /// Both anchors sit on one point, so sizeDelta is the field's size outright. The field comes
    /// back unfocused: typing reaches it after a Select or a click.
    /// </summary>
    private InputField Field(string text = "", InputField.LineType lineType = InputField.LineType.SingleLine)
    {
        var obj = StandardControls.CreateInputField();
        obj.transform.SetParent(ScreenCanvas().transform, false);
        var shape = obj.GetComponent<RectTransform>()!;
        shape.anchorMin = shape.anchorMax = Vector2.Zero;
        shape.sizeDelta = new Vector2(400, 80);
        shape.anchoredPosition = new Vector2(300, 200);
        var field = obj.GetComponent<InputField>()!;
        field.lineType = lineType;
        field.text = text;
        return field;
    }

    /// <summary>
    /// The whole string arrives in one frame, so a listener hears its final result, not the steps.
    /// \b deletes backwards, and \n breaks the line or ends the edit, by line type.
    /// </summary>
    private void Type(string typed)
    {
        Host.input.Type(typed);
        Host.RunFrame();
    }

    private void Tap(params KeyCode[] keys)
    {
        foreach (var key in keys)
        {
            Host.input.Tap(key);
            Host.RunFrame();
        }
    }

    /// <summary>Taps the key while the modifier is held.</summary>
    private void Chord(KeyCode modifier, KeyCode key)
    {
        // The modifier is still down in the key's frame, so the field sees both together; its
        // release gets a frame of its own.
        Host.input.Press(modifier);
        Tap(key);
        Host.input.Release(modifier);
        Host.RunFrame();
    }

    /// <summary>
    /// Takes effect without a frame and leaves the caret at the end of the text, so typing straight
    /// afterwards appends.
    /// </summary>
    private static InputField Focused(InputField field)
    {
        field.Select();
        return field;
    }

    [Fact]
    public void Typing_inserts_at_the_caret_keeping_multi_byte_and_surrogate_pairs_whole()
    {
        var field = Focused(Field());
        var changes = new List<string>();
        field.onValueChanged.AddListener(changes.Add);

        Type("a한글");
        Type("😀");
        Assert.Equal(("a한글😀", 5), (field.text, field.caretPosition));
        Type("\b"); // the pair goes as one
        Assert.Equal(("a한글", 3), (field.text, field.caretPosition));
        Tap(KeyCode.Home, KeyCode.Delete, KeyCode.RightArrow);
        Type("字漢");
        Assert.Equal("한字漢글", field.text);
        Tap(KeyCode.End);
        // The first \b takes back the surrogate pair just typed, the second the 글 before it. They
        // share a frame, so only "한字漢" is heard.
        Type("𠀋\b\b");
        Host.RunFrame();
        Assert.Equal(["a한글", "a한글😀", "a한글", "한글", "한字漢글", "한字漢"], changes);
        Assert.Equal("한字漢", field.textComponent!.text);
    }

    [Fact]
    public void Shift_extends_the_selection_and_typing_replaces_it()
    {
        var field = Focused(Field("hello world"));
        Host.input.Press(KeyCode.LeftShift);
        Tap(KeyCode.LeftArrow, KeyCode.LeftArrow, KeyCode.LeftArrow, KeyCode.LeftArrow, KeyCode.LeftArrow);
        Host.input.Release(KeyCode.LeftShift);
        Host.RunFrame();
        Assert.Equal("world", field.selectedText);
        Type("there");
        Assert.Equal("hello there", field.text);

        field.selectionAnchorPosition = 0;
        field.selectionFocusPosition = 5;
        Tap(KeyCode.RightArrow); // a selection collapses to its side
        Assert.Equal((5, 5), (field.selectionAnchorPosition, field.caretPosition));

        Chord(KeyCode.LeftControl, KeyCode.A);
        Type("x");
        Assert.Equal("x", field.text);
        Type("\u0001"); // control characters are not text
        Assert.Equal("x", field.text);
    }

    [Fact]
    public void Up_and_down_keep_the_caret_x_on_the_neighbour_line_and_stop_at_the_ends()
    {
        var field = Focused(Field("ab\ncd", InputField.LineType.MultiLineNewline));
        field.caretPosition = 1;
        Tap(KeyCode.DownArrow);
        Assert.Equal(4, field.caretPosition);
        Tap(KeyCode.UpArrow);
        Assert.Equal(1, field.caretPosition);
        // With no line above, Up goes to the start of the text. The second Down below finds no
        // line under the last and goes to the end, 5.
        Tap(KeyCode.UpArrow);
        Assert.Equal(0, field.caretPosition);
        Tap(KeyCode.DownArrow, KeyCode.DownArrow);
        Assert.Equal(5, field.caretPosition);
    }

    [Fact]
    public void A_copy_of_a_field_edits_its_own_text_and_tells_its_own_listeners()
    {
        var original = Field("one");
        var heard = new List<string>();
        original.onValueChanged.AddListener(heard.Add);
        // The clone must refer to the text and caret cloned with it; with the original's
        // references, typing in the copy would show in the original.
        var copy = Objects.Instantiate(original.sceneObject, parent: original.transform.parent).GetComponent<InputField>()!;
        Assert.NotSame(original.textComponent, copy.textComponent);
        Assert.NotSame(original.caretGraphic, copy.caretGraphic);
        Focused(copy);
        Type(" two");
        Assert.Equal(("one", "one two", "one two"), (original.text, copy.text, copy.textComponent!.text));
        Assert.Empty(heard);
    }

    [Fact]
    public void The_character_limit_counts_code_points_and_holds_for_set_typed_and_pasted_text()
    {
        var field = Focused(Field());
        field.characterLimit = 5;
        field.text = "abcdefg";
        Assert.Equal("abcde", field.text);
        Type("x");
        Assert.Equal("abcde", field.text);

        // Four emoji are eight UTF-16 units but four code points, so a limit of five has room for
        // 한 and not for 글. The caret counts units, hence 8 for the end.
        field.text = "😀😀😀😀";
        field.caretPosition = 8;
        Type("한글");
        Assert.Equal("😀😀😀😀한", field.text);

        field.text = "";
        Host.clipboard.text = "0123456789";
        Chord(KeyCode.LeftControl, KeyCode.V);
        Assert.Equal("01234", field.text);

        field.characterLimit = 2;
        Assert.Equal("01", field.text);
    }

    [Fact]
    public void A_read_only_field_refuses_every_edit_but_selects_and_copies()
    {
        var field = Focused(Field("locked"));
        field.readOnly = true;
        var changes = 0;
        field.onValueChanged.AddListener(_ => changes++);
        Host.clipboard.text = "pasted";

        Type("abc\b");
        Tap(KeyCode.Home, KeyCode.Delete);
        Chord(KeyCode.LeftControl, KeyCode.V);
        Chord(KeyCode.LeftControl, KeyCode.A);
        // A refused cut does not copy either, so the clipboard still holds "pasted". It also
        // leaves everything selected, which the copy below relies on.
        Chord(KeyCode.LeftControl, KeyCode.X);
        Assert.Equal(("locked", 0, "pasted"), (field.text, changes, Host.clipboard.text));
        Chord(KeyCode.LeftControl, KeyCode.C);
        Assert.Equal("locked", Host.clipboard.text);
    }

    /// <summary>
    /// In "-12a.3-4" an integer keeps the minus at the start, drops the a and the point, and drops
    /// the second minus because it comes later: "-1234". A decimal takes one point, so "-1.2.3x"
    /// becomes "-1.23", and "1-.5" loses only its late minus.
    /// </summary>
    [Theory]
    [InlineData(InputField.ContentType.IntegerNumber, "-12a.3-4", "-1234")]
    [InlineData(InputField.ContentType.DecimalNumber, "-1.2.3x", "-1.23")]
    [InlineData(InputField.ContentType.DecimalNumber, "1-.5", "1.5")]
    [InlineData(InputField.ContentType.Standard, "a-.1 b", "a-.1 b")]
    public void Content_types_admit_only_their_characters(InputField.ContentType type, string typed, string expected)
    {
        var field = Focused(Field());
        field.contentType = type;
        Type(typed);
        Assert.Equal(expected, field.text);
        field.caretPosition = 0;
        Type("5"); // nothing goes before a leading minus
        // "-1234" stays as it is, while "1.5" becomes "51.5".
        Assert.Equal(expected.StartsWith('-') ? expected : "5" + expected, field.text);
    }

    [Fact]
    public void A_password_shows_one_asterisk_per_code_point_and_cannot_be_copied()
    {
        var field = Focused(Field());
        field.contentType = InputField.ContentType.Password;
        // Five UTF-16 units but four code points. Only the text component gets the mask; the
        // field's text stays readable.
        Type("pw😀한");
        Assert.Equal(("pw😀한", "****"), (field.text, field.textComponent!.text));
        Host.clipboard.text = "kept";
        Chord(KeyCode.LeftControl, KeyCode.A);
        Chord(KeyCode.LeftControl, KeyCode.C);
        Chord(KeyCode.LeftControl, KeyCode.X);
        Assert.Equal(("kept", "pw😀한"), (Host.clipboard.text, field.text));
    }

    [Fact]
    public void Copy_cut_and_paste_go_through_the_clipboard()
    {
        var field = Focused(Field("hello world"));
        field.selectionAnchorPosition = 6;
        field.selectionFocusPosition = 11;
        Chord(KeyCode.LeftControl, KeyCode.C);
        Assert.Equal(("world", "hello world"), (Host.clipboard.text, field.text));
        // The cut leaves the caret at 6, and two pastes of five characters bring it to 16.
        Chord(KeyCode.RightControl, KeyCode.X);
        Assert.Equal(("world", "hello "), (Host.clipboard.text, field.text));
        Chord(KeyCode.LeftControl, KeyCode.V);
        Chord(KeyCode.LeftControl, KeyCode.V);
        Assert.Equal(("hello worldworld", 16), (field.text, field.caretPosition));

        Host.clipboard.text = "two\r\nlines\n";
        field.text = "";
        // \r\n counts as one break and becomes one space; the final \n becomes the trailing space.
        // The multi-line field below stores \r\n as \n.
        Chord(KeyCode.LeftControl, KeyCode.V);
        Assert.Equal("two lines ", field.text); // a single line takes the lines joined

        var many = Focused(Field(lineType: InputField.LineType.MultiLineNewline));
        Chord(KeyCode.LeftControl, KeyCode.V);
        Assert.Equal("two\nlines\n", many.text);
    }

    [Fact]
    public void Editing_ends_on_enter_in_a_single_line_and_on_deselect()
    {
        var field = Focused(Field());
        var ends = new List<string>();
        field.onEndEdit.AddListener(ends.Add);
        Assert.True(EventSystem.currentSelectedTakesText);

        // The line feed ends the edit partway through the string: the rest of it is dropped and
        // the selection cleared, so "more" finds no receiver.
        Type("done\nignored");
        Assert.Equal(["done"], ends);
        Assert.Equal(("done", false), (field.text, field.isFocused));
        Assert.Null(EventSystem.currentSelectedGameObject);
        Type("more");
        Assert.Equal("done", field.text);

        var many = Focused(Field(lineType: InputField.LineType.MultiLineNewline));
        many.onEndEdit.AddListener(ends.Add);
        Type("one\ntwo");
        Assert.Equal(("one\ntwo", true), (many.text, many.isFocused));
        // The end is told within Select, before a frame runs, and the next frame must not tell it
        // again.
        field.Select(); // the other field takes the selection: this one's edit ends
        Assert.Equal(["done", "one\ntwo"], ends);
        Host.RunFrame();
        Assert.Equal(["done", "one\ntwo"], ends);
    }

    /// <summary>The screen point of a shown position's caret x, halfway up the first line.</summary>
    private static Vector2 ScreenAt(InputField field, float localX)
    {
        var text = field.textComponent!;
        var bounds = RectTransformUtility.ScreenBounds(text.rectTransform);
        var line = text.lines[0];
        // Local positions count from the text's pivot; taking off the rect's minimum makes them
        // offsets from its corner, whose screen position is then added. No scale is applied, so a
        // canvas unit has to be a screen unit.
        return new Vector2(bounds.xMin + localX - text.rectTransform.rect.xMin, bounds.yMin + line.topY - line.height / 2 - text.rectTransform.rect.yMin);
    }

    /// <summary>
    /// Gives the boundary before the character at the index, in the text's local coordinates;
    /// ScreenAt makes it a screen point.
    /// </summary>
    private static float BoundaryX(InputField field, int index)
    {
        var characters = field.textComponent!.cachedTextGenerator.characters;
        return characters[index].cursorX;
    }

    /// <summary>
    /// The pointer moves before the button goes down, so the press lands at the point. The button
    /// stays down until Release, which leaves room for a drag.
    /// </summary>
    private void Press(Vector2 at)
    {
        Host.input.mousePosition = at;
        Host.input.PressMouseButton(0);
        Host.RunFrame();
    }

    private void Release()
    {
        Host.input.ReleaseMouseButton(0);
        Host.RunFrame();
    }

    [Fact]
    public void A_click_places_the_caret_at_the_nearest_boundary_a_drag_selects_and_a_double_click_takes_a_word()
    {
        var field = Field("abc def");
        Host.step = 1; // frames a third of a second apart (the longest frame): no double clicks until the step is shortened
        // These are the left and right edges of the letter 'c': 0.75 of the way across is nearer
        // index 3, 0.25 nearer index 2.
        var c = BoundaryX(field, 2);
        var d = BoundaryX(field, 3);
        Press(ScreenAt(field, c + (d - c) * 0.75f)); // past the middle of 'c'
        Release();
        Assert.Equal((true, 3, 3), (field.isFocused, field.selectionAnchorPosition, field.caretPosition));
        Press(ScreenAt(field, c + (d - c) * 0.25f));
        Release();
        Assert.Equal(2, field.caretPosition);
        Press(ScreenAt(field, field.textComponent!.rectTransform.rect.xMax - 1));
        Release();
        Assert.Equal(7, field.caretPosition);

        // One unit right of boundary 1 and one left of boundary 6 snap to 1 and 6, which enclose
        // "bc de".
        Press(ScreenAt(field, BoundaryX(field, 1) + 1));
        Host.input.mousePosition = ScreenAt(field, BoundaryX(field, 6) - 1);
        Host.RunFrame();
        Host.RunFrame();
        Release();
        Assert.Equal((1, 6, "bc de"), (field.selectionAnchorPosition, field.selectionFocusPosition, field.selectedText));

        // A press and a release take a frame each, so the two presses come 0.1 s apart, a double
        // click. Boundary 5 lies inside "def".
        Host.step = 0.05;
        Host.RunFrame();
        var inWord = ScreenAt(field, BoundaryX(field, 5));
        Press(inWord);
        Release();
        Press(inWord);
        Release();
        Assert.Equal("def", field.selectedText);
    }

    /// <summary>The caret's x on screen, from its drawn rectangle.</summary>
    private static float CaretScreenX(InputField field)
    {
        var caret = field.caretGraphic!;
        // Builds the mesh now, so the vertices show the present caret and not an earlier one.
        caret.Rebuild();
        var left = caret.mesh.vertices.ToArray().Min(v => v.position.X);
        return RectTransformUtility.ScreenBounds(caret.rectTransform).xMin + left - caret.rectTransform.rect.xMin;
    }

    [Fact]
    public void A_single_line_slides_to_keep_the_caret_inside_the_field_and_shows_its_start_after_the_edit()
    {
        var field = Focused(Field());
        // Taken before typing, as the place at rest: the text's own rectangle slides, so later
        // bounds could not serve as the reference.
        var textBounds = RectTransformUtility.ScreenBounds(field.textComponent!.rectTransform);
        Type(new string('w', 80));
        Host.RunFrame();
        Assert.True(field.textComponent.preferredWidth > textBounds.width * 1.5f);
        var caretX = CaretScreenX(field);
        Assert.InRange(caretX, textBounds.xMax - 4, textBounds.xMax);
        Assert.True(RectTransformUtility.ScreenBounds(field.textComponent.rectTransform).xMin < textBounds.xMin - 100);

        Tap(KeyCode.Home);
        Host.RunFrame();
        Assert.Equal(textBounds.xMin, CaretScreenX(field), 3);
        // Slides the text away from its start again, so the last check has a slide to undo.
        // Deselecting undoes it without a frame.
        Tap(KeyCode.End);
        Host.RunFrame();
        EventSystem.SetSelectedGameObject(null);
        Assert.Equal(textBounds, RectTransformUtility.ScreenBounds(field.textComponent.rectTransform));
    }

    [Fact]
    public void The_caret_and_selection_are_drawn_before_the_text_from_its_laid_out_lines()
    {
        var field = Focused(Field("ab\ncd", InputField.LineType.MultiLineNewline));
        var caret = field.caretGraphic!;
        field.textComponent = field.textComponent; // set again: still one caret, still just before the text
        // Siblings are drawn in order, so the place just before the text puts caret and selection
        // behind the letters.
        Assert.Equal(field.textComponent!.transform.GetSiblingIndex() - 1, caret.transform.GetSiblingIndex());
        var carets = new List<InputFieldCaret>();
        field.sceneObject.GetComponentsInChildren(carets);
        Assert.Single(carets);
        field.caretPosition = 1;
        caret.Rebuild();
        var text = field.textComponent!;
        var lines = text.lines;
        var x = text.cachedTextGenerator.characters[1].cursorX;
        var quad = caret.mesh.vertices;
        Assert.Equal(4, quad.Length);
        Assert.Equal((x, x + field.caretWidth), (quad.ToArray().Min(v => v.position.X), quad.ToArray().Max(v => v.position.X)));
        Assert.Equal((lines[0].topY - lines[0].height, lines[0].topY), (quad.ToArray().Min(v => v.position.Y), quad.ToArray().Max(v => v.position.Y)));

        Host.step = 0.25; // 0.75 s on, past half of a blink, the caret is off
        Host.RunFrame();
        Host.RunFrame();
        Host.RunFrame();
        caret.Rebuild();
        Assert.Equal(0, caret.mesh.currentVertCount);

        field.selectionAnchorPosition = 1;
        field.selectionFocusPosition = 4; // "b\nc": a rect on each line
        caret.Rebuild();
        var rects = caret.mesh.vertices.ToArray();
        // Two quads of four vertices: the selection shows although the caret was blinked off, and
        // no caret quad is added.
        Assert.Equal(8, rects.Length);
        Assert.All(rects, v => Assert.Equal((Color32)field.selectionColor, v.color));
    }

    [Fact]
    public void In_vertical_text_the_caret_lies_across_its_column_and_the_arrows_and_the_mouse_follow_the_columns()
    {
        var field = Focused(Field("ab\ncd", InputField.LineType.MultiLineNewline));
        var text = field.textComponent!;
        // Lines become columns once the frame has laid the text out. Indices stay: b 1, line feed
        // 2, c 3, d 4.
        text.vertical = true;
        Host.RunFrame();
        var characters = text.cachedTextGenerator.characters.ToArray();
        var lines = text.lines;
        Assert.Equal(2, lines.Length);
        field.caretPosition = 1;
        var caret = field.caretGraphic!;
        caret.Rebuild();

        // Across the first column at the top of 'b', caret-width tall.
        var quad = caret.mesh.vertices.ToArray();
        var b = characters[1];
        // A line's height is now its column's width, so the caret spans it in x, and its thickness
        // runs down from the top of 'b'.
        Assert.Equal((b.cursorX, b.cursorX + lines[0].height), (quad.Min(v => v.position.X), quad.Max(v => v.position.X)));
        Assert.Equal((b.cursorY - field.caretWidth, b.cursorY), (quad.Min(v => v.position.Y), quad.Max(v => v.position.Y)));

        Tap(KeyCode.RightArrow); // to the next column at the same height: before 'd'
        Assert.Equal(4, field.caretPosition);
        Tap(KeyCode.UpArrow);
        Assert.Equal(3, field.caretPosition);
        // The two Downs go from 3 to 5, the foot of the second column; Left crosses to the same
        // height in the first, index 2.
        Tap(KeyCode.DownArrow, KeyCode.DownArrow, KeyCode.LeftArrow);
        Assert.Equal(2, field.caretPosition); // the first column's end, before its line feed

        field.selectionAnchorPosition = 1;
        field.selectionFocusPosition = 4; // "b\nc": down the rest of the first column and the top of the second
        caret.Rebuild();
        var rects = caret.mesh.vertices.ToArray();
        Assert.Equal(8, rects.Length);
        // The first four vertices cover 'b' alone, one advance tall: the line feed adds no length.
        Assert.Equal((b.cursorY - b.advance, b.cursorY), (rects[..4].Min(v => v.position.Y), rects[..4].Max(v => v.position.Y)));
        Assert.Equal(characters[3].cursorX, rects[4..].Min(v => v.position.X));

        // A click in the lower half of 'c' puts the caret after it.
        var c = characters[3];
        var bounds = RectTransformUtility.ScreenBounds(text.rectTransform);
        // The middle of the column in x; y falls as the text runs down. At 0.75 of an advance,
        // boundary 4 is nearer than 3.
        var local = new Vector2(c.cursorX + lines[1].height / 2, c.cursorY - c.advance * 0.75f);
        Press(bounds.position + local - text.rectTransform.rect.position);
        Release();
        Assert.Equal(4, field.caretPosition);
    }
}
