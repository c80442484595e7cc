namespace Engine;

/// <summary>
/// The back-end services the engine runs on, chosen in this one place: the real window, input, cursor,
/// renderer and GPU resources, or headless stand-ins. Headless is the default, so nothing is ever missing.
/// </summary>
public static class EngineServices
{
    static EngineServices() => UseHeadless();

    public static IWindow Window { get; private set; } = null!;

    public static IInputSource Input { get; private set; } = null!;

    public static ICursor Cursor { get; private set; } = null!;

    public static IRenderer Renderer { get; private set; } = null!;

    /// <summary>Uploads, render targets and read-back outside the frame's drawing.</summary>
    public static IGpuResources Gpu { get; private set; } = null!;

    public static IClock Clock { get; private set; } = null!;

    /// <summary>
    /// Headless services: an unseen window, synthetic input, a remembering cursor, a renderer that builds the
    /// render lists and draws nothing, and GPU resources that keep sizes only.
    /// </summary>
    public static void UseHeadless(IClock? clock = null)
        => Use(new HeadlessWindow(), new TestInputSource(), new HeadlessCursor(), new HeadlessRenderer(), HeadlessGpuResources.instance,
            clock ?? new SystemClock());

    /// <summary>Installs a set of services (the windowed back end calls this) and restarts the clock-based time.</summary>
    public static void Use(IWindow window, IInputSource input, ICursor cursor, IRenderer renderer, IGpuResources gpu, IClock clock)
    {
        Window = window ?? throw new ArgumentNullException(nameof(window));
        Input = input ?? throw new ArgumentNullException(nameof(input));
        Cursor = cursor ?? throw new ArgumentNullException(nameof(cursor));
        Renderer = renderer ?? throw new ArgumentNullException(nameof(renderer));
        Gpu = gpu ?? throw new ArgumentNullException(nameof(gpu));
        Clock = clock ?? throw new ArgumentNullException(nameof(clock));
        Time.Reset();
    }

    /// <summary>Replaces only the renderer, keeping the other services.</summary>
    public static void UseRenderer(IRenderer renderer) => Renderer = renderer ?? throw new ArgumentNullException(nameof(renderer));
}
