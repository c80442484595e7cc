namespace Engine.Services;

/// <summary>The window's drawable size and the monitor it is on, from the installed back end's window.</summary>
public static class Screen
{
    public static int width => Backend.window.width;

    public static int height => Backend.window.height;

    /// <summary>Height in pixels of the monitor the window is on.</summary>
    public static int currentResolutionHeight => Backend.window.monitorHeight;

    public static float dpi => Backend.window.dpi;

    public static void SetResolution(int width, int height) => Backend.window.SetSize(width, height);
}
