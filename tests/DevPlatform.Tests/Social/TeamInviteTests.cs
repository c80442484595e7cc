using System.Net;
using System.Text.Json;

namespace DevPlatform.Tests.Social;

/// <summary>
/// Alice's hub page invites friends into her team for Block Race; bob, a peer over HTTP, polls the invitation,
/// answers it and joins the team's room. Alice is only a pending member of bob's seeded team-1, so her first
/// invite makes her own team.
/// </summary>
public sealed class TeamInviteTests : TwoPlayers
{
    [Fact]
    public async Task An_invite_makes_the_inviters_team_with_the_friend_pending_and_reaches_the_friends_poll()
    {
        var seenVersion = (await Bob.Invitations("0")).GetProperty("version").GetString()!;

        var outcome = await Alice.Invite(Peer.Bob);
        var teamId = outcome.GetProperty("teamID").GetString()!;
        var polled = await Bob.Invitations(seenVersion);
        var team = await Alice.TeamInfo("0", "0");

        Assert.NotEqual("team-1", teamId);
        Assert.Equal([Peer.Bob], Ids(outcome.GetProperty("invited")));
        var invitation = Assert.Single(polled.GetProperty("inviteList").EnumerateArray());
        Assert.Equal((teamId, Peer.Game, "Block Race", Peer.Alice, "Alice", Peer.Bob),
            (Text(invitation, "teamID"), Text(invitation, "gameID"), Text(invitation, "gameName"), Text(invitation, "inviterID"), Text(invitation, "inviterName"), Text(invitation, "inviteeID")));
        Assert.True(long.Parse(polled.GetProperty("version").GetString()!) > long.Parse(seenVersion));
        Assert.Empty((await Bob.Invitations(polled.GetProperty("version").GetString()!)).GetProperty("inviteList").EnumerateArray());
        Assert.Equal((teamId, Peer.Alice), (Text(team, "teamID"), Text(team, "leaderID")));
        Assert.Equal([Peer.Alice], Ids(team.GetProperty("members")));
        Assert.Equal([Peer.Bob], Ids(team.GetProperty("pendingMembers")));
        Assert.Equal(Text(team, "version"), outcome.GetProperty("version").GetString());
        Assert.Equal(JsonValueKind.Null, (await Alice.TeamInfo(teamId, Text(team, "version"))).ValueKind);
    }

    [Fact]
    public async Task Accepting_leaves_then_accepts_and_the_team_join_seats_the_friend_in_the_teams_room()
    {
        var teamId = (await Alice.Invite(Peer.Bob)).GetProperty("teamID").GetString()!;
        var before = Text(await Alice.TeamInfo(teamId, "0"), "version");
        var invitation = Newest(await Bob.Invitations("0"), teamId);

        Assert.Equal(0, await Bob.LeaveForInvite());
        Assert.Equal(0, await Bob.Answer(Text(invitation, "inviteID"), accept: true));
        var team = await Alice.TeamInfo(teamId, before);
        using var joined = await Bob.Page(TeamRoutes.JoinPath, new { gameID = Peer.Game });
        var call = JsonDocument.Parse(await joined.Content.ReadAsStringAsync()).RootElement;

        Assert.Equal([Peer.Alice, Peer.Bob], Ids(team.GetProperty("members")));
        Assert.Empty(team.GetProperty("pendingMembers").EnumerateArray());
        Assert.Equal(HttpStatusCode.OK, joined.StatusCode);
        Assert.Equal(Peer.Game, call.GetProperty("gameInfo").GetProperty("gameID").GetString());
        Assert.Equal("game-room-1", call.GetProperty("roomInfo").GetProperty("roomID").GetString());
        Assert.NotEmpty(call.GetProperty("roomInfo").GetProperty("roomToken").GetString()!);
        Assert.Equal("PLAYING", await Alice.StatusOf(Peer.Bob));
    }

    [Fact]
    public async Task Rejecting_takes_the_friend_out_of_the_team_and_a_new_invite_still_carries_a_newer_version()
    {
        var teamId = (await Alice.Invite(Peer.Bob)).GetProperty("teamID").GetString()!;
        var first = await Bob.Invitations("0");
        var version = Text(await Alice.TeamInfo(teamId, "0"), "version");

        Assert.Equal(0, await Bob.Answer(Text(Newest(first, teamId), "inviteID"), accept: false));
        var team = await Alice.TeamInfo(teamId, version);
        await Alice.Invite(Peer.Bob);
        var second = await Bob.Invitations(first.GetProperty("version").GetString()!);

        Assert.Empty(team.GetProperty("pendingMembers").EnumerateArray());
        Assert.Equal([Peer.Alice], Ids(team.GetProperty("members")));
        Assert.Equal(teamId, Text(Assert.Single(second.GetProperty("inviteList").EnumerateArray()), "teamID"));
        Assert.Equal(404, await Bob.Answer(Text(Newest(first, teamId), "inviteID"), accept: true));
    }

    [Fact]
    public async Task An_invite_repeated_before_the_answer_renews_the_standing_one_so_the_earlier_banner_still_accepts()
    {
        var teamId = (await Alice.Invite(Peer.Bob)).GetProperty("teamID").GetString()!;
        var first = await Bob.Invitations("0");

        await Alice.Invite(Peer.Bob);
        var second = await Bob.Invitations(first.GetProperty("version").GetString()!);

        var renewed = Assert.Single(second.GetProperty("inviteList").EnumerateArray());
        Assert.Equal(Text(Newest(first, teamId), "inviteID"), Text(renewed, "inviteID"));
        Assert.True(long.Parse(second.GetProperty("version").GetString()!) > long.Parse(first.GetProperty("version").GetString()!));
        Assert.Equal(0, await Bob.Answer(Text(Newest(first, teamId), "inviteID"), accept: true));
        Assert.Equal([Peer.Alice, Peer.Bob], Ids((await Alice.TeamInfo(teamId, "0")).GetProperty("members")));
    }

    [Fact]
    public async Task Only_friends_are_invited_and_everyone_else_is_refused_without_an_invitation()
    {
        // Carol is a friend; dave is only followed by alice, erin only follows her, dana is a stranger.
        var outcome = await Alice.Invite(Peer.Carol, Peer.Dave, Peer.Erin, Peer.Dana, Peer.Alice, "u:9999", Peer.Carol);
        var dana = await Peer.SignIn(Platform, "dana");

        Assert.Equal([Peer.Carol], Ids(outcome.GetProperty("invited")));
        Assert.Equal([Peer.Dave, Peer.Erin, Peer.Dana, Peer.Alice, "u:9999"], Ids(outcome.GetProperty("refused")));
        Assert.Empty((await dana.Invitations("0")).GetProperty("inviteList").EnumerateArray());
        Assert.Equal([Peer.Carol], Ids((await Alice.TeamInfo("0", "0")).GetProperty("pendingMembers")));
    }

    // (path, body, with a token, the status answered)
    public static TheoryData<string, string, bool, HttpStatusCode> Refusals => new()
    {
        { TeamRoutes.InvitePath, """{"gameID":"standin-game","userIDList":["u:1002"]}""", false, HttpStatusCode.Unauthorized },
        { TeamRoutes.InvitePath, """{"gameID":"standin-hub","userIDList":["u:1002"]}""", true, HttpStatusCode.NotFound },
        { TeamRoutes.InvitePath, """{"gameID":"standin-game","userIDList":"u:1002"}""", true, HttpStatusCode.BadRequest },
        { TeamRoutes.InvitePath, """{"gameID":"standin-game","userIDList":["u:1002",7]}""", true, HttpStatusCode.BadRequest },
        { TeamRoutes.InvitePath, "[]", true, HttpStatusCode.BadRequest },
        { TeamRoutes.JoinPath, """{"gameID":"standin-game"}""", false, HttpStatusCode.Unauthorized },
        { TeamRoutes.JoinPath, """{"gameID":"standin-game"}""", true, HttpStatusCode.NotFound },
        { TeamRoutes.JoinPath, """{"game":"standin-game"}""", true, HttpStatusCode.BadRequest },
    };

    [Theory]
    [MemberData(nameof(Refusals))]
    public async Task Team_calls_refuse_what_they_cannot_carry_out(string path, string body, bool signedIn, HttpStatusCode expected)
    {
        // Alice is only pending in team-1, so she has joined no team she could be seated in.
        using var answer = await Alice.Post(path, body, signedIn ? Alice.Token : null);

        Assert.Equal(expected, answer.StatusCode);
    }

    private static JsonElement Newest(JsonElement message, string teamId) =>
        message.GetProperty("inviteList").EnumerateArray().Last(i => Text(i, "teamID") == teamId);

    private static string Text(JsonElement element, string name) => element.GetProperty(name).GetString()!;

    private static string[] Ids(JsonElement list) =>
        [.. list.EnumerateArray().Select(e => e.ValueKind == JsonValueKind.String ? e.GetString()! : Text(e, "userID"))];
}
