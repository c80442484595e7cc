/*
 * Passes the engine's UI editor requests on without keeping state: mode switches go to
 * UiEditorCanvas, and choices of objects go to UiEditorSelection with both the native pointer and
 * the object id.
 */
using vantor.sandbox.binding;
using Client.UI;
using Client.UI.Editor;

namespace Client.Callbacks;

/// <summary>The engine control interface's UI editor requests: its editing and observing modes, and what it selects.</summary>
public sealed class UiEditorHandler : IUiEditorHandler
{
    public void changeToUIEditorMode(ssClientApi service, bool b) => UiEditorCanvas.Edit(b);
    /// <summary>
    /// Screen UI editing and the general UI editor mode take the same path; only surface UI has its
    /// own.
    /// </summary>
    public void changeToScreenUIEditorMode(ssClientApi service, bool b) => UiEditorCanvas.Edit(b);
    public void changeToSurfaceUIEditorMode(ssClientApi service, bool b) => UiEditorCanvas.EditSurface(b);
    public void changeToScreenObserveMode(ssClientApi service, bool b) => UiEditorCanvas.Observe(b);
    public void uiEditorModeSelectObj(ssClientApi service, nint ptr, int objId, bool multiSelect) => UiEditorSelection.Select(ptr, objId, multiSelect);
    public void uiEditorModeSelectEditUi(ssClientApi service, nint ptr, int objId) => UiEditorSelection.EditOne(ptr, objId);
}
