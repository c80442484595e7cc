namespace Engine.Rendering;

/// <summary>
/// The installed back end's GPU resources and cursor: the services whose interfaces name rendering's types (the
/// others are kept below, in <see cref="Services.Backend"/>).
/// </summary>
internal static class GraphicsBackend
{
    /// <summary>Uploads, render targets and read-back outside the frame's drawing.</summary>
    public static IGpuResources gpu { get; set; } = null!;

    public static ICursor cursor { get; set; } = null!;
}
