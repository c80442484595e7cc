using Client.Core;

namespace Client.UI.Editor;

/// <summary>
/// The UI editor's canvas and selection rectangle following the engine editor's mode requests. The flags are
/// set in every build; the player build has no selection rectangle, so the steps on it are skipped there.
/// </summary>
public static class UiEditorCanvas
{
    /// <summary>Whole-UI and screen-UI editing: the flag and the editor canvas follow the request.</summary>
    public static void Edit(bool on)
    {
        UiEditorModes.IsUiEditorMode = on;
        EditorCanvas(Factory).enabled = on;
    }

    /// <summary>Surface-UI editing also shows the selection rectangle; leaving it parks the rectangle, collapsed, under the UI roots.</summary>
    public static void EditSurface(bool on)
    {
        var factory = Factory;
        var rect = factory.SelectRectObject;
        if (!on && rect is not null)
        {
            rect.transform.SetParent(factory.PanelsRoot?.transform, worldPositionStays: true);
            Required.Present(rect.GetComponent<UiDragOperation>(), "The selection rectangle's drag operation").setSizeZero();
        }
        UiEditorModes.IsUiEditorMode = on;
        rect?.SetActive(on);
        EditorCanvas(factory).enabled = on;
    }

    /// <summary>Observing the screen UI hides the editor's tools whichever way the flag goes.</summary>
    public static void Observe(bool on)
    {
        UiEditorModes.IsScreenUiObserveMode = on;
        var factory = Factory;
        factory.SelectRectObject?.SetActive(false);
        EditorCanvas(factory).enabled = false;
    }

    public static UiFactory Factory => Required.Present(UiFactory.Instance, "The UI factory (UiFactory)");

    public static SceneObject SelectionRectangle(UiFactory factory) =>
        Required.Present(factory.SelectRectObject, "The UI editor's selection rectangle");

    private static Canvas EditorCanvas(UiFactory factory) => Required.Present(factory.DefaultCanvs, "The UI editor canvas");
}
