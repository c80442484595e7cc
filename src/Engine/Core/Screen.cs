namespace Engine;

/// <summary>The window's drawable size and the monitor it is on, from <see cref="EngineServices.Window"/>.</summary>
public static class Screen
{
    public static int width => EngineServices.window.width;

    public static int height => EngineServices.window.height;

    /// <summary>Height in pixels of the monitor the window is on.</summary>
    public static int currentResolutionHeight => EngineServices.window.monitorHeight;

    public static float dpi => EngineServices.window.dpi;

    public static void SetResolution(int width, int height) => EngineServices.window.SetSize(width, height);
}
