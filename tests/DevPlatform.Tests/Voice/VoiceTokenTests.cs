/*
 * Follows voice tokens from the platform's GraphQL answer to the voice service that accepts or
 * refuses them. The platform runs on a manual clock with a ten-minute token lifetime, so expiry is
 * reached by advancing the clock. LoginToken and ChannelToken ask for tokens with a session, while
 * LoginRefusal and JoinRefusal present them and return the error text, or null when they are
 * taken. VoicePeer.LogIn obtains a new login token straight from the database, which gives tests a
 * working peer whatever became of the tokens under test.
 */
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using DevPlatform.Data;

namespace DevPlatform.Tests.Voice;

/// <summary>
/// The platform's voice tokens are credentials like its bearer tokens: kept only as hashes, ending a lifetime after
/// they were handed out and at their owner's logout, and never piling up however often they are asked for.
/// </summary>
public sealed class VoiceTokenTests : IAsyncLifetime
{
    private const string Alice = "u:1001";
    private const string Bob = "u:1002";
    private const string LoginQuery = "query {vivoxLoginToken{token id}}";
    private const string ChannelQuery = "query {vivoxGameChannelJoinToken{token channelID}}";
    private static readonly TimeSpan s_lifetime = TimeSpan.FromMinutes(10);

    private readonly ManualClock _clock = new();
    private readonly RunningPlatform _platform;

    /// <summary>
    /// Field initializers run before this body, so the platform gets the same clock instance that
    /// the tests advance.
    /// </summary>
    public VoiceTokenTests() => _platform = new RunningPlatform(configure: options => options with { Clock = _clock, VoiceTokenLifetime = s_lifetime });

    public Task InitializeAsync() => _platform.InitializeAsync();

    public Task DisposeAsync() => _platform.DisposeAsync();

    [Fact]
    public async Task No_file_of_the_database_holds_a_voice_token_only_its_sha256()
    {
        var tokens = new[] { (await LoginToken(_platform.Token)).Token, (await ChannelToken(_platform.Token)).Token };

        _platform.Server.Database.CloseIdleConnections();
        // Latin-1 maps each byte to one character, so binary database files can be searched as
        // text without decoding errors.
        var files = Directory.GetFiles(_platform.DataFolder).Select(path => Encoding.Latin1.GetString(File.ReadAllBytes(path))).ToList();

        foreach (var token in tokens)
        {
            Assert.Matches("^[0-9a-f]{64}$", token);
            Assert.DoesNotContain(files, text => text.Contains(token, StringComparison.OrdinalIgnoreCase));
            // The hash is taken over the token's hex text, not over the bytes it encodes. Finding
            // it also shows that the search reads the files where tokens are kept, so the absence
            // above means something. Case is ignored because ToHexString writes capitals.
            Assert.Contains(files, text => text.Contains(Convert.ToHexString(SHA256.HashData(Encoding.UTF8.GetBytes(token))), StringComparison.OrdinalIgnoreCase));
        }
    }

    [Theory]
    [InlineData(-1, true)]
    [InlineData(0, false)]
    [InlineData(3600, false)]
    public async Task A_voice_token_logs_in_and_joins_only_within_its_lifetime(int secondsPastLifetime, bool takes)
    {
        var login = await LoginToken(_platform.Token);
        var channel = await ChannelToken(_platform.Token);

        // The lifetime is 600 seconds: -1 gives an age of 599, still taken; 0 gives exactly 600,
        // already refused.
        _clock.Advance(s_lifetime + TimeSpan.FromSeconds(secondsPastLifetime));

        Assert.Equal(takes ? null : "invalid login token", await LoginRefusal(login));
        // Logs in with a token issued after the clock moved, so the age of the channel token alone
        // decides the join below.
        await using var alice = await VoicePeer.LogIn(_platform.Server, Alice);
        Assert.Equal(takes ? null : "invalid channel token", await JoinRefusal(alice, channel));
    }

    /// <summary>
    /// Ways a sign-in can end, each with a name that the assertions print to tell the cases apart.
    /// </summary>
    public static TheoryData<string, Func<RunningPlatform, Task>> Endings => new()
    {
        { "the platform's logout", async platform => await platform.Query("mutation {logout}") },
        { "a sign-in elsewhere ending every session", platform => { platform.Server.Database.EndSessions(Alice); return Task.CompletedTask; } },
    };

    [Theory]
    [MemberData(nameof(Endings))]
    public async Task The_owner_s_voice_tokens_and_login_end_when_its_sign_in_ends_and_another_player_s_do_not(string what, Func<RunningPlatform, Task> end)
    {
        var bobsSession = await _platform.SignIn("bob", "bob-dev-password") ?? throw new InvalidOperationException("bob could not sign in");
        // Fetched before the ending and left unused until after it, so a later refusal comes from
        // the ending and not from an earlier use.
        var (alicesLogin, alicesChannel) = (await LoginToken(_platform.Token), await ChannelToken(_platform.Token));
        var (bobsLogin, bobsChannel) = (await LoginToken(bobsSession), await ChannelToken(bobsSession));
        await using var alicesVoice = await VoicePeer.LogIn(_platform.Server, Alice);
        await using var bobsVoice = await VoicePeer.LogIn(_platform.Server, Bob);

        // By now each player has two unused tokens and one open voice connection; the ending may
        // affect alice's alone.
        await end(_platform);

        // The login alice made before ends with her sign-in; bob's stays.
        await alicesVoice.Closed();
        Assert.True((await bobsVoice.Request("presence", new { status = 1 })).GetProperty("ok").GetBoolean(), what);

        Assert.True(await LoginRefusal(alicesLogin) == "invalid login token", what);
        // A new login issued after the ending works, which leaves her old channel token as the
        // reason for the refused join.
        await using var alice = await VoicePeer.LogIn(_platform.Server, Alice);
        Assert.True(await JoinRefusal(alice, alicesChannel) == "invalid channel token", what);
        Assert.Null(await LoginRefusal(bobsLogin));
        await using var bob = await VoicePeer.LogIn(_platform.Server, Bob);
        Assert.Null(await JoinRefusal(bob, bobsChannel));
    }

    [Fact]
    public async Task However_often_tokens_are_asked_for_a_user_keeps_a_few_and_expired_ones_go()
    {
        var bobsSession = await _platform.SignIn("bob", "bob-dev-password") ?? throw new InvalidOperationException("bob could not sign in");
        await LoginToken(bobsSession);
        // Advancing by exactly the lifetime is enough to expire bob's token. The clock then stands
        // still, so none of alice's tokens below expires.
        _clock.Advance(s_lifetime);
        var first = await LoginToken(_platform.Token);

        var issued = new List<VoiceToken>();
        for (var i = 0; i < 100; i++)
            issued.Add(await (i % 2 == 0 ? LoginToken(_platform.Token) : ChannelToken(_platform.Token)));

        Assert.InRange(TokenRows(Alice), 1, PlatformDatabase.VoiceTokensPerUser);
        // Nobody asked for a token of bob's again, so his expired row was removed while alice's
        // were being issued.
        Assert.Equal(0, TokenRows(Bob));
        // Refused although its lifetime has not passed: newer tokens pushed it out.
        Assert.Equal("invalid login token", await LoginRefusal(first));
        // Even rounds ask for login tokens and odd ones for channel tokens, so round 98 gave the
        // newest login token, [^2], and round 99 the newest channel token, [^1].
        Assert.Null(await LoginRefusal(issued[^2]));
        await using var alice = await VoicePeer.LogIn(_platform.Server, Alice);
        Assert.Null(await JoinRefusal(alice, issued[^1]));
    }

    /// <summary>
    /// Counts login and channel tokens together, as the cap is per user. The count arrives as a
    /// boxed long, so the cast must be to long.
    /// </summary>
    private long TokenRows(string userId) =>
        (long)_platform.Server.Database.Scalar("SELECT count(*) FROM voice_token_hashes WHERE user_id = $u", ("$u", userId))!;

    private async Task<VoiceToken> LoginToken(string session)
    {
        var answer = (await _platform.Query(LoginQuery, session)).GetProperty("data").GetProperty("vivoxLoginToken");
        return new VoiceToken(Text(answer, "token"), Text(answer, "id"));
    }

    private async Task<VoiceToken> ChannelToken(string session)
    {
        var answer = (await _platform.Query(ChannelQuery, session)).GetProperty("data").GetProperty("vivoxGameChannelJoinToken");
        return new VoiceToken(Text(answer, "token"), Text(answer, "channelID"));
    }

    private static string Text(JsonElement element, string name) => element.GetProperty(name).GetString()!;

    /// <summary>The service's refusal of a login with the token on a fresh connection, or nothing when it logs in.</summary>
    private async Task<string?> LoginRefusal(VoiceToken login)
    {
        // The connection closes when the method returns, so a login that succeeds does not outlast
        // the check.
        await using var peer = await VoicePeer.Connect(_platform.Server, login.Name);
        var result = await peer.Request("login", new { issuer = VoicePeer.Issuer, domain = VoicePeer.Domain, account = login.Name, displayName = "Alice", token = login.Token });
        return result.GetProperty("ok").GetBoolean() ? null : result.GetProperty("error").GetString();
    }

    /// <summary>
    /// The peer must already be logged in; if the token is taken, it stays in the channel
    /// afterwards.
    /// </summary>
    private static async Task<string?> JoinRefusal(VoicePeer peer, VoiceToken channel)
    {
        var result = await peer.Request("join", VoicePeer.JoinRequest(channel.Name, channel.Token));
        return result.GetProperty("ok").GetBoolean() ? null : result.GetProperty("error").GetString();
    }

    /// <summary>A token with the name it goes with: the voice account of a login token, the channel of a channel token.</summary>
    private sealed record VoiceToken(string Token, string Name);
}
