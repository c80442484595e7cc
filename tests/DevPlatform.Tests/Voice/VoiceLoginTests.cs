/*
 * Covers the life of a login: which ones are refused, what a second login does to the first, how
 * unreadable frames are answered, how logout ends and how the signing key outlives a restart. Each
 * test has its own platform, and tokens come from that platform's database. Refused peers are
 * connected without logging in, while the other tests use a helper that connects and logs in.
 */
using System.Net.WebSockets;

namespace DevPlatform.Tests.Voice;

/// <summary>A login takes only a voice login token the platform issued to that very account, and one login per account lives.</summary>
public sealed class VoiceLoginTests : IAsyncLifetime
{
    private const string Alice = "u:1001";
    private const string Bob = "u:1002";

    private readonly RunningPlatform _platform = new();

    public Task InitializeAsync() => _platform.InitializeAsync();

    public Task DisposeAsync() => _platform.DisposeAsync();

    /// <summary>
    /// Rows are functions of the server because a token can be issued only once it runs. They
    /// return object since the row without a token needs a different shape from the record. The
    /// issuer and domain rows use a valid token of Alice's, so only the changed member can cause
    /// the refusal.
    /// </summary>
    public static TheoryData<string, Func<PlatformServer, object>, string> Refusals => new()
    {
        { "another user's token", s => Login("u-1001", s.Database.IssueVoiceLogin(Bob).token), "invalid login token" },
        { "a channel token", s => Login("u-1001", s.Database.IssueVoiceChannel(Alice).token), "invalid login token" },
        { "an empty token", _ => Login("u-1001", ""), "invalid login token" },
        { "a token the platform never issued", _ => Login("u-1001", "0123456789abcdef"), "invalid login token" },
        { "no token", _ => new { issuer = VoicePeer.Issuer, domain = VoicePeer.Domain, account = "u-1001", displayName = "Alice" }, "missing token" },
        { "another issuer", s => Login("u-1001", s.Database.IssueVoiceLogin(Alice).token) with { issuer = "other-dev" }, "unknown issuer" },
        { "another domain", s => Login("u-1001", s.Database.IssueVoiceLogin(Alice).token) with { domain = "voice.example" }, "unknown domain" },
    };

    [Theory]
    [MemberData(nameof(Refusals))]
    public async Task A_login_is_refused_with(string what, Func<PlatformServer, object> login, string error)
    {
        await using var peer = await VoicePeer.Connect(_platform.Server, "u-1001");

        Assert.True(error == await peer.Refused("login", login(_platform.Server)), what);
        // The refused login leaves the connection open but without an identity. The join also has
        // an empty token, yet the missing login is what gets reported, so that check comes first.
        Assert.Equal("not logged in", await peer.Refused("join", new { channel = "x", audio = false, text = true, transmit = false, token = "" }));
    }

    [Fact]
    public async Task A_second_login_of_the_account_closes_the_first_and_its_channels_see_it_leave()
    {
        await using var first = await VoicePeer.LogIn(_platform.Server, Alice);
        await using var bob = await VoicePeer.LogIn(_platform.Server, Bob);
        // Alice's channel id serves for Bob's join too, with a token issued to him, so both end up
        // in the same channel.
        var channel = _platform.Server.Database.IssueVoiceChannel(Alice);
        await first.Request("join", new { channel = channel.channelID, audio = false, text = true, transmit = false, token = channel.token });
        var bobsToken = _platform.Server.Database.IssueVoiceChannel(Bob).token;
        await bob.Request("join", new { channel = channel.channelID, audio = false, text = true, transmit = false, token = bobsToken });

        // The first connection is neither closed nor told to leave by the test; this login alone
        // must cause both.
        await using var second = await VoicePeer.LogIn(_platform.Server, Alice);

        await first.Closed();
        // This status tells a replaced login apart from a logout, which ends with NormalClosure.
        Assert.Equal(WebSocketCloseStatus.PolicyViolation, first.CloseStatus);
        var removed = await bob.Next("participantRemoved");
        Assert.Equal("u-1001", removed.GetProperty("account").GetString());
        // The new connection must survive the clean-up of the old one, although both belong to the
        // same account.
        Assert.True((await second.Request("accountArchive", new { text = (string?)null, max = 10 })).GetProperty("ok").GetBoolean());
    }

    /// <summary>
    /// The rid column is what the answer carries: 0 when none could be read from the frame, and the
    /// frame's own rid when only the op is wrong, as in the last row.
    /// </summary>
    [Theory]
    [InlineData("not json at all", 0, "not JSON")]
    [InlineData("[\"login\"]", 0, "not a JSON object")]
    [InlineData("{\"op\":\"login\"}", 0, "rid is not an integer")]
    [InlineData("{\"op\":7,\"rid\":1}", 1, "op is not a text")]
    public async Task A_text_frame_that_is_no_request_is_answered_and_counted_and_the_connection_goes_on(string frame, int rid, string error)
    {
        await using var alice = await VoicePeer.LogIn(_platform.Server, Alice);

        // Sent raw, since a normal request would always be well formed. The answer is taken
        // without matching a rid because it may be 0.
        await alice.SendText(frame);
        var answer = await alice.Next("result");

        Assert.Equal((rid, false, error), (answer.GetProperty("rid").GetInt32(), answer.GetProperty("ok").GetBoolean(), answer.GetProperty("error").GetString()));
        Assert.True((await alice.Request("presence", new { status = 1, message = "" })).GetProperty("ok").GetBoolean());
        // Exactly one: the login before and the presence request after the bad frame are not
        // counted.
        Assert.Equal(1, _platform.Server.Voice.FramesDropped);
    }

    [Fact]
    public async Task A_logout_is_answered_then_the_service_closes()
    {
        await using var alice = await VoicePeer.LogIn(_platform.Server, Alice);

        Assert.True((await alice.Request("logout")).GetProperty("ok").GetBoolean());

        // The test only waits here; the service has to close the connection itself, and only after
        // the answer has gone out.
        await alice.Closed();
        Assert.Equal(WebSocketCloseStatus.NormalClosure, alice.CloseStatus);
    }

    [Fact]
    public async Task The_signing_key_is_kept_private_in_the_data_folder_and_read_again_by_the_next_start()
    {
        var path = Path.Combine(_platform.DataFolder, "voice-key.txt");
        var key = _platform.Server.Voice.Options.SigningKey;

        Assert.Matches("^[a-z0-9]{7}$", key);
        Assert.Equal(path, _platform.Server.Voice.KeyFile);
        // Trim allows for a line end after the key in the file.
        Assert.Equal(key, File.ReadAllText(path).Trim());
        // File modes of this kind do not exist on Windows, where the call throws. Elsewhere the
        // match is exact, so any right for group or others fails the test.
        if (!OperatingSystem.IsWindows())
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(path));
        // A second server is started on the same folder while the first still runs. It is given
        // nothing but that folder, so an equal key must come from what is stored there.
        await using var again = await PlatformServer.StartAsync(new PlatformOptions { DataFolder = _platform.DataFolder });
        Assert.Equal(key, again.Voice.Options.SigningKey);
    }

    /// <summary>
    /// Everything but the account and token is fixed to accepted values; a row that needs another
    /// issuer or domain changes it with a with expression.
    /// </summary>
    private static LoginRequest Login(string account, string token) => new(VoicePeer.Issuer, VoicePeer.Domain, account, "Alice", token);

    private sealed record LoginRequest(string issuer, string domain, string account, string displayName, string token);
}
