/*
 * Checks how clicks, presses and box drags change the set of selected widgets, and what the client
 * sends and logs for each change. A test places widgets with the inherited Widget helper, then
 * drives UiSelect, Selection or the headless pointer, and compares the selected nodes with the
 * lists from SelectionsSent. Where a test compares the exact messages sent, it clears the record
 * after placing its widgets.
 */
using Client.Tests.Effects;
using Client.Tests.Host;
using Client.UI;
using Client.UI.Editor;
using Engine;
using Engine.Rendering;

namespace Client.Tests.Ui.Editor;

public class SelectionTests : EditorTest
{
    private const int LeftControl = 306;

    /// <summary>
    /// Filters the recorded engine notifications by call name, keeping their order and argument
    /// text, so a test can compare whole calls including the argument.
    /// </summary>
    private static string[] Selected() =>
        StandInWorld.Notifications().Where(n => n.StartsWith("sUiBaseComponent::api_onObjectSelected", StringComparison.Ordinal)).ToArray();

    [Fact]
    public void Clicks_select_one_widget_and_Ctrl_clicks_toggle_widgets_in_and_out()
    {
        var a = Widget("a", 0, 0, 10, 10);
        var b = Widget("b", 100, 0, 10, 10);
        var c = Widget("c", 200, 0, 10, 10);
        StandInHost.ClearSent();
        var select = (Ui ui) => ui.Node.GetComponent<UiSelect>()!;

        select(a).IsSelected = true;
        // The key state decides whether setting IsSelected adds or replaces, so it must be down
        // before b and c are chosen and up before the last click. The ids sent go a; a b; a b c;
        // then a c once b is toggled out; then b alone.
        StandInHost.SetKeyState(LeftControl, 1);
        select(b).IsSelected = true;
        select(c).IsSelected = true;
        select(b).doUnSelect(byPointer: true);
        StandInHost.SetKeyState(LeftControl, 0);
        select(b).IsSelected = true;

        Assert.Equal([b.Node], Selection.selectSceneObjects);
        Assert.Equal(
            [["1", $"{a.Id}"], ["2", $"{a.Id}", $"{b.Id}"], ["3", $"{a.Id}", $"{b.Id}", $"{c.Id}"], ["2", $"{a.Id}", $"{c.Id}"], ["1", $"{b.Id}"]],
            SelectionsSent());
        Assert.Contains((LogLevel.Information, "select b"), Logged);
    }

    [Fact]
    public void A_cleared_selection_is_sent_as_the_one_id_0_and_tells_each_engine_object()
    {
        var a = Widget("a", 0, 0, 10, 10);
        a.Node.GetComponent<UiSelect>()!.IsSelected = true;
        StandInHost.ClearSent();
        StandInWorld.ClearNotifications();

        // Deselecting the sole widget already sends the count 1 with id 0. ClearAllSelected then
        // finds nothing selected and sends it again, but the engine object hears of its
        // deselection once.
        a.Node.GetComponent<UiSelect>()!.IsSelected = false;
        Selection.ClearAllSelected();

        Assert.Equal([["1", "0"], ["1", "0"]], SelectionsSent());
        Assert.Equal(["sUiBaseComponent::api_onObjectSelected(0)"], Selected());
    }

    [Fact]
    public void A_press_on_empty_space_clears_the_selection_unless_it_hits_a_selected_widget()
    {
        var a = Widget("a", 0, 0, 50, 50);
        var b = Widget("b", 100, 0, 50, 50);
        Selection.multiSelect(a.Node);
        Selection.multiSelect(b.Node);

        // The point (120, 20) lies in b, which covers 100 to 150 by 0 to 50, so both widgets stay
        // selected. The point (300, 300) misses both and empties the selection.
        Selection.checkIsSelectAnyOne(120, 20);
        Assert.Equal(2, Selection.SelectedCount);

        Selection.checkIsSelectAnyOne(300, 300);
        Assert.Empty(Selection.selectSceneObjects);
    }

    /// <summary>
    /// The widget's far corner is 150. A box from 100 with size 50 ends exactly there and fails,
    /// while 50.01 passes, so near edges count as inside and far edges do not. A size of 55 from 90
    /// ends at 145 and cuts the widget.
    /// </summary>
    public static TheoryData<float, float, float, float, bool> Boxes => new()
    {
        // a widget covers (100, 100)–(150, 150); the box's far edges are outside it
        { 90, 90, 70, 70, true },
        { 100, 100, 50.01f, 50.01f, true },
        { 100, 100, 50, 50, false },
        { 110, 90, 70, 70, false },
        { 90, 90, 70, 55, false },
        { 90, 110, 70, 70, false },
        { 90, 90, 55, 70, false },
    };

    [Theory]
    [MemberData(nameof(Boxes))]
    public void A_box_selects_a_widget_only_with_all_four_corners_inside(float x, float y, float width, float height, bool selected)
    {
        var widget = Widget("boxed", 100, 100, 50, 50);
        StandInHost.ClearSent();

        Selection.updateBoxSelect(new Rect(x, y, width, height));

        Assert.Equal(selected, Selection.isSelectedObject(widget.Node));
        Assert.Equal(selected ? ["1", $"{widget.Id}"] : ["1", "0"], Assert.Single(SelectionsSent()));
        Assert.Equal(selected, Logged.Contains((LogLevel.Information, "box select boxed")));
    }

    [Fact]
    public void A_box_drag_starts_after_the_pointer_leaves_its_zone_and_shrinking_it_deselects()
    {
        var inside = Widget("inside", 100, 100, 50, 50);
        var far = Widget("far", 400, 400, 50, 50);
        Headless.input.mousePosition = new System.Numerics.Vector2(90, 90);
        Headless.input.PressMouseButton(0);
        Tick();
        // A move of 1.3 from the press point is still inside the zone, so no drag begins.
        Headless.input.mousePosition = new System.Numerics.Vector2(91.3f, 90);
        Tick();
        var box = UiSelectManager.Instance!.GetComponentInParent<UiFactory>()!.GetComponentInChildren<UiBoxSelect>()!;
        Assert.False(box.UserIsDragging);

        Headless.input.mousePosition = new System.Numerics.Vector2(200, 200);
        Tick();
        Assert.True(box.UserIsDragging);
        Assert.Equal([inside.Node], Selection.selectSceneObjects);
        Assert.True(box.MouseLinesRoot!.activeSelf);
        Assert.Equal(UiBoxSelect.BoxColor, box.MouseLineRenders[0].color);

        // The box now spans 90 to 120 across, which cuts the widget at 100 to 150, so it is
        // dropped while the drag is still running.
        Headless.input.mousePosition = new System.Numerics.Vector2(120, 200);
        Tick();
        Assert.Empty(Selection.selectSceneObjects);
        Assert.Contains((LogLevel.Information, "box deselect inside"), Logged);
        Assert.False(Selection.isSelectedObject(far.Node));

        Headless.input.ReleaseMouseButton(0);
        Tick();
        Assert.False(box.UserIsDragging);
        Assert.False(box.MouseLinesRoot.activeSelf);
    }
}
