namespace Engine;

/// <summary>The window (or its headless stand-in) the engine shows its frames in.</summary>
public interface IWindow
{
    /// <summary>Drawable width in pixels.</summary>
    int Width { get; }

    /// <summary>Drawable height in pixels.</summary>
    int Height { get; }

    /// <summary>Height of the monitor the window is on, in pixels.</summary>
    int MonitorHeight { get; }

    /// <summary>Dots per inch of that monitor.</summary>
    float Dpi { get; }

    bool IsFocused { get; }

    /// <summary>True while minimised or otherwise hidden; the application counts as paused.</summary>
    bool IsMinimized { get; }

    /// <summary>The user asked to close the window.</summary>
    bool ShouldClose { get; }

    string Title { get; set; }

    void SetSize(int width, int height);
}
