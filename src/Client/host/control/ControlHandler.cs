/*
 * Receives the engine's requests and passes each one to the part of the client that carries it
 * out: editor modes and selection, terrain editing, the game's run state, the shell and menus, and
 * memory. The handlers are thin: arguments go on as they came or lightly converted, and no body
 * reads the service argument. Targets are looked up again on each call, so nothing here holds on
 * to an instance. The main rule across calls is that starting and stopping the game each update
 * two separate run flags.
 */
using System.Numerics;
using vantor.sandbox.binding;
using Client.Presentation;
using Client.Shell;
using Client.Terrain;
using Engine;

namespace Client.Host.Control;

/// <summary>
/// The engine control interface's callbacks: requests from the engine arrive here. The handlers keep no
/// state; they set process-wide flags or call the singletons of other subsystems, and a missing singleton
/// fails the request there (the callback's entry logs it).
/// </summary>
public sealed unsafe class ControlHandler : IControlHandler
{
    public void gizmoHover(ssClientApi service, nint leave, int leaveObjId, nint hover, int hoverObjId) => GizmoHover.Apply(leave, leaveObjId, hover, hoverObjId);

    /// <summary>The line shows for this frame only; <paramref name="size"/> is not used.</summary>
    public void debugDrawLine(ssClientApi service, sVector3 _s, sVector3 _e, int size, sVector3 color) =>
        Required.Present(DrawUtility.instance, "The debug drawer (DrawUtility)")
            .DrawFreeLine(_s.convert(), _e.convert(), Vector3.UnitY, new Color(color.x, color.y, color.z, 1), 0);

    /// <summary>
    /// This and the screen variant below make the same call, so the receiver cannot tell which of
    /// the two the engine asked for. The flag carries both directions: true and false both go
    /// through.
    /// </summary>
    public void changeToUIEditorMode(ssClientApi service, bool b) => UiEditorModes.Edit(b);
    public void changeToScreenUIEditorMode(ssClientApi service, bool b) => UiEditorModes.Edit(b);
    public void changeToSurfaceUIEditorMode(ssClientApi service, bool b) => UiEditorModes.EditSurface(b);
    public void changeToScreenObserveMode(ssClientApi service, bool b) => UiEditorModes.Observe(b);
    public void uiEditorModeSelectObj(ssClientApi service, nint ptr, int objId, bool multiSelect) => UiEditorSelection.Select(ptr, objId, multiSelect);
    public void uiEditorModeSelectEditUi(ssClientApi service, nint ptr, int objId) => UiEditorSelection.EditOne(ptr, objId);

    public void ssIdeClosed(ssClientApi service, bool closed)
    {
        // Only a true report quits the app; false is accepted and does nothing.
        if (closed)
            Application.Quit();
    }

    /// <summary>The argument is not read: any logout report reaches the login shell.</summary>
    public void ssIdeLogout(ssClientApi service, bool logout) => UiLogin.Instance?.OnIdeLogout();

    public void editorSelectGizmoMode(ssClientApi service, int gizmoMode) => TerrainRequests.Host.updateGizmoMode(gizmoMode);
    public void editorTerrainGenerate(ssClientApi service, int size, int height, int depth) => TerrainRequests.Host.GenerateTerrain(size, height, depth);
    public void editorTerrainClear(ssClientApi service) => TerrainRequests.Host.ClearTerrain();
    public void editorTerrainBrush(ssClientApi service, float height, float outerRadius, float opacity) => TerrainRequests.Host.updateBrushParams(height, outerRadius, opacity);
    public void editorTerrainBrushShape(ssClientApi service, int shape) => TerrainRequests.Host.updateBrushShape(shape);
    public void editorTerrainMaterial(ssClientApi service, int texture) => TerrainRequests.Host.updateMaterial(texture);
    /// <summary>
    /// Sets a property with the engine's value, so the same request both locks and unlocks.
    /// </summary>
    public void editorTerrainPlaneLock(ssClientApi service, bool locked) => TerrainRequests.Host.planeLockEnable = locked;
    /// <summary>
    /// The one terrain request with an answer: as the method returns void, the position goes back
    /// through the engine's pointer, which must have room for what is written.
    /// </summary>
    public void editorTerrainHitPos(ssClientApi service, float* vector3) => TerrainRequests.WriteHitPosition(vector3);
    public void editorUpdateVolume(ssClientApi service, int solidHandle, int waterHandle) => TerrainRequests.Host.updateVolume(solidHandle, waterHandle);
    public void editorTerrainSolid(ssClientApi service, bool solid) => TerrainRequests.Host.editorSolid(solid);
    public void editorTerrainSolidActive(ssClientApi service, bool active) => TerrainRequests.Host.setSolidActive(active);
    public void editorTerrainWaterActive(ssClientApi service, bool active) => TerrainRequests.Host.setWaterActive(active);

    public void startGame(ssClientApi service)
    {
        // The run state changes first and the terrain flag second. If Start throws, the flag keeps
        // its earlier value.
        GameRunState.Start();
        TerrainManager.isRunning = true;
    }

    public void stopGame(ssClientApi service)
    {
        GameRunState.Stop();
        // Counterpart of the assignment in startGame; without it the terrain flag would still say
        // running after a stop.
        TerrainManager.isRunning = false;
    }

    /// <summary>
    /// Pausing, resuming, separating and returning go to GameRunState alone; these handlers do not
    /// set TerrainManager.isRunning as start and stop do.
    /// </summary>
    public void pauseGame(ssClientApi service) => GameRunState.Pause();
    public void resumeGame(ssClientApi service) => GameRunState.Resume();
    public void separateGame(ssClientApi service) => GameRunState.Separate();
    public void returnGame(ssClientApi service) => GameRunState.Return();

    /// <summary>
    /// A missing login shell is an error here, whereas ssIdeLogout silently does nothing without
    /// one.
    /// </summary>
    public void QuitGame(ssClientApi service) => Required.Present(UiLogin.Instance, "The login shell (UiLogin)").OnQuitGame();
    public void triggerMenu(ssClientApi service) => Required.Present(UIMenu.instance, "The in-game menu (UIMenu)").triggerMenu();
    public void triggerMenuButton(ssClientApi service, bool _active) => Required.Present(UIMenu.instance, "The in-game menu (UIMenu)").triggerMenuButton(_active);
    public void setFocus(ssClientApi service, bool _focus) => Required.Present(SandboxManager.instance, "The sandbox host (SandboxManager)").SetFocusInSandbox(_focus);

    /// <summary>The unloading is started, not waited for.</summary>
    public void cleanupMemory(ssClientApi service)
    {
        // Collection is requested before the unloading starts; returning from here does not mean
        // the assets are already gone.
        Application.GarbageCollect();
        Application.UnloadUnusedAssets();
    }
}
