using vantor.sandbox.binding;

namespace Client.Callbacks;

/// <summary>The render API's callbacks about the UI: widgets, their tree and sibling order, images, the edit UI, and the pointer's cursor. <see cref="UiHooks"/> does the work.</summary>
public sealed unsafe class RenderUiHandler : IRenderUiHandler
{
    // UI.
    public void updateUI(sClientRenderApi service, int objId, nint nativeptr) => UiHooks.UpdateUI(objId, nativeptr == 0 ? null : sBindingBase.LookupOrWrap<cObject>(nativeptr));
    /// <summary>Flying the edit camera to a surface UI is the UI editor's; the player build has none, so nothing moves there.</summary>
    public void updateCurEditUi(sClientRenderApi service, int objId) => UiHooks.UpdateCurEditUi(objId);
    public void updateUITree(sClientRenderApi service, int objId, int parentObjId) => UiHooks.UpdateUITree(objId, parentObjId);
    public void updateCurEditUiDictionary(sClientRenderApi service, int size, int* id) => UiHooks.UpdateCurEditUiDictionary(size, id);
    public void updateMutilSibilingIndex(sClientRenderApi service, int size, int* id) => UiHooks.UpdateMutilSibilingIndex(size, id);
    public void updateSingleSibilingIndex(sClientRenderApi service, int platformId, int sibilingIndex) => UiHooks.UpdateSingleSibilingIndex(platformId, sibilingIndex);
    public void updateUiImage(sClientRenderApi service, int platformId) => UiHooks.UpdateUiImage(platformId);
    public int getTextureAverageColor(sClientRenderApi service, int platformId) => UiHooks.GetTextureAverageColor(platformId);
    public void updateEditUIObject(sClientRenderApi service, int objId) => UiHooks.UpdateEditUIObject(objId);

    // The cursor.
    public void updateCursorVisible(sClientRenderApi service, bool _visible) => Cursor.visible = _visible;
    public void updateCursorLockState(sClientRenderApi service, bool _state) => Cursor.lockState = _state ? CursorLockMode.Locked : CursorLockMode.None;
}
