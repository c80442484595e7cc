using Client.UI;
using Client.Core;

namespace Client.Tests.Host.Control;

/// <summary>
/// The player build has no selection rectangle: the surface and observe modes skip their steps on it, and every
/// mode request still sets its flag and switches the editor canvas.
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

    public static TheoryData<(string Callback, bool Value)[], bool, bool, bool> Sequences => new()
    {
        { [("changeToUIEditorMode", true)], true, false, true },
        { [("changeToScreenUIEditorMode", true), ("changeToUIEditorMode", false)], false, false, false },
        { [("changeToSurfaceUIEditorMode", true)], true, false, true },
        { [("changeToSurfaceUIEditorMode", true), ("changeToUIEditorMode", false)], false, false, false },
        { [("changeToUIEditorMode", true), ("changeToSurfaceUIEditorMode", false)], false, false, false },
        // observing sets its own flag only and hides the editor canvas
        { [("changeToUIEditorMode", true), ("changeToScreenObserveMode", true)], true, true, false },
        { [("changeToScreenObserveMode", true), ("changeToScreenObserveMode", false)], false, false, false },
    };

    [Theory]
    [MemberData(nameof(Sequences))]
    public void Mode_requests_set_their_own_flag_and_switch_the_editor_canvas(
        (string Callback, bool Value)[] requests, bool editing, bool observing, bool canvasEnabled)
    {
        var canvas = EditorCanvas();
        canvas.enabled = false;
        foreach (var (callback, value) in requests)
            Call(callback, Args().Add(value));

        Assert.Equal((editing, observing), (UiEditorModes.IsUiEditorMode, UiEditorModes.IsScreenUiObserveMode));
        Assert.Equal(canvasEnabled, canvas.enabled);
        Assert.Empty(Errors());
    }

    [Fact]
    public void Without_a_UI_factory_the_flag_is_set_and_the_canvas_step_fails()
    {
        Call("changeToUIEditorMode", Args().Add(true));
        Assert.True(UiEditorModes.IsUiEditorMode);
        Assert.Contains("UI factory (UiFactory) does not exist", Assert.Single(Errors()));
    }
}
