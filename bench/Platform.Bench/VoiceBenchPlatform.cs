using System.Diagnostics;
using DevPlatform;
using DevPlatform.Voice;
using Engine.Audio;
using Voice;

namespace Platform.Bench;

/// <summary>
/// The stand-in platform's voice service with clients of the voice library joined to one channel, for the voice
/// benchmarks; the crowd benchmarks bring raw peers of their own to its <see cref="Server"/>.
/// </summary>
internal sealed class VoiceBenchPlatform
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "voice-bench-" + Guid.NewGuid().ToString("N"));
    private readonly List<VoiceClient> _clients = [];
    private readonly string _signingKey;
    private PlatformServer _platform;

    public VoiceBenchPlatform(string signingKey)
    {
        _signingKey = signingKey;
        _platform = StartPlatform(port: 0);
    }

    public PlatformServer Server => _platform;

    /// <summary>Stops the platform and starts a new one on the same port and data folder, as a restarted service comes back.</summary>
    public void Restart()
    {
        var port = _platform.BaseAddress.Port;
        _platform.DisposeAsync().AsTask().GetAwaiter().GetResult();
        _platform = StartPlatform(port);
    }

    private PlatformServer StartPlatform(int port) =>
        PlatformServer.StartAsync(new PlatformOptions { Port = port, DataFolder = _folder, Voice = new VoiceServiceOptions { SigningKey = _signingKey } })
            .GetAwaiter().GetResult();

    /// <summary>A new client logged in as <paramref name="user"/> and connected to <paramref name="channel"/>, transmitting when it has audio.</summary>
    public IChannelSession Join(string user, IAudioService sound, string channel, bool audio, VoiceClientConfig? config = null)
    {
        var options = _platform.Voice.Options;
        var client = new VoiceClient(sound);
        client.Initialize(config);
        _clients.Add(client);
        var token = _platform.Database.IssueVoiceLogin(user);
        var login = client.GetLoginSession(new AccountId(options.Issuer, token.id, options.Domain));
        var loggedIn = login.BeginLogin(_platform.VoiceEndpoint, token.token, SubscriptionMode.Accept, null, null, null, null);
        PumpUntil(() => loggedIn.IsCompleted);
        login.EndLogin(loggedIn);
        var room = login.GetChannelSession(new ChannelId(options.Issuer, channel, options.Domain));
        var transmit = audio ? TransmitPolicy.Yes : TransmitPolicy.No;
        var joined = room.BeginConnect(audio, true, transmit, room.GetConnectToken(_signingKey, TimeSpan.FromSeconds(90)), null);
        PumpUntil(() => joined.IsCompleted);
        room.EndConnect(joined);
        return room;
    }

    /// <summary>Logs every client out, then stops the platform and removes its folder.</summary>
    public void Stop()
    {
        foreach (var client in _clients)
            client.Uninitialize();
        PumpUntil(() => _clients.All(client => client.LoginSessions.All(login => login.State == LoginState.LoggedOut)));
        _platform.DisposeAsync().AsTask().GetAwaiter().GetResult();
        Directory.Delete(_folder, recursive: true);
    }

    /// <summary>Pumps the voice library until <paramref name="condition"/> holds and at least <paramref name="atLeast"/> has passed.</summary>
    public static void PumpUntil(Func<bool> condition, TimeSpan? atLeast = null)
    {
        var clock = Stopwatch.StartNew();
        while (!condition() || clock.Elapsed < (atLeast ?? TimeSpan.Zero))
        {
            if (clock.Elapsed > TimeSpan.FromSeconds(30))
                throw new TimeoutException("The voice service did not answer within 30 s.");
            VoiceClient.RunOnce();
            Thread.Yield();
        }
    }
}
