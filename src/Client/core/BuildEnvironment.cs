using vantor.sandbox.binding;

namespace Client.Core;

/// <summary>The client environments the engine can be built for.</summary>
public enum ClientEnvironment { Other, Alpha, Trunk, GameJam, Oversea }

/// <summary>
/// The running build's version and environment as the engine reports them, read anew on every use. The
/// settings' download prefixes and the update check both depend on them, so they sit below both.
/// </summary>
public static class BuildEnvironment
{
    public const string TRUNK = "CLIENT_ENV_TRUNK";
    public const string ALPHA = "CLIENT_ENV_ALPHA";
    public const string GAMEJAM = "CLIENT_ENV_GAMEJAM";
    public const string OVERSEA = "CLIENT_ENV_OVERSEA";

    public static string? GetVersionString() => PlainEntries.getVersion();

    public static string? GetClientEnvString() => PlainEntries.getClientEnv();

    public static ClientEnvironment Environment => EnvironmentOf(GetClientEnvString());

    /// <summary>An engine that names no environment is a trunk build; the names are exact and case-sensitive.</summary>
    public static ClientEnvironment EnvironmentOf(string? reported) =>
        string.IsNullOrEmpty(reported) || reported == TRUNK ? ClientEnvironment.Trunk
        : reported == ALPHA ? ClientEnvironment.Alpha
        : reported == GAMEJAM ? ClientEnvironment.GameJam
        : reported == OVERSEA ? ClientEnvironment.Oversea
        : ClientEnvironment.Other;
}
