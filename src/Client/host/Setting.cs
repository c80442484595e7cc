namespace Client.Host;

public enum eHostType { kServer = 0, kClient = 1, kServerAndClient = 2 }

/// <summary>Build and start-up switches. This is the player build: its fixed switches are constants.</summary>
public static partial class Setting
{
    private static bool s_onlyPlayerSwitch;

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
    /// Player-only mode: always true in the player build. The command line and the login
    /// shell still write the stored switch, which only a desktop editor build would read.
    /// </summary>
    public static bool OnlyPlayer
    {
        get => true;
        set => s_onlyPlayerSwitch = value;
    }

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
