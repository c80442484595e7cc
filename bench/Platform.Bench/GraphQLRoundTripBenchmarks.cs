/*
 * Compares two ways of sending the same user-information query to an in-process platform. Start
 * brings up the host and the platform, signs alice in over HTTP, and leaves the resulting token
 * and endpoint in the static state that the client's request path uses. The baseline posts a
 * ready-made body directly, while the other benchmark issues the query and runs frames until the
 * shared handler sets the answered flag.
 */
using System.Net.Http.Headers;
using System.Net.Http.Json;
using System.Text.Json;
using BenchmarkDotNet.Attributes;
using DevPlatform;
using graphQLClient;
using Client.Core;

namespace Platform.Bench;

/// <summary>
/// One GraphQL round trip to the stand-in platform on loopback: the user-information query, as the client sends
/// it through its component (frames run until the handler has the answer), and the same body over a bare
/// HTTP client, which shows what the client's own path adds.
/// </summary>
[MemoryDiagnoser]
public class GraphQLRoundTripBenchmarks
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "platform-bench-" + Guid.NewGuid().ToString("N"));
    private readonly HttpClient _http = new();
    private HeadlessHost _headless = null!;
    private PlatformServer _platform = null!;
    private byte[] _body = [];
    /// <summary>
    /// Set by the handler and polled by the benchmark between frames.
    /// </summary>
    private bool _answered;
    private GraphQuery.MessageArriveDeletegate _handler = null!;

    [GlobalSetup]
    public void Start()
    {
        _headless = new HeadlessHost();
        _platform = PlatformServer.StartAsync(new PlatformOptions { DataFolder = _folder }).GetAwaiter().GetResult();
        using var signIn = _http.PostAsJsonAsync(new Uri(_platform.BaseAddress, "login"), new { account = "alice", password = "alice-dev-password" }).GetAwaiter().GetResult();
        using var body = JsonDocument.Parse(signIn.Content.ReadAsStringAsync().GetAwaiter().GetResult());
        GraphQuery.Create();
        GraphQuery.s_voiceLoginTokenUrl = _platform.GraphQLEndpoint.ToString();
        GraphQuery.s_userToken = body.RootElement.GetProperty("token").GetString()!;
        Setting.PlatformAddress = _platform.BaseAddress.ToString();
        // Built once here, so the baseline's time leaves out composing the query. The variable is
        // inserted as a GraphQL literal and so carries its own quotes, unlike the plain id given
        // to QueryUserInfo.
        _body = GraphQuery.Body(GraphQuery.QuerySorter(GraphQuery.s_queryUserInfoDetail, new() { ["queryUserID"] = "\"u:1002\"" }));
        _http.DefaultRequestHeaders.Authorization = new AuthenticationHeaderValue("Bearer", GraphQuery.s_userToken);
        // Only Complete sets the flag; any other status throws, so a failed request is not
        // measured as an answer.
        _handler = (status, _) => _answered = status == GraphQuery.Status.Complete ? true : throw new InvalidOperationException("The platform did not answer.");
    }

    [Benchmark(Baseline = true)]
    public async Task<int> Bare_http_client()
    {
        using var content = new ByteArrayContent(_body);
        content.Headers.ContentType = new MediaTypeHeaderValue("application/json");
        using var answer = await _http.PostAsync(_platform.GraphQLEndpoint, content);
        return (await answer.Content.ReadAsByteArrayAsync()).Length;
    }

    [Benchmark]
    public void Client_request_until_the_handler_has_the_answer()
    {
        // The previous run left this true; without the reset the loop would end before a single
        // frame had run.
        _answered = false;
        GraphQuery.QueryUserInfo("u:1002", _handler);
        while (!_answered)
            _headless.RunFrame();
    }

    [GlobalCleanup]
    public void Stop()
    {
        // The data folder goes last, once the platform that was given it has been disposed.
        _headless.Dispose();
        _platform.DisposeAsync().AsTask().GetAwaiter().GetResult();
        _http.Dispose();
        Directory.Delete(_folder, recursive: true);
    }
}
