using System.Diagnostics;
using System.Net.Http.Json;
using System.Text.Json;
using BenchmarkDotNet.Attributes;
using Client.Core;
using Client.Platform.Social;
using DevPlatform;
using graphQLClient;

namespace Platform.Bench;

/// <summary>
/// One invitation poll on loopback against the stand-in platform, as a tick of the poll asks for it: the message's
/// query goes out off the frame, and frames run until its worker has read the answer (version and list). The first
/// poll brings the seed's invitations as banners; the measured ones find nothing new.
/// </summary>
[MemoryDiagnoser]
public class PollBenchmarks
{
    private static readonly TimeSpan s_patience = TimeSpan.FromSeconds(30);

    private readonly string _folder = Path.Combine(Path.GetTempPath(), "poll-bench-" + Guid.NewGuid().ToString("N"));
    private HeadlessHost _headless = null!;
    private PlatformServer _platform = null!;
    private TeamInvitationMessage _invitations = null!;

    [GlobalSetup]
    public void Start()
    {
        _headless = new HeadlessHost();
        _platform = PlatformServer.StartAsync(new PlatformOptions { DataFolder = _folder }).GetAwaiter().GetResult();
        using var http = new HttpClient();
        using var signIn = http.PostAsJsonAsync(new Uri(_platform.BaseAddress, "login"), new { account = "alice", password = "alice-dev-password" }).GetAwaiter().GetResult();
        using var body = JsonDocument.Parse(signIn.Content.ReadAsStringAsync().GetAwaiter().GetResult());
        GraphQuery.Create();
        GraphQuery.s_voiceLoginTokenUrl = _platform.GraphQLEndpoint.ToString();
        GraphQuery.s_userToken = body.RootElement.GetProperty("token").GetString()!;
        Setting.PlatformAddress = _platform.BaseAddress.ToString();
        var root = new SceneObject("InvitationBanners");
        root.AddComponent<RectTransform>();
        _invitations = SocialMessages.Build(root.transform, null).m_teamInvitationMessage!;
        _invitations.BeginRequest();
        One_invitation_poll_until_its_answer_is_read();
        _headless.RunFrame();
        if (root.transform.childCount == 0)
            throw new InvalidOperationException("The first poll brought none of the seed's invitations: the platform did not answer it.");
    }

    [Benchmark]
    public void One_invitation_poll_until_its_answer_is_read()
    {
        _invitations.Ask();
        for (var waited = Stopwatch.StartNew(); _invitations.isWaiting; _headless.RunFrame())
        {
            if (waited.Elapsed > s_patience)
                throw new TimeoutException($"The poll had no answer within {s_patience.TotalSeconds} s.");
        }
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
