using System.Text.Json.Nodes;
using Client.Shell;
using Client.Shell.Web.Desktop;
using PuppeteerSharp;

namespace DevPlatform.Tests.Social;

/// <summary>
/// The hub page answers the app's team calls: "teamInvite" invites through the platform, and "joinTeam" and
/// "leaveAndJoinGame" seat the player in the team's room and send the app "playGame" for it, which the
/// client's own reader accepts.
/// </summary>
public sealed class TeamPageTests : TwoPlayers
{
    // A person waits this long at most; a busy machine is slow, a broken page never ends.
    private static readonly TimeSpan s_patience = TimeSpan.FromSeconds(60);

    [Fact]
    public async Task The_pages_team_invite_reaches_the_friends_poll() => await OnPage("pages/hub.html", Alice, async page =>
    {
        await page.EvaluateExpressionAsync("teamInvite({ gameID: 'standin-game', userIDList: ['u:1002'] })");
        await Waiting(page, "the invitation's outcome", () => page.WaitForFunctionAsync(
            "() => document.getElementById('status').textContent === 'Invited 1 friends.'", new WaitForFunctionOptions { Timeout = (int)s_patience.TotalMilliseconds }));

        var invitation = Assert.Single((await Bob.Invitations("1")).GetProperty("inviteList").EnumerateArray());
        Assert.Equal((Peer.Alice, "standin-game"), (invitation.GetProperty("inviterID").GetString(), invitation.GetProperty("gameID").GetString()));
    });

    [Theory]
    [InlineData("joinTeam")]
    [InlineData("leaveAndJoinGame")]
    public async Task After_an_accepted_invitation_the_page_plays_the_teams_room(string call)
    {
        var teamId = (await Alice.Invite(Peer.Bob)).GetProperty("teamID").GetString()!;
        var invitation = (await Bob.Invitations("1")).GetProperty("inviteList").EnumerateArray().Single(i => i.GetProperty("teamID").GetString() == teamId);
        Assert.Equal(0, await Bob.Answer(invitation.GetProperty("inviteID").GetString()!, accept: true));

        await OnPage("pages/hub.html/standin-game", Bob, async page =>
        {
            await page.EvaluateFunctionAsync("(name, game) => window[name](game)", call, Peer.Game);
            await Waiting(page, "the playGame call", () => page.WaitForFunctionAsync(
                "() => window.sent.some(t => t.startsWith('playGame,'))", new WaitForFunctionOptions { Timeout = (int)s_patience.TotalMilliseconds }));
            var message = await page.EvaluateExpressionAsync<string>("window.sent.find(t => t.startsWith('playGame,'))");

            var request = PlayGameRequest.Read(PageArgument.ConvertJSParam(JsonNode.Parse(message["playGame,".Length..])));
            Assert.True(request is not null, "The client refuses the call " + message);
            Assert.Equal(("standin-game", "game-room-1"), (request.gameInfo!.gameID, request.roomInfo!.roomID));
            Assert.Equal("game-room-1", Platform.Server.Database.SeatOf(Peer.Bob));
        });
    }

    /// <summary>Opens the platform's page signed in as the peer, with the app's side of the bridge keeping every message the page sends.</summary>
    private async Task OnPage(string path, Peer peer, Func<IPage, Task> use)
    {
        var program = BrowserLocator.Find(out var problem) ?? throw new InvalidOperationException("No browser to show the page: " + problem);
        var profile = Directory.CreateTempSubdirectory("team-page-browser-");
        try
        {
            await using var browser = await Puppeteer.LaunchAsync(BrowserLocator.LaunchOptions(program, profile.FullName));
            await using var page = await browser.NewPageAsync();
            await page.EvaluateExpressionOnNewDocumentAsync("window.sent = []; window.ClientWebPane = { sendMessageFromJS: function (text) { window.sent.push(text); } };");
            var shown = await page.GoToAsync(new Uri(Platform.Server.BaseAddress, path + "?token=" + Uri.EscapeDataString(peer.Token)).ToString());
            Assert.True(shown.Ok, $"{path} answered {(int)shown.Status}: {await shown.TextAsync()}");
            await use(page);
        }
        finally
        {
            profile.Delete(recursive: true);
        }
    }

    /// <summary>Runs a wait on the page; when it runs out, the failure carries what the page shows and what it sent.</summary>
    private static async Task Waiting(IPage page, string what, Func<Task> wait)
    {
        try
        {
            await wait();
        }
        catch (WaitTaskTimeoutException timeout)
        {
            var status = await page.EvaluateExpressionAsync<string>("(document.getElementById('status') || {}).textContent || ''");
            var sent = await page.EvaluateExpressionAsync<string>("JSON.stringify(window.sent)");
            throw new TimeoutException($"The page did not show {what} within {s_patience}: status '{status}', sent {sent}.", timeout);
        }
    }
}
