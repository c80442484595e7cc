/*
 * Checks how the UI replays input queued on Host.input between two calls of Host.RunFrame. The
 * tests place real controls on a screen canvas, select a field and run a frame, then queue text,
 * keys and clicks without running another until the burst is complete. One RunFrame then handles
 * the lot, and the asserts look at texts, focus and listener calls. The order of the queueing
 * calls is therefore the thing under test, and an extra RunFrame between them would make a test
 * prove nothing.
 */
using System.Numerics;

namespace Engine.Tests.UI;

/// <summary>
/// A burst of typing, keys and clicks that all fall into one slow frame is handled in the order it was made: each
/// press and release where the pointer was then, between the text typed before it and the text typed after it.
/// </summary>
public sealed class OrderedInputTests : UiTest
{
    /// <summary>
    /// Pins both anchors to the canvas's bottom-left corner, so the anchored position reads as
    /// screen pixels and tests can click at the same numbers they placed the control with. The
    /// control must already carry a T, or the result is null despite the annotation.
    /// </summary>
    private static T Place<T>(Canvas canvas, SceneObject control, Vector2 centre, Vector2 size) where T : Component
    {
        control.transform.SetParent(canvas.transform, false);
        var shape = control.GetComponent<RectTransform>()!;
        shape.anchorMin = shape.anchorMax = Vector2.Zero;
        shape.sizeDelta = size;
        shape.anchoredPosition = centre;
        return control.GetComponent<T>()!;
    }

    private static InputField Field(Canvas canvas, Vector2 centre) => Place<InputField>(canvas, StandardControls.CreateInputField(), centre, new Vector2(300, 40));

    /// <summary>A click at the position, made before the next frame along with whatever else the test makes.</summary>
    private void ClickWithinFrame(Vector2 position)
    {
        // The pointer has to move before the tap, because the press and release belong to wherever
        // the pointer was when they were queued.
        Host.input.mousePosition = position;
        Host.input.TapMouseButton(0);
    }

    [Fact]
    public void Text_typed_before_a_click_on_another_field_stays_in_the_first_and_what_follows_goes_to_the_second()
    {
        var canvas = ScreenCanvas();
        var first = Field(canvas, new Vector2(200, 300));
        var second = Field(canvas, new Vector2(200, 200));
        first.Select();
        Host.RunFrame();

        // The click sits between the two texts in the queue. If text were gathered for the whole
        // frame and given to one field, that field would hold "abcd".
        Host.input.Type("ab");
        ClickWithinFrame(new Vector2(200, 200));
        Host.input.Type("cd");
        Host.RunFrame();

        Assert.Equal(("ab", "cd"), (first.text, second.text));
        Assert.True(second.isFocused);
    }

    [Fact]
    public void Two_clicks_within_one_frame_are_two_clicks_and_a_press_dragged_off_the_button_is_none()
    {
        var canvas = ScreenCanvas();
        var button = Place<Button>(canvas, StandardControls.CreateButton(), new Vector2(100, 100), new Vector2(160, 30));
        var clicks = 0;
        button.onClick.AddListener(() => clicks++);

        // Both points lie on the button, which covers 160 by 30 around (100, 100).
        ClickWithinFrame(new Vector2(100, 100));
        ClickWithinFrame(new Vector2(110, 100));
        Host.RunFrame();
        Assert.Equal(2, clicks);

        // The pointer is back over the button by the time the frame runs, so only the recorded
        // release position at (600, 600) can tell that this was no click. The count stays at 2.
        Host.input.mousePosition = new Vector2(100, 100);
        Host.input.PressMouseButton(0);
        Host.input.mousePosition = new Vector2(600, 600);
        Host.input.ReleaseMouseButton(0);
        Host.input.mousePosition = new Vector2(100, 100);
        Host.RunFrame();
        Assert.Equal(2, clicks);
    }

    /// <summary>
    /// After "ab", the left arrow puts the caret between the letters, giving "acb". With shift it
    /// selects the "b", which "c" then replaces, giving "ac". After Home a backspace finds nothing
    /// before the caret, so "abc" survives.
    /// </summary>
    [Theory]
    // typed, then a key (shift held or not), then typed again: all in one frame
    [InlineData("ab", KeyCode.LeftArrow, false, "c", "acb")]
    [InlineData("ab", KeyCode.Home, false, "c", "cab")]
    [InlineData("ab", KeyCode.LeftArrow, true, "c", "ac")]
    [InlineData("abc", KeyCode.Home, false, "\b", "abc")]
    public void A_field_takes_the_keys_and_text_of_one_frame_in_the_order_they_came(string before, KeyCode key, bool shift, string after, string expected)
    {
        var field = Field(ScreenCanvas(), new Vector2(200, 300));
        field.Select();
        Host.RunFrame();

        Host.input.Type(before);
        // Shift is already up again when the frame runs, so the field must use the modifier as it
        // stood at the key tap.
        if (shift) Host.input.Press(KeyCode.LeftShift);
        Host.input.Tap(key);
        if (shift) Host.input.Release(KeyCode.LeftShift);
        Host.input.Type(after);
        Host.RunFrame();

        Assert.Equal(expected, field.text);
    }

    [Fact]
    public void Enter_in_a_single_line_ends_the_edit_then_submits_and_a_listener_that_selects_again_gets_what_followed()
    {
        var field = Field(ScreenCanvas(), new Vector2(200, 300));
        var heard = new List<string>();
        field.onEndEdit.AddListener(text => heard.Add("end " + text));
        field.onSubmit.AddListener(text =>
        {
            heard.Add("submit " + text);
            // Clearing the text makes the second submit read "two" and not "onetwo". Selecting
            // again from inside the callback lets the rest of the same frame's text reach the
            // field.
            field.SetTextWithoutNotify("");
            field.Select();
        });
        field.Select();
        Host.RunFrame();

        // A typed newline and the keypad's Enter both count as Enter here, hence two end and
        // submit pairs. Nothing ends "three", so it stays in the focused field.
        Host.input.Type("one\ntwo");
        Host.input.Tap(KeyCode.KeypadEnter);
        Host.input.Type("three");
        Host.RunFrame();

        Assert.Equal(["end one", "submit one", "end two", "submit two"], heard);
        Assert.Equal(("three", true), (field.text, field.isFocused));
    }

    [Fact]
    public void Enter_without_a_listener_to_select_again_leaves_the_field_and_a_many_line_field_takes_it_as_a_line()
    {
        var canvas = ScreenCanvas();
        var single = Field(canvas, new Vector2(200, 300));
        var submitted = new List<string>();
        single.onSubmit.AddListener(submitted.Add);
        single.Select();
        Host.RunFrame();
        // The newline ends the edit and nobody selects the field again, so "lost" has no field to
        // go to and "one" stays as the text.
        Host.input.Type("one\nlost");
        Host.RunFrame();
        Assert.Equal(["one"], submitted);
        Assert.Equal(("one", false), (single.text, single.isFocused));

        var many = Field(canvas, new Vector2(200, 200));
        many.lineType = InputField.LineType.MultiLineNewline;
        // Both fields add to the same list, so finding it still at ["one"] afterwards shows that
        // the many-line field submitted nothing.
        many.onSubmit.AddListener(submitted.Add);
        many.Select();
        Host.RunFrame();
        Host.input.Type("a\nb");
        Host.RunFrame();
        Assert.Equal(("a\nb", true), (many.text, many.isFocused));
        Assert.Equal(["one"], submitted);
    }
}
