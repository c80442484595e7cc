using System.Numerics;
using Client.Host;
using Client.Host.Control;
using Client.Presentation;
using Client.Shell;
using Client.Terrain;
using Engine;

namespace vantor.sandbox.binding;

/// <summary>
/// The engine control interface: requests from the engine arrive here. The handlers keep no state in the
/// proxy; they set process-wide flags or call the singletons of other subsystems, and a missing singleton
/// fails the request there (the callback's edge logs it).
/// </summary>
public unsafe partial class ssClientApi
{
    /// <summary>The sandbox engine's library, home of every engine entry.</summary>
    public const string bindingDllName = NativeEntry.Binding;

    /// <summary>The desktop editor's library.</summary>
    public const string ideDllName = "ide";

    /// <summary>The terrain's voxel library.</summary>
    public const string tessarelDLLName = "TessarelC";

    /// <summary>The engine's editor has put the client into one of its UI editing modes.</summary>
    public static bool IsUiEditorMode { get; set; }

    /// <summary>The engine's editor shows the screen UI for observation.</summary>
    public static bool IsScreenUiObserveMode { get; set; }

    public void gizmoHover(nint leave, int leaveObjId, nint hover, int hoverObjId) => GizmoHover.Apply(leave, leaveObjId, hover, hoverObjId);

    /// <summary>The line shows for this frame only; <paramref name="size"/> is not used.</summary>
    public void debugDrawLine(sVector3 _s, sVector3 _e, int size, sVector3 color) =>
        Required.Present(DrawUtility.instance, "The debug drawer (DrawUtility)")
            .DrawFreeLine(0, _s.convert(), _e.convert(), Vector3.UnitY, new Color(color.x, color.y, color.z, 1));

    public void changeToUIEditorMode(bool b) => UiEditorModes.Edit(b);
    public void changeToScreenUIEditorMode(bool b) => UiEditorModes.Edit(b);
    public void changeToSurfaceUIEditorMode(bool b) => UiEditorModes.EditSurface(b);
    public void changeToScreenObserveMode(bool b) => UiEditorModes.Observe(b);
    public void uiEditorModeSelectObj(nint ptr, int objId, bool multiSelect) => UiEditorSelection.Select(ptr, objId, multiSelect);
    public void uiEditorModeSelectEditUi(nint ptr, int objId) => UiEditorSelection.EditOne(ptr, objId);

    public void ssIdeClosed(bool closed)
    {
        if (closed)
            Application.Quit();
    }

    /// <summary>The argument is not read: any logout report reaches the login shell.</summary>
    public void ssIdeLogout(bool logout) => UiLogin.Instance?.OnIdeLogout();

    public void editorSelectGizmoMode(int gizmoMode) => TerrainRequests.Host.updateGizmoMode(gizmoMode);
    public void editorTerrainGenerate(int size, int height, int depth) => TerrainRequests.Host.GenerateTerrain(size, height, depth);
    public void editorTerrainClear() => TerrainRequests.Host.ClearTerrain();
    public void editorTerrainBrush(float height, float outerRadius, float opacity) => TerrainRequests.Host.updateBrushParams(height, outerRadius, opacity);
    public void editorTerrainBrushShape(int shape) => TerrainRequests.Host.updateBrushShape(shape);
    public void editorTerrainMaterial(int texture) => TerrainRequests.Host.updateMaterial(texture);
    public void editorTerrainPlaneLock(bool locked) => TerrainRequests.Host.planeLockEnable = locked;
    public void editorTerrainHitPos(float* vector3) => TerrainRequests.WriteHitPosition(vector3);
    public void editorUpdateVolume(int solidHandle, int waterHandle) => TerrainRequests.Host.updateVolume(solidHandle, waterHandle);
    public void editorTerrainSolid(bool solid) => TerrainRequests.Host.editorSolid(solid);
    public void editorTerrainSolidActive(bool active) => TerrainRequests.Host.setSolidActive(active);
    public void editorTerrainWaterActive(bool active) => TerrainRequests.Host.setWaterActive(active);

    public void startGame()
    {
        GameRunState.Start();
        TerrainManager.isRunning = true;
    }

    public void stopGame()
    {
        GameRunState.Stop();
        TerrainManager.isRunning = false;
    }

    public void pauseGame() => GameRunState.Pause();
    public void resumeGame() => GameRunState.Resume();
    public void separateGame() => GameRunState.Separate();
    public void returnGame() => GameRunState.Return();

    public void QuitGame() => Required.Present(UiLogin.Instance, "The login shell (UiLogin)").OnQuitGame();
    public void triggerMenu() => Required.Present(UIMenu.instance, "The in-game menu (UIMenu)").triggerMenu();
    public void triggerMenuButton(bool _active) => Required.Present(UIMenu.instance, "The in-game menu (UIMenu)").triggerMenuButton(_active);
    public void setFocus(bool _focus) => Required.Present(SandboxManager.instance, "The sandbox host (SandboxManager)").SetFocusInSandbox(_focus);

    /// <summary>The unloading is started, not waited for.</summary>
    public void cleanupMemory()
    {
        Application.GarbageCollect();
        Application.UnloadUnusedAssets();
    }
}
