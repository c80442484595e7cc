using System.Net.Http.Json;
using System.Text.Json;
using DevPlatform;
using graphQLClient;
using Client.Callbacks;
using Client.Core;

namespace Client.Tests.Platform;

/// <summary>
/// The client against the stand-in platform on an ephemeral loopback port: a headless engine, the GraphQL
/// component, and the seed's alice signed in, with the endpoint and the configured platform set as the login
/// shell sets them.
/// </summary>
public abstract class PlatformRoundTrip : IAsyncLifetime
{
    private static readonly TimeSpan s_answerTimeout = TimeSpan.FromSeconds(15);

    private readonly string _folder = Path.Combine(Path.GetTempPath(), "client-platform-" + Guid.NewGuid().ToString("N"));

    protected HeadlessHost Headless { get; private set; } = null!;

    protected PlatformServer Platform { get; private set; } = null!;

    protected string ContentFolder => Path.Combine(_folder, "content");

    private string _dataFolder = "data";

    public async Task InitializeAsync()
    {
        ClientState.Reset();
        Headless = new HeadlessHost();
        Platform = await StartPlatform(port: 0);
        await SignIn();
        GraphQuery.Create();
        GraphQuery.s_voiceLoginTokenUrl = Platform.GraphQLEndpoint.ToString();
        Setting.PlatformAddress = Platform.BaseAddress.ToString();
    }

    /// <summary>
    /// Stops the platform and starts a new one on the same port, over the same data folder or, with
    /// <paramref name="forgetTokens"/>, a new one that knows none of the tokens handed out (alice signs in to it again).
    /// </summary>
    protected void RestartPlatform(bool forgetTokens = false)
    {
        var port = Platform.BaseAddress.Port;
        Platform.DisposeAsync().AsTask().GetAwaiter().GetResult();
        if (forgetTokens)
            _dataFolder = "data-" + Guid.NewGuid().ToString("N");
        Platform = StartPlatform(port).GetAwaiter().GetResult();
        if (forgetTokens)
            SignIn().GetAwaiter().GetResult();
    }

    private Task<PlatformServer> StartPlatform(int port) => PlatformServer.StartAsync(new PlatformOptions
    {
        Port = port,
        DataFolder = Path.Combine(_folder, _dataFolder),
        ContentFolder = ContentFolder,
        EnableTestControls = true,
    });

    private async Task SignIn()
    {
        using var http = new HttpClient();
        using var signIn = await http.PostAsJsonAsync(new Uri(Platform.BaseAddress, "login"), new { account = "alice", password = "alice-dev-password" });
        signIn.EnsureSuccessStatusCode();
        using var body = JsonDocument.Parse(await signIn.Content.ReadAsStringAsync());
        GraphQuery.s_userToken = body.RootElement.GetProperty("token").GetString()!;
    }

    /// <summary>Runs frames until <paramref name="done"/> holds, on the wall clock, since the answers come over a real socket.</summary>
    protected void RunUntil(Func<bool> done)
    {
        var deadline = DateTime.UtcNow + s_answerTimeout;
        while (!done())
        {
            if (DateTime.UtcNow > deadline)
                throw new TimeoutException($"No answer from the platform within {s_answerTimeout.TotalSeconds} s.");
            Headless.RunFrame();
            Thread.Sleep(1);
        }
    }

    /// <summary>Runs frames for a while, for what must not happen.</summary>
    protected void RunFor(TimeSpan time)
    {
        var end = DateTime.UtcNow + time;
        while (DateTime.UtcNow < end)
        {
            Headless.RunFrame();
            Thread.Sleep(1);
        }
    }

    /// <summary>Sends through <paramref name="send"/> and waits for its one answer.</summary>
    protected (GraphQuery.Status Status, string Text) Answer(Action<GraphQuery.MessageArriveDeletegate> send)
    {
        (GraphQuery.Status, string)? answer = null;
        send((status, text) => answer = (status, text));
        RunUntil(() => answer is not null);
        return answer!.Value;
    }

    /// <summary>Registers <paramref name="data"/> under <paramref name="type"/>, sends it and waits for the answer.</summary>
    protected (GraphQuery.Status Status, string Text) Answer(GraphQuery.MessageType type, GraphQuery.QueryData data) =>
        Answer(handler =>
        {
            GraphQuery.RegisterMessage(type, data, new GraphQuery.MessageArriveHandler { m_handler = handler });
            GraphQuery.BeginRequest(type);
        });

    protected static GraphQuery.QueryData Request(string template, Dictionary<string, string>? variables = null) =>
        new() { m_url = GraphQuery.s_voiceLoginTokenUrl, m_detail = template, m_variables = variables };

    public async Task DisposeAsync()
    {
        Headless.Dispose();
        await Platform.DisposeAsync();
        Directory.Delete(_folder, recursive: true);
    }
}
