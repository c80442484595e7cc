namespace Engine;

public sealed partial class Camera
{
    /// <summary>The enabled post-processing stack on this camera's object, or null: the back end runs its effects after the camera's draws.</summary>
    public PostProcessLayer? postProcessLayer { get; internal set; }
}
