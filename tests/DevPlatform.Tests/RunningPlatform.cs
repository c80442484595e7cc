using System.Net.Http.Headers;
using System.Net.Http.Json;
using System.Text;
using System.Text.Json;

namespace DevPlatform.Tests;

/// <summary>
/// A platform on an ephemeral loopback port with a fresh database, and a client signed in as the seed's alice;
/// <paramref name="configure"/> changes the options it starts with.
/// </summary>
public sealed class RunningPlatform(string? seedFile = null, Func<PlatformOptions, PlatformOptions>? configure = null) : IAsyncLifetime
{
    public const string AliceAccount = "alice";
    public const string AlicePassword = "alice-dev-password";

    private readonly string _dataFolder = Path.Combine(Path.GetTempPath(), "devplatform-tests-" + Guid.NewGuid().ToString("N"));

    public PlatformServer Server { get; private set; } = null!;

    public string DataFolder => _dataFolder;

    public string ContentFolder => Path.Combine(_dataFolder, "content");

    public string ReleaseFolder => Path.Combine(_dataFolder, "release");

    public HttpClient Http { get; } = NewClient();

    public string Token { get; private set; } = "";

    /// <summary>
    /// Each body waits for the server's go-ahead: a body refused by its length is answered before it is sent, while
    /// without the wait the server closing the connection on the unread rest could cut the send short and lose the answer.
    /// </summary>
    private static HttpClient NewClient()
    {
        var http = new HttpClient { Timeout = TimeSpan.FromSeconds(20) };
        http.DefaultRequestHeaders.ExpectContinue = true;
        return http;
    }

    public async Task InitializeAsync()
    {
        var options = new PlatformOptions { DataFolder = _dataFolder, ContentFolder = ContentFolder, ReleaseFolder = ReleaseFolder, EnableTestControls = true };
        options = seedFile is null ? options : options with { SeedFile = seedFile };
        Server = await PlatformServer.StartAsync(configure is null ? options : configure(options));
        Token = await SignIn(AliceAccount, AlicePassword) ?? throw new InvalidOperationException("The seed's alice could not sign in.");
    }

    public async Task<string?> SignIn(string account, string password)
    {
        using var answer = await PostSignIn(account, password);
        if (!answer.IsSuccessStatusCode)
            return null;
        using var body = JsonDocument.Parse(await answer.Content.ReadAsStringAsync());
        return body.RootElement.GetProperty("token").GetString();
    }

    public Task<HttpResponseMessage> PostSignIn(string account, string password) =>
        Http.PostAsJsonAsync(new Uri(Server.BaseAddress, "login"), new { account, password });

    /// <summary>Posts a query as the client does: a JSON body whose one member "query" holds the text.</summary>
    public async Task<HttpResponseMessage> Post(string query, string? token)
    {
        using var request = new HttpRequestMessage(HttpMethod.Post, Server.GraphQLEndpoint)
        {
            Content = new StringContent(JsonSerializer.Serialize(new { query }), Encoding.UTF8, "application/json"),
        };
        if (token is not null)
            request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", token);
        return await Http.SendAsync(request);
    }

    public Task<JsonElement> Query(string query) => Query(query, Token);

    public async Task<JsonElement> Query(string query, string token)
    {
        using var answer = await Post(query, token);
        Assert.True(answer.IsSuccessStatusCode, $"{(int)answer.StatusCode} for {query}: {await answer.Content.ReadAsStringAsync()}");
        return JsonDocument.Parse(await answer.Content.ReadAsStringAsync()).RootElement.Clone();
    }

    public async Task DisposeAsync()
    {
        Http.Dispose();
        await Server.DisposeAsync();
        Directory.Delete(_dataFolder, recursive: true);
    }
}
