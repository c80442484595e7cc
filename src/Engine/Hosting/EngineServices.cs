using Engine.Rendering;
using Engine.Services;

namespace Engine.Hosting;

/// <summary>
/// The back-end services the engine runs on, chosen in this one place: the real window, input, cursor,
/// renderer and GPU resources, or headless stand-ins. Headless ones are installed when the engine starts, so
/// nothing is ever missing.
/// </summary>
public static class EngineServices
{
    public static IWindow window => Backend.window;

    public static IInputSource input => Backend.input;

    public static ICursor cursor => GraphicsBackend.cursor;

    public static IRenderer renderer => Backend.renderer;

    /// <summary>Uploads, render targets and read-back outside the frame's drawing.</summary>
    public static IGpuResources gpu => GraphicsBackend.gpu;

    public static IClock clock => Backend.clock;

    /// <summary>Text copied and pasted, shared with other programs where there is a window system.</summary>
    public static IClipboard clipboard => Backend.clipboard;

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
        Backend.window = window ?? throw new ArgumentNullException(nameof(window));
        Backend.input = input ?? throw new ArgumentNullException(nameof(input));
        GraphicsBackend.cursor = cursor ?? throw new ArgumentNullException(nameof(cursor));
        Backend.renderer = renderer ?? throw new ArgumentNullException(nameof(renderer));
        GraphicsBackend.gpu = gpu ?? throw new ArgumentNullException(nameof(gpu));
        Backend.clock = clock ?? throw new ArgumentNullException(nameof(clock));
        Backend.clipboard = clipboard ?? new HeadlessClipboard();
        Time.Reset();
    }

    /// <summary>Replaces only the renderer, keeping the other services.</summary>
    public static void UseRenderer(IRenderer renderer) => Backend.renderer = renderer ?? throw new ArgumentNullException(nameof(renderer));
}
