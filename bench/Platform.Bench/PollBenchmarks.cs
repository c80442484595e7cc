/*
 * Times a single team-invitation poll through the client's message registry. Start signs alice in,
 * builds the invitation message object and registers its query together with a handler under one
 * message type. Each run then asks for that type, and runs frames until the handler has passed the
 * answer to the message object and set the answered flag. Registration must come before the first
 * run, since the benchmark names the query only by its type.
 */
using System.Net.Http.Json;
using System.Text.Json;
using BenchmarkDotNet.Attributes;
using Client.Core;
using Client.Platform;
using Client.Platform.Social;
using DevPlatform;
using graphQLClient;

namespace Platform.Bench;

/// <summary>
/// One invitation poll on loopback against the stand-in platform, as a tick of the poll sends it: the registered
/// team-invitation query goes out, and frames run until the message has read the answer (version and list). The
/// first poll brings the seed's invitations as banners; the measured ones find nothing new.
/// </summary>
[MemoryDiagnoser]
public class PollBenchmarks
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "poll-bench-" + Guid.NewGuid().ToString("N"));
    private HeadlessHost _headless = null!;
    private PlatformServer _platform = null!;
    private TeamInvitationMessage _invitations = null!;
    /// <summary>
    /// Tells the polling loop that the handler has finished; cleared at the start of every run.
    /// </summary>
    private bool _answered;

    [GlobalSetup]
    public void Start()
    {
        _headless = new HeadlessHost();
        _platform = PlatformServer.StartAsync(new PlatformOptions { DataFolder = _folder }).GetAwaiter().GetResult();
        using var http = new HttpClient();
        using var signIn = http.PostAsJsonAsync(new Uri(_platform.BaseAddress, "login"), new { account = "alice", password = "alice-dev-password" }).GetAwaiter().GetResult();
        using var body = JsonDocument.Parse(signIn.Content.ReadAsStringAsync().GetAwaiter().GetResult());
        GraphQuery.Create();
        // Must be set before the registration below, which reads it once into the query's own URL
        // field.
        GraphQuery.s_voiceLoginTokenUrl = _platform.GraphQLEndpoint.ToString();
        GraphQuery.s_userToken = body.RootElement.GetProperty("token").GetString()!;
        Setting.PlatformAddress = _platform.BaseAddress.ToString();
        var root = new SceneObject("InvitationBanners");
        root.AddComponent<RectTransform>();
        _invitations = SocialMessages.Build(root.transform, null).m_teamInvitationMessage!;
        // Registered once for all runs, so building the query data and the handler is not part of
        // the measured time.
        MessageManager.RegisterMessage(GraphQuery.MessageType.eTeamInvitation,
            new GraphQuery.QueryData
            {
                m_url = GraphQuery.s_voiceLoginTokenUrl,
                m_detail = GraphQuery.s_queryTeamInvationDetail,
                m_variables = new() { ["version"] = GraphQLLiteral.String(_invitations.Version) },
            },
            new GraphQuery.MessageArriveHandler
            {
                m_handler = (status, text) =>
                {
                    // The answer is handed over before the flag is set, so the measured time
                    // includes reading it.
                    _invitations.OnReceiveTeamInvationMessage(status, text);
                    // Any status but Complete throws with the response text and leaves the flag
                    // false, so a failed poll is not counted.
                    _answered = status == GraphQuery.Status.Complete ? true : throw new InvalidOperationException("The platform did not answer the poll: " + text);
                },
            });
    }

    [Benchmark]
    public void One_invitation_poll_until_its_answer_is_read()
    {
        // Without this reset the flag from the last run would end the loop at once, and only the
        // start of the request would be timed.
        _answered = false;
        GraphQuery.BeginRequest(GraphQuery.MessageType.eTeamInvitation);
        while (!_answered)
            _headless.RunFrame();
    }

    [GlobalCleanup]
    public void Stop()
    {
        // The host and the platform are disposed before the folder that holds the platform's data
        // is deleted.
        _headless.Dispose();
        _platform.DisposeAsync().AsTask().GetAwaiter().GetResult();
        Directory.Delete(_folder, recursive: true);
    }
}
