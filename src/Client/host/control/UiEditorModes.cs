using Client.UI;
using Engine;

namespace Client.Host.Control;

/// <summary>
/// The engine editor's UI editing and observing modes. The two flags are independent: no mode request
/// touches the other one.
/// </summary>
public static class UiEditorModes
{
    /// <summary>The engine's editor has put the client into one of its UI editing modes.</summary>
    public static bool IsUiEditorMode { get; set; }

    /// <summary>The engine's editor shows the screen UI for observation.</summary>
    public static bool IsScreenUiObserveMode { get; set; }

    /// <summary>Whole-UI and screen-UI editing: the flag and the editor canvas follow the request.</summary>
    public static void Edit(bool on)
    {
        IsUiEditorMode = on;
        EditorCanvas(Factory).enabled = on;
    }

    /// <summary>Surface-UI editing also shows the selection rectangle; leaving it parks the rectangle, collapsed, under the UI roots.</summary>
    public static void EditSurface(bool on)
    {
        var factory = Factory;
        if (!on)
        {
            var parked = SelectionRectangle(factory);
            parked.transform.SetParent(factory.PanelsRoot?.transform, worldPositionStays: true);
            Required.Present(parked.GetComponent<UiDragOperation>(), "The selection rectangle's drag operation").setSizeZero();
        }
        IsUiEditorMode = on;
        SelectionRectangle(factory).SetActive(on);
        EditorCanvas(factory).enabled = on;
    }

    /// <summary>Observing the screen UI hides the editor's tools whichever way the flag goes.</summary>
    public static void Observe(bool on)
    {
        IsScreenUiObserveMode = on;
        var factory = Factory;
        SelectionRectangle(factory).SetActive(false);
        EditorCanvas(factory).enabled = false;
    }

    /// <summary>The start values, for a fresh run in the same process: neither editing nor observing.</summary>
    internal static void RestoreStartValues()
    {
        IsUiEditorMode = false;
        IsScreenUiObserveMode = false;
    }

    internal static UiFactory Factory => Required.Present(UiFactory.Instance, "The UI factory (UiFactory)");

    internal static SceneObject SelectionRectangle(UiFactory factory) =>
        Required.Present(factory.SelectRectObject, "The UI editor's selection rectangle");

    private static Canvas EditorCanvas(UiFactory factory) => Required.Present(factory.DefaultCanvs, "The UI editor canvas");
}
