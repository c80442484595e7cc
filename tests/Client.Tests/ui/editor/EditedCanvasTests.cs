/*
 * Checks how the canvases of UI roots react when the engine reports one of them as being edited at
 * some zoom. The engine's answers are planted on the root's component first, then two frames run
 * so that the client reads them, and the effects are read from the nodes, the factory and the edit
 * camera.
 */
using vantor.sandbox.binding;
using Client.Core;
using Client.Tests.Binding;
using Client.UI;
using Client.UI.Editor;

namespace Client.Tests.Ui.Editor;

/// <summary>The canvases of UI roots while the engine's editor edits one of them.</summary>
public class EditedCanvasTests : EditorTest
{
    /// <summary>
    /// Both values are keyed by the component's own name, so it must match the kind of root passed
    /// in.
    /// </summary>
    private static void UnderEdit(Ui root, string component, float scale)
    {
        StandIn.SetValue(root.Component, component + "::api_getIsCurEditUiRootChild", true);
        StandIn.SetValue(root.Component, component + "::api_getScale", scale);
    }

    private static UiWidgetPanel CanvasOf(Ui root) => root.Node.transform.parent!.GetComponent<UiWidgetPanel>()!;

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_edited_screen_root_is_zoomed_and_the_other_screen_roots_share_its_zoom(bool observing)
    {
        var edited = Screen();
        var other = Screen();
        UnderEdit(edited, "sUiScreenUiComponent", 2);
        UiEditorModes.IsScreenUiObserveMode = observing;
        var s = Factory.getScreenScale();

        Tick(2);

        // The zoom multiplies the ordinary screen scale and does not replace it.
        Assert.Equal(2 * s, edited.Node.transform.localScale.X, 0.0001f);
        Assert.True(Factory.IsEditingScreenUi);
        Assert.Equal(2, Factory.CurEditUiScale);
        Assert.Equal(2 * s, other.Node.transform.localScale.X, 0.0001f);
        // The other root takes over the zoom either way but stays active only in observe mode.
        Assert.Equal(observing, other.Node.activeSelf);
        if (observing)
            Assert.Equal(UiWidgetPanel.ObservedScreenOrder, CanvasOf(other).m_canvas!.sortingOrder);
    }

    [Fact]
    public void Zooming_the_edited_surface_root_moves_the_edit_camera()
    {
        var surface = Make(eSandboxType.kType_cUiSurfaceUiObject, eSandboxType.kType_sUiSurfaceUiComponent, name: "surface");
        Call("updateCurEditUi", Args().Add(surface.Id));
        UnderEdit(surface, "sUiSurfaceUiComponent", 2);

        Tick(2);

        // A surface is not scaled up on screen; the camera halves its distance instead, from 2.01
        // to 1.005.
        Assert.Equal(SurfaceUiEditManager.CameraDistance / 2, UiEditor.EditCamera!.cameraZOffset, 0.0001f);
        Assert.Equal(2, Factory.CurEditUiScale);
        Assert.False(Factory.IsEditingScreenUi);
        Assert.Equal(UiWidgetPanel.EditedSurfaceOrder, CanvasOf(surface).m_canvas!.sortingOrder);
    }
}
