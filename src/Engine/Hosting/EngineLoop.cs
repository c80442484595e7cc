using System.Diagnostics;
using Engine.Core;
using Engine.Scenes;
using Engine.Services;
using Engine.UI;

namespace Engine.Hosting;

/// <summary>
/// The main loop. One frame: sample input, advance time, forward focus and pause changes, UI events, Start/Update,
/// routines, LateUpdate, tweens, work posted from other threads, end-of-frame destruction, then render. Input is
/// also polled after Update and after the posted work, so a quick press inside a long frame is kept for the next.
/// </summary>
public static class EngineLoop
{
    private static bool s_quitRaised;

    /// <summary>Runs one frame; false once the application should stop (quit requested or window closed).</summary>
    public static bool RunFrame()
    {
        Application.isPlaying = true;
        var started = Stopwatch.GetTimestamp();
        var window = EngineServices.window;
        Input.Sample(EngineServices.input);
        Time.BeginFrame();
        ForwardFocusAndPause(window);

        EventSystem.Process();
        BehaviourRunner.RunUpdate();
        EngineServices.input.Poll();
        RoutineScheduler.Tick();
        BehaviourRunner.RunLateUpdate();
        Tween.Tick(Time.deltaTime);
        MainThread.Drain();
        EngineServices.input.Poll();
        Objects.ProcessEndOfFrame();
        BehaviourRunner.Compact();
        FramePhases.updateTicks = Stopwatch.GetTimestamp() - started;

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

    /// <summary>Tells every live behaviour when the window gained or lost focus, or was minimised or restored.</summary>
    private static void ForwardFocusAndPause(IWindow window)
    {
        var focused = window.isFocused;
        if (Application.SetFocused(focused))
            BehaviourRunner.Broadcast(static (behaviour, value) => behaviour.OnApplicationFocus(value), focused);
        var paused = window.isMinimized;
        if (Application.SetPaused(paused))
            BehaviourRunner.Broadcast(static (behaviour, value) => behaviour.OnApplicationPause(value), paused);
    }

    private static void RaiseQuitOnce()
    {
        if (s_quitRaised)
            return;
        s_quitRaised = true;
        BehaviourRunner.Broadcast(static (behaviour, _) => behaviour.OnApplicationQuit(), 0);
    }
}
