using DevPlatform.Analytics;
using DevPlatform.Content;
using DevPlatform.Data;
using DevPlatform.Faults;
using DevPlatform.GraphQL;
using DevPlatform.Rooms;
using DevPlatform.Voice;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using System.Net;

namespace DevPlatform;

/// <summary>
/// The platform on 127.0.0.1: sign-in, the GraphQL endpoint, pages, content, the avatar store, the analytics sink and
/// the voice service. Started in-process by the app and by tests, or on its own through Program. Disposing stops it.
/// </summary>
public sealed class PlatformServer : IAsyncDisposable
{
    /// <summary>No request the platform takes comes near this; a larger body is refused with 413 before it is read.</summary>
    public const long MaxRequestBodyBytes = 256 * 1024;

    private readonly WebApplication _app;

    private PlatformServer(WebApplication app, Uri baseAddress, PlatformDatabase database, FaultSwitch faults, VoiceService voice, RoomService rooms)
    {
        Rooms = rooms;
        _app = app;
        BaseAddress = baseAddress;
        Database = database;
        Faults = faults;
        Voice = voice;
    }

    /// <summary>The address with a trailing "/", such as http://127.0.0.1:5123/.</summary>
    public Uri BaseAddress { get; }

    public Uri GraphQLEndpoint => new(BaseAddress, GraphQLRoutes.Path.TrimStart('/'));

    /// <summary>The voice service's WebSocket address, such as http://127.0.0.1:5123/api2.</summary>
    public Uri VoiceEndpoint => new(BaseAddress, VoiceService.Path.TrimStart('/'));

    public PlatformDatabase Database { get; }

    /// <summary>The game rooms the engine joins with the room answers' address and token.</summary>
    public RoomService Rooms { get; }

    /// <summary>The voice service: its options with the signing key in use, and its counters.</summary>
    public VoiceService Voice { get; }

    /// <summary>Faults armed by tests; inert unless the test controls are enabled.</summary>
    public FaultSwitch Faults { get; }

    public static async Task<PlatformServer> StartAsync(PlatformOptions options)
    {
        ArgumentNullException.ThrowIfNull(options);
        var database = PlatformDatabase.Open(options);
        var faults = new FaultSwitch(options.EnableTestControls);
        var voice = VoiceService.Create(options, database);
        var rooms = RoomService.Start(options.Rooms, database, options.Clock);

        var builder = WebApplication.CreateSlimBuilder();
        builder.Logging.ClearProviders();
        builder.WebHost.ConfigureKestrel(kestrel =>
        {
            kestrel.Listen(IPAddress.Loopback, options.Port);
            kestrel.Limits.MaxRequestBodySize = MaxRequestBodyBytes;
        });
        builder.Services.AddSingleton<IHostLifetime, PassiveLifetime>();
        builder.Services.AddSingleton(database);
        builder.Services.AddSingleton(new PlatformSchema(database));
        var app = builder.Build();

        app.UseMiddleware<FaultMiddleware>(faults);
        voice.Map(app);
        SignInRoutes.Map(app, database, new SignInThrottle(options.SignInLimits, options.Clock));
        PageRoutes.Map(app, database, options.GuestStarts);
        FriendPageRoutes.Map(app, database);
        TeamRoutes.Map(app, database);
        if (options.EnableTestControls)
            TestControlRoutes.Map(app, database);
        GraphQLRoutes.Map(app);
        IconRoutes.Map(app, database);
        AvatarRoutes.Map(app, database, rooms);
        ContentRoutes.Map(app, options.ContentFolder, options.ReleaseFolder);
        EditorReleaseRoutes.Map(app, options.EditorReleaseFolder);
        AnalyticsRoutes.Map(app, new AnalyticsSink());

        await app.StartAsync().ConfigureAwait(false);
        var address = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First();
        return new PlatformServer(app, new Uri(address.TrimEnd('/') + "/"), database, faults, voice, rooms);
    }

    public async ValueTask DisposeAsync()
    {
        await _app.StopAsync().ConfigureAwait(false);
        await _app.DisposeAsync().ConfigureAwait(false);
        await Rooms.DisposeAsync().ConfigureAwait(false);
        Database.CloseIdleConnections();
    }
}
