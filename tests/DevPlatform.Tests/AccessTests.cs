/*
 * Asks a running platform the same GraphQL queries as different accounts and compares the answers.
 * The two refusals differ in form: a team hidden from the caller is a null field without errors,
 * while another user's friend list is a null field with a 403 error. xUnit creates a new instance,
 * and with it a new platform, for each test case, so a pushed invitation doesn't reach the next
 * one.
 */
using System.Net.Http.Json;
using System.Text.Json;

namespace DevPlatform.Tests;

/// <summary>
/// A team is answered only to its members and invitees, and a friend list with its online states only to its
/// owner. The team is bob's, made by an invitation the test controls push to alice; carol has no part in it.
/// </summary>
public sealed class AccessTests : IAsyncLifetime
{
    /// <summary>
    /// Serialize adds the quotes and escapes the ID, so it can stand in the query as a string
    /// literal.
    /// </summary>
    private static string TeamQuery(string teamId) =>
        "query teamInfo{teamInfo(teamID:" + JsonSerializer.Serialize(teamId) + ",version:\"0\"){version teamID state leaderID members{userID state} pendingMembers{userID state} gameInfo{gameID assetID assetHash} roomInfo{roomID roomAddr roomPort}}}";

    private readonly RunningPlatform _platform = new();

    public Task InitializeAsync() => _platform.InitializeAsync();

    public Task DisposeAsync() => _platform.DisposeAsync();

    [Theory]
    [InlineData("alice", true)]
    [InlineData("bob", true)]
    [InlineData("carol", false)]
    public async Task A_team_is_answered_to_its_members_and_invitees_only(string account, bool answered)
    {
        // The leading slash is trimmed so that the path resolves relative to the base address
        // instead of the host's root.
        using var pushed = await _platform.Http.PostAsJsonAsync(
            new Uri(_platform.Server.BaseAddress, TestControlRoutes.InvitationPath.TrimStart('/')), new { inviterID = "u:1002", inviteeID = "u:1001", gameID = "standin-game" });
        var teamId = JsonDocument.Parse(await pushed.Content.ReadAsStringAsync()).RootElement.GetProperty("teamID").GetString()!;

        var answer = await _platform.Query(TeamQuery(teamId), await SignIn(account));

        // Checked for carol too: her answer must look like that for a missing team, not like an
        // error.
        Assert.False(answer.TryGetProperty("errors", out var errors), errors.ToString());
        var team = answer.GetProperty("data").GetProperty("teamInfo");
        Assert.Equal(answered ? JsonValueKind.Object : JsonValueKind.Null, team.ValueKind);
    }

    /// <summary>
    /// The second query renames its field, so the answer carries the alias allCount and not
    /// queryFriendsCount.
    /// </summary>
    [Theory]
    [InlineData("query queryFriends{queryFriends(userID:\"u:1001\",typ:FRIEND,status:ONLINE,skipLen:0,limitLen:20){userID nickname iconURL friendshipState status}}", "queryFriends")]
    [InlineData("query{ allCount : queryFriendsCount(userID:\"u:1001\",typ:FRIEND)}", "allCount")]
    public async Task A_friend_list_is_answered_to_its_owner_only(string query, string field)
    {
        // Sent without a token argument, the query runs as u:1001, the owner of the list.
        var own = await _platform.Query(query);
        var others = await _platform.Query(query, await SignIn("bob"));

        Assert.False(own.TryGetProperty("errors", out var errors), errors.ToString());
        Assert.NotEqual(JsonValueKind.Null, own.GetProperty("data").GetProperty(field).ValueKind);
        Assert.Equal(403, others.GetProperty("errors")[0].GetProperty("extensions").GetProperty("errcode").GetInt32());
        Assert.Equal(JsonValueKind.Null, others.GetProperty("data").GetProperty(field).ValueKind);
    }

    /// <summary>
    /// A failed sign-in throws here; a null token passed on could let the query run as the default
    /// user.
    /// </summary>
    private async Task<string> SignIn(string account) =>
        await _platform.SignIn(account, account + "-dev-password") ?? throw new InvalidOperationException(account + " could not sign in.");
}
