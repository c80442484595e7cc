using DevPlatform;
using DevPlatform.Voice;
using Engine.Audio;
using Voice;

namespace Voice.Tests;

/// <summary>
/// The platform with its voice service on an ephemeral loopback port, a fresh database and a signing key of its
/// own; the members made through it log in with the platform's voice login tokens and are ended with it.
/// <paramref name="configure"/> changes the voice service's options.
/// </summary>
public sealed class VoicePlatform(Func<VoiceServiceOptions, VoiceServiceOptions>? configure = null) : IAsyncLifetime
{
    public const string SigningKey = "t3stk3y";

    private readonly List<string> _dataFolders = [NewFolder()];
    private bool _stopped;
    private readonly List<VoiceClient> _clients = [];

    public PlatformServer Server { get; private set; } = null!;

    public string Issuer => Server.Voice.Options.Issuer;

    public string Domain => Server.Voice.Options.Domain;

    public async Task InitializeAsync() => Server = await Start(port: 0);

    /// <summary>
    /// Stops the platform and starts a new one on the same port and data folder, or, with <paramref name="forgetTokens"/>,
    /// on a new data folder that knows none of the tokens handed out before.
    /// </summary>
    public async Task Restart(bool forgetTokens = false)
    {
        var port = Server.BaseAddress.Port;
        await Server.DisposeAsync();
        if (forgetTokens)
            _dataFolders.Add(NewFolder());
        Server = await Start(port);
    }

    /// <summary>Stops the platform for good, before the members end.</summary>
    public async Task Stop()
    {
        await Server.DisposeAsync();
        _stopped = true;
    }

    private Task<PlatformServer> Start(int port) => PlatformServer.StartAsync(new PlatformOptions
    {
        Port = port,
        DataFolder = _dataFolders[^1],
        Voice = (configure ?? (voice => voice))(new VoiceServiceOptions { SigningKey = SigningKey }),
    });

    private static string NewFolder() => Path.Combine(Path.GetTempPath(), "voice-tests-" + Guid.NewGuid().ToString("N"));

    /// <summary>A client logged in as the platform user <paramref name="userId"/> (such as u:1001).</summary>
    public async Task<Member> LogIn(string userId, IAudioService? audio = null, VoiceClientConfig? config = null)
    {
        var client = new VoiceClient(audio ?? SilentAudio.Instance);
        client.Initialize(config);
        _clients.Add(client);
        var token = Server.Database.IssueVoiceLogin(userId);
        var login = client.GetLoginSession(new AccountId(Issuer, token.id, Domain, userId));
        var result = login.BeginLogin(Server.VoiceEndpoint, token.token, SubscriptionMode.Accept, null, null, null, null);
        await Pumping.Completed(result, login.EndLogin, () => $"{userId} {login.State}");
        return new Member(this, client, login);
    }

    public ChannelId Channel(string name) => new(Issuer, name, Domain);

    public async Task DisposeAsync()
    {
        foreach (var client in _clients)
            client.Uninitialize();
        await Pumping.Settle(TimeSpan.FromMilliseconds(50));
        if (!_stopped)
            await Server.DisposeAsync();
        foreach (var folder in _dataFolders)
            Directory.Delete(folder, recursive: true);
    }
}

/// <summary>One logged-in client of a test and what it saw.</summary>
public sealed class Member(VoicePlatform platform, VoiceClient client, ILoginSession login)
{
    public VoiceClient Client => client;

    public ILoginSession Login => login;

    public string Name => login.LoginSessionId.Name;

    /// <summary>Joins with a token signed with the service's key; pumps until the join is answered.</summary>
    public async Task<IChannelSession> Join(string channel, bool audio = false) =>
        await Join(channel, session => session.GetConnectToken(VoicePlatform.SigningKey, TimeSpan.FromSeconds(90)), audio);

    public async Task<IChannelSession> Join(string channel, Func<IChannelSession, string> token, bool audio = false)
    {
        var session = login.GetChannelSession(platform.Channel(channel));
        var result = session.BeginConnect(audio, true, TransmitPolicy.Yes, token(session), null);
        await Pumping.Completed(result, session.EndConnect, () => $"{Name} joining {channel}: {session.TextState}");
        return session;
    }

    /// <summary>The join's failure text.</summary>
    public async Task<string> Refused(string channel, string token)
    {
        var session = login.GetChannelSession(platform.Channel(channel));
        var result = session.BeginConnect(false, true, TransmitPolicy.No, token, null);
        await Pumping.Until(() => result.IsCompleted, () => $"{Name} joining {channel}");
        var refusal = Assert.Throws<VoiceException>(() => session.EndConnect(result)).Message;
        login.DeleteChannelSession(session.Channel);
        return refusal;
    }

    public IChannelSession Session(string channel) => login.ChannelSessions[platform.Channel(channel)];
}
