using System.Net.Http.Headers;
using System.Net.Http.Json;
using System.Text.Json;
using DevPlatform;

namespace Platform.Bench;

/// <summary>
/// The stand-in platform on loopback with its seed, and alice (who has outfits) signed in on it: her outfit list as the
/// platform serves it, and the engine told of her sign-in, so that its suit-list requests answer with that list.
/// </summary>
internal sealed class SeededPlayer : IDisposable
{
    private const string UserId = "u:1001";
    private const string Account = "alice";

    private readonly string _folder = Directory.CreateTempSubdirectory("avatar-editor-bench-platform-").FullName;
    private readonly string _token;

    public SeededPlayer()
    {
        Platform = PlatformServer.StartAsync(new PlatformOptions { DataFolder = _folder }).GetAwaiter().GetResult();
        using var http = new HttpClient();
        using var signIn = http.PostAsJsonAsync(new Uri(Platform.BaseAddress, "login"), new { account = Account, password = Account + "-dev-password" }).GetAwaiter().GetResult();
        signIn.EnsureSuccessStatusCode();
        using var body = JsonDocument.Parse(signIn.Content.ReadAsStringAsync().GetAwaiter().GetResult());
        _token = body.RootElement.GetProperty("token").GetString()
            ?? throw new InvalidOperationException($"The platform's sign-in of {Account} gave no token.");
        using var suits = new HttpRequestMessage(HttpMethod.Get, new Uri(Platform.BaseAddress, "avatar/suits"));
        suits.Headers.Authorization = new AuthenticationHeaderValue("Bearer", _token);
        using var answer = http.Send(suits);
        answer.EnsureSuccessStatusCode();
        SuitListJson = answer.Content.ReadAsStringAsync().GetAwaiter().GetResult();
    }

    public PlatformServer Platform { get; }

    /// <summary>Alice's outfit list as the platform's seed holds it.</summary>
    public string SuitListJson { get; }

    /// <summary>The engine learns of the sign-in as the login page reports it; the host must be up.</summary>
    public void SignInEngine() => Client.Core.HostRequests.OnTryLogin(_token, UserId, Account, "Alice", "", 0);

    public void Dispose()
    {
        Platform.DisposeAsync().AsTask().GetAwaiter().GetResult();
        Directory.Delete(_folder, recursive: true);
    }
}
