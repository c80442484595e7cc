/*
 * Checks how failed sign-ins add up to a refusal with 429, both for one account at one address and
 * for an address as a whole. The tests send wrong passwords until a bound is reached, then probe
 * with right passwords, other accounts or a second loopback address to see what is shut and what
 * stays open. The bounds are set to 3 and 12 and the clock is manual, so a lockout of five minutes
 * is crossed by advancing it. One test starts its own platform in order to use the default limits.
 */
using System.Net;
using System.Net.Http.Json;
using System.Net.Sockets;

namespace DevPlatform.Tests;

/// <summary>
/// Failed sign-ins are bounded per account at an address, and far more loosely per address alone, for a while; the
/// bound answers 429. One player's typos shut out only that player's account at that address.
/// </summary>
public sealed class SignInLimitTests : IAsyncLifetime
{
    private const int PerAccountAtAddress = 3;
    /// <summary>
    /// Four times the account bound, so four accounts can each reach their own bound before the
    /// address reaches its.
    /// </summary>
    private const int PerAddress = 12;
    private static readonly TimeSpan s_lockout = TimeSpan.FromMinutes(5);
    /// <summary>
    /// Another address of the loopback range, which lets one machine appear to the platform as two
    /// clients.
    /// </summary>
    private static readonly IPAddress s_otherAddress = IPAddress.Parse("127.0.0.2");

    private readonly ManualClock _clock = new();
    private readonly RunningPlatform _platform;

    public SignInLimitTests() => _platform = new RunningPlatform(configure: options => options with
    {
        Clock = _clock,
        SignInLimits = new SignInLimits { FailuresPerAccountAtAddress = PerAccountAtAddress, FailuresPerAddress = PerAddress, Lockout = s_lockout },
    });

    public Task InitializeAsync() => _platform.InitializeAsync();

    public Task DisposeAsync() => _platform.DisposeAsync();

    [Theory]
    [InlineData("alice", RunningPlatform.AlicePassword)]
    [InlineData("no-such-account", "any")]
    public async Task An_account_past_its_bound_at_an_address_is_refused_there_even_the_right_password_until_the_lockout_passes(string account, string password)
    {
        // The three failures are still answered 401; it is the next attempt that is refused,
        // whatever its password.
        for (var i = 0; i < PerAccountAtAddress; i++)
            Assert.Equal(HttpStatusCode.Unauthorized, await StatusOf(account, "wrong"));

        using var refused = await _platform.PostSignIn(account, password);
        Assert.Equal(HttpStatusCode.TooManyRequests, refused.StatusCode);
        // The clock has not moved since the failures, so the whole lockout is left to wait.
        Assert.Equal(TimeSpan.FromMinutes(5), refused.Headers.RetryAfter?.Delta);
        Assert.Equal(HttpStatusCode.OK, await StatusOf("bob", "bob-dev-password"));
        // From the other address the account is judged on its password again: alice gets in, and
        // the unknown account gets a plain 401 instead of 429.
        Assert.Equal(account == "alice" ? HttpStatusCode.OK : HttpStatusCode.Unauthorized, await StatusOf(account, password, s_otherAddress));

        _clock.Advance(s_lockout - TimeSpan.FromSeconds(1));
        using (var late = await _platform.PostSignIn(account, password))
        {
            Assert.Equal(HttpStatusCode.TooManyRequests, late.StatusCode);
            Assert.Equal(TimeSpan.FromSeconds(1), late.Headers.RetryAfter?.Delta);
        }
        _clock.Advance(TimeSpan.FromSeconds(1));

        Assert.Equal(account == "alice" ? HttpStatusCode.OK : HttpStatusCode.Unauthorized, await StatusOf(account, password));
    }

    [Fact]
    public async Task One_player_s_typos_in_its_account_and_password_leave_the_other_accounts_at_its_address_open()
    {
        // Names that differ only by case are counted apart, or "Alice" would meet 429 after the
        // failures of "alice". The nine failures together stay under the address's twelve.
        foreach (var typed in new[] { "alice", "alcie", "Alice" })
        {
            for (var i = 0; i < PerAccountAtAddress; i++)
                Assert.Equal(HttpStatusCode.Unauthorized, await StatusOf(typed, "wrong"));
        }

        Assert.Equal(HttpStatusCode.TooManyRequests, await StatusOf("alice", RunningPlatform.AlicePassword));
        Assert.Equal(HttpStatusCode.OK, await StatusOf("bob", "bob-dev-password"));
        Assert.Equal(HttpStatusCode.OK, await StatusOf("carol", "carol-dev-password"));
    }

    [Fact]
    public async Task Under_the_default_limits_a_household_s_typos_leave_its_other_players_open()
    {
        // The shared platform runs with the tightened bounds, so the defaults need a platform of
        // their own, disposed here by hand.
        var platform = new RunningPlatform();
        await platform.InitializeAsync();
        try
        {
            var limits = new SignInLimits();
            foreach (var typed in new[] { "alice", "alcie", "alice1", "Alice", "alice.", "carol", "carl" })
            {
                // SignIn gives null for every failure status, so this loop accepts a 429 as well
                // as a 401. What the test proves lies in the two sign-ins after it.
                for (var i = 0; i < limits.FailuresPerAccountAtAddress; i++)
                    Assert.Null(await platform.SignIn(typed, "wrong"));
            }

            Assert.NotNull(await platform.SignIn("bob", "bob-dev-password"));
            Assert.NotNull(await platform.SignIn("dave", "dave-dev-password"));
        }
        finally
        {
            await platform.DisposeAsync();
        }
    }

    [Fact]
    public async Task Sign_ins_sent_side_by_side_do_not_all_pass_the_bound_while_the_hashes_are_derived()
    {
        // Twelve attempts only just fill the address bound, so a 429 among them has to come from
        // the account bound of three. If failures were counted only once a hash was finished, all
        // twelve could pass the check first.
        var answers = await Task.WhenAll(Enumerable.Range(0, 12).Select(_ => StatusOf("alice", "wrong")));

        Assert.Contains(HttpStatusCode.TooManyRequests, answers);
    }

    [Fact]
    public async Task A_right_password_clears_the_account_s_failures()
    {
        // Two failures, one short of the bound. Were they kept after the right password, the next
        // two would make four and the last of them would get 429 instead of 401.
        for (var i = 0; i < PerAccountAtAddress - 1; i++)
            await StatusOf("alice", "wrong");
        Assert.Equal(HttpStatusCode.OK, await StatusOf("alice", RunningPlatform.AlicePassword));

        for (var i = 0; i < PerAccountAtAddress - 1; i++)
            Assert.Equal(HttpStatusCode.Unauthorized, await StatusOf("alice", "wrong"));
        Assert.Equal(HttpStatusCode.OK, await StatusOf("alice", RunningPlatform.AlicePassword));
    }

    [Fact]
    public async Task An_address_past_its_own_bound_is_refused_for_every_account_and_only_that_address()
    {
        var accounts = new[] { "alice", "bob", "carol", "no-such-account" };
        foreach (var account in accounts)
        {
            // Twelve failures over four accounts are three each, so no account is refused before
            // the address's bound is full.
            for (var i = 0; i < PerAddress / accounts.Length; i++)
                Assert.Equal(HttpStatusCode.Unauthorized, await StatusOf(account, "wrong"));
        }

        // Dave has no failures of his own, so this refusal can only come from the address.
        Assert.Equal(HttpStatusCode.TooManyRequests, await StatusOf("dave", "dave-dev-password"));
        Assert.Equal(HttpStatusCode.TooManyRequests, await StatusOf("erin", "wrong"));
        Assert.Equal(HttpStatusCode.OK, await StatusOf("dave", "dave-dev-password", s_otherAddress));
        _clock.Advance(s_lockout - TimeSpan.FromSeconds(1));
        Assert.Equal(HttpStatusCode.TooManyRequests, await StatusOf("dave", "dave-dev-password"));
        _clock.Advance(TimeSpan.FromSeconds(1));
        Assert.Equal(HttpStatusCode.OK, await StatusOf("dave", "dave-dev-password"));
    }

    [Fact]
    public async Task A_right_password_is_no_failure_of_the_address()
    {
        // Eleven failures of the address's twelve, then a right sign-in: the address still has one failure to go.
        foreach (var account in new[] { "alice", "bob", "carol", "no-such-account" })
        {
            // Three accounts with three failures and one with two make eleven.
            for (var i = 0; i < (account == "no-such-account" ? 2 : 3); i++)
                Assert.Equal(HttpStatusCode.Unauthorized, await StatusOf(account, "wrong"));
        }
        Assert.Equal(HttpStatusCode.OK, await StatusOf("dave", "dave-dev-password"));

        // The twelfth failure is itself answered 401 and fills the bound, so the right password
        // after it is refused. Had dave's earlier success counted, erin would have got 429
        // already.
        Assert.Equal(HttpStatusCode.Unauthorized, await StatusOf("erin", "wrong"));
        Assert.Equal(HttpStatusCode.TooManyRequests, await StatusOf("dave", "dave-dev-password"));
    }

    [Fact]
    public async Task Failures_a_lockout_old_are_forgotten_for_the_account_and_the_address()
    {
        for (var i = 0; i < PerAccountAtAddress - 1; i++)
            Assert.Equal(HttpStatusCode.Unauthorized, await StatusOf("alice", "wrong"));
        // Nine failures spread over five names give each name two at most, under the account
        // bound. With alice's two the address stands at eleven, one short of its own.
        for (var i = 0; i < PerAddress - PerAccountAtAddress; i++)
            Assert.Equal(HttpStatusCode.Unauthorized, await StatusOf("no-such-account-" + i % 5, "wrong"));

        // Exactly the lockout, not a moment more: failures of that age must no longer count.
        _clock.Advance(s_lockout);

        // Counted afresh: two more failures of alice and of the address are under both bounds.
        for (var i = 0; i < PerAccountAtAddress - 1; i++)
            Assert.Equal(HttpStatusCode.Unauthorized, await StatusOf("alice", "wrong"));
        Assert.Equal(HttpStatusCode.OK, await StatusOf("alice", RunningPlatform.AlicePassword));
    }

    private async Task<HttpStatusCode> StatusOf(string account, string password)
    {
        using var answer = await _platform.PostSignIn(account, password);
        return answer.StatusCode;
    }

    /// <summary>A sign-in sent from another loopback address than the platform's own clients use.</summary>
    private async Task<HttpStatusCode> StatusOf(string account, string password, IPAddress from)
    {
        // The handler belongs to this one call, so no pooled connection from the usual address can
        // be reused and the callback decides where the connection starts.
        using var handler = new SocketsHttpHandler { ConnectCallback = (context, cancel) => ConnectFrom(from, context, cancel) };
        using var http = new HttpClient(handler) { Timeout = TimeSpan.FromSeconds(20) };
        using var answer = await http.PostAsJsonAsync(new Uri(_platform.Server.BaseAddress, "login"), new { account, password });
        return answer.StatusCode;
    }

    private static async ValueTask<Stream> ConnectFrom(IPAddress from, SocketsHttpConnectionContext context, CancellationToken cancel)
    {
        var socket = new Socket(SocketType.Stream, ProtocolType.Tcp);
        try
        {
            // Binding before connecting fixes the source address the platform sees; port 0 lets
            // the system choose a free port.
            socket.Bind(new IPEndPoint(from, 0));
            await socket.ConnectAsync(context.DnsEndPoint, cancel);
            // The stream takes over the socket and closes it when disposed. On a failure before
            // this point nothing owns the socket, which is why the catch disposes it.
            return new NetworkStream(socket, ownsSocket: true);
        }
        catch
        {
            socket.Dispose();
            throw;
        }
    }
}
