namespace Client.Binding;

/// <summary>The engine control interface: requests from the engine arrive here.</summary>
/// <remarks>The handlers answer nothing yet: each does its work once its subsystem is built.</remarks>
public unsafe partial class ssClientApi
{
    public void gizmoHover(nint leave, int leaveObjId, nint hover, int hoverObjId) { }
    public void debugDrawLine(sVector3 _s, sVector3 _e, int size, sVector3 color) { }
    public void changeToUIEditorMode(bool b) { }
    public void changeToScreenUIEditorMode(bool b) { }
    public void changeToSurfaceUIEditorMode(bool b) { }
    public void changeToScreenObserveMode(bool b) { }
    public void uiEditorModeSelectObj(nint ptr, int objId, bool multiSelect) { }
    public void uiEditorModeSelectEditUi(nint ptr, int objId) { }
    public void ssIdeClosed(bool closed) { }
    public void ssIdeLogout(bool logout) { }
    public void editorSelectGizmoMode(int gizmoMode) { }
    public void editorTerrainGenerate(int size, int height, int depth) { }
    public void editorTerrainClear() { }
    public void editorTerrainBrush(float height, float outerRadius, float opacity) { }
    public void editorTerrainBrushShape(int shape) { }
    public void editorTerrainMaterial(int texture) { }
    public void editorTerrainPlaneLock(bool locked) { }
    public void editorTerrainHitPos(float* vector3) { }
    public void editorUpdateVolume(int solidHandle, int waterHandle) { }
    public void editorTerrainSolid(bool solid) { }
    public void editorTerrainSolidActive(bool active) { }
    public void editorTerrainWaterActive(bool active) { }
    public void startGame() { }
    public void stopGame() { }
    public void pauseGame() { }
    public void resumeGame() { }
    public void separateGame() { }
    public void returnGame() { }
    public void QuitGame() { }
    public void triggerMenu() { }
    public void triggerMenuButton(bool _active) { }
    public void setFocus(bool _focus) { }
    public void cleanupMemory() { }
}
