using System.Numerics;

namespace Client.Core;

/// <summary>The run state the engine reports and the folders of the running app; the values belong to the run's session.</summary>
public static class RuntimeValue
{
    private static RunValues Values => EngineSession.Current.run;

    /// <summary>Raised on every assignment of <see cref="isRunning"/>, also when the value does not change.</summary>
    public static event Action<bool>? OnRunningStateChanged
    {
        add => Values.runningStateChanged += value;
        remove => Values.runningStateChanged -= value;
    }

    /// <summary>The engine reports a running game; only its start and stop requests assign it.</summary>
    public static bool isRunning
    {
        get => Values.isRunning;
        set
        {
            Values.isRunning = value;
            Values.runningStateChanged?.Invoke(value);
        }
    }

    public static bool isPausing { get => Values.isPausing; set => Values.isPausing = value; }

    public static bool isSeparating { get => Values.isSeparating; set => Values.isSeparating = value; }

    /// <summary>The app's installed data folder.</summary>
    public static string InstallDataPath => Values.installDataPath ?? throw FoldersNotSet(nameof(InstallDataPath));

    /// <summary>The app's persistent, writable storage folder: root of the engine's storage and the downloads.</summary>
    public static string StoragePath => Values.storagePath ?? throw FoldersNotSet(nameof(StoragePath));

    public static string PackagePath => InstallDataPath + "/../Upload/AssetBundles";

    public static string ResZipPath => InstallDataPath + "/../Upload/AssetBundles/Resources";

    public static string AssetbundleResPath => InstallDataPath + "/../../../AssetBundleBuilder/AssetBundles";

    public static string LuaPath => InstallDataPath + "/../resources/lua";

    /// <summary>The platform's folders, given once at start-up before anything reads them.</summary>
    public static void UseFolders(string installDataPath, string storagePath)
    {
        Values.installDataPath = installDataPath;
        Values.storagePath = storagePath;
    }

    /// <summary>A new (width, height) pair in pixels on each read.</summary>
    public static int[] ScreenSize => [Screen.width, Screen.height];

    /// <summary>Whether the pointer is inside the game window now.</summary>
    public static bool isMouseInGameWindow => IsInsideWindow(Input.mousePosition, Screen.width, Screen.height);

    /// <summary>
    /// Whether a pointer counts as inside the window: the window's edge rows and columns
    /// count as outside, so a pointer parked on the border does not steer the game.
    /// </summary>
    public static bool IsInsideWindow(Vector2 pointer, int width, int height) =>
        pointer.X > 0 && pointer.Y > 0 && pointer.X < width - 1 && pointer.Y < height - 1;

    private static InvalidOperationException FoldersNotSet(string member) =>
        new($"RuntimeValue.{member} was read before the host gave its folders (RuntimeValue.UseFolders).");
}
