using Engine.Rendering;
using Engine.Services;

namespace Engine.Hosting;

/// <summary>
/// Builds every frame's render lists exactly as a drawing back end would, draws nothing, and keeps the
/// last frame so tests can check what would have been drawn.
/// </summary>
public sealed class HeadlessRenderer : IRenderer, IFrameDrawer
{
    /// <summary>The last frame built by <see cref="Render"/> or drawn through <see cref="Draw"/>; null before the first.</summary>
    public RenderFrame? lastFrame { get; private set; }

    public int framesRendered { get; private set; }

    public void Render()
    {
        Draw(RenderPipeline.BuildFrame());
        RenderPipeline.EndFrame();
    }

    /// <summary>Resolves each camera's post-processing stack as a drawing back end would, and draws none of it.</summary>
    public void Draw(RenderFrame frame)
    {
        foreach (var list in frame.cameras)
            list.camera.postProcessLayer?.Resolve();
        lastFrame = frame;
        framesRendered++;
    }

    public void UnloadUnusedAssets()
    {
    }
}
