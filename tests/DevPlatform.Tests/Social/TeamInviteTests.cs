/*
 * Follows a team through its life: invited, accepted or rejected, joined, left and ended. Alice
 * invites through the page's endpoint, while bob and others poll invitations, answer them and join
 * over HTTP. Most checks turn on versions: a poll sends the version it last saw and learns only
 * what is newer, so tests take a version before a change and poll with it afterwards. An
 * invitation's answer works on its ID, which the tests read from a poll by way of Newest and Text.
 */
using System.Net;
using System.Text.Json;

namespace DevPlatform.Tests.Social;

/// <summary>
/// Alice's hub page invites friends into her team for Block Race; bob, a peer over HTTP, polls the invitation,
/// answers it and joins the team's room. A new platform has nobody in a team, so alice's first invite makes her own.
/// </summary>
public sealed class TeamInviteTests : TwoPlayers
{
    [Fact]
    public async Task An_invite_makes_the_inviters_team_with_the_friend_pending_and_reaches_the_friends_poll()
    {
        // Taken before the invite, so that the poll below shows the invitation as news to a client
        // already up to date.
        var seenVersion = (await Bob.Invitations("0")).GetProperty("version").GetString()!;

        var outcome = await Alice.Invite(Peer.Bob);
        var teamId = outcome.GetProperty("teamID").GetString()!;
        var polled = await Bob.Invitations(seenVersion);
        var team = await Alice.TeamInfo("0", "0");

        Assert.Equal([Peer.Bob], Ids(outcome.GetProperty("invited")));
        var invitation = Assert.Single(polled.GetProperty("inviteList").EnumerateArray());
        Assert.Equal((teamId, Peer.Game, "Block Race", Peer.Alice, "Alice", Peer.Bob),
            (Text(invitation, "teamID"), Text(invitation, "gameID"), Text(invitation, "gameName"), Text(invitation, "inviterID"), Text(invitation, "inviterName"), Text(invitation, "inviteeID")));
        // Versions travel as text but are compared as numbers; as text, "10" would sort before
        // "9".
        Assert.True(long.Parse(polled.GetProperty("version").GetString()!) > long.Parse(seenVersion));
        // Polling with the newest version still gives an answer, only with an empty list.
        Assert.Empty((await Bob.Invitations(polled.GetProperty("version").GetString()!)).GetProperty("inviteList").EnumerateArray());
        Assert.Equal((teamId, Peer.Alice), (Text(team, "teamID"), Text(team, "leaderID")));
        Assert.Equal([Peer.Alice], Ids(team.GetProperty("members")));
        Assert.Equal([Peer.Bob], Ids(team.GetProperty("pendingMembers")));
        // The invite's answer already carries the team's current version.
        Assert.Equal(Text(team, "version"), outcome.GetProperty("version").GetString());
        // Unlike the invitation poll, a team poll with the current version answers null, meaning
        // nothing has changed.
        Assert.Equal(JsonValueKind.Null, (await Alice.TeamInfo(teamId, Text(team, "version"))).ValueKind);
    }

    [Theory]
    [InlineData("alice")]
    [InlineData("bob")]
    [InlineData("carol")]
    [InlineData("dave")]
    [InlineData("erin")]
    [InlineData("dana")]
    public async Task A_new_platform_has_nobody_in_a_team_or_invited_so_no_sign_in_offers_a_rejoin(string account)
    {
        var player = await Peer.SignIn(Platform, account);

        // Null can mean "no change" or "no team"; asked with version "0", it stands for no team.
        Assert.Equal(JsonValueKind.Null, (await player.TeamInfo("0", "0")).ValueKind);
        Assert.Empty((await player.Invitations("0")).GetProperty("inviteList").EnumerateArray());
    }

    [Fact]
    public async Task The_pages_invite_seats_the_inviter_in_the_teams_room_to_wait_and_hands_the_page_its_play_call_once()
    {
        var first = await Alice.Invite(Peer.Bob);
        var call = first.GetProperty("playGame");
        // The token is kept from the first invite, to be held against the seat once the second has
        // been sent.
        var token = call.GetProperty("roomInfo").GetProperty("roomToken").GetString()!;
        var team = await Alice.TeamInfo("0", "0");
        var second = await Alice.Invite(Peer.Carol);

        Assert.Equal((Peer.Game, "game-room-1"), (call.GetProperty("gameInfo").GetProperty("gameID").GetString(), call.GetProperty("roomInfo").GetProperty("roomID").GetString()));
        Assert.Equal("game-room-1", Text(team.GetProperty("roomInfo"), "roomID"));
        Assert.Equal("game-room-1", Platform.Server.Database.SeatOf(Peer.Alice));
        // Already waiting there: no second start, and the seat keeps the token the app plays with.
        Assert.Equal(JsonValueKind.Null, second.GetProperty("playGame").ValueKind);
        Assert.True(Platform.Server.Database.SeatHolds(Peer.Alice, "game-room-1", Peer.Game, token), "The second invite replaced the waiting leader's room token.");
    }

    [Fact]
    public async Task An_invite_that_invites_nobody_leaves_the_inviter_where_they_are()
    {
        // Dana is a stranger to alice, so she is refused and the call invites nobody.
        var outcome = await Alice.Invite(Peer.Dana);

        Assert.Equal(JsonValueKind.Null, outcome.GetProperty("playGame").ValueKind);
        // No seat was taken, so a refused invite does not pull alice into the team's room.
        Assert.Null(Platform.Server.Database.SeatOf(Peer.Alice));
    }

    [Fact]
    public async Task Members_who_leave_the_teams_room_leave_the_team_and_the_last_one_out_ends_it()
    {
        // Carol is invited too but never accepts in time, to show that a pending friend does not
        // keep the team alive.
        var teamId = (await Alice.Invite(Peer.Bob, Peer.Carol)).GetProperty("teamID").GetString()!;
        Assert.Equal(0, await Bob.Answer(Text(Newest(await Bob.Invitations("0"), teamId), "inviteID"), accept: true));
        // Bob takes his seat in the room first, because leaving that room is what takes him out of
        // the team.
        using (var joined = await Bob.Page(TeamRoutes.JoinPath, new { gameID = Peer.Game }))
            Assert.Equal(HttpStatusCode.OK, joined.StatusCode);
        var carol = await Peer.SignIn(Platform, "carol");
        // The ID is read while the team exists, so that it can be answered after the team has
        // ended.
        var carolsInvitation = Text(Newest(await carol.Invitations("0"), teamId), "inviteID");

        Assert.Equal(0, await Bob.LeaveForInvite());
        // Read between the two departures: bob is gone, but alice still holds the team. Once she
        // leaves too, nobody is a member and it ends.
        var afterBob = await Alice.TeamInfo(teamId, "0");
        Assert.Equal(0, await Alice.LeaveForInvite());

        Assert.Equal([Peer.Alice], Ids(afterBob.GetProperty("members")));
        Assert.Equal(JsonValueKind.Null, (await Bob.TeamInfo("0", "0")).ValueKind);
        Assert.Equal(JsonValueKind.Null, (await Alice.TeamInfo("0", "0")).ValueKind);
        Assert.Equal(JsonValueKind.Null, (await carol.TeamInfo("0", "0")).ValueKind);
        // Carol's invitation ends with its team, so even a valid ID now gets 404.
        Assert.Equal(404, await carol.Answer(carolsInvitation, accept: true));
        // The next invite makes a new team, and bob, no longer a member, can be invited into it.
        var again = await Alice.Invite(Peer.Bob);
        Assert.Equal([Peer.Bob], Ids(again.GetProperty("invited")));
        Assert.NotEqual(teamId, again.GetProperty("teamID").GetString());
    }

    [Fact]
    public async Task Accepting_leaves_then_accepts_and_the_team_join_seats_the_friend_in_the_teams_room()
    {
        var teamId = (await Alice.Invite(Peer.Bob)).GetProperty("teamID").GetString()!;
        // The version from before the accept, used below to ask only for a later state of the
        // team.
        var before = Text(await Alice.TeamInfo(teamId, "0"), "version");
        var invitation = Newest(await Bob.Invitations("0"), teamId);

        // Leaving comes before accepting, and the accept must still succeed: leaving does not cost
        // bob his invitation.
        Assert.Equal(0, await Bob.LeaveForInvite());
        Assert.Equal(0, await Bob.Answer(Text(invitation, "inviteID"), accept: true));
        // The accept must have changed the version, or this would be null and reading its members
        // would throw.
        var team = await Alice.TeamInfo(teamId, before);
        using var joined = await Bob.Page(TeamRoutes.JoinPath, new { gameID = Peer.Game });
        var call = JsonDocument.Parse(await joined.Content.ReadAsStringAsync()).RootElement;

        Assert.Equal([Peer.Alice, Peer.Bob], Ids(team.GetProperty("members")));
        Assert.Empty(team.GetProperty("pendingMembers").EnumerateArray());
        Assert.Equal(HttpStatusCode.OK, joined.StatusCode);
        Assert.Equal(Peer.Game, call.GetProperty("gameInfo").GetProperty("gameID").GetString());
        Assert.Equal("game-room-1", call.GetProperty("roomInfo").GetProperty("roomID").GetString());
        Assert.NotEmpty(call.GetProperty("roomInfo").GetProperty("roomToken").GetString()!);
        // Alice's friend list shows bob as playing, since the join call has given him a seat in
        // the game room.
        Assert.Equal("PLAYING", await Alice.StatusOf(Peer.Bob));
    }

    [Fact]
    public async Task Rejecting_takes_the_friend_out_of_the_team_and_a_new_invite_still_carries_a_newer_version()
    {
        var teamId = (await Alice.Invite(Peer.Bob)).GetProperty("teamID").GetString()!;
        var first = await Bob.Invitations("0");
        // Taken while bob is still pending, so that the poll after his rejection has a change to
        // report.
        var version = Text(await Alice.TeamInfo(teamId, "0"), "version");

        Assert.Equal(0, await Bob.Answer(Text(Newest(first, teamId), "inviteID"), accept: false));
        var team = await Alice.TeamInfo(teamId, version);
        await Alice.Invite(Peer.Bob);
        // Polled with the version bob saw before rejecting: the new invitation appears only if its
        // version is higher.
        var second = await Bob.Invitations(first.GetProperty("version").GetString()!);

        Assert.Empty(team.GetProperty("pendingMembers").EnumerateArray());
        Assert.Equal([Peer.Alice], Ids(team.GetProperty("members")));
        // The team outlives the rejection because alice is still a member, so the second invite
        // carries the same team ID.
        Assert.Equal(teamId, Text(Assert.Single(second.GetProperty("inviteList").EnumerateArray()), "teamID"));
        // The rejected invitation stays dead, although a new one for the same team is standing.
        Assert.Equal(404, await Bob.Answer(Text(Newest(first, teamId), "inviteID"), accept: true));
    }

    [Fact]
    public async Task An_invite_repeated_before_the_answer_renews_the_standing_one_so_the_earlier_banner_still_accepts()
    {
        var teamId = (await Alice.Invite(Peer.Bob)).GetProperty("teamID").GetString()!;
        var first = await Bob.Invitations("0");

        // Bob has not answered yet, so this renews his invitation; after a rejection it would make
        // a new one.
        await Alice.Invite(Peer.Bob);
        var second = await Bob.Invitations(first.GetProperty("version").GetString()!);

        var renewed = Assert.Single(second.GetProperty("inviteList").EnumerateArray());
        // The ID stays the same while the version rises. The poll therefore reports the invitation
        // again, and a banner showing the old ID can still accept it.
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

        // Carol is named twice in the request but invited once.
        Assert.Equal([Peer.Carol], Ids(outcome.GetProperty("invited")));
        // The refused keep the order of the request, and they include alice herself and an ID that
        // belongs to no known user.
        Assert.Equal([Peer.Dave, Peer.Erin, Peer.Dana, Peer.Alice, "u:9999"], Ids(outcome.GetProperty("refused")));
        Assert.Empty((await dana.Invitations("0")).GetProperty("inviteList").EnumerateArray());
        // Only the invited friend is pending; a refused user leaves no trace in the team.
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

    /// <summary>
    /// The bodies are raw JSON text, which Post sends unchanged. No token gives 401; a body of the
    /// wrong shape, such as a 7 among the user IDs, gives 400; a well-formed call for the hub, or a
    /// join without a team, gives 404.
    /// </summary>
    [Theory]
    [MemberData(nameof(Refusals))]
    public async Task Team_calls_refuse_what_they_cannot_carry_out(string path, string body, bool signedIn, HttpStatusCode expected)
    {
        // Alice has joined no team she could be seated in.
        using var answer = await Alice.Post(path, body, signedIn ? Alice.Token : null);

        Assert.Equal(expected, answer.StatusCode);
    }

    /// <summary>
    /// Takes the last entry for the team in list order, and throws when the team has none.
    /// </summary>
    private static JsonElement Newest(JsonElement message, string teamId) =>
        message.GetProperty("inviteList").EnumerateArray().Last(i => Text(i, "teamID") == teamId);

    /// <summary>
    /// Throws when the property is missing or holds a number, so it also checks that IDs and
    /// versions are sent as strings.
    /// </summary>
    private static string Text(JsonElement element, string name) => element.GetProperty(name).GetString()!;

    /// <summary>
    /// Reads both list shapes: "invited" and "refused" hold plain ID strings, while "members" and
    /// "pendingMembers" hold objects with a userID. The order is kept, so comparisons check it too.
    /// </summary>
    private static string[] Ids(JsonElement list) =>
        [.. list.EnumerateArray().Select(e => e.ValueKind == JsonValueKind.String ? e.GetString()! : Text(e, "userID"))];
}
