namespace Engine.Rendering;

/// <summary>
/// A renderer that can draw a built frame on request. Renderers that really draw implement it next to
/// <see cref="Services.IRenderer"/>, so <see cref="Camera.Render"/> can draw a single camera outside the frame loop.
/// </summary>
public interface IFrameDrawer
{
    void Draw(RenderFrame frame);
}
