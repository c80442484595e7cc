namespace Engine.Services;

/// <summary>
/// The installed back end as the layers below rendering reach it: the window, the input source, the clock, the
/// clipboard and the renderer. Headless ones are installed at the engine's start, before any other engine code
/// runs, and the hosting layer replaces them; rendering keeps the back end's GPU resources and cursor, whose
/// interfaces name its types.
/// </summary>
internal static class Backend
{
    public static IWindow window { get; set; } = null!;

    public static IInputSource input { get; set; } = null!;

    public static IClock clock { get; set; } = null!;

    public static IClipboard clipboard { get; set; } = null!;

    public static IRenderer renderer { get; set; } = null!;
}
