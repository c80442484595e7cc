/*
 * Drives the selection rectangle's handles with a simulated pointer and keys, and checks drag
 * modes, pointer images, final widget geometry and the values sent to the engine. A test makes
 * widgets, selects them with Pick, then hovers or presses a handle's marker; hovering sets the
 * move mode and direction, and the press starts the drag with them. DragHandle covers resizes,
 * GrabForTurn followed by TurnAbout covers rotations. Key states take effect on the next frame, so
 * a key is set before the Tick or the move that should see it.
 */
using System.Numerics;
using Client.Tests.Host;
using Client.UI.Editor;
using Engine;

namespace Client.Tests.Ui.Editor;

/// <summary>The eight handles of the selection rectangle: their hover, the pointer images, and resizes and turns dragged from them.</summary>
public class ResizeHandleTests : SelectionRectangleTest
{
    private const int LeftShift = 304;
    private const int LeftControl = 306;

    // The resize pause counts from the last snap resize, at game time 0 before any: the tests start past it.
    public ResizeHandleTests() => Factory.LastAlignLineUpdateTime = -1;

    /// <summary>
    /// Null means that no image is set and the system pointer shows.
    /// </summary>
    private Texture2D? Pointer => Headless.cursor.picture;

    /// <summary>The point of the rectangle (x, y, width, height) each handle's marker sits on, by direction.</summary>
    private static Vector2 Point(ResizeDirection direction, float x, float y, float w, float h) => direction switch
    {
        ResizeDirection.Resize_TopLeft => new(x, y + h),
        ResizeDirection.Resize_Top => new(x + w / 2, y + h),
        ResizeDirection.Resize_TopRight => new(x + w, y + h),
        ResizeDirection.Resize_Left => new(x, y + h / 2),
        ResizeDirection.Resize_Right => new(x + w, y + h / 2),
        ResizeDirection.Resize_BottomLeft => new(x, y),
        ResizeDirection.Resize_Bottom => new(x + w / 2, y),
        _ => new(x + w, y),
    };

    /// <summary>
    /// Single makes this fail if a direction has no handle or more than one.
    /// </summary>
    private ResizeButton Handle(ResizeDirection direction) => Drag.Handles.Single(h => h.Hover._resizeDirection == (int)direction);

    /// <summary>The middle of the handle's 20 × 20 hit area.</summary>
    private Vector2 HitCentre(ResizeDirection direction) => RectTransformUtility.ScreenBounds(Handle(direction)._button.GetComponent<RectTransform>()!).center;

    /// <summary>The middle of the handle's drawn 7 × 7 marker, where a hand aims.</summary>
    private Vector2 MarkerCentre(ResizeDirection direction) => RectTransformUtility.ScreenBounds(Handle(direction)._image.GetComponent<RectTransform>()!).center;

    /// <summary>
    /// Opposite handles share one image, so four images serve eight directions; the last arm takes
    /// the top left and bottom right corners.
    /// </summary>
    private Texture2D? ImageOf(ResizeDirection direction) => direction switch
    {
        ResizeDirection.Resize_Left or ResizeDirection.Resize_Right => Drag.cursor_EW,
        ResizeDirection.Resize_BottomLeft or ResizeDirection.Resize_TopRight => Drag.cursor_NESW,
        ResizeDirection.Resize_Bottom or ResizeDirection.Resize_Top => Drag.cursor_NS,
        _ => Drag.cursor_NWSE,
    };

    /// <summary>
    /// Resize_None has no handle, and looking one up for it would throw.
    /// </summary>
    public static TheoryData<ResizeDirection> Directions => [.. Enum.GetValues<ResizeDirection>().Where(d => d != ResizeDirection.Resize_None)];

    [Theory]
    [MemberData(nameof(Directions))]
    public void Each_marker_sits_on_its_corner_or_edge_middle_with_its_hit_area_round_it_and_hovering_it_resizes_with_its_pointer_image(ResizeDirection direction)
    {
        Pick(Widget("framed", 400, 300, 160, 90));
        var expected = Point(direction, 400, 300, 160, 90);
        // Marker and hit area are measured separately, as they are different objects of different
        // size that must share one centre.
        AssertNear(expected, MarkerCentre(direction));
        AssertNear(expected, HitCentre(direction));

        MoveTo(MarkerCentre(direction));

        Assert.Equal((MouseDragMode.DragResize, direction), (Drag._moveMode, Drag._resizeDirection));
        // Checked first because Same would also pass if both the pointer and the expected image
        // were null.
        Assert.NotNull(Pointer);
        Assert.Same(ImageOf(direction), Pointer);
    }

    /// <summary>A press where the handle is drawn, half of it outside the rectangle at a corner, keeps the selection and drags that handle.</summary>
    [Theory]
    [MemberData(nameof(Directions))]
    public void A_press_on_the_drawn_handle_starts_a_resize_with_that_handle(ResizeDirection direction)
    {
        var widget = Widget("pressed", 400, 300, 160, 90);
        Pick(widget);

        Press(MarkerCentre(direction));

        Assert.Equal((true, MouseDragMode.DragResize, direction), (Drag.IsDraging, Drag._moveMode, Drag._resizeDirection));
        // At a corner the press lands partly outside the widget, where a press could otherwise
        // clear the selection.
        Assert.Same(widget.Node, Assert.Single(Selection.selectSceneObjects));
        Release();
    }

    [Fact]
    public void Ctrl_over_a_handle_turns_to_rotation_and_back_and_leaving_restores_the_system_pointer()
    {
        Pick(Widget("framed", 400, 300, 160, 90));
        MoveTo(MarkerCentre(ResizeDirection.Resize_TopLeft));

        StandInHost.SetKeyState(LeftControl, 1);
        Tick();
        // Rotation has no direction, so the handle's direction is dropped while Ctrl is down and
        // must be found again from the hover when it is let go.
        Assert.Equal((MouseDragMode.DragRotate, ResizeDirection.Resize_None), (Drag._moveMode, Drag._resizeDirection));
        Assert.Same(Drag.cursor_Rotate, Pointer);

        StandInHost.SetKeyState(LeftControl, 0);
        Tick();
        Assert.Equal((MouseDragMode.DragResize, ResizeDirection.Resize_TopLeft), (Drag._moveMode, Drag._resizeDirection));

        // The widget ends at (560, 390), so this point is well clear of the rectangle and its
        // handles.
        MoveTo(new Vector2(900, 650));
        Assert.Equal(MouseDragMode.DragNone, Drag._moveMode);
        Assert.Null(Pointer);
    }

    /// <summary>
    /// Each handle moves only the edges it touches. The top left one takes the left edge from 400
    /// to 410, so the width falls to 90, and the top edge from 400 to 406, so the height grows to
    /// 106. Side handles ignore the drag along the other axis.
    /// </summary>
    public static TheoryData<ResizeDirection, float, float, float, float> Resizes => new()
    {
        // handle → x, y, width, height of the 100 × 100 widget at (400, 300) after a drag of (10, 6)
        { ResizeDirection.Resize_TopLeft, 410, 300, 90, 106 },
        { ResizeDirection.Resize_Left, 410, 300, 90, 100 },
        { ResizeDirection.Resize_BottomLeft, 410, 306, 90, 94 },
        { ResizeDirection.Resize_Bottom, 400, 306, 100, 94 },
        { ResizeDirection.Resize_BottomRight, 400, 306, 110, 94 },
        { ResizeDirection.Resize_Right, 400, 300, 110, 100 },
        { ResizeDirection.Resize_TopRight, 400, 300, 110, 106 },
        { ResizeDirection.Resize_Top, 400, 300, 100, 106 },
    };

    [Theory]
    [MemberData(nameof(Resizes))]
    public void A_handle_drags_its_own_edges_and_the_opposite_ones_stay(ResizeDirection direction, float x, float y, float width, float height)
    {
        var widget = Widget("resized", 400, 300, 100, 100);
        Pick(widget);

        DragHandle(direction, new Vector2(10, 6));

        AssertNear(new Vector2(x, y), At(widget));
        AssertNear(new Vector2(width, height), widget.Node.GetComponent<RectTransform>()!.sizeDelta);
        // The message carries x, y, width and height first and the angle at index 4, so an
        // unturned widget ends in 0 and 1. It must agree with the widget's own geometry.
        var sent = LastDrag();
        AssertNear(new Vector2(x, y), new Vector2(sent[0], sent[1]));
        AssertNear(new Vector2(width, height), new Vector2(sent[2], sent[3]));
        Assert.Equal([0f, 1f], sent[4..]);
    }

    /// <summary>
    /// The aspect is 2 : 1. On a side handle the dragged side leads: width 210 gives height 105,
    /// and height 110 gives width 220. On the corner, (-10, -4) would give 210 × 104, which is
    /// wider than 2 : 1, so the height leads and the width becomes 208. The top right corner stays
    /// at (600, 400), which puts the origin at (392, 296).
    /// </summary>
    public static TheoryData<ResizeDirection, float, float, float, float, float, float> KeptAspects => new()
    {
        // handle, drag → width and height of the 200 × 100 widget at (400, 300), then its x and y, with Shift held
        { ResizeDirection.Resize_Right, 10, 0, 210, 105, 400, 300 },
        { ResizeDirection.Resize_Top, 0, 10, 220, 110, 400, 300 },
        // the change wider than the aspect is led by its height
        { ResizeDirection.Resize_BottomLeft, -10, -4, 208, 104, 392, 296 },
    };

    [Theory]
    [MemberData(nameof(KeptAspects))]
    public void With_Shift_a_resize_keeps_the_aspect(ResizeDirection direction, float dx, float dy, float width, float height, float x, float y)
    {
        var widget = Widget("kept", 400, 300, 200, 100);
        Pick(widget);
        // Shift goes down before the handle is grabbed, so every step of the drag sees it.
        StandInHost.SetKeyState(LeftShift, 1);

        DragHandle(direction, new Vector2(dx, dy));

        AssertNear(new Vector2(width, height), widget.Node.GetComponent<RectTransform>()!.sizeDelta);
        AssertNear(new Vector2(x, y), At(widget));
    }

    [Fact]
    public void Dragging_the_left_handle_past_the_right_edge_leaves_the_widget_0_wide_on_that_edge()
    {
        // The widget spans x 400 to 420, so a drag of 30 would carry the left edge 10 beyond the
        // right one. The width stops at 0 instead of going negative, and x stops at 420.
        var widget = Widget("narrow", 400, 300, 20, 100);
        Pick(widget);

        DragHandle(ResizeDirection.Resize_Left, new Vector2(30, 0));

        AssertNear(new Vector2(0, 100), widget.Node.GetComponent<RectTransform>()!.sizeDelta);
        AssertNear(new Vector2(420, 300), At(widget));
    }

    [Fact]
    public void A_resize_within_a_quarter_second_of_a_snap_resize_is_dropped()
    {
        var widget = Widget("paused", 400, 300, 100, 100);
        Pick(widget);
        // Taking the current time as that of the last snap puts the whole drag inside the pause,
        // so the 10 units are lost and the size is exactly what it was.
        Factory.LastAlignLineUpdateTime = Time.time;

        DragHandle(ResizeDirection.Resize_Right, new Vector2(10, 0));

        Assert.Equal(new Vector2(100, 100), widget.Node.GetComponent<RectTransform>()!.sizeDelta);
    }

    [Fact]
    public void Ctrl_and_a_drag_round_the_widget_turn_it_by_the_swept_angle()
    {
        var widget = Widget("turned", 400, 300, 100, 100);
        Pick(widget);
        var start = GrabForTurn();

        // The sweep is measured about the widget's position (400, 300), its lower left corner, and
        // not about its middle. The drag starts at the right handle, (500, 350).
        TurnAbout(new Vector2(400, 300), start, 30);

        Assert.Equal(30, widget.Node.transform.eulerAngles.Z, 0.01f);
        Assert.Equal(30, LastDrag()[4], 0.01f);
    }

    [Fact]
    public void Several_widgets_turn_together_about_the_rectangle_centre()
    {
        // Together the widgets give the rectangle (100, 100, 200, 50). Turned by 90° about (200,
        // 125), the offset (-100, -25) of the first becomes (25, -100), which is (225, 25); the
        // offset (50, -25) of the second becomes (25, 50), which is (225, 175).
        var a = Widget("a", 100, 100, 50, 50);
        var b = Widget("b", 250, 100, 50, 50);
        Pick(a, b);
        var start = GrabForTurn();

        // the angle is swept round the rectangle's corner (100, 100); the turn is about its centre (200, 125)
        TurnAbout(new Vector2(100, 100), start, 90);

        AssertNear(new Vector2(225, 25), At(a));
        AssertNear(new Vector2(225, 175), At(b));
        Assert.Equal(90, b.Node.transform.eulerAngles.Z, 0.01f);
    }

    [Fact]
    public void A_single_scroll_panel_is_never_turned_and_keeps_that_through_a_multiple_selection()
    {
        var panel = Widget("panel", 400, 300, 160, 90);
        // The component is added before Pick, because the drag mode is read straight after the
        // selection.
        panel.Node.AddComponent<Client.UI.UiPanelRect>();
        var other = Widget("other", 100, 100, 50, 50);
        Pick(panel);
        Assert.Equal(3, Drag._dragMode);
        MoveTo(MarkerCentre(ResizeDirection.Resize_Top));
        StandInHost.SetKeyState(LeftControl, 1);
        Tick();
        // On other widgets Ctrl over a handle gives DragRotate; here the mode must stay at
        // resizing.
        Assert.Equal(MouseDragMode.DragResize, Drag._moveMode);
        StandInHost.SetKeyState(LeftControl, 0);

        // Adding a widget without that component must not change the mode, so the group is held to
        // the panel's limit.
        Selection.multiSelect(other.Node);
        Tick();
        Assert.Equal(3, Drag._dragMode);
    }

    [Fact]
    public void A_multiple_selection_resizes_in_proportion_each_widget_keeping_its_place_in_the_rectangle()
    {
        // The rectangle grows from 200 to 300 wide, a factor of 1.5. The second widget's offset
        // goes from 150 to 225, so x is 325, and its width from 50 to 75. The first has offset 0
        // and keeps its place.
        var a = Widget("a", 100, 100, 50, 50);
        var b = Widget("b", 250, 100, 50, 50);
        Pick(a, b);

        DragHandle(ResizeDirection.Resize_Right, new Vector2(100, 0));

        AssertNear(new Vector2(100, 100), At(a));
        AssertNear(new Vector2(325, 100), At(b));
        AssertNear(new Vector2(75, 50), b.Node.GetComponent<RectTransform>()!.sizeDelta);
        // Each of the two widgets sends one drag, and both end in angle 0, since a resize does not
        // turn them.
        Assert.Equal(2, Drags().Count(call => call.EndsWith(",0,1)", StringComparison.Ordinal)));
    }

    /// <summary>Hovers the right handle with Ctrl held and presses; the pointer's start.</summary>
    private Vector2 GrabForTurn()
    {
        var start = MarkerCentre(ResizeDirection.Resize_Right);
        // The handle is hovered before Ctrl goes down, and a frame runs before the press, so the
        // mode is already DragRotate when the button is seen.
        MoveTo(start);
        StandInHost.SetKeyState(LeftControl, 1);
        Tick();
        Headless.input.PressMouseButton(0);
        Tick();
        return start;
    }

    /// <summary>Sweeps the pointer by <paramref name="degrees"/> round <paramref name="centre"/> in one step, lets go of Ctrl and the button.</summary>
    private void TurnAbout(Vector2 centre, Vector2 start, float degrees)
    {
        // Turns the vector from the centre to the start point and adds the centre again.
        // CreateRotation takes radians, hence the conversion; positive degrees run anticlockwise,
        // as y points up.
        MoveTo(centre + Vector2.Transform(start - centre, Matrix3x2.CreateRotation(degrees * MathF.PI / 180)));
        // Ctrl goes up only after the sweep has been taken, so the turn is complete and the
        // release has nothing more to add.
        StandInHost.SetKeyState(LeftControl, 0);
        Release();
    }

    /// <summary>Hovers the handle, presses, drags by <paramref name="by"/> in one step and lets go.</summary>
    private void DragHandle(ResizeDirection direction, Vector2 by)
    {
        // The marker moves along with the rectangle during the drag, so its starting point is kept
        // and the target is reckoned from that.
        var start = MarkerCentre(direction);
        Press(start);
        MoveTo(start + by);
        Release();
    }
}
