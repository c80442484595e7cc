using System.Net;
using System.Text.Json;

namespace DevPlatform.Tests.Social;

/// <summary>
/// The test controls push an invitation or a team change to a user and make crowd accounts, and exist only with
/// test controls on.
/// </summary>
public sealed class TestControlTests : TwoPlayers
{
    [Fact]
    public async Task A_pushed_invitation_reaches_the_users_poll_even_from_a_stranger()
    {
        var seen = (await Bob.Invitations("0")).GetProperty("version").GetString()!;
        using var pushed = await Bob.Post(TestControlRoutes.InvitationPath, new { inviterID = Peer.Dana, inviteeID = Peer.Bob, gameID = Peer.Game }, token: null);

        var invitation = Assert.Single((await Bob.Invitations(seen)).GetProperty("inviteList").EnumerateArray());

        Assert.Equal(HttpStatusCode.OK, pushed.StatusCode);
        Assert.Equal(("Dana", "Block Race"), (invitation.GetProperty("inviterName").GetString(), invitation.GetProperty("gameName").GetString()));
    }

    // (membership set for alice in team-1, alice's place afterwards: members, pending or neither)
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
        var before = (await Bob.TeamInfo("team-1", "0")).GetProperty("version").GetString()!;
        using var changed = await Bob.Post(TestControlRoutes.TeamPath, new { teamID = "team-1", userID = Peer.Alice, membership }, token: null);

        var team = await Bob.TeamInfo("team-1", before);

        Assert.Equal(HttpStatusCode.OK, changed.StatusCode);
        Assert.Equal(long.Parse(before) + 1, long.Parse(team.GetProperty("version").GetString()!));
        foreach (var list in new[] { "members", "pendingMembers" })
            Assert.Equal(list == listed, team.GetProperty(list).EnumerateArray().Any(m => m.GetProperty("userID").GetString() == Peer.Alice));
    }

    [Theory]
    [InlineData("""{"teamID":"team-9","userID":"u:1001","membership":"JOINED"}""", HttpStatusCode.NotFound)]
    [InlineData("""{"teamID":"team-1","userID":"u:1001","membership":"LEADER"}""", HttpStatusCode.BadRequest)]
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
        using var team = await peer.Post(TestControlRoutes.TeamPath, new { teamID = "team-1", userID = Peer.Alice, membership = "NONE" }, token: null);
        using var crowd = await peer.Post(TestControlRoutes.CrowdPath, new { count = 1 }, token: null);

        Assert.Equal((HttpStatusCode.NotFound, HttpStatusCode.NotFound, HttpStatusCode.NotFound), (invitation.StatusCode, team.StatusCode, crowd.StatusCode));
        Assert.False(plain.Server.Database.UserExists("u:crowd-1"));
        Assert.Empty((await peer.Invitations("1")).GetProperty("inviteList").EnumerateArray());
    }
}
