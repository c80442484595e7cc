using System.Diagnostics.CodeAnalysis;
using System.Runtime.CompilerServices;
using Engine.Rendering;
using Engine.UI;

namespace Engine.Hosting;

/// <summary>
/// Puts the engine together before any of its code runs, whatever starts it (the App, the headless host, a test
/// that makes neither). The layers below name nothing above them, so the UI is joined to them here: its canvases
/// are brought up to date at the start of every frame build, and its standard templates are built-in resources.
/// Headless services are installed last, so nothing is ever missing.
/// </summary>
internal static class EngineStart
{
    [ModuleInitializer]
    [SuppressMessage("Usage", "CA2255", Justification = "Every program and test loading the engine must find it joined; nothing else runs before all of them.")]
    internal static void Run()
    {
        RenderPipeline.BuildStarting += CanvasRegistry.UpdateCanvases;
        UiTemplates.RegisterStandard();
        EngineServices.UseHeadless();
    }
}
