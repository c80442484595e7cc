namespace Engine;

/// <summary>The window's drawable size and the monitor it is on, from <see cref="EngineServices.Window"/>.</summary>
public static class Screen
{
    public static int width => EngineServices.Window.Width;

    public static int height => EngineServices.Window.Height;

    /// <summary>Height in pixels of the monitor the window is on.</summary>
    public static int currentResolutionHeight => EngineServices.Window.MonitorHeight;

    public static float dpi => EngineServices.Window.Dpi;

    public static void SetResolution(int width, int height) => EngineServices.Window.SetSize(width, height);
}
