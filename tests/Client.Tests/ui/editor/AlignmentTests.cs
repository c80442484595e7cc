/*
 * Checks how a selected widget snaps to other widgets and to the screen's edges, and which guide
 * lines show for it. Most cases place widgets by hand, run one alignment pass without any pointer
 * input, and read the widget's position and the overlay's lines afterwards. Two theories go below
 * that level: one feeds ready-made hits to the choice of the best offset, the other applies an
 * offset while a resize handle is set as active. Widgets must be placed before the pass, since
 * each pass is run once and its result read straight away.
 */
using System.Numerics;
using Client.Tests.Effects;
using Client.UI.Editor;
using Engine;

namespace Client.Tests.Ui.Editor;

/// <summary>One alignment pass over the selection, as the drag operation runs it after a move step.</summary>
public class AlignmentTests : EditorTest
{
    private static AlignLineManager Guides => AlignLineManager.Instance;

    /// <summary>
    /// Selecting comes last before the pass because making any widget empties the selection. The
    /// position is read back from the transform, so it already includes the snap.
    /// </summary>
    private Vector2 Dragged(Ui source)
    {
        Selection.select(source.Node);
        Guides.updateAlignLines(Selection.selectSceneObjects);
        return new Vector2(source.Node.transform.position.X, source.Node.transform.position.Y);
    }

    /// <summary>
    /// The snap distance of 4 is inclusive: y 96 is 4 below the target's bottom at 100 and snaps,
    /// 95.99 is 4.01 away and stays. Horizontally, 118 + 30 gives a right edge of 148, 2 short of
    /// 150, and 111 + 15 gives a middle of 126, 1 past 125.
    /// </summary>
    public static TheoryData<string, float, float, float, float, float, float> Snaps => new()
    {
        // a target covers (100, 100)–(150, 150); the dragged widget is 30 × 20 at (x, y) → where it ends up
        { "bottom 3 below the target's bottom", 300, 97, 300, 100, 0, 0 },
        { "exactly the snap distance", 300, 96, 300, 100, 0, 0 },
        { "just past the snap distance", 300, 95.99f, 300, 95.99f, 0, 0 },
        { "right edge 2 short of the target's right", 118, 300, 120, 300, 0, 0 },
        { "middle 1 past the target's middle", 111, 300, 110, 300, 0, 0 },
        { "left edge 2 from the screen's left", 2, 300, 0, 300, 0, 0 },
        { "the target's left at 1 beats the screen edge", 2, 300, 1, 300, 1, 200 },
    };

    [Theory]
    [MemberData(nameof(Snaps))]
    public void The_selection_snaps_to_the_nearest_edge_or_middle_within_the_snap_distance(string _, float x, float y, float endX, float endY, float otherX, float otherWidth)
    {
        Widget("target", 100, 100, 50, 50);
        // A width of 0 means no second widget. The column spans y 200 to 230, far from the dragged
        // widget at 300, so it can only affect x.
        if (otherWidth > 0)
            Widget("column", otherX, 200, otherWidth, 30);
        var source = Widget("dragged", x, y, 30, 20);

        var end = Dragged(source);

        Assert.Equal(endX, end.X, 0.001f);
        Assert.Equal(endY, end.Y, 0.001f);
    }

    [Fact]
    public void A_bottom_snap_draws_one_guide_along_both_bottoms_10_pixels_past_them_and_reports_the_move()
    {
        Widget("target", 100, 100, 50, 50);
        var source = Widget("dragged", 300, 97, 30, 20);
        StandInWorld.ClearNotifications();

        Dragged(source);

        // The line runs from the target's left edge less 10 (90) to the dragged widget's right
        // edge plus 10 (330 + 10 = 340).
        Assert.Equal([[new(90, 100), new(340, 100)]], LinesShown());
        Assert.Contains("sUiWidgetComponent::binding_setOffset(300,100,0)", StandInWorld.Notifications());
    }

    /// <summary>
    /// The height leaves 3 pixels at both ends, so the two edges tie. Snapping to the bottom gives
    /// y 0, while the top would have given y 6.
    /// </summary>
    [Fact]
    public void A_widget_3_pixels_from_both_screen_edges_snaps_to_the_bottom_one()
    {
        Widget("elsewhere", 600, 600, 10, 10);
        var source = Widget("tall", 300, 3, 30, Engine.Services.Screen.height - 6);

        Assert.Equal(0, Dragged(source).Y, 0.001f);
    }

    [Theory]
    [InlineData("hidden")]
    [InlineData("selected")]
    public void Hidden_and_selected_widgets_are_never_hit(string state)
    {
        var target = Widget("target", 100, 100, 50, 50);
        var source = Widget("dragged", 300, 97, 30, 20);
        if (state == "hidden")
            target.Node.SetActive(false);
        Selection.select(source.Node);
        if (state == "selected")
            Selection.multiSelect(target.Node);

        // The pass gets the source's rectangle alone, even when the target is selected too. At 97
        // a hit on the target's bottom would move it to 100, so an unchanged 97 shows that the
        // target was passed over.
        new AlignLineManager().doUpdateAlignLines(new UiScreenInfo(source.Node));

        Assert.Equal(97, source.Node.transform.position.Y, 0.001f);
        Assert.Empty(LinesShown());
    }

    [Fact]
    public void With_both_snaps_switched_off_the_guides_still_show_and_nothing_moves()
    {
        Overlay.enableNormalAbsorb = false;
        Overlay.enableScreenAbsorb = false;
        Widget("target", 100, 100, 50, 50);
        var source = Widget("dragged", 300, 97, 30, 20);

        Assert.Equal(97, Dragged(source).Y, 0.001f);
        // drawn where the snap would have put the selection
        Assert.Equal([[new(90, 100), new(340, 100)]], LinesShown());
    }

    /// <summary>
    /// In the first row 2 and -2 are equally near and kBottom's 2 wins. In the third, 0.5 is
    /// nearest and decides y, yet kTop keeps -4. NaN stands for a line without hits, which gets no
    /// entry.
    /// </summary>
    public static TheoryData<float[], float[], float, float, float> Hits => new()
    {
        // offsets of the hits on kBottom, then on kTop → chosen y, kept kBottom, kept kTop
        { [2], [-2], 2, 2, -2 },
        { [1, -3], [], 1, -3, float.NaN },
        { [-3], [0.5f, -4], 0.5f, -3, -4 },
    };

    [Theory]
    [MemberData(nameof(Hits))]
    public void The_nearest_hit_decides_the_axis_the_first_winning_a_tie_while_each_line_keeps_its_most_negative(
        float[] bottom, float[] top, float chosen, float keptBottom, float keptTop)
    {
        var result = new IntersectResult();
        result.intersectResults[eAlignCheckRect.kBottom] = [.. bottom.Select(Hit)];
        result.intersectResults[eAlignCheckRect.kTop] = [.. top.Select(Hit)];
        var best = new AlignLineManager.BestOffsets();
        var perLine = new Dictionary<eAlignCheckRect, float>();

        AlignLineManager.foundBestOffset(result, ref best, perLine);

        Assert.Equal(chosen, best.bestH);
        Assert.Equal(keptBottom, perLine[eAlignCheckRect.kBottom]);
        if (float.IsNaN(keptTop))
            Assert.False(perLine.ContainsKey(eAlignCheckRect.kTop));
        else
            Assert.Equal(keptTop, perLine[eAlignCheckRect.kTop]);
        // Only horizontal lines had hits, so the other axis keeps Count, its "nothing found"
        // value.
        Assert.Equal(eAlignCheckRect.Count, best.foundV);
    }

    /// <summary>
    /// Only the offset of 3 toward the pointer's direction is applied, 100 + 3 = 103; 8 is too far
    /// and 0.2 too small to act on.
    /// </summary>
    public static TheoryData<float, bool, float, bool> SnapResizes => new()
    {
        // best kRight offset, pointer last toward +x → width of the 100 wide widget, resize paused
        { 3, true, 103, true },
        { 3, false, 100, false },
        { 8, true, 100, false },
        { 0.2f, true, 100, false },
    };

    [Theory]
    [MemberData(nameof(SnapResizes))]
    public void While_the_right_handle_resizes_a_snap_widens_toward_the_pointer_and_pauses_resizing(float best, bool towardPlusX, float width, bool paused)
    {
        var widget = Widget("resized", 300, 300, 100, 50);
        widget.Node.GetComponent<UiSelect>()!.doSelect();
        var drag = Factory.SelectRectObject!.GetComponent<UiDragOperation>()!;
        (drag._moveMode, drag._resizeDirection) = (MouseDragMode.DragResize, ResizeDirection.Resize_Right);
        Factory.DeltaXDirection = towardPlusX;
        // Starting from -1 lets any time of 0 or later show that the snap has paused resizing.
        Factory.LastAlignLineUpdateTime = -1;

        new UiScreenInfo(widget.Node).setOffset(best, 0, new() { [eAlignCheckRect.kRight] = best });

        Assert.Equal(width, widget.Node.GetComponent<RectTransform>()!.sizeDelta.X, 0.001f);
        Assert.Equal(paused, Factory.LastAlignLineUpdateTime >= 0);
        Assert.False(Guides.isAlignLinesResizing);
    }

    private static AlignRectUiInfo Hit(float offset) => new() { absorbOffset = offset };
}
