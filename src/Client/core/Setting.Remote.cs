namespace Client.Core;

public static partial class Setting
{
    /// <summary>Download prefix of internal resources; read anew each time, so a changed environment shows at once.</summary>
    public static string InternalResRemotePrefix =>
        RemotePrefixes.OnPlatform(RemotePrefixes.InternalRes(BuildEnvironment.Environment, BuildEnvironment.GetVersionString()), PlatformAddress);

    public static string AssetbundleListRemotePrefix => RemotePrefixes.OnPlatform(RemotePrefixes.AssetbundleList(BuildEnvironment.Environment), PlatformAddress);

    /// <summary>Prefix of asset-bundle files; the caller replaces <see cref="RemotePrefixes.FileVersionPlaceholder"/>.</summary>
    public static string AssetbundleResRemotePrefix => RemotePrefixes.OnPlatform(RemotePrefixes.AssetbundleRes, PlatformAddress);
}

/// <summary>The remote prefixes as functions of the client environment and the engine's version.</summary>
public static class RemotePrefixes
{
    public const string FileVersionPlaceholder = "${fileVersion}";

    // The engine's version before a release numbers it: test content is then picked by environment.
    private const string UnreleasedVersion = "1.0.0.0";

    /// <summary>The path where the configured platform serves it, under its "content/", when a platform is configured.</summary>
    public static string OnPlatform(string prefix, string? platform)
    {
        if (platform is null)
            return prefix;
        var host = prefix.IndexOf("://", StringComparison.Ordinal) + 3;
        var path = prefix.IndexOf('/', host);
        return platform.TrimEnd('/') + "/content" + prefix[path..];
    }

    public static string InternalRes(ClientEnvironment environment, string? version) =>
        ContentBase(environment) + VersionWord(environment, version ?? "") + "/android/";

    public static string AssetbundleList(ClientEnvironment environment) =>
        environment == ClientEnvironment.Oversea
            ? DeploymentServers.ReleaseDirectory + "/oversea/android/"
            : DeploymentServers.Development + "/dev/android/dev/android/";

    public static string AssetbundleRes => DeploymentServers.OverseaContent + "assetbundle/android/" + FileVersionPlaceholder + "/";

    private static string ContentBase(ClientEnvironment environment) => environment switch
    {
        ClientEnvironment.Oversea => DeploymentServers.OverseaContent,
        ClientEnvironment.GameJam => DeploymentServers.GameJamContent,
        _ => DeploymentServers.TestContent,
    };

    private static string VersionWord(ClientEnvironment environment, string version)
    {
        if (version != UnreleasedVersion)
            return version;
        return environment switch
        {
            ClientEnvironment.Alpha => "alpha_test",
            ClientEnvironment.Trunk => "trunk_test",
            ClientEnvironment.GameJam => "gamejam_test",
            ClientEnvironment.Oversea => "oversea_test",
            _ => version,
        };
    }
}

/// <summary>The servers behind the remote prefixes: deployment settings, kept in this one place.</summary>
public static class DeploymentServers
{
    public const string TestContent = "http://content-test.worlds-platform.invalid/";
    public const string GameJamContent = "http://content-gamejam.worlds-platform.invalid/";
    public const string OverseaContent = "http://content.worlds-platform.invalid/";
    public const string ReleaseDirectory = "http://releases.worlds-platform.invalid:8080";
    public const string ReleaseDirectoryIp = "http://10.0.0.3:8080";
    public const string OverseaReleaseDirectory = "http://releases-oversea.worlds-platform.invalid:8080";
    public const string OverseaReleaseDirectoryIp = "http://10.0.0.4:8080";
    public const string Development = "http://10.0.0.2:8080";
}
