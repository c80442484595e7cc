namespace Engine;

/// <summary>
/// The main loop. One frame: sample input, advance time, forward focus and pause changes, UI events, Start/Update,
/// routines, LateUpdate, tweens, work posted from other threads, end-of-frame destruction, then render.
/// </summary>
public static class EngineLoop
{
    private static bool s_quitRaised;

    /// <summary>Runs one frame; false once the application should stop (quit requested or window closed).</summary>
    public static bool RunFrame()
    {
        Application.isPlaying = true;
        var window = EngineServices.window;
        Input.Sample(EngineServices.input);
        Time.BeginFrame();
        Application.SetFocused(window.isFocused);
        Application.SetPaused(window.isMinimized);

        EventSystem.Process();
        BehaviourRunner.RunUpdate();
        RoutineScheduler.Tick();
        BehaviourRunner.RunLateUpdate();
        Tween.Tick(Time.deltaTime);
        MainThread.Drain();
        Objects.ProcessEndOfFrame();
        BehaviourRunner.Compact();

        EngineServices.renderer.Render();

        bool keepRunning = !Application.isQuitting && !window.shouldClose;
        if (!keepRunning)
            RaiseQuitOnce();
        return keepRunning;
    }

    /// <summary>Runs frames until the application quits or its window is closed.</summary>
    public static void Run()
    {
        while (RunFrame())
        {
        }
    }

    internal static void Reset() => s_quitRaised = false;

    private static void RaiseQuitOnce()
    {
        if (s_quitRaised)
            return;
        s_quitRaised = true;
        Application.RaiseQuit();
    }
}
