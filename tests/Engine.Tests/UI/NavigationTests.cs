/*
 * Checks that arrows and Tab move the selection by the controls' positions on screen, and that
 * Return and Space act on the selected control. Tests place controls at known centres, select one
 * from code, tap a key for two frames and then read the event system's selection or the control's
 * state.
 */
using System.Numerics;

namespace Engine.Tests.UI;

/// <summary>The keyboard moves the selection between controls and presses the selected one.</summary>
public sealed class NavigationTests : UiTest
{
    private static T Place<T>(Canvas canvas, SceneObject control, Vector2 centre) where T : Component
    {
        control.transform.SetParent(canvas.transform, false);
        // With both anchors on the canvas's lower left corner, the anchored position counts from
        // there, y up. The name carries the position, so a failed comparison can tell which
        // control was hit.
        var shape = control.GetComponent<RectTransform>()!;
        shape.anchorMin = shape.anchorMax = Vector2.Zero;
        shape.anchoredPosition = centre;
        control.name = $"{centre.X},{centre.Y}";
        return control.GetComponent<T>()!;
    }

    /// <summary>
    /// Shift is held through the key's frame. A second frame runs either way, so a key acting twice
    /// would show.
    /// </summary>
    private void Tap(KeyCode key, bool shift = false)
    {
        if (shift) Host.input.Press(KeyCode.LeftShift);
        Host.input.Tap(key);
        Host.RunFrame();
        if (shift) Host.input.Release(KeyCode.LeftShift);
        Host.RunFrame();
    }

    /// <summary>Buttons of 160 × 30: two in a top row, one below the first, and one far off to the right of the top row.</summary>
    private Button[] Buttons()
    {
        var canvas = ScreenCanvas();
        Vector2[] centres = [new(100, 300), new(300, 310), new(100, 200), new(1000, 300)];
        return centres.Select(c => Place<Button>(canvas, StandardControls.CreateButton(), c)).ToArray();
    }

    /// <summary>
    /// From button 0, button 1 is 200 right and 10 up, button 3 is 900 right on the same line: the
    /// nearer wins. Tab tries right, then down; with Shift, left, then up. From button 3 only
    /// button 2 is lower, so Tab goes there, far to the left.
    /// </summary>
    [Theory]
    // from, key, shift, where the selection goes (-1: it stays)
    [InlineData(0, KeyCode.RightArrow, false, 1)] // the near one a little off the line before the far one on it
    [InlineData(1, KeyCode.RightArrow, false, 3)]
    [InlineData(1, KeyCode.LeftArrow, false, 0)]
    [InlineData(0, KeyCode.DownArrow, false, 2)]
    [InlineData(2, KeyCode.UpArrow, false, 0)]
    [InlineData(0, KeyCode.LeftArrow, false, -1)]
    [InlineData(2, KeyCode.DownArrow, false, -1)]
    [InlineData(0, KeyCode.Tab, false, 1)]
    [InlineData(3, KeyCode.Tab, false, 2)] // nothing to the right: down
    [InlineData(2, KeyCode.Tab, true, 0)] // nothing to the left: up
    public void Arrows_and_tab_move_the_selection_to_the_nearest_control_that_way(int from, KeyCode key, bool shift, int to)
    {
        var buttons = Buttons();
        buttons[from].Select();
        Tap(key, shift);
        Assert.Equal(buttons[to < 0 ? from : to].sceneObject, EventSystem.currentSelectedGameObject);
    }

    [Fact]
    public void A_control_that_is_not_interactable_is_passed_over()
    {
        var buttons = Buttons();
        buttons[1].interactable = false;
        buttons[0].Select();
        Tap(KeyCode.RightArrow);
        Assert.Equal(buttons[3].sceneObject, EventSystem.currentSelectedGameObject);
    }

    [Theory]
    [InlineData(KeyCode.Return)]
    [InlineData(KeyCode.KeypadEnter)]
    [InlineData(KeyCode.Space)]
    public void Return_and_space_press_the_selected_button_and_flip_the_selected_toggle(KeyCode key)
    {
        var buttons = Buttons();
        var clicks = new int[buttons.Length];
        for (var i = 0; i < buttons.Length; i++)
        {
            // The loop variable is shared by the lambdas; this copy gives each listener its own
            // index.
            var index = i;
            buttons[i].onClick.AddListener(() => clicks[index]++);
        }
        buttons[2].Select();
        Tap(key);
        Assert.Equal([0, 0, 1, 0], clicks);

        var toggle = Place<Toggle>(ScreenCanvas(), StandardControls.CreateToggle(), new Vector2(600, 600));
        toggle.Select();
        Tap(key);
        // False shows a flip because the toggle starts on.
        Assert.False(toggle.isOn);
    }

    [Fact]
    public void A_focused_input_field_keeps_the_arrows_and_return_for_its_text()
    {
        var canvas = ScreenCanvas();
        var field = Place<InputField>(canvas, StandardControls.CreateInputField(), new Vector2(100, 300));
        // Placed right of the field, where RightArrow would move the selection if the field did
        // not use the key to take its caret from 1 to 2.
        var button = Place<Button>(canvas, StandardControls.CreateButton(), new Vector2(300, 300));
        var clicks = 0;
        button.onClick.AddListener(() => clicks++);
        field.text = "abc";
        field.Select();
        field.caretPosition = 1;
        Tap(KeyCode.RightArrow);
        Assert.Equal((field.sceneObject, 2), (EventSystem.currentSelectedGameObject, field.caretPosition));
        Tap(KeyCode.Space);
        Assert.Equal(0, clicks);
    }
}
