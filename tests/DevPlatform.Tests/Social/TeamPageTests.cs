using System.Text.Json.Nodes;
using Client.Platform;
using Client.Shell;
using PuppeteerSharp;

namespace DevPlatform.Tests.Social;

/// <summary>
/// The hub page answers the app's team calls: "teamInvite" invites through the platform and sends the app "playGame"
/// for the team's room, where the inviter waits for the friends who accept; "joinTeam" and
/// "leaveAndJoinGame" seat the player in the team's room and send the app "playGame" for it, which the
/// client's own reader accepts.
/// </summary>
public sealed class TeamPageTests : TwoPlayers
{
    [Fact]
    public async Task The_pages_team_invite_reaches_the_friends_poll_and_plays_the_teams_room_for_the_inviter() => await OnPage("pages/hub.html", Alice, async page =>
    {
        await InviteAndReadStatus(page, Peer.Bob);
        var request = await PlayGameSent(page);

        var invitation = Assert.Single((await Bob.Invitations("0")).GetProperty("inviteList").EnumerateArray());
        Assert.Equal((Peer.Alice, "standin-game"), (invitation.GetProperty("inviterID").GetString(), invitation.GetProperty("gameID").GetString()));
        Assert.Equal(("standin-game", "game-room-1"), (request.gameInfo!.gameID, request.roomInfo!.roomID));
        Assert.Equal("game-room-1", Platform.Server.Database.SeatOf(Peer.Alice));
    });

    /// <summary>Alice's friends are bob and carol; dave she follows only, so he is refused.</summary>
    [Theory]
    [InlineData("Invited 1 friend.", new[] { Peer.Bob })]
    [InlineData("Invited 2 friends.", new[] { Peer.Bob, Peer.Carol })]
    [InlineData("Invited 1 friend, 1 could not be invited.", new[] { Peer.Bob, Peer.Dave })]
    [InlineData("Invited 0 friends, 1 could not be invited.", new[] { Peer.Dave })]
    public async Task The_invitations_outcome_counts_the_friends_in_the_nouns_number(string status, string[] invitees) =>
        await OnPage("pages/hub.html", Alice, async page => Assert.Equal(status, await InviteAndReadStatus(page, invitees)));

    /// <summary>The page's "teamInvite" for the game with these friends, and the status line once its outcome shows.</summary>
    private static async Task<string> InviteAndReadStatus(IPage page, params string[] invitees)
    {
        await page.EvaluateFunctionAsync("ids => teamInvite({ gameID: 'standin-game', userIDList: ids })", [invitees]);
        await PageInBrowser.Waiting(page, "the invitation's outcome", () => page.WaitForFunctionAsync(
            "() => document.getElementById('status').textContent.startsWith('Invited ')", new WaitForFunctionOptions { Timeout = (int)PageInBrowser.Patience.TotalMilliseconds }));
        return await page.EvaluateExpressionAsync<string>("document.getElementById('status').textContent");
    }

    [Theory]
    [InlineData("joinTeam")]
    [InlineData("leaveAndJoinGame")]
    public async Task After_an_accepted_invitation_the_page_plays_the_teams_room(string call)
    {
        var teamId = (await Alice.Invite(Peer.Bob)).GetProperty("teamID").GetString()!;
        var invitation = (await Bob.Invitations("0")).GetProperty("inviteList").EnumerateArray().Single(i => i.GetProperty("teamID").GetString() == teamId);
        Assert.Equal(0, await Bob.Answer(invitation.GetProperty("inviteID").GetString()!, accept: true));

        await OnPage("pages/hub.html/standin-game", Bob, async page =>
        {
            await page.EvaluateFunctionAsync("(name, game) => window[name](game)", call, Peer.Game);
            var request = await PlayGameSent(page);

            Assert.Equal(("standin-game", "game-room-1"), (request.gameInfo!.gameID, request.roomInfo!.roomID));
            Assert.Equal("game-room-1", Platform.Server.Database.SeatOf(Peer.Bob));
        });
    }

    /// <summary>The page's "playGame" call to the app, as the client's own reader takes it.</summary>
    private static async Task<PlayGameInfo> PlayGameSent(IPage page)
    {
        await PageInBrowser.Waiting(page, "the playGame call", () => page.WaitForFunctionAsync(
            "() => window.sent.some(t => t.startsWith('playGame,'))", new WaitForFunctionOptions { Timeout = (int)PageInBrowser.Patience.TotalMilliseconds }));
        var message = await page.EvaluateExpressionAsync<string>("window.sent.find(t => t.startsWith('playGame,'))");
        var request = PlayGameRequest.Read(PageArgument.ConvertJSParam(JsonNode.Parse(message["playGame,".Length..])));
        Assert.True(request is not null, "The client refuses the call " + message);
        return request;
    }

    private Task OnPage(string path, Peer peer, Func<IPage, Task> use) => PageInBrowser.Open(Platform.Server.BaseAddress, path, peer.Token, use);
}
