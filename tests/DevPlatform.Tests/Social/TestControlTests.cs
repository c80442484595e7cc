using System.Net;
using System.Text.Json;

namespace DevPlatform.Tests.Social;

/// <summary>
/// The test controls push an invitation or a team change to a user, seat one in a room or make crowd accounts, and
/// exist only with test controls on. A new platform has no team, so the team changes act on the team a pushed
/// invitation makes: bob's, with alice pending.
/// </summary>
public sealed class TestControlTests : TwoPlayers
{
    private async Task<string> BobsTeamWithAlicePending()
    {
        using var pushed = await Bob.Post(TestControlRoutes.InvitationPath, new { inviterID = Peer.Bob, inviteeID = Peer.Alice, gameID = Peer.Game }, token: null);
        Assert.Equal(HttpStatusCode.OK, pushed.StatusCode);
        return JsonDocument.Parse(await pushed.Content.ReadAsStringAsync()).RootElement.GetProperty("teamID").GetString()!;
    }

    [Fact]
    public async Task A_pushed_invitation_puts_the_invitee_pending_in_a_team_with_its_game_and_room_which_her_sign_in_finds()
    {
        await BobsTeamWithAlicePending();

        var team = await Alice.TeamInfo("0", "0");

        Assert.Equal((Peer.Bob, Peer.Game, "game-room-1"),
            (team.GetProperty("leaderID").GetString(), team.GetProperty("gameInfo").GetProperty("gameID").GetString(), team.GetProperty("roomInfo").GetProperty("roomID").GetString()));
        Assert.Contains(team.GetProperty("pendingMembers").EnumerateArray(), m => m.GetProperty("userID").GetString() == Peer.Alice);
        Assert.Null(Platform.Server.Database.SeatOf(Peer.Bob));
    }

    // (game to seat alice in, the room she is seated in)
    [Theory]
    [InlineData("standin-hub", "hub-room-1")]
    [InlineData("standin-game", "game-room-1")]
    public async Task A_seat_control_seats_the_user_in_the_games_room_so_a_join_elsewhere_is_refused_with_1006(string gameId, string roomId)
    {
        using var seated = await Bob.Post(TestControlRoutes.SeatPath, new { userID = Peer.Alice, gameID = gameId }, token: null);
        var other = gameId == "standin-hub" ? ("standin-game", "game-room-1") : ("standin-hub", "hub-room-1");
        var join = await Alice.Query($"mutation {{joinGameV2(input:{{gameID: \"{other.Item1}\" assetID: \"a\" roomID: \"{other.Item2}\" gameToken: \"\" version: \"1\" }}) {{roomInfo{{roomID }}}}}}");

        Assert.Equal(HttpStatusCode.OK, seated.StatusCode);
        var room = JsonDocument.Parse(await seated.Content.ReadAsStringAsync()).RootElement.GetProperty("roomInfo");
        Assert.Equal(roomId, room.GetProperty("roomID").GetString());
        Assert.Equal(roomId, Platform.Server.Database.SeatOf(Peer.Alice));
        Assert.True(Platform.Server.Database.SeatHolds(Peer.Alice, roomId, gameId, room.GetProperty("roomToken").GetString()!), "The seat control's token does not open its seat.");
        Assert.Equal(1006, join.GetProperty("errors")[0].GetProperty("extensions").GetProperty("errcode").GetInt32());
    }

    [Theory]
    [InlineData("""{"userID":"u:9999","gameID":"standin-game"}""", HttpStatusCode.NotFound)]
    [InlineData("""{"userID":"u:1001","gameID":"no-such-game"}""", HttpStatusCode.NotFound)]
    [InlineData("""{"userID":"u:1001"}""", HttpStatusCode.BadRequest)]
    public async Task A_seat_control_for_no_user_or_no_game_is_refused(string body, HttpStatusCode expected)
    {
        using var answer = await Bob.Post(TestControlRoutes.SeatPath, body, token: null);

        Assert.Equal(expected, answer.StatusCode);
        Assert.Null(Platform.Server.Database.SeatOf(Peer.Alice));
    }

    [Fact]
    public async Task A_pushed_invitation_reaches_the_users_poll_even_from_a_stranger()
    {
        var seen = (await Bob.Invitations("0")).GetProperty("version").GetString()!;
        using var pushed = await Bob.Post(TestControlRoutes.InvitationPath, new { inviterID = Peer.Dana, inviteeID = Peer.Bob, gameID = Peer.Game }, token: null);

        var invitation = Assert.Single((await Bob.Invitations(seen)).GetProperty("inviteList").EnumerateArray());

        Assert.Equal(HttpStatusCode.OK, pushed.StatusCode);
        Assert.Equal(("Dana", "Block Race"), (invitation.GetProperty("inviterName").GetString(), invitation.GetProperty("gameName").GetString()));
    }

    // (membership set for alice in bob's team, alice's place afterwards: members, pending or neither)
    public static TheoryData<string, string?> Changes => new()
    {
        { "JOINED", "members" },
        { "pending", "pendingMembers" },
        { "NONE", null },
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public async Task A_team_change_moves_the_teams_version_on_and_shows_in_the_next_poll(string membership, string? listed)
    {
        var teamId = await BobsTeamWithAlicePending();
        var before = (await Bob.TeamInfo(teamId, "0")).GetProperty("version").GetString()!;
        using var changed = await Bob.Post(TestControlRoutes.TeamPath, new { teamID = teamId, userID = Peer.Alice, membership }, token: null);

        var team = await Bob.TeamInfo(teamId, before);

        Assert.Equal(HttpStatusCode.OK, changed.StatusCode);
        Assert.Equal(long.Parse(before) + 1, long.Parse(team.GetProperty("version").GetString()!));
        foreach (var list in new[] { "members", "pendingMembers" })
            Assert.Equal(list == listed, team.GetProperty(list).EnumerateArray().Any(m => m.GetProperty("userID").GetString() == Peer.Alice));
    }

    [Theory]
    [InlineData("""{"teamID":"team-9","userID":"u:1001","membership":"JOINED"}""", HttpStatusCode.NotFound)]
    [InlineData("""{"teamID":"team-9","userID":"u:1001","membership":"LEADER"}""", HttpStatusCode.BadRequest)]
    public async Task A_team_change_of_no_team_or_no_membership_is_refused(string body, HttpStatusCode expected)
    {
        using var answer = await Bob.Post(TestControlRoutes.TeamPath, body, token: null);

        Assert.Equal(expected, answer.StatusCode);
    }

    [Fact]
    public async Task Crowd_accounts_are_made_once_and_each_signs_in_with_the_password_of_the_answer()
    {
        using var first = await Bob.Post(TestControlRoutes.CrowdPath, new { count = 3 }, token: null);
        using var again = await Bob.Post(TestControlRoutes.CrowdPath, new { count = 3 }, token: null);

        Assert.Equal((HttpStatusCode.OK, HttpStatusCode.OK), (first.StatusCode, again.StatusCode));
        var accounts = JsonDocument.Parse(await again.Content.ReadAsStringAsync()).RootElement.GetProperty("accounts").EnumerateArray().ToList();
        Assert.Equal(["crowd-1", "crowd-2", "crowd-3"], accounts.Select(a => a.GetProperty("account").GetString()));
        var third = accounts[2];
        using var signedIn = await Platform.PostSignIn("crowd-3", third.GetProperty("password").GetString()!);
        Assert.Equal(third.GetProperty("userID").GetString(), JsonDocument.Parse(await signedIn.Content.ReadAsStringAsync()).RootElement.GetProperty("userID").GetString());
        Assert.Null(await Platform.SignIn("crowd-4", "crowd-4-dev-password"));
    }

    [Theory]
    [InlineData("""{"count":0}""")]
    [InlineData("""{"count":201}""")]
    [InlineData("""{"count":-3}""")]
    [InlineData("""{"count":2.5}""")]
    [InlineData("""{"count":"3"}""")]
    [InlineData("""{}""")]
    [InlineData("""[3]""")]
    public async Task A_crowd_of_no_count_or_outside_1_to_200_is_refused_and_makes_nobody(string body)
    {
        using var answer = await Bob.Post(TestControlRoutes.CrowdPath, body, token: null);

        Assert.Equal(HttpStatusCode.BadRequest, answer.StatusCode);
        Assert.Contains("1 to 200", await answer.Content.ReadAsStringAsync(), StringComparison.Ordinal);
        Assert.False(Platform.Server.Database.UserExists("u:crowd-1"));
    }

    [Fact]
    public async Task Without_test_controls_there_are_no_controls()
    {
        await using var plain = new RunningPlatform(configure: options => options with { EnableTestControls = false });
        await plain.InitializeAsync();
        var peer = await Peer.SignIn(plain, "bob");

        using var invitation = await peer.Post(TestControlRoutes.InvitationPath, new { inviterID = Peer.Dana, inviteeID = Peer.Bob, gameID = Peer.Game }, token: null);
        using var team = await peer.Post(TestControlRoutes.TeamPath, new { teamID = "team-9", userID = Peer.Alice, membership = "NONE" }, token: null);
        using var seat = await peer.Post(TestControlRoutes.SeatPath, new { userID = Peer.Bob, gameID = Peer.Game }, token: null);
        using var crowd = await peer.Post(TestControlRoutes.CrowdPath, new { count = 1 }, token: null);

        Assert.Equal((HttpStatusCode.NotFound, HttpStatusCode.NotFound, HttpStatusCode.NotFound, HttpStatusCode.NotFound),
            (invitation.StatusCode, team.StatusCode, seat.StatusCode, crowd.StatusCode));
        Assert.Empty((await peer.Invitations("0")).GetProperty("inviteList").EnumerateArray());
        Assert.Null(plain.Server.Database.SeatOf(Peer.Bob));
        Assert.False(plain.Server.Database.UserExists("u:crowd-1"));
    }
}
