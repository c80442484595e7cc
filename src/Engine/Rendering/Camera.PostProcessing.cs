namespace Engine.Rendering;

public sealed partial class Camera
{
    /// <summary>The enabled post-processing stack on this camera's object, or null: the back end runs its effects after the camera's draws.</summary>
    public IPostProcessLayer? postProcessLayer { get; internal set; }
}

/// <summary>
/// A camera's post-processing stack as rendering sees it (the stack itself sits above rendering): while a camera
/// has one, the back end draws the camera into an intermediate target and runs the effects over it.
/// </summary>
public interface IPostProcessLayer
{
    /// <summary>Works out this frame's effect settings, which the back end then draws.</summary>
    void Resolve();
}
