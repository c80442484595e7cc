using System.Reflection;
using Engine.Services;

namespace Engine.Core;

public enum AppPlatform
{
    Linux,
    Windows,
    MacOS,
    Other,
}

/// <summary>The running application: its state, where it keeps data, and quitting.</summary>
public static class Application
{
    private static string? s_persistentDataPath;

    /// <summary>True once the main loop ran a frame, until the engine is reset.</summary>
    public static bool isPlaying { get; internal set; }

    public static bool isFocused { get; private set; } = true;

    public static bool isPaused { get; private set; }

    /// <summary>True once <see cref="Quit"/> was called; the loop ends after the current frame.</summary>
    public static bool isQuitting { get; private set; }

    /// <summary>The name data folders are made from.</summary>
    public static string productName { get; set; } = Assembly.GetEntryAssembly()?.GetName().Name ?? "Client";

    /// <summary>Frames per second the back end aims for; -1 leaves it to the display.</summary>
    public static int targetFrameRate { get; set; } = -1;

    /// <summary>
    /// Folder for data that outlives the session: <c>$XDG_DATA_HOME/&lt;product&gt;</c> or
    /// <c>~/.local/share/&lt;product&gt;</c> on Linux, the local application data folder elsewhere. Tests set it.
    /// </summary>
    public static string persistentDataPath
    {
        get => s_persistentDataPath ??= DefaultDataPath();
        set => s_persistentDataPath = string.IsNullOrEmpty(value) ? throw new ArgumentException("The data folder must be a path.", nameof(value)) : value;
    }

    /// <summary>Folder the application was installed in.</summary>
    public static string installPath => AppContext.BaseDirectory;

    public static AppPlatform platform =>
        OperatingSystem.IsLinux() ? AppPlatform.Linux
        : OperatingSystem.IsWindows() ? AppPlatform.Windows
        : OperatingSystem.IsMacOS() ? AppPlatform.MacOS
        : AppPlatform.Other;

    /// <summary>Asks the main loop to stop after this frame; behaviours then get OnApplicationQuit.</summary>
    public static void Quit() => isQuitting = true;

    public static void GarbageCollect()
    {
        GC.Collect();
        GC.WaitForPendingFinalizers();
    }

    public static void UnloadUnusedAssets() => Backend.renderer.UnloadUnusedAssets();

    /// <summary>Records the window's focus; true when it changed, and the loop tells every behaviour.</summary>
    internal static bool SetFocused(bool focused)
    {
        if (isFocused == focused)
            return false;
        isFocused = focused;
        return true;
    }

    /// <summary>Records whether the window is minimised; true when that changed, and the loop tells every behaviour.</summary>
    internal static bool SetPaused(bool paused)
    {
        if (isPaused == paused)
            return false;
        isPaused = paused;
        return true;
    }

    internal static void Reset()
    {
        isPlaying = false;
        isFocused = true;
        isPaused = false;
        isQuitting = false;
        targetFrameRate = -1;
        s_persistentDataPath = null;
    }

    private static string DefaultDataPath()
    {
        if (!OperatingSystem.IsLinux())
            return Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData), productName);
        var dataHome = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        if (string.IsNullOrEmpty(dataHome))
            dataHome = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share");
        return Path.Combine(dataHome, productName);
    }
}
