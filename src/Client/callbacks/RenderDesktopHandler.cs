using vantor.sandbox.binding;

namespace Client.Callbacks;

/// <summary>The render API's callbacks about the desktop: its screen height, and the profiler samples, which the client does not take.</summary>
public sealed class RenderDesktopHandler : IRenderDesktopHandler
{
    public int getDesktopHeight(sClientRenderApi service) => Screen.currentResolutionHeight;

    // Profiling.
    public void startSample(sClientRenderApi service, string? name) { }
    public void endSample(sClientRenderApi service) { }
}
