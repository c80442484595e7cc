namespace Engine;

/// <summary>
/// The back-end services the engine runs on, chosen in this one place: the real window, input, cursor,
/// renderer and GPU resources, or headless stand-ins. Headless is the default, so nothing is ever missing.
/// </summary>
public static class EngineServices
{
    static EngineServices() => UseHeadless();

    public static IWindow window { get; private set; } = null!;

    public static IInputSource input { get; private set; } = null!;

    public static ICursor cursor { get; private set; } = null!;

    public static IRenderer renderer { get; private set; } = null!;

    /// <summary>Uploads, render targets and read-back outside the frame's drawing.</summary>
    public static IGpuResources gpu { get; private set; } = null!;

    public static IClock clock { get; private set; } = null!;

    /// <summary>Text copied and pasted, shared with other programs where there is a window system.</summary>
    public static IClipboard clipboard { get; private set; } = null!;

    /// <summary>
    /// Headless services: an unseen window, synthetic input, a remembering cursor, a renderer that builds the
    /// render lists and draws nothing, and GPU resources that keep sizes only.
    /// </summary>
    public static void UseHeadless(IClock? clock = null)
        => Use(new HeadlessWindow(), new TestInputSource(), new HeadlessCursor(), new HeadlessRenderer(), HeadlessGpuResources.instance,
            clock ?? new SystemClock());

    /// <summary>
    /// Installs a set of services (the windowed back end calls this) and restarts the clock-based time. Without a
    /// clipboard, a fresh one of this process alone.
    /// </summary>
    public static void Use(IWindow window, IInputSource input, ICursor cursor, IRenderer renderer, IGpuResources gpu, IClock clock, IClipboard? clipboard = null)
    {
        EngineServices.window = window ?? throw new ArgumentNullException(nameof(window));
        EngineServices.input = input ?? throw new ArgumentNullException(nameof(input));
        EngineServices.cursor = cursor ?? throw new ArgumentNullException(nameof(cursor));
        EngineServices.renderer = renderer ?? throw new ArgumentNullException(nameof(renderer));
        EngineServices.gpu = gpu ?? throw new ArgumentNullException(nameof(gpu));
        EngineServices.clock = clock ?? throw new ArgumentNullException(nameof(clock));
        EngineServices.clipboard = clipboard ?? new HeadlessClipboard();
        Time.Reset();
    }

    /// <summary>Replaces only the renderer, keeping the other services.</summary>
    public static void UseRenderer(IRenderer renderer) => EngineServices.renderer = renderer ?? throw new ArgumentNullException(nameof(renderer));
}
