using Raylib_cs;

namespace Engine.Backends.Raylib;

// Inside the namespace, so the engine's types win over raylib's of the same name.
using Engine.Services;
using Rl = Raylib_cs.Raylib;

/// <summary>
/// The native window and its GL context. There is one per process (the native library keeps one
/// context); a hidden window still renders, which is how drawn tests run under a virtual display.
/// </summary>
public sealed class RaylibWindow : IWindow, IDisposable
{
    public const int MinimumWidth = 640;
    public const int MinimumHeight = 360;

    private static bool s_open;
    private string _title;
    private bool _disposed;

    public RaylibWindow(int width, int height, string title, bool hidden)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(width);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(height);
        if (s_open) throw new InvalidOperationException("A window is already open; the native library supports one per process.");
        if (!RaylibBackend.displayAvailable)
            throw new InvalidOperationException("Cannot open a window: " + VirtualDisplay.problem);

        Rendering.NativeLog.QuietOnce();
        var flags = ConfigFlags.ResizableWindow | (hidden ? ConfigFlags.HiddenWindow : ConfigFlags.VSyncHint);
        Rl.SetConfigFlags(flags);
        Rl.InitWindow(width, height, title);
        if (!Rl.IsWindowReady())
            throw new InvalidOperationException($"The native window ({width}x{height}) could not be created; see the log above for the reason.");
        // Small enough for a laptop's half screen, large enough that the pages and panels stay usable.
        Rl.SetWindowMinSize(Math.Min(width, MinimumWidth), Math.Min(height, MinimumHeight));
        // Escape is the engine's back key; it must not close the window by itself.
        Rl.SetExitKey(KeyboardKey.Null);
        s_open = true;
        // After the display is known: the latch opens a connection of its own to it.
        inputLatch = new RaylibInputLatch();
        _title = title;
        isHidden = hidden;
    }

    public bool isHidden { get; }

    /// <summary>Every press, release and typed character since the last input sample.</summary>
    internal RaylibInputLatch inputLatch { get; }

    public int width => Rl.GetRenderWidth();
    public int height => Rl.GetRenderHeight();
    public int monitorHeight => Rl.GetMonitorHeight(Rl.GetCurrentMonitor());
    public float dpi => 96f * Rl.GetWindowScaleDPI().X;

    /// <summary>A hidden window never has focus; tests still want the application to run as focused.</summary>
    public bool isFocused => isHidden || Rl.IsWindowFocused();

    public bool isMinimized => Rl.IsWindowMinimized();
    public bool shouldClose => Rl.WindowShouldClose();

    public string title
    {
        get => _title;
        set
        {
            _title = value ?? "";
            Rl.SetWindowTitle(_title);
        }
    }

    public void SetSize(int width, int height)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(width);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(height);
        Rl.SetWindowSize(width, height);
    }

    /// <summary>Starts drawing the window's frame; between this and <see cref="EndFrame"/> the back buffer can be read.</summary>
    public void BeginFrame() => Rl.BeginDrawing();

    /// <summary>Shows the frame and polls the window's events (input is sampled from them next frame).</summary>
    public void EndFrame()
    {
        Rl.EndDrawing();
        inputLatch.Latch();
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        inputLatch.Dispose();
        Rl.CloseWindow();
        s_open = false;
    }
}
