/*
 * Checks which outline is visible: the selection rectangle's for a single widget, each widget's
 * own for several, and neither once editing stops. Selections are made through UiSelect or the
 * selection manager, and a Tick has to follow before the outlines match the new state.
 */
using Client.Core;
using Client.UI.Editor;

namespace Client.Tests.Ui.Editor;

public class SelectionOutlineTests : EditorTest
{
    /// <summary>
    /// Reads the outline's object and not the carrier, since a carrier can be active while its
    /// outline is hidden.
    /// </summary>
    private static bool Shown(SceneObject carrier) => carrier.GetComponent<UiSelectLines>()!.lineObject!.activeSelf;

    [Fact]
    public void One_selected_widget_is_outlined_by_the_selection_rectangle_and_several_by_their_own_outlines()
    {
        var a = Widget("a", 0, 0, 40, 20);
        var b = Widget("b", 100, 0, 40, 20);
        var rect = Factory.SelectRectObject!;
        // Proves that the search finds components in an editor build; otherwise the empty result
        // in the player build test would mean nothing.
        Assert.NotEmpty(PlayerBuildTests.EditorComponents());

        a.Node.GetComponent<UiSelect>()!.doSelect();
        Tick();
        Assert.True(rect.activeSelf);
        Assert.True(Shown(rect));
        Assert.False(Shown(a.Node));
        var outline = rect.GetComponent<UiSelectLines>()!.lineRenderers;
        Assert.Equal(UiSelectLines.OutlineColor, outline[0].color);

        Selection.multiSelect(b.Node);
        Tick();
        Assert.True(Shown(a.Node));
        Assert.True(Shown(b.Node));
        Assert.False(Shown(rect));

        // Leaving the editor mode must clear the selection as well as hide the outlines.
        UiEditorModes.IsUiEditorMode = false;
        Tick();
        Assert.False(Shown(a.Node) || Shown(b.Node));
        Assert.Empty(Selection.selectSceneObjects);
    }

    [Fact]
    public void The_selection_rectangle_outline_hides_while_the_world_runs()
    {
        var a = Widget("a", 0, 0, 40, 20);
        a.Node.GetComponent<UiSelect>()!.doSelect();
        RuntimeValue.isRunning = true;
        var outline = Factory.SelectRectObject!.GetComponent<UiSelectLines>()!;
        Tick();
        // DrawLines is also called directly, so that an explicit redraw is shown to keep the
        // outline hidden while the world runs.
        outline.DrawLines();

        Assert.False(outline.lineObject!.activeSelf);
    }
}
