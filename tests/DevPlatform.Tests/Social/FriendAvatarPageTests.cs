/*
 * Opens the hub page in a real browser as alice and follows a click on a friend's button to the
 * message the page sends to the app, which must carry the outfit list the database holds for that
 * friend. A second test asks for the friends list over plain HTTP without signing in and expects
 * 401.
 */
using System.Net;
using System.Text.Json;
using PuppeteerSharp;

namespace DevPlatform.Tests.Social;

/// <summary>
/// The hub page lists the player's friends, and a friend's "View avatar" asks the app to show that friend's stored
/// outfit list ("showOtherAvatar" with avatarJSON); players who are not friends are not listed at all.
/// </summary>
public sealed class FriendAvatarPageTests : TwoPlayers
{
    [Fact]
    public async Task The_hub_page_lists_alices_friends_and_viewing_bob_sends_his_outfit_list() =>
        await PageInBrowser.Open(Platform.Server.BaseAddress, "pages/hub.html", Alice.Token, async page =>
        {
            // The list is not there at once, so the test waits for a first entry before it reads
            // or clicks.
            await PageInBrowser.Waiting(page, "the friends list", () => page.WaitForFunctionAsync(
                "() => document.querySelectorAll('#players li').length > 0", new WaitForFunctionOptions { Timeout = (int)PageInBrowser.Patience.TotalMilliseconds }));
            // Each entry becomes the user and the button's disabled state, such as "u:1002:false"
            // for a friend who can be viewed.
            var listed = await page.EvaluateExpressionAsync<string[]>(
                "[...document.querySelectorAll('#players li')].map(li => li.dataset.user + ':' + li.querySelector('button').disabled)");

            await page.EvaluateExpressionAsync("document.querySelector('#players li[data-user=\"u:1002\"] button').click()");
            var message = await page.EvaluateExpressionAsync<string>("window.sent.find(t => t.startsWith('showOtherAvatar,'))");

            Assert.Equal([Peer.Bob + ":false", Peer.Carol + ":false"], listed);
            Assert.NotNull(message);
            // What follows the "showOtherAvatar," prefix is JSON, either the argument itself or an
            // array that holds it first; both are accepted.
            var argument = JsonDocument.Parse(message["showOtherAvatar,".Length..]).RootElement;
            var sent = (argument.ValueKind == JsonValueKind.Array ? argument[0] : argument).GetProperty("avatarJSON").GetString();
            Assert.Equal(Platform.Server.Database.SuitList(Peer.Bob), sent);
        });

    [Fact]
    public async Task The_friends_list_needs_a_signed_in_player()
    {
        using var client = new HttpClient { BaseAddress = Platform.Server.BaseAddress };
        // Without its leading slash the path resolves relative to BaseAddress. This client is a
        // new one, because Platform's own may carry a player's token.
        using var answer = await client.GetAsync(FriendPageRoutes.FriendsPath.TrimStart('/'));
        Assert.Equal(HttpStatusCode.Unauthorized, answer.StatusCode);
    }
}
