/*
 * Drives whole drags on the selection rectangle: widgets are picked, the pointer is pressed, moved
 * and released, and the outcome is read from the widgets' positions and from the applyClientDrag
 * calls sent to the engine. The last argument of such a call is the end flag, 0 during a move and
 * 1 on release. Key states are set by hand and stay until set again, so a test that holds a key
 * also lets it go.
 */
using System.Numerics;
using Client.Tests.Effects;
using Client.Tests.Host;
using Client.UI.Editor;
using Engine;

namespace Client.Tests.Ui.Editor;

/// <summary>Drags on the selection rectangle with the test input source, and what reaches the engine.</summary>
public class DragOperationTests : SelectionRectangleTest
{
    private const int LeftShift = 304;

    /// <summary>
    /// Both steps add up to (13, 12) in the first two rows. With Shift the larger part of the first
    /// step picks the axis, so (3, 2) keeps only x and ends at 413; the tie (2, 2) goes to y, which
    /// gives 300 + 12 = 312.
    /// </summary>
    public static TheoryData<bool, float, float, float, float> Moves => new()
    {
        // Shift held, first step → where the 100 × 100 widget at (400, 300) ends after a second step of (10, 10)
        { false, 3, 2, 413, 312 },
        { true, 3, 2, 413, 300 },
        { true, 2, 2, 400, 312 },
    };

    [Theory]
    [MemberData(nameof(Moves))]
    public void A_drag_moves_the_selection_and_Shift_locks_the_axis_of_its_first_step(bool shift, float dx, float dy, float x, float y)
    {
        var widget = Widget("moved", 400, 300, 100, 100);
        Pick(widget);
        StandInHost.SetKeyState(LeftShift, shift ? 1 : 0);
        Press(new Vector2(450, 350));
        Assert.True(Drag.IsDraging);

        MoveTo(new Vector2(450 + dx, 350 + dy));
        MoveTo(new Vector2(460 + dx, 360 + dy));
        StandInHost.SetKeyState(LeftShift, 0);
        Release();

        Assert.Equal(new Vector2(x, y), At(widget));
        Assert.False(Drag.IsDraging);
        Assert.Equal(MouseDragMode.DragNone, Drag._moveMode);
        Assert.Equal($"sUiWidgetComponent::applyClientDrag({x},{y},100,100,0,1)", Drags()[^1]);
    }

    /// <summary>
    /// The middle move repeats the same pointer position, so that frame changes nothing but the
    /// key. The next step is purely vertical and picks y anew; under the old x lock the widget
    /// would have stayed at y 300.
    /// </summary>
    [Fact]
    public void Letting_go_of_Shift_for_one_frame_unlocks_the_axis()
    {
        var widget = Widget("moved", 400, 300, 100, 100);
        Pick(widget);
        StandInHost.SetKeyState(LeftShift, 1);
        Press(new Vector2(450, 350));
        MoveTo(new Vector2(455, 350));
        StandInHost.SetKeyState(LeftShift, 0);
        MoveTo(new Vector2(455, 350));
        StandInHost.SetKeyState(LeftShift, 1);
        MoveTo(new Vector2(455, 360));
        Release();

        Assert.Equal(new Vector2(405, 310), At(widget));
    }

    [Fact]
    public void A_press_and_release_without_movement_writes_every_selected_widget_back_once_with_the_end_flag()
    {
        var a = Widget("a", 100, 100, 40, 40);
        var b = Widget("b", 200, 100, 40, 40);
        Pick(a, b);
        // Drops what making and picking the widgets sent, because the calls are compared as a
        // complete list below.
        StandInWorld.ClearNotifications();

        Press(new Vector2(120, 120));
        Release();

        Assert.Equal(["sUiWidgetComponent::applyClientDrag(100,100,40,40,0,1)", "sUiWidgetComponent::applyClientDrag(200,100,40,40,0,1)"], Drags());
    }

    [Fact]
    public void A_move_snaps_to_another_widget_and_shows_the_guide()
    {
        Widget("target", 100, 100, 50, 50);
        var widget = Widget("moved", 300, 83, 100, 100);
        Pick(widget);

        Press(new Vector2(350, 133));
        // The pointer rises by 15, taking the widget from y 83 to 98. That is 2 below the target's
        // bottom at 100 and within the snap distance, so it ends at 100.
        MoveTo(new Vector2(350, 148));

        Assert.Equal(new Vector2(300, 100), At(widget));
        Assert.Equal([[new(90, 100), new(410, 100)]], LinesShown());
        Release();
        Assert.Equal("sUiWidgetComponent::applyClientDrag(300,100,100,100,0,1)", Drags()[^1]);
        Assert.Empty(LinesShown());
    }

    [Fact]
    public void A_position_or_size_that_is_not_a_number_is_sent_as_0_and_set_to_0()
    {
        var widget = Widget("broken", 100, 100, 40, 40);
        var rect = widget.Node.GetComponent<RectTransform>()!;
        rect.anchoredPosition3D = new Vector3(float.NaN, 7, 0);

        UiDragOperation.setBindObject(rect, end: true);

        Assert.Equal(0, rect.anchoredPosition.X);
        var sent = LastDrag();
        // Only the broken x is replaced; the valid 7 in y goes out as it was.
        Assert.Equal([0f, 7f], sent[..2]);
    }

    [Fact]
    public void A_widget_directly_under_another_selected_one_moves_only_with_it()
    {
        var parent = Widget("parent", 400, 300, 100, 100);
        var child = Make(vantor.sandbox.binding.eSandboxType.kType_cUiImageObject, vantor.sandbox.binding.eSandboxType.kType_sUiImageComponent, parent: parent, name: "child");
        // This child is made directly with Make, which leaves it selected, so the selection is
        // emptied here by hand.
        Selection.ClearAllSelected();
        Place(child.Node, 420, 320, 20, 20);
        Pick(parent, child);
        StandInWorld.ClearNotifications();

        Press(new Vector2(470, 370));
        MoveTo(new Vector2(480, 370));
        Release();

        Assert.Equal(child.Node.transform.parent, parent.Node.transform);
        Assert.Equal(new Vector2(410, 300), At(parent));
        // The child follows its parent by 10, from 420 to 430. Moved for its own selection as
        // well, it would end at 440.
        Assert.Equal(new Vector2(430, 320), At(child));
        Assert.Single(Drags(), call => call.StartsWith("sUiWidgetComponent::applyClientDrag(410,", StringComparison.Ordinal) && call.EndsWith(",0)", StringComparison.Ordinal));
    }

    /// <summary>
    /// Switching off raycastTarget lets a press reach the widgets beneath the rectangle. The key is
    /// only looked at during a frame, hence the Tick before the second check.
    /// </summary>
    [Fact]
    public void With_several_selected_and_Ctrl_held_presses_pass_through_the_rectangle()
    {
        Pick(Widget("a", 100, 100, 100, 100), Widget("b", 300, 100, 100, 100));
        var image = Factory.SelectRectObject!.GetComponent<Image>()!;
        Assert.True(image.raycastTarget);

        StandInHost.SetKeyState(306, 1);
        Tick();
        Assert.False(image.raycastTarget);
        StandInHost.SetKeyState(306, 0);
    }
}
