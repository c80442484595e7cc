using Engine.Core;
using Engine.PostProcessing;
using Engine.Rendering;
using Engine.Resources;
using Engine.Scenes;
using Engine.Services;
using Engine.UI;

namespace Engine.Hosting;

/// <summary>Resets the engine's static state between headless runs.</summary>
internal static class EngineState
{
    /// <summary>Forgets every scene, object, routine, tween, input, rendering, UI and time state without running callbacks.</summary>
    internal static void Reset()
    {
        RenderingState.Reset();
        PostProcessVolume.ResetRegistry();
        CanvasRegistry.Reset();
        BuiltinResources.ForgetTemplates();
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
