namespace Engine;

/// <summary>Resets the engine's static state between headless runs.</summary>
internal static class EngineState
{
    /// <summary>Forgets every scene, object, routine, tween, input, rendering and time state without running callbacks.</summary>
    internal static void Reset()
    {
        RenderingState.Reset();
        SceneManager.Reset();
        BehaviourRunner.Reset();
        RoutineScheduler.Reset();
        Objects.Reset();
        Tween.Reset();
        MainThread.Reset();
        Input.Reset();
        EventSystem.Reset();
        Application.Reset();
        Settings.Reset();
        EngineLoop.Reset();
        Time.Reset();
    }
}
