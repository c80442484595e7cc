using vantor.sandbox.binding;
using Client.Shell;
using Client.Terrain;
using Client.Core;
using Client.Host;

namespace Client.Callbacks;

/// <summary>The engine control interface's game run: starting, stopping, pausing and leaving the game, the sandbox's focus, and freeing memory. The handlers keep no state; a missing singleton fails the request (the callback's entry logs it).</summary>
public sealed class RunStateHandler : IRunStateHandler
{
    public void startGame(ssClientApi service)
    {
        GameRunState.Start();
        TerrainManager.isRunning = true;
    }

    public void stopGame(ssClientApi service)
    {
        GameRunState.Stop();
        TerrainManager.isRunning = false;
    }

    public void pauseGame(ssClientApi service) => GameRunState.Pause();
    public void resumeGame(ssClientApi service) => GameRunState.Resume();
    public void separateGame(ssClientApi service) => GameRunState.Separate();
    public void returnGame(ssClientApi service) => GameRunState.Return();

    public void QuitGame(ssClientApi service) => Required.Present(UiLogin.Instance, "The login shell (UiLogin)").OnQuitGame();
    public void setFocus(ssClientApi service, bool _focus) => Required.Present(SandboxManager.instance, "The sandbox host (SandboxManager)").SetFocusInSandbox(_focus);

    /// <summary>The unloading is started, not waited for.</summary>
    public void cleanupMemory(ssClientApi service)
    {
        Application.GarbageCollect();
        Application.UnloadUnusedAssets();
    }
}
