namespace Engine.Services;

/// <summary>The window (or its headless stand-in) the engine shows its frames in.</summary>
public interface IWindow
{
    /// <summary>Drawable width in pixels.</summary>
    int width { get; }

    /// <summary>Drawable height in pixels.</summary>
    int height { get; }

    /// <summary>height of the monitor the window is on, in pixels.</summary>
    int monitorHeight { get; }

    /// <summary>Dots per inch of that monitor.</summary>
    float dpi { get; }

    bool isFocused { get; }

    /// <summary>True while minimised or otherwise hidden; the application counts as paused.</summary>
    bool isMinimized { get; }

    /// <summary>The user asked to close the window.</summary>
    bool shouldClose { get; }

    string title { get; set; }

    void SetSize(int width, int height);
}
