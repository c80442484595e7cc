namespace Engine;

/// <summary>
/// The back-end services the engine runs on, chosen in this one place: the real window, input, cursor and
/// renderer, or headless stand-ins. Headless is the default, so nothing is ever missing.
/// </summary>
public static class EngineServices
{
    static EngineServices() => UseHeadless();

    public static IWindow Window { get; private set; } = null!;

    public static IInputSource Input { get; private set; } = null!;

    public static ICursor Cursor { get; private set; } = null!;

    public static IRenderer Renderer { get; private set; } = null!;

    public static IClock Clock { get; private set; } = null!;

    /// <summary>Headless services: an unseen window, synthetic input, a remembering cursor and a renderer that builds the render lists and draws nothing.</summary>
    public static void UseHeadless(IClock? clock = null)
        => Use(new HeadlessWindow(), new TestInputSource(), new HeadlessCursor(), new HeadlessRenderer(), clock ?? new SystemClock());

    /// <summary>Installs a set of services (the windowed back end calls this) and restarts the clock-based time.</summary>
    public static void Use(IWindow window, IInputSource input, ICursor cursor, IRenderer renderer, IClock clock)
    {
        Window = window ?? throw new ArgumentNullException(nameof(window));
        Input = input ?? throw new ArgumentNullException(nameof(input));
        Cursor = cursor ?? throw new ArgumentNullException(nameof(cursor));
        Renderer = renderer ?? throw new ArgumentNullException(nameof(renderer));
        Clock = clock ?? throw new ArgumentNullException(nameof(clock));
        Time.Reset();
    }

    /// <summary>Replaces only the renderer, keeping the other services.</summary>
    public static void UseRenderer(IRenderer renderer) => Renderer = renderer ?? throw new ArgumentNullException(nameof(renderer));
}
