using System.Net;
using System.Net.Sockets;
using Client.Chat;
using DevPlatform;
using DevPlatform.Data;
using DevPlatform.Voice;
using Microsoft.Data.Sqlite;
using Engine;
using Client.Core;

namespace App;

/// <summary>
/// The platform the client talks to: the one <c>CLIENT_PLATFORM</c> names (a base address such as
/// http://127.0.0.1:5000/), or by default the stand-in platform started in this process on a free loopback port,
/// so one command runs everything. The stand-in engine learns the address from "platform_address.txt" in the
/// storage folder, and the GraphQL client sends the player's token only there.
/// </summary>
public static class PlatformStartup
{
    public const string PlatformVariable = "CLIENT_PLATFORM";
    public const string VoiceIssuerVariable = "CLIENT_VOICE_ISSUER";
    public const string VoiceDomainVariable = "CLIENT_VOICE_DOMAIN";
    public const string VoiceKeyVariable = "CLIENT_VOICE_KEY";
    public const string AddressFile = "platform_address.txt";
    public const string PortFile = "port.txt";

    /// <summary>
    /// Names the platform and, without a running one, starts the stand-in in the background (its content built, its
    /// database opened, its routes mapped): neither the window's start nor the frame loop waits for it, and the
    /// download scene's first list fetch waits for <see cref="Setting.PlatformStarting"/>.
    /// </summary>
    public static string Start(string storageFolder)
    {
        var address = Environment.GetEnvironmentVariable(PlatformVariable) is { Length: > 0 } named
            ? NamedPlatform(named)
            : StartInProcess(Path.Combine(storageFolder, "devplatform"));
        Setting.PlatformAddress = address;
        StorageFolder.TryWrite(Path.Combine(storageFolder, AddressFile), address + "\n", "the engine does not learn the platform's address");
        Log.Info("Platform: " + address);
        return address;
    }

    private static string Normalise(string address) =>
        Uri.TryCreate(address, UriKind.Absolute, out var uri) && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps)
            ? uri.GetLeftPart(UriPartial.Authority) + "/"
            : throw new ArgumentException($"{PlatformVariable} must be an http(s) address, not '{address}'.");

    /// <summary>
    /// The stand-in's address; a data folder it cannot write (a full disk) leaves it unstarted, told in a line, and the
    /// client goes on to the download screen, which says what is missing.
    /// </summary>
    private static string StartInProcess(string dataFolder)
    {
        var port = KeptLoopbackPort(dataFolder);
        var address = $"http://127.0.0.1:{port}/";
        try
        {
            // The key at once, so a data folder that cannot be written is told before anything else runs.
            var voice = new VoiceServiceOptions { SigningKey = VoiceKeyFile.LoadOrCreate(dataFolder) };
            UseVoiceService(address, voice.Issuer, voice.Domain, voice.SigningKey);
            Setting.PlatformStarting = Task.Run(() => Run(dataFolder, () => StandInOptions(dataFolder, port, voice)));
        }
        catch (Exception exception) when (IsStorageFailure(exception))
        {
            NotStarted(dataFolder, exception);
        }
        return address;
    }

    /// <summary>
    /// The stand-in platform as this process starts it in <paramref name="dataFolder"/>: the voice key kept there and the
    /// content built from the repository's sources. Throws on a data folder that cannot be written.
    /// </summary>
    public static PlatformOptions StandInOptions(string dataFolder, int port) =>
        StandInOptions(dataFolder, port, new VoiceServiceOptions { SigningKey = VoiceKeyFile.LoadOrCreate(dataFolder) });

    private static PlatformOptions StandInOptions(string dataFolder, int port, VoiceServiceOptions voice) => new()
    {
        Port = port,
        DataFolder = dataFolder,
        ContentFolder = BuildContent(dataFolder),
        Voice = voice,
    };

    // The database's read-only, input-output, full and cannot-open codes; another of its errors is no storage failure.
    private static bool IsStorageFailure(Exception exception) =>
        exception is IOException or UnauthorizedAccessException or SqliteException { SqliteErrorCode: 8 or 10 or 13 or 14 };

    private static void NotStarted(string dataFolder, Exception exception) =>
        Log.Error($"The stand-in platform is not started, as its data folder {dataFolder} cannot be written: {exception.Message}");

    /// <summary>A platform that runs already: its voice service's issuer, domain and signing key come from the environment.</summary>
    private static string NamedPlatform(string named)
    {
        var address = Normalise(named);
        var defaults = new VoiceServiceOptions();
        var key = Environment.GetEnvironmentVariable(VoiceKeyVariable) ?? "";
        if (key.Length == 0)
            Log.Warning($"{VoiceKeyVariable} is not set: channels the chat commands make cannot be joined on {address}.");
        UseVoiceService(address, Variable(VoiceIssuerVariable) ?? defaults.Issuer, Variable(VoiceDomainVariable) ?? defaults.Domain, key);
        return address;
    }

    // The voice service listens beside the platform's other endpoints.
    private static void UseVoiceService(string platform, string issuer, string domain, string signingKey) =>
        VoiceSession.Begin(new VoiceAccount
        {
            s_server = new Uri(new Uri(platform), VoiceService.Path.TrimStart('/')).ToString(),
            s_tokenIssuer = issuer,
            s_domain = domain,
            s_tokenKey = signingKey,
        });

    private static string? Variable(string name) => Environment.GetEnvironmentVariable(name) is { Length: > 0 } value ? value : null;

    /// <summary>The content the download scene fetches; none, with a warning, when the app runs outside the repository.</summary>
    private static string? BuildContent(string dataFolder)
    {
        if (BootContent.FindSources(BootContent.SearchStarts) is { } sources)
            return BootContent.Build(sources, dataFolder);
        Log.Warning($"No content sources ({BootContent.SourcesFolder}) above the app's or the working folder: the platform serves no content.");
        return null;
    }

    // Runs for the life of the process; a platform that cannot start is logged whole, the client goes on without it.
    private static async Task Run(string dataFolder, Func<PlatformOptions> options)
    {
        try
        {
            await StartOverDamage(options()).ConfigureAwait(false);
        }
        catch (Exception exception) when (IsStorageFailure(exception))
        {
            NotStarted(dataFolder, exception);
        }
        catch (Exception exception)
        {
            Log.Exception(exception);
        }
    }

    /// <summary>
    /// The player's own development platform: a database spoiled on disk (a crash, a full disk, a copy cut short) is
    /// kept beside for whoever wants to look into it, and the platform starts again on a new one from the seed,
    /// rather than leaving the player without a platform for good.
    /// </summary>
    private static async Task StartOverDamage(PlatformOptions options)
    {
        try
        {
            await PlatformServer.StartAsync(options).ConfigureAwait(false);
        }
        catch (DamagedDatabaseException damaged)
        {
            var kept = DamagedDatabase.SetAside(damaged.File, options.Clock.GetUtcNow());
            Log.Warning($"{damaged.Message} It is kept as {kept}; the platform starts again from the seed, which signs every player out.");
            await PlatformServer.StartAsync(options).ConfigureAwait(false);
        }
    }

    /// <summary>
    /// The port of the last run when it is free again, else a new free one, kept for the next run: the sign-in
    /// cookie belongs to the server's address and port, so a new port at every start would forget the player.
    /// </summary>
    private static int KeptLoopbackPort(string dataFolder)
    {
        var file = Path.Combine(dataFolder, PortFile);
        var port = File.Exists(file) && int.TryParse(File.ReadAllText(file).Trim(), out var kept) && IsFree(kept) ? kept : FreeLoopbackPort(0);
        StorageFolder.TryWrite(file, port + "\n", "the next run may listen on another port, where the sign-in cookie does not sign the player in");
        return port;
    }

    private static bool IsFree(int port)
    {
        if (port is <= IPEndPoint.MinPort or > IPEndPoint.MaxPort)
            return false;
        try
        {
            return FreeLoopbackPort(port) == port;
        }
        catch (SocketException)
        {
            return false;
        }
    }

    private static int FreeLoopbackPort(int wanted)
    {
        using var probe = new TcpListener(IPAddress.Loopback, wanted);
        probe.Start();
        return ((IPEndPoint)probe.LocalEndpoint).Port;
    }
}
