using vantor.sandbox.binding;

namespace Client.Host;

/// <summary>The client environments the engine can be built for.</summary>
public enum ClientEnvironment { Other, Alpha, Trunk, GameJam, Oversea }

/// <summary>The engine's version and client environment, as the update check and the remote prefixes read them.</summary>
public static class AppUpdateChecker
{
    public static string? GetVersionString() => PlainEntries.getVersion();

    /// <summary>Read from the engine on every use.</summary>
    public static ClientEnvironment Environment => EnvironmentOf(PlainEntries.getClientEnv());

    public static bool isAlpha => Environment == ClientEnvironment.Alpha;

    public static bool isTrunk => Environment == ClientEnvironment.Trunk;

    public static bool isGameJam => Environment == ClientEnvironment.GameJam;

    public static bool isOversea => Environment == ClientEnvironment.Oversea;

    /// <summary>An engine that names no environment is a trunk build.</summary>
    public static ClientEnvironment EnvironmentOf(string? reported) => reported switch
    {
        null or "" or "CLIENT_ENV_TRUNK" => ClientEnvironment.Trunk,
        "CLIENT_ENV_ALPHA" => ClientEnvironment.Alpha,
        "CLIENT_ENV_GAMEJAM" => ClientEnvironment.GameJam,
        "CLIENT_ENV_OVERSEA" => ClientEnvironment.Oversea,
        _ => ClientEnvironment.Other,
    };
}
