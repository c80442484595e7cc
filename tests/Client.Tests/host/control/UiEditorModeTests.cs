using Client.UI;
using Client.Core;

namespace Client.Tests.Host.Control;

/// <summary>
/// The player build has no selection rectangle, so the surface and observe modes fail at their first use
/// of it: the steps before stay done, the rest is skipped and the failure is logged.
/// </summary>
public class UiEditorModeTests : ControlTest
{
    private Canvas EditorCanvas()
    {
        var factory = Manager<UiFactory>();
        factory.DefaultCanvs = Node("EditorCanvas").AddComponent<Canvas>();
        factory.PanelsRoot = Node("PanelsRoot");
        return factory.DefaultCanvs;
    }

    public static TheoryData<(string Callback, bool Value)[], bool, bool, bool, int> Sequences => new()
    {
        { [("changeToUIEditorMode", true)], true, false, true, 0 },
        { [("changeToScreenUIEditorMode", true), ("changeToUIEditorMode", false)], false, false, false, 0 },
        // the surface mode sets the flag, then fails at the rectangle before the canvas step
        { [("changeToSurfaceUIEditorMode", true)], true, false, false, 1 },
        { [("changeToSurfaceUIEditorMode", true), ("changeToUIEditorMode", false)], false, false, false, 1 },
        // leaving the surface mode fails before any flag is set
        { [("changeToUIEditorMode", true), ("changeToSurfaceUIEditorMode", false)], true, false, true, 1 },
        // observing sets its own flag only, then fails before hiding the canvas
        { [("changeToUIEditorMode", true), ("changeToScreenObserveMode", true)], true, true, true, 1 },
        { [("changeToScreenObserveMode", true), ("changeToScreenObserveMode", false)], false, false, false, 2 },
    };

    [Theory]
    [MemberData(nameof(Sequences))]
    public void Mode_requests_set_their_own_flag_and_switch_the_editor_canvas(
        (string Callback, bool Value)[] requests, bool editing, bool observing, bool canvasEnabled, int failures)
    {
        var canvas = EditorCanvas();
        canvas.enabled = false;
        foreach (var (callback, value) in requests)
            Call(callback, Args().Add(value));

        Assert.Equal((editing, observing), (UiEditorModes.IsUiEditorMode, UiEditorModes.IsScreenUiObserveMode));
        Assert.Equal(canvasEnabled, canvas.enabled);
        var errors = Errors();
        Assert.Equal(failures, errors.Length);
        Assert.All(errors, error => Assert.Contains("selection rectangle does not exist", error));
    }

    [Fact]
    public void Without_a_UI_factory_the_flag_is_set_and_the_canvas_step_fails()
    {
        Call("changeToUIEditorMode", Args().Add(true));
        Assert.True(UiEditorModes.IsUiEditorMode);
        Assert.Contains("UI factory (UiFactory) does not exist", Assert.Single(Errors()));
    }
}
