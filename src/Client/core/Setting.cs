namespace Client.Core;

public enum eHostType { kServer = 0, kClient = 1, kServerAndClient = 2 }

/// <summary>Build and start-up switches. The build is fixed once at start-up; the player build's fixed switches are constants.</summary>
public static partial class Setting
{
    private static bool s_onlyPlayerSwitch;
    private static bool? s_onlyPlayerBuild;

    static Setting() => RestoreStartValues();

    // The fixed switches take assignments, as the desktop editor's code writes them, and keep their player-build value.
    /// <summary>Running inside the engine's desktop editor: never in the player build.</summary>
    public static bool isClientEditor { get => false; set { } }

    /// <summary>The window is embedded in another window: never in the player build.</summary>
    public static bool EmbeddedWindow { get => false; set { } }

    /// <summary>Hand the engine the local script folder at host start: never in the player build.</summary>
    public static bool LoadLuaFromLocal { get => false; set { } }

    public static bool IsLoginByDevice { get => false; set { } }

    /// <summary>
    /// Player-only mode: the build's own value, fixed by the program at start-up (<see cref="FixBuild"/>) and
    /// the player build's until then, so no editor object exists unless an editor start asked for it. The
    /// command line and the login shell still write the stored switch, which only an editor start reads.
    /// </summary>
    public static bool OnlyPlayer
    {
        get => s_onlyPlayerBuild ?? true;
        set => s_onlyPlayerSwitch = value;
    }

    /// <summary>
    /// Fixes the build for the rest of the process, before anything is made: the player build (true) or an
    /// editor start (false). Fixing it again the same way changes nothing; the other way is refused.
    /// </summary>
    public static void FixBuild(bool onlyPlayer)
    {
        if (s_onlyPlayerBuild is { } build && build != onlyPlayer)
            throw new InvalidOperationException($"This process was started as {BuildName(build)}; it cannot become {BuildName(onlyPlayer)}.");
        s_onlyPlayerBuild = onlyPlayer;
    }

    private static string BuildName(bool onlyPlayer) => onlyPlayer ? "the player build" : "an editor start";

    internal static bool OnlyPlayerSwitch => s_onlyPlayerSwitch;

    public static bool isLocalTest { get; set; }

    public static bool UseRemoteInternalRes { get; set; }

    public static bool IsDebugQuickOpen;

    public static bool IgnoreLogin { get; set; }

    public static bool EnableGuestLogin { get; set; }

    public static string? UserName { get; set; }

    /// <summary>Held in memory only and never logged.</summary>
    public static string? Password { get; set; }

    public static bool IsGooglePlay { get; set; }

    public static bool SoundState { get; set; }

    public static eHostType hostType { get; set; }

    public const int DefaultPort = 10086;

    public static int Port { get; set; }

    /// <summary>The start values: the first run's (through the static constructor) and a fresh run's in the same process.</summary>
    internal static void RestoreStartValues()
    {
        s_onlyPlayerSwitch = false;
        isLocalTest = false;
        UseRemoteInternalRes = true;
        IsDebugQuickOpen = false;
        IgnoreLogin = false;
        EnableGuestLogin = false;
        UserName = null;
        Password = null;
        IsGooglePlay = false;
        SoundState = true;
        hostType = eHostType.kServer;
        Port = DefaultPort;
        PlatformAddress = null;
    }
}
