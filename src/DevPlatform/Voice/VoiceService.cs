using System.Collections.Concurrent;
using System.Net.WebSockets;
using System.Text.Json;
using DevPlatform.Data;

namespace DevPlatform.Voice;

/// <summary>
/// The voice service on <see cref="Path"/>: logins with the platform's voice tokens, channels, text, direct
/// messages, presence between friends, archives and the relay of audio packets. All its state sits behind one lock
/// that no network wait is ever made under.
/// </summary>
public sealed partial class VoiceService
{
    public const string Path = "/api2";

    /// <summary>A text frame longer than this closes its connection.</summary>
    public const int MaxTextFrameBytes = 16 * 1024;

    private readonly Lock _gate = new();
    private readonly PlatformDatabase _database;
    private readonly TimeProvider _clock;
    private readonly ConcurrentDictionary<VoiceConnection, byte> _live = new();
    private long _serial;
    private long _framesRelayed;
    private long _framesDropped;
    private long _peersCutOff;

    private VoiceService(VoiceServiceOptions options, string? keyFile, PlatformDatabase database, TimeProvider clock)
    {
        Options = options;
        KeyFile = keyFile;
        _database = database;
        _clock = clock;
        _database.VoiceCredentialsEnded += EndLoginOf;
    }

    /// <summary>The service's issuer, domain and signing key, the key read from <see cref="KeyFile"/> when the options gave none.</summary>
    public VoiceServiceOptions Options { get; }

    /// <summary>The file the signing key was read from, or nothing when the platform's options carried it.</summary>
    public string? KeyFile { get; }

    /// <summary>Audio frames handed to listeners' send queues, one per listener.</summary>
    public long FramesRelayed => Interlocked.Read(ref _framesRelayed);

    /// <summary>
    /// Frames thrown away: text that is no request (each still answered), and audio malformed, oversized, over the
    /// packet rate, from a sender not in audio, or for a listener whose queue had no room for audio.
    /// </summary>
    public long FramesDropped => Interlocked.Read(ref _framesDropped);

    /// <summary>Peers disconnected because they stopped taking what was sent to them.</summary>
    public long PeersCutOff => Interlocked.Read(ref _peersCutOff);

    /// <summary>Open WebSocket connections.</summary>
    public int Connections => _live.Count;

    internal static VoiceService Create(PlatformOptions options, PlatformDatabase database)
    {
        var voice = options.Voice;
        if (voice.SigningKey.Length > 0)
            return new VoiceService(voice, null, database, options.Clock);
        var key = VoiceKeyFile.LoadOrCreate(options.DataFolder);
        return new VoiceService(voice with { SigningKey = key }, VoiceKeyFile.PathIn(options.DataFolder), database, options.Clock);
    }

    internal void Map(WebApplication app)
    {
        app.UseWebSockets();
        app.MapGet(Path, AcceptAsync);
        app.Lifetime.ApplicationStopping.Register(AbortAll);
    }

    private async Task AcceptAsync(HttpContext http)
    {
        if (!http.WebSockets.IsWebSocketRequest)
        {
            http.Response.StatusCode = StatusCodes.Status400BadRequest;
            return;
        }
        using var socket = await http.WebSockets.AcceptWebSocketAsync().ConfigureAwait(false);
        var connection = new VoiceConnection(this, socket, Interlocked.Increment(ref _serial), _clock);
        _live[connection] = 0;
        try
        {
            await connection.RunAsync(http.RequestAborted).ConfigureAwait(false);
        }
        catch (Exception failure)
        {
            Log($"The voice connection {connection.Location} failed: {failure}");
        }
        finally
        {
            _live.TryRemove(connection, out _);
        }
    }

    /// <summary>
    /// Handles one text frame; false once the client has logged out and the connection is to end. Whatever is
    /// wrong with a frame is answered, to its rid or, when it has none, to rid 0.
    /// </summary>
    internal bool Handle(VoiceConnection connection, ReadOnlySpan<byte> frame)
    {
        if (connection.Departed)
            return true;
        using var json = Parse(frame);
        var request = VoiceRequest.From(json);
        if (request.Fault is { } fault)
        {
            Interlocked.Increment(ref _framesDropped);
            connection.Send(VoiceEvents.Error(request.Rid, fault));
            return true;
        }
        if (!connection.RequestRate.TryTake())
        {
            connection.Send(VoiceEvents.Error(request.Rid, $"too many requests (at most {Options.RequestsPerSecond} a second)"));
            return true;
        }
        try
        {
            return Dispatch(connection, request);
        }
        catch (VoiceRefusal refusal)
        {
            connection.Send(VoiceEvents.Error(request.Rid, refusal.Message));
            return true;
        }
    }

    /// <summary>Disconnects a peer that stopped taking its frames. The caller may hold the lock, so the socket is aborted off its thread.</summary>
    internal void CutOff(VoiceConnection connection, string why)
    {
        Interlocked.Increment(ref _peersCutOff);
        Log($"The voice connection {connection.Location} was cut off: {why}.");
        _ = Task.Run(connection.Abort);
    }

    private bool Dispatch(VoiceConnection connection, VoiceRequest request)
    {
        if (request.Op != "login" && connection.Account is null)
            throw new VoiceRefusal("not logged in");
        switch (request.Op)
        {
            case "login": Login(connection, request); break;
            case "logout": Logout(connection, request); return false;
            case "join": Join(connection, request); break;
            case "leave": Leave(connection, request); break;
            case "setAudio": SetAudio(connection, request); break;
            case "speaking": Speaking(connection, request); break;
            case "text": Text(connection, request); break;
            case "direct": Direct(connection, request); break;
            case "presence": SetPresence(connection, request); break;
            case "subscribe": Subscribe(connection, request); break;
            case "unsubscribe": Unsubscribe(connection, request); break;
            case "sessionArchive": SessionArchive(connection, request); break;
            case "accountArchive": AccountArchive(connection, request); break;
            default: throw new VoiceRefusal("unknown op " + request.Op);
        }
        return true;
    }

    private static JsonDocument? Parse(ReadOnlySpan<byte> frame)
    {
        var reader = new Utf8JsonReader(frame);
        try
        {
            return JsonDocument.ParseValue(ref reader);
        }
        catch (JsonException)
        {
            return null;
        }
    }

    private void AbortAll()
    {
        foreach (var connection in _live.Keys)
            connection.Abort();
    }

    private string NextId() => Interlocked.Increment(ref _serial).ToString(System.Globalization.CultureInfo.InvariantCulture);

    private DateTime Now => _clock.GetUtcNow().UtcDateTime;

    private static void Log(string line) => Console.Error.WriteLine(line);
}
