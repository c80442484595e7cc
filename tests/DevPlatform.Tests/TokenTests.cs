/*
 * Follows one signed-in user's token through storage, use, expiry and renewal on a platform whose
 * clock and token lifetime the tests set. The platform signs in during InitializeAsync and offers
 * that token as Token. StatusOf shows whether a token is still accepted, and Renew trades one in;
 * time passes for the tokens only when a test advances the manual clock.
 */
using System.Net;
using System.Net.Http.Headers;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;

namespace DevPlatform.Tests;

/// <summary>Bearer tokens: kept only as hashes in a private database, alive while in use, renewed by a saved sign-in.</summary>
public sealed class TokenTests : IAsyncLifetime
{
    private const string Probe = "query {isOnline}";
    private static readonly TimeSpan s_lifetime = TimeSpan.FromHours(1);

    private readonly ManualClock _clock = new();
    private readonly RunningPlatform _platform;

    public TokenTests() => _platform = new RunningPlatform(configure: options => options with { Clock = _clock, TokenLifetime = s_lifetime });

    public Task InitializeAsync() => _platform.InitializeAsync();

    public Task DisposeAsync() => _platform.DisposeAsync();

    [Fact]
    public void A_token_is_256_random_bits_and_no_file_of_the_database_holds_it_only_its_sha256()
    {
        // 64 hex digits of 4 bits each make the 256 bits.
        Assert.Matches("^[0-9a-f]{64}$", _platform.Token);
        var hash = Convert.ToHexString(SHA256.HashData(Encoding.UTF8.GetBytes(_platform.Token)));

        _platform.Server.Database.CloseIdleConnections();
        // Latin-1 turns each byte into one character, so a binary file can be searched for ASCII
        // hex with nothing lost in decoding.
        var files = Directory.GetFiles(_platform.DataFolder).Select(path => (path, text: Encoding.Latin1.GetString(File.ReadAllBytes(path)))).ToList();

        Assert.DoesNotContain(files, file => file.text.Contains(_platform.Token, StringComparison.OrdinalIgnoreCase));
        Assert.Contains(files, file => file.text.Contains(hash, StringComparison.OrdinalIgnoreCase));
    }

    [Fact]
    public async Task A_token_lives_a_lifetime_after_its_last_use()
    {
        _clock.Advance(s_lifetime - TimeSpan.FromMinutes(1));
        Assert.Equal(HttpStatusCode.OK, await StatusOf(_platform.Token));
        // The two steps of 59 minutes add up to 118, past the one-hour lifetime, so this use
        // succeeds only if the one before it restarted the lifetime.
        _clock.Advance(s_lifetime - TimeSpan.FromMinutes(1));
        Assert.Equal(HttpStatusCode.OK, await StatusOf(_platform.Token));

        // Exactly one lifetime after the last use the token is already dead: the limit itself is
        // outside.
        _clock.Advance(s_lifetime);

        Assert.Equal(HttpStatusCode.Unauthorized, await StatusOf(_platform.Token));
        Assert.Null(_platform.Server.Database.UserOfToken(_platform.Token));
    }

    [Fact]
    public async Task A_saved_sign_in_trades_its_token_for_a_new_one_and_the_old_one_ends()
    {
        using var renewed = await Renew(_platform.Token);
        Assert.Equal(HttpStatusCode.OK, renewed.StatusCode);
        using var body = JsonDocument.Parse(await renewed.Content.ReadAsStringAsync());
        var token = body.RootElement.GetProperty("token").GetString()!;

        Assert.NotEqual(_platform.Token, token);
        Assert.Equal("u:1001", body.RootElement.GetProperty("userID").GetString());
        Assert.Equal("Alice", body.RootElement.GetProperty("nickname").GetString());
        Assert.Equal(HttpStatusCode.OK, await StatusOf(token));
        // Checked after the renewal: the old token would still have been within its lifetime, so
        // it is the trade that ended it.
        Assert.Equal(HttpStatusCode.Unauthorized, await StatusOf(_platform.Token));
    }

    [Theory]
    [InlineData(null)]
    [InlineData("not-a-token-the-platform-issued")]
    public async Task A_renewal_without_a_live_token_is_refused(string? token)
    {
        using var renewed = await Renew(token);

        Assert.Equal(HttpStatusCode.Unauthorized, renewed.StatusCode);
    }

    [Fact]
    public async Task An_expired_token_is_not_renewed()
    {
        // Nothing has used the token since sign-in, so one second past the hour is enough.
        _clock.Advance(s_lifetime + TimeSpan.FromSeconds(1));

        using var renewed = await Renew(_platform.Token);

        Assert.Equal(HttpStatusCode.Unauthorized, renewed.StatusCode);
    }

    private async Task<HttpStatusCode> StatusOf(string token)
    {
        using var answer = await _platform.Post(Probe, token);
        return answer.StatusCode;
    }

    private Task<HttpResponseMessage> Renew(string? token)
    {
        using var request = new HttpRequestMessage(HttpMethod.Post, new Uri(_platform.Server.BaseAddress, "login/renew"));
        // A null token sends no Authorization header at all, which is the first case of the
        // refused renewals.
        if (token is not null)
            request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", token);
        return _platform.Http.SendAsync(request);
    }
}
