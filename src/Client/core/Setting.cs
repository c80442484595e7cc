namespace Client.Core;

public enum eHostType { kServer = 0, kClient = 1, kServerAndClient = 2 }

/// <summary>
/// Build and start-up switches. The build is fixed once at start-up; the player build's fixed switches are
/// constants; the run-time values belong to the run's session (<see cref="EngineSession.settings"/>).
/// </summary>
public static partial class Setting
{
    private static bool? s_onlyPlayerBuild;

    private static SettingValues Values => EngineSession.Current.settings;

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
        set => Values.onlyPlayerSwitch = value;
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

    internal static bool OnlyPlayerSwitch => Values.onlyPlayerSwitch;

    public static bool isLocalTest { get => Values.isLocalTest; set => Values.isLocalTest = value; }

    public static bool UseRemoteInternalRes { get => Values.UseRemoteInternalRes; set => Values.UseRemoteInternalRes = value; }

    public static bool IsDebugQuickOpen { get => Values.IsDebugQuickOpen; set => Values.IsDebugQuickOpen = value; }

    public static bool IgnoreLogin { get => Values.IgnoreLogin; set => Values.IgnoreLogin = value; }

    public static bool EnableGuestLogin { get => Values.EnableGuestLogin; set => Values.EnableGuestLogin = value; }

    public static string? UserName { get => Values.UserName; set => Values.UserName = value; }

    /// <summary>Held in memory only and never logged.</summary>
    public static string? Password { get => Values.Password; set => Values.Password = value; }

    public static bool IsGooglePlay { get => Values.IsGooglePlay; set => Values.IsGooglePlay = value; }

    public static bool SoundState { get => Values.SoundState; set => Values.SoundState = value; }

    public static eHostType hostType { get => Values.hostType; set => Values.hostType = value; }

    public const int DefaultPort = 10086;

    public static int Port { get => Values.Port; set => Values.Port = value; }
}
