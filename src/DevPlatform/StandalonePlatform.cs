using System.Globalization;
using DevPlatform.Data;

namespace DevPlatform;

/// <summary>
/// The platform as its own program starts it: <c>[port] [data folder] [--guest-starts] [--test-controls]</c>. It builds and serves
/// the repository's content as the app's in-process platform does, so a client pointed at it gets past the
/// download screen.
/// </summary>
public static class StandalonePlatform
{
    /// <summary>Lets the login page offer the guest button; guest starts are off without it.</summary>
    public const string GuestStartsFlag = "--guest-starts";

    /// <summary>Maps the test controls (pushing invitations and team changes); never for a platform players use.</summary>
    public const string TestControlsFlag = "--test-controls";

    /// <summary>The program's exit code when its database file is damaged; it never replaces a file it was named to serve.</summary>
    public const int DamagedDatabaseExitCode = 3;

    /// <summary>The one line the program ends with on a damaged database: the file, and what the person can do.</summary>
    public static string DamagedDatabaseLine(DamagedDatabaseException damaged)
    {
        ArgumentNullException.ThrowIfNull(damaged);
        return damaged.Message + " Move it away to start from the seed, or name another data folder.";
    }

    public static Task<PlatformServer> StartAsync(IReadOnlyList<string> args)
    {
        ArgumentNullException.ThrowIfNull(args);
        var positional = args.Where(arg => arg is not GuestStartsFlag and not TestControlsFlag).ToArray();
        var port = positional.Length > 0 ? int.Parse(positional[0], CultureInfo.InvariantCulture) : 0;
        var dataFolder = positional.Length > 1 ? positional[1] : Path.Combine(Path.GetTempPath(), "devplatform");
        var sources = BootContent.RequireSources(BootContent.SearchStarts);
        return PlatformServer.StartAsync(new PlatformOptions
        {
            Port = port,
            DataFolder = dataFolder,
            ContentFolder = BootContent.Build(sources, dataFolder),
            GuestStarts = args.Contains(GuestStartsFlag),
            EnableTestControls = args.Contains(TestControlsFlag),
        });
    }
}
