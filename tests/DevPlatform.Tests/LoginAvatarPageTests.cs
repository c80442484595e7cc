/*
 * Opens the login page in a real browser and reads the messages it sends to the app, once for a
 * player with a stored outfit list and once for a player without one. A test signs in over HTTP
 * for a token, SignedInOnPage loads the page with it, and SentAfter waits for a named message and
 * parses its argument. StoreList saves a list over HTTP while the page stays open, so the page can
 * be told to refresh and be watched for its next message. xUnit makes a new instance for each
 * test, so what one test stores does not reach another.
 */
using System.Net;
using System.Net.Http.Headers;
using System.Text;
using System.Text.Json;
using PuppeteerSharp;

namespace DevPlatform.Tests;

/// <summary>
/// The login page tells the app in "userLogin" whether the signed-in player still has to create an avatar
/// (setAvatar) and the outfit list stored so far (avatarJSON): the seed's dana has none, alice has hers. The hub
/// waits for a new player's first avatar: "showFloatWeb" follows "refreshProfile", with the list just stored.
/// </summary>
public sealed class LoginAvatarPageTests : IAsyncLifetime
{
    /// <summary>
    /// Compared as text after it has been stored and read back, so even a change of spacing or key
    /// order on the way fails the test.
    /// </summary>
    private const string DanaList = """{"suitsDatas":[{"name":"CurrentDress","gender":2}]}""";

    private readonly RunningPlatform _platform = new();

    public Task InitializeAsync() => _platform.InitializeAsync();

    public Task DisposeAsync() => _platform.DisposeAsync();

    [Fact]
    public async Task Alice_signs_in_with_her_stored_list_and_goes_on_to_the_hub() =>
        await SignedInOnPage(_platform.Token, async page =>
        {
            var login = await SentAfter(page, "userLogin");

            Assert.False(login.GetProperty("setAvatar").GetBoolean());
            var alices = _platform.Server.Database.SuitList("u:1001");
            Assert.False(string.IsNullOrEmpty(alices));
            Assert.Equal(alices, login.GetProperty("avatarJSON").GetString());
            Assert.Equal(alices, (await SentAfter(page, "showFloatWeb")).GetProperty("avatarJSON").GetString());
        });

    [Fact]
    public async Task Dana_is_sent_to_create_an_avatar_and_once_she_stored_one_she_is_not_any_more()
    {
        var token = await _platform.SignIn("dana", "dana-dev-password") ?? throw new InvalidOperationException("dana could not sign in.");
        await SignedInOnPage(token, async page =>
        {
            var login = await SentAfter(page, "userLogin");
            Assert.True(login.GetProperty("setAvatar").GetBoolean());
            Assert.Equal("", login.GetProperty("avatarJSON").GetString());
            // Looks once without waiting, and has to come before refreshProfile(), after which the
            // same message is expected.
            Assert.False(await page.EvaluateExpressionAsync<bool>("window.sent.some(t => t.startsWith('showFloatWeb,'))"));

            // The page traded the token for a new one when it signed in again.
            await StoreList(login.GetProperty("token").GetString()!, DanaList);
            await page.EvaluateExpressionAsync("refreshProfile()");
            Assert.Equal(DanaList, (await SentAfter(page, "showFloatWeb")).GetProperty("avatarJSON").GetString());
        });

        // The second sign-in opens a fresh page with an empty window.sent, so the userLogin read
        // below comes from this load and its list from what the platform kept.
        var renewed = await _platform.SignIn("dana", "dana-dev-password") ?? throw new InvalidOperationException("dana could not sign in again.");
        await SignedInOnPage(renewed, async page =>
        {
            var login = await SentAfter(page, "userLogin");
            Assert.False(login.GetProperty("setAvatar").GetBoolean());
            Assert.Equal(DanaList, login.GetProperty("avatarJSON").GetString());
        });
    }

    [Fact]
    public async Task The_avatar_answer_needs_a_signed_in_player()
    {
        // Sent without an Authorization header. Dropping the leading slash makes the path resolve
        // below the base address.
        using var answer = await _platform.Http.GetAsync(new Uri(_platform.Server.BaseAddress, PageRoutes.AvatarPath.TrimStart('/')));
        Assert.Equal(HttpStatusCode.Unauthorized, answer.StatusCode);
    }

    private Task SignedInOnPage(string token, Func<IPage, Task> use) =>
        PageInBrowser.Open(_platform.Server.BaseAddress, "pages/login.html", token, use);

    /// <summary>The argument of the first message named <paramref name="name"/> the page sent, waited for.</summary>
    private static async Task<JsonElement> SentAfter(IPage page, string name)
    {
        // A message is its name, a comma and a JSON argument; the comma keeps a longer name that
        // begins with this one from matching.
        var prefix = name + ",";
        var find = $"window.sent.find(t => t.startsWith({JsonSerializer.Serialize(prefix)}))";
        // window.sent only grows, so once the wait ends the same expression finds the same first
        // message again.
        await PageInBrowser.Waiting(page, "the message " + name, () => page.WaitForFunctionAsync(
            "() => " + find + " !== undefined", new WaitForFunctionOptions { Timeout = (int)PageInBrowser.Patience.TotalMilliseconds }));
        var message = await page.EvaluateExpressionAsync<string>(find);
        // The clone stays readable apart from its JsonDocument. For "userLogin,[{...}]" the slice
        // is "[{...}]", and its first element is returned; an argument that is not an array is
        // returned whole.
        var argument = JsonDocument.Parse(message[prefix.Length..]).RootElement.Clone();
        return argument.ValueKind == JsonValueKind.Array ? argument[0] : argument;
    }

    private async Task StoreList(string token, string list)
    {
        using var request = new HttpRequestMessage(HttpMethod.Put, new Uri(_platform.Server.BaseAddress, "avatar/suits"))
        {
            Content = new StringContent(list, Encoding.UTF8, "application/json"),
        };
        request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", token);
        using var answer = await _platform.Http.SendAsync(request);
        // A refused store fails here rather than later as a timeout on showFloatWeb.
        Assert.Equal(HttpStatusCode.NoContent, answer.StatusCode);
    }
}
