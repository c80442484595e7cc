/*
 * Sends GraphQL text over HTTP to a platform started for the test and checks the JSON or the
 * status that comes back. InitializeAsync starts the platform and then pushes an invitation, and
 * xUnit repeats this for each test case, so a row that logs out, accepts an invitation or changes
 * friends leaves the next row untouched. Query gives the parsed answer, for looking at data and
 * errors, while Post gives the HTTP response, for looking at the status. Error codes are armed
 * either on the running platform's database or in a seed file read by a second platform.
 */
using System.Net;
using System.Net.Http.Json;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace DevPlatform.Tests;

/// <summary>
/// Every operation the client sends, as it goes out on the wire (templates filled with GraphQL literals), runs
/// against the schema without errors and answers the fields the client reads.
/// </summary>
public sealed class OperationTests : IAsyncLifetime
{
    private readonly RunningPlatform _platform = new();

    // A new platform has no team: the team info answers the one an invitation pushed to alice makes.
    public async Task InitializeAsync()
    {
        // The platform has to be up first, since the push below uses its address and its HTTP
        // client.
        await _platform.InitializeAsync();
        using var pushed = await _platform.Http.PostAsJsonAsync(
            new Uri(_platform.Server.BaseAddress, TestControlRoutes.InvitationPath.TrimStart('/')), new { inviterID = "u:1002", inviteeID = "u:1001", gameID = "standin-game" });
        // A refused push stops the test here; otherwise it would show up only as a missing team in
        // the team info row.
        pushed.EnsureSuccessStatusCode();
    }

    public Task DisposeAsync() => _platform.DisposeAsync();

    // (operation, the query text as sent, the path of an answer field the client reads)
    public static TheoryData<string, string, string> Operations => new()
    {
        { "logout", "mutation {logout}", "logout" },
        { "voice login token", "query {vivoxLoginToken{token id}}", "vivoxLoginToken.token" },
        { "voice channel token", "query {vivoxGameChannelJoinToken{token channelID}}", "vivoxGameChannelJoinToken.channelID" },
        { "user info", "query queryUserInfo{queryUserInfo(queryUserID:\"u:1002\"){nickname iconURL}}", "queryUserInfo.iconURL" },
        {
            "team invitations",
            "query QueryTeamInvite{ isOnline teamInviteMsg(version:\"0\"){version inviteList{inviteID teamID gameID gameName userID inviterID inviterName inviteeID inviteeName timestamp iconURL}}} ",
            "teamInviteMsg.inviteList"
        },
        { "accept invitation", "mutation AcceptTeamInvite{acceptTeamInvite(input:{inviteID:\"inv-1\"}){code msg}}", "acceptTeamInvite.code" },
        { "reject invitation", "mutation rejectTeamInvite{rejectTeamInvite(input:{inviteID:\"inv-1\"}){code msg}}", "rejectTeamInvite.msg" },
        { "leave for invitation", "mutation LeaveGame{leaveGameV1(input:{gameToken:\"token is optional\"}){code msg}}", "leaveGameV1.code" },
        {
            "friends",
            "query queryFriends{queryFriends(userID:\"u:1001\",typ:FRIEND,skipLen:0,limitLen:20){userID nickname iconURL friendshipState status}}",
            "queryFriends"
        },
        {
            "friends count",
            "query{ onlineCount : queryFriendsCount(userID:\"u:1001\",typ:FRIEND,status:ONLINE) offlineCount : queryFriendsCount(userID:\"u:1001\",typ:FRIEND,status:OFFLINE) allCount : queryFriendsCount(userID:\"u:1001\",typ:FRIEND)}",
            "allCount"
        },
        {
            "online friends",
            "query queryFriends{queryFriends(userID:\"u:1001\",typ:FRIEND,status:ONLINE,skipLen:0,limitLen:20){userID nickname iconURL friendshipState status}}",
            "queryFriends"
        },
        {
            "offline friends",
            "query queryFriends{queryFriends(userID:\"u:1001\",typ:FOLLOWING,status:OFFLINE,skipLen:0,limitLen:20){userID nickname iconURL friendshipState status}}",
            "queryFriends"
        },
        {
            "user search",
            "query searchUserList{searchUserList(keyword:\"\\\"the builder\\\"\",skipLen:0,limitLen:10){userID nickname iconURL friendshipState status}}",
            "searchUserList"
        },
        { "follow", "mutation followUser{followUser(followUserID:\"u:1005\"){code}}", "followUser.code" },
        { "unfollow", "mutation unfollowUser{unfollowUser(followUserID:\"u:1004\"){code}}", "unfollowUser.code" },
        {
            "team info",
            "query teamInfo{teamInfo(teamID:\"0\",version:\"0\"){version teamID state leaderID members{userID state} pendingMembers{userID state} gameInfo{gameID assetID assetHash} roomInfo{roomID roomAddr roomPort}}}",
            "teamInfo.roomInfo.roomAddr"
        },
        {
            "main city",
            "mutation mainCity{mainCity(input:{clientVersion:\"1.0.2\"}){gameInfo{gameID gameName assetID assetHash minPlayers maxPlayers }}}",
            "mainCity.gameInfo.maxPlayers"
        },
        {
            "play main city",
            "mutation playMainCity{playMainCity(input:{gameID: \"standin-hub\" assetID: \"standin-hub-asset\" clientVersion: \"1.0.2\" }){roomID}}",
            "playMainCity.roomID"
        },
        {
            "join main city",
            "mutation {\njoinMainCity(input:{gameID: \"standin-hub\" assetID: \"standin-hub-asset\" roomID: \"hub-room-1\" version: \"1.0.2\" }) {roomInfo{roomID roomAddr roomPort roomToken}}}\n",
            "joinMainCity.roomInfo.roomToken"
        },
        { "leave game", "mutation {\nleaveGameV1(input:{gameToken: \"\"}) {\n code\n msg\n}\n}\n", "leaveGameV1.msg" },
        {
            "join game",
            "mutation {joinGameV2(input:{gameID: \"standin-game\" assetID: \"standin-game-asset\" roomID: \"\" gameToken: \"\" version: \"1.0.2\" }) {roomInfo{roomID roomAddr roomPort roomToken }}}",
            "joinGameV2.roomInfo.roomPort"
        },
    };

    /// <summary>
    /// The answer field is a dotted path walked down from data: "teamInfo.roomInfo.roomAddr" steps
    /// through teamInfo and roomInfo to roomAddr. A missing name, or a null on the way, makes
    /// GetProperty throw, and a null at the end fails the last assertion. Where the path ends at a
    /// list, as for "queryFriends", an empty list passes too. The operation name serves only to
    /// label a failure.
    /// </summary>
    [Theory]
    [MemberData(nameof(Operations))]
    public async Task Every_operation_runs_against_the_schema(string operation, string query, string answerField)
    {
        var answer = await _platform.Query(query);

        // Checked before data, because a GraphQL answer can carry both. Without errors the out
        // value is a default JsonElement, whose text is empty, so the message can be built either
        // way.
        Assert.False(answer.TryGetProperty("errors", out var errors), $"{operation}: {errors}");
        var field = answer.GetProperty("data");
        foreach (var name in answerField.Split('.'))
            field = field.GetProperty(name);
        Assert.NotEqual(JsonValueKind.Null, field.ValueKind);
    }

    /// <summary>
    /// The mutation is the one the "logout" row runs without errors, so the token is what gets each
    /// of these refused. Post is used because the refusal is an HTTP status, not a GraphQL error.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("not-a-token-the-platform-issued")]
    public async Task A_request_without_a_valid_token_is_refused(string? token)
    {
        using var answer = await _platform.Post("mutation {logout}", token);

        Assert.Equal(HttpStatusCode.Unauthorized, answer.StatusCode);
    }

    [Fact]
    public async Task A_token_stops_working_after_logout()
    {
        // Logout has to answer true first, or the refusal below would not show that logout caused
        // it.
        Assert.True((await _platform.Query("mutation {logout}")).GetProperty("data").GetProperty("logout").GetBoolean());

        // Presents the same token again with a query that runs without errors while the token is
        // valid.
        using var answer = await _platform.Post("query {vivoxLoginToken{token id}}", _platform.Token);

        Assert.Equal(HttpStatusCode.Unauthorized, answer.StatusCode);
    }

    /// <summary>
    /// The rows fail in different ways: the first and last lack a closing brace, the second asks
    /// for a field "secret" that the type does not have, the third gives the user ID as a bare name
    /// instead of a quoted string, and the fourth uses BEST, which is not a value of the typ enum.
    /// </summary>
    [Theory]
    [InlineData("query {vivoxLoginToken{token id}")]
    [InlineData("query {vivoxLoginToken{token secret}}")]
    [InlineData("query queryUserInfo{queryUserInfo(queryUserID:u1002){nickname}}")]
    [InlineData("query queryFriends{queryFriends(userID:\"u:1001\",typ:BEST,skipLen:0,limitLen:20){userID}}")]
    [InlineData("mutation {logout")]
    public async Task A_malformed_query_answers_errors_and_no_data(string query)
    {
        var answer = await _platform.Query(query);

        Assert.NotEmpty(answer.GetProperty("errors").EnumerateArray());
        // Both an absent data and a null data count as no data.
        Assert.False(answer.TryGetProperty("data", out var data) && data.ValueKind != JsonValueKind.Null);
    }

    /// <summary>
    /// Each row pairs a field with a query that selects it, since the armed code is answered only
    /// when that field runs. The error then has the code under extensions.errcode and the field as
    /// the first step of its path.
    /// </summary>
    [Theory]
    [InlineData("mainCity", 500, "mutation mainCity{mainCity(input:{clientVersion:\"1.0.2\"}){gameInfo{gameID }}}")]
    [InlineData("joinMainCity", 1006, "mutation {\njoinMainCity(input:{gameID: \"standin-hub\" assetID: \"a\" roomID: \"hub-room-1\" version: \"1\" }) {roomInfo{roomID }}}\n")]
    [InlineData("joinGameV2", 1058, "mutation {joinGameV2(input:{gameID: \"standin-game\" assetID: \"a\" roomID: \"\" gameToken: \"\" version: \"1\" }) {roomInfo{roomID }}}")]
    public async Task An_armed_error_code_reaches_the_first_error_once(string field, int errcode, string query)
    {
        // Has to be armed before the first query; that query uses it up.
        _platform.Server.Database.ForceError(field, errcode, "armed by the test");

        var failed = await _platform.Query(query);
        // The identical query is sent again, so the only difference between the two answers is the
        // armed error already taken.
        var passed = await _platform.Query(query);

        var error = failed.GetProperty("errors")[0];
        Assert.Equal(errcode, error.GetProperty("extensions").GetProperty("errcode").GetInt32());
        Assert.Equal("armed by the test", error.GetProperty("message").GetString());
        Assert.Equal(field, error.GetProperty("path")[0].GetString());
        Assert.False(passed.TryGetProperty("errors", out _));
    }

    [Fact]
    public async Task An_error_code_the_seed_arms_is_answered_from_the_first_request()
    {
        // The options object is built only to learn where the seed file lies. Parsing the seed
        // into nodes lets forcedErrors be set while everything else in it stays as it is.
        var seed = JsonNode.Parse(File.ReadAllText(new PlatformOptions { DataFolder = "" }.SeedFile))!;
        seed["forcedErrors"] = JsonNode.Parse("""[{"field":"mainCity","errcode":500,"message":"hub closed","times":1}]""");
        // The GUID keeps test runs that share the temp folder from writing to the same file.
        var seedFile = Path.Combine(Path.GetTempPath(), "devplatform-seed-" + Guid.NewGuid().ToString("N") + ".json");
        File.WriteAllText(seedFile, seed.ToJsonString());
        // A second platform beside the one in _platform, which was started without this seed.
        // xUnit does not know it, so the test starts and disposes it itself.
        var seeded = new RunningPlatform(seedFile);
        await seeded.InitializeAsync();
        try
        {
            // No ForceError call comes before this, so the error can only stem from the seed.
            var answer = await seeded.Query("mutation mainCity{mainCity(input:{clientVersion:\"1\"}){gameInfo{gameID }}}");

            var error = answer.GetProperty("errors")[0];
            Assert.Equal(500, error.GetProperty("extensions").GetProperty("errcode").GetInt32());
            Assert.Equal("hub closed", error.GetProperty("message").GetString());
        }
        finally
        {
            // The platform is stopped before its seed file is deleted, and both happen even when
            // an assertion fails.
            await seeded.DisposeAsync();
            File.Delete(seedFile);
        }
    }
}
