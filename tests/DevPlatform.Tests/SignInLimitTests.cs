using System.Net;

namespace DevPlatform.Tests;

/// <summary>Failed sign-ins are bounded per account and per address, for a while; the bound answers 429.</summary>
public sealed class SignInLimitTests : IAsyncLifetime
{
    private static readonly TimeSpan s_lockout = TimeSpan.FromMinutes(5);

    private readonly ManualClock _clock = new();
    private readonly RunningPlatform _platform;

    public SignInLimitTests() => _platform = new RunningPlatform(configure: options => options with
    {
        Clock = _clock,
        SignInLimits = new SignInLimits { FailuresPerAccount = 3, FailuresPerAddress = 6, Lockout = s_lockout },
    });

    public Task InitializeAsync() => _platform.InitializeAsync();

    public Task DisposeAsync() => _platform.DisposeAsync();

    [Theory]
    [InlineData("alice", RunningPlatform.AlicePassword)]
    [InlineData("no-such-account", "any")]
    public async Task An_account_past_its_bound_is_refused_even_the_right_password_until_the_lockout_passes(string account, string password)
    {
        for (var i = 0; i < 3; i++)
            Assert.Equal(HttpStatusCode.Unauthorized, await StatusOf(account, "wrong"));

        using var refused = await _platform.PostSignIn(account, password);
        Assert.Equal(HttpStatusCode.TooManyRequests, refused.StatusCode);
        Assert.Equal(TimeSpan.FromMinutes(5), refused.Headers.RetryAfter?.Delta);
        Assert.Equal(HttpStatusCode.OK, await StatusOf("bob", "bob-dev-password"));

        _clock.Advance(s_lockout);

        Assert.Equal(account == "alice" ? HttpStatusCode.OK : HttpStatusCode.Unauthorized, await StatusOf(account, password));
    }

    [Fact]
    public async Task Sign_ins_sent_side_by_side_do_not_all_pass_the_bound_while_the_hashes_are_derived()
    {
        var answers = await Task.WhenAll(Enumerable.Range(0, 12).Select(_ => StatusOf("alice", "wrong")));

        Assert.Contains(HttpStatusCode.TooManyRequests, answers);
    }

    [Fact]
    public async Task A_right_password_clears_the_account_s_failures()
    {
        for (var i = 0; i < 2; i++)
            await StatusOf("alice", "wrong");
        Assert.Equal(HttpStatusCode.OK, await StatusOf("alice", RunningPlatform.AlicePassword));

        for (var i = 0; i < 2; i++)
            Assert.Equal(HttpStatusCode.Unauthorized, await StatusOf("alice", "wrong"));
        Assert.Equal(HttpStatusCode.OK, await StatusOf("alice", RunningPlatform.AlicePassword));
    }

    [Fact]
    public async Task An_address_past_its_bound_is_refused_for_every_account()
    {
        foreach (var account in new[] { "alice", "bob", "carol" })
        {
            for (var i = 0; i < 2; i++)
                Assert.Equal(HttpStatusCode.Unauthorized, await StatusOf(account, "wrong"));
        }

        Assert.Equal(HttpStatusCode.TooManyRequests, await StatusOf("dave", "dave-dev-password"));
        _clock.Advance(s_lockout);
        Assert.Equal(HttpStatusCode.OK, await StatusOf("dave", "dave-dev-password"));
    }

    private async Task<HttpStatusCode> StatusOf(string account, string password)
    {
        using var answer = await _platform.PostSignIn(account, password);
        return answer.StatusCode;
    }
}
