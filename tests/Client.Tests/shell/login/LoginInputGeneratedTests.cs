/*
 * Takes valid configurations, page messages, a sealed cookie and addresses, lets SpoiledText
 * damage them, and gives 5000 samples of each kind to the reader concerned. An exception that
 * escapes a reader fails the sample, so several tests need little or no further assertion. The
 * address test sets the process-wide WebPane.trustedOrigin, which Dispose clears again.
 */
using System.Text.Json.Nodes;
using Client.Shell;
using Client.Shell.Web;
using CsCheck;

namespace Client.Tests.Shell.Login;

/// <summary>
/// Page messages, server configurations and cookies built from valid ones and spoiled at random: each is read
/// or refused, never another exception; and no address but the trusted origin's may speak to the app.
/// </summary>
public sealed class LoginInputGeneratedTests : IDisposable
{
    /// <summary>
    /// One single configuration and one list of two, so that damage starts from both forms the
    /// reader accepts.
    /// </summary>
    private static readonly string[] s_configs =
    [
        """{"name":"local","server":{"ip":"127.0.0.1","port":7000},"apiSvr":"http://h/graphql","web":{"domain":"http://h/","login_play":"l","login_google":"g","hub_games":"hub"}}""",
        """[{"name":"a"},{"name":"b"}]""",
    ];

    private static readonly string[] s_messages =
    [
        """[{"token":"t","userId":"u","name":"n","avatarJSON":"{}","account":"a","gender":1,"setAvatar":false}]""",
        """["{\"gameInfo\":{\"gameID\":\"g\",\"assetID\":\"a\",\"assetHash\":\"h\"},\"roomInfo\":{\"roomID\":\"r\",\"roomAddr\":\"127.0.0.1\",\"roomPort\":1}}"]""",
        """["https://example.invalid/x"]""",
    ];

    private const string Pieces = SpoiledText.JsonPieces + "/=";

    /// <summary>
    /// Has to stand before s_cookie: static fields are initialised in the order they are written,
    /// and the cookie is sealed with this key.
    /// </summary>
    private static readonly byte[] s_key = new byte[32];
    private static readonly string s_cookie = new JsonObject
    {
        ["token"] = SignInCookie.Seal(s_key, "token", "t"),
        ["name"] = SignInCookie.Seal(s_key, "name", "n"),
        ["userId"] = SignInCookie.Seal(s_key, "userId", "u"),
        ["account"] = SignInCookie.Seal(s_key, "account", "a"),
    }.ToJsonString();

    private static Gen<string> Spoiled(params string[] valid) => SpoiledText.From(valid, Pieces, maxNesting: 200);

    public void Dispose() => WebPane.trustedOrigin = null;

    [Fact]
    public void Spoiled_configurations_are_one_a_choice_or_an_error()
    {
        Spoiled(s_configs).Sample(text => Assert.NotNull(ServerConfigText.Read(text)), iter: 5000);
    }

    [Fact]
    public void Spoiled_page_arguments_convert_and_are_read_or_refused()
    {
        Spoiled(s_messages).Sample(text =>
        {
            JsonNode? value;
            try
            {
                value = JsonNode.Parse(text);
            }
            catch (System.Text.Json.JsonException)
            {
                // Text that is no longer JSON ends the sample here; only what parses goes on to
                // the conversion.
                return;
            }
            _ = PlayGameRequest.Read(PageArgument.ConvertJSParam(value));
        }, iter: 5000);
    }

    [Fact]
    public void Spoiled_cookies_open_only_unchanged()
    {
        // The undamaged cookie must open first, otherwise a Parse that refused everything would
        // pass the samples below.
        Assert.Equal(new SignInRecord("t", "n", "u", "a"), SignInCookie.Parse(s_cookie, s_key));
        Spoiled(s_cookie).Sample(text =>
        {
            var record = SignInCookie.Parse(text, s_key);
            // Damage may leave the content as it was, so the full record is allowed; a record with
            // even one changed field is not.
            Assert.True(record is null || record == new SignInRecord("t", "n", "u", "a"));
        }, iter: 5000);
    }

    [Fact]
    public void No_address_but_the_trusted_origins_may_speak_to_the_app()
    {
        const string origin = "http://127.0.0.1:5123";
        WebPane.trustedOrigin = origin;
        Spoiled(origin + "/pages/login.html?token=x", "https://127.0.0.1:5123/", "file:///tmp/a.html").Sample(url =>
        {
            // The expected answer is worked out separately from scheme, host and port. An address
            // on port 51234 begins with the trusted origin's text, yet its authority differs, so
            // it must be refused.
            var sameOrigin = Uri.TryCreate(url, UriKind.Absolute, out var page)
                && string.Equals(page.GetLeftPart(UriPartial.Authority), origin, StringComparison.OrdinalIgnoreCase);
            Assert.Equal(sameOrigin, WebPane.IsTrustedPage(url));
            if (sameOrigin)
                Assert.Equal(("http", "127.0.0.1", 5123), (page!.Scheme, page.Host, page.Port));
        }, iter: 5000);
    }
}
