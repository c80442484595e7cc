namespace Engine.Rendering;

/// <summary>Forgets the rendering side's static state when the engine is reset between headless runs.</summary>
internal static class RenderingState
{
    internal static void Reset()
    {
        RendererRegistry.Reset();
        CameraRegistry.Reset();
        Light.ResetRegistry();
        Graphics.ClearQueue();
        RenderSettings.Reset();
        QualitySettings.Reset();
        RenderTexture.ReleaseTemporaryPool();
        RenderPipeline.Reset();
    }
}
