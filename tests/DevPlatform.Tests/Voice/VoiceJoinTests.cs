/*
 * Checks which tokens let an account into a channel, always through join requests on Alice's
 * logged-in connection. Platform tokens are issued by the running server's database, while signed
 * ones are made here with the server's own key. The signed cases start from a token that would be
 * accepted and change one thing, so each expected error points at one rule.
 */
namespace DevPlatform.Tests.Voice;

/// <summary>
/// A join takes a platform channel token issued to the account for that channel, or a token signed with the
/// service's key for exactly that account and channel and not yet expired; the platform's own channel names (the
/// lobby, every room) take only the platform's tokens.
/// </summary>
public sealed class VoiceJoinTests : IAsyncLifetime
{
    private const string Alice = "u:1001";
    private const string Bob = "u:1002";

    private readonly RunningPlatform _platform = new();
    private VoicePeer _alice = null!;

    public async Task InitializeAsync()
    {
        await _platform.InitializeAsync();
        _alice = await VoicePeer.LogIn(_platform.Server, Alice);
    }

    public async Task DisposeAsync()
    {
        await _alice.DisposeAsync();
        await _platform.DisposeAsync();
    }

    [Fact]
    public async Task The_platform_channel_token_joins_its_own_channel_only_and_only_for_its_user()
    {
        // Bob never connects; his token serves only to show that Alice cannot use it.
        var lobby = _platform.Server.Database.IssueVoiceChannel(Alice);
        var bobs = _platform.Server.Database.IssueVoiceChannel(Bob);

        // The token is genuine and Alice's own, so the channel name is what fails. The next two
        // fail on the token itself: one belongs to Bob, the other was issued for login and not for
        // a channel.
        Assert.Equal("wrong channel", await _alice.Refused("join", Join("hub-room-1", lobby.token)));
        Assert.Equal("invalid channel token", await _alice.Refused("join", Join(bobs.channelID, bobs.token)));
        Assert.Equal("invalid channel token", await _alice.Refused("join", Join(lobby.channelID, _platform.Server.Database.IssueVoiceLogin(Alice).token)));
        // The same lobby token was refused above for another channel and still works here, so a
        // refused join does not use it up.
        Assert.True((await _alice.Request("join", Join(lobby.channelID, lobby.token))).GetProperty("ok").GetBoolean());
    }

    /// <summary>
    /// A row holds a description, a way to make the token, the channel asked for and the expected
    /// error, where null means the join succeeds. The token is a function of the key because the
    /// key is known only once a server runs. The lobby and room rows carry correctly signed tokens,
    /// so only the reserved name can refuse them.
    /// </summary>
    public static TheoryData<string, Func<string, string>, string, string?> SignedCases => new()
    {
        { "a good token", key => Signed(key, "team-7"), "team-7", null },
        { "a token signed with another key", _ => Signed("forgery", "team-7"), "team-7", "invalid channel token" },
        { "an expired token", key => Signed(key, "team-7", expiresIn: TimeSpan.FromSeconds(-1)), "team-7", "token expired" },
        { "a token of another channel", key => Signed(key, "team-8"), "team-7", "wrong channel" },
        { "a token of another account", key => Signed(key, "team-7", account: "u-1002"), "team-7", "invalid channel token" },
        { "a token of another issuer", key => Signed(key, "team-7", issuer: "other-dev"), "team-7", "invalid channel token" },
        { "a token whose signature was cut", key => Signed(key, "team-7")[..^4], "team-7", "invalid channel token" },
        { "a good token for the lobby", key => Signed(key, "lobby"), "lobby", "channel reserved" },
        { "a good token for a room", key => Signed(key, "hub-room-1"), "hub-room-1", "channel reserved" },
    };

    [Theory]
    [MemberData(nameof(SignedCases))]
    public async Task A_signed_token_joins_when_it_is(string what, Func<string, string> token, string channel, string? error)
    {
        var result = await _alice.Request("join", Join(channel, token(_platform.Server.Voice.Options.SigningKey)));

        // Success must go together with having no expected error, so an unexpected success fails
        // as surely as an unexpected refusal.
        Assert.True(result.GetProperty("ok").GetBoolean() == (error is null), what + ": " + result);
        if (error is not null)
            Assert.Equal(error, result.GetProperty("error").GetString());
    }

    private static object Join(string channel, string token) => VoicePeer.JoinRequest(channel, token);

    /// <summary>
    /// The defaults give a token good for Alice for 90 seconds, and a case overrides just what it
    /// spoils. An expiresIn of minus one second makes a token that has expired before it is sent.
    /// </summary>
    private static string Signed(string key, string channel, string account = "u-1001", string issuer = VoicePeer.Issuer, TimeSpan? expiresIn = null) =>
        SignedToken.Make(key, issuer, account, channel, DateTimeOffset.UtcNow + (expiresIn ?? TimeSpan.FromSeconds(90)));
}
