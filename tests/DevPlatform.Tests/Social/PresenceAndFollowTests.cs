/*
 * Checks what alice sees of other users as they sign in, join rooms, sign out, or are followed and
 * unfollowed by her. xUnit builds a new instance of the class for each test case, so
 * InitializeAsync gives each its own platform with alice signed in. The tests change something
 * through a peer and then read it back through alice's friend list or search, except the restart
 * test, which reads the stored relation from a second server's database.
 */
using System.Text.Json;

namespace DevPlatform.Tests.Social;

/// <summary>
/// What friends see of each other: the status follows sign-in, room joins and sign-out; follows and unfollows are
/// stored and move users between the lists; the search runs over all users. Carol and erin start offline.
/// </summary>
public sealed class PresenceAndFollowTests : IAsyncLifetime
{
    private const string JoinHub =
        "mutation {\njoinMainCity(input:{gameID: \"standin-hub\" assetID: \"standin-hub-asset\" roomID: \"hub-room-1\" version: \"1.0.2\" }) {roomInfo{roomID roomAddr roomPort roomToken}}}\n";

    private const string JoinGame =
        "mutation {joinGameV2(input:{gameID: \"standin-game\" assetID: \"standin-game-asset\" roomID: \"game-room-1\" gameToken: \"\" version: \"1.0.2\" }) {roomInfo{roomID roomAddr roomPort roomToken }}}";

    private const string Leave = "mutation {\nleaveGameV1(input:{gameToken: \"\"}) {\n code\n msg\n}\n}\n";

    private readonly RunningPlatform _platform = new();
    private Peer _alice = null!;

    public async Task InitializeAsync()
    {
        await _platform.InitializeAsync();
        // The platform must be up before anyone signs in, so alice cannot be created in a field
        // initializer.
        _alice = await Peer.SignIn(_platform, "alice");
    }

    public Task DisposeAsync() => _platform.DisposeAsync();

    [Fact]
    public async Task A_friends_status_follows_sign_in_room_joins_and_the_last_sign_out()
    {
        // Read before carol signs in, to record the starting state.
        var seen = new List<string> { await _alice.StatusOf(Peer.Carol) };
        var carol = await Peer.SignIn(_platform, "carol");
        // A second session for the same account, so that the first sign-out below is not the last.
        var second = await Peer.SignIn(_platform, "carol");
        seen.Add(await _alice.StatusOf(Peer.Carol));
        foreach (var step in new[] { JoinHub, Leave, JoinGame, Leave })
        {
            await carol.Query(step);
            // The status is sampled after each step, so the list records the whole course and not
            // just its end.
            seen.Add(await _alice.StatusOf(Peer.Carol));
        }
        await carol.Field("mutation {logout}", "logout");
        seen.Add(await _alice.StatusOf(Peer.Carol));
        await second.Field("mutation {logout}", "logout");
        seen.Add(await _alice.StatusOf(Peer.Carol));

        // In order: before sign-in, after both sign-ins, after each of the four steps, after each
        // sign-out. Joining the hub leaves carol ONLINE; only the game room makes her PLAYING. The
        // first sign-out changes nothing because the second session still holds her online.
        Assert.Equal(["OFFLINE", "ONLINE", "ONLINE", "ONLINE", "PLAYING", "ONLINE", "ONLINE", "OFFLINE"], seen);
    }

    [Fact]
    public async Task Following_erin_makes_her_a_friend_and_unfollowing_makes_her_a_follower_again()
    {
        // The relation is named from alice's side: FOLLOWER means erin follows her and she does
        // not follow back.
        var relations = new List<string> { await RelationOf(Peer.Erin) };
        Assert.Equal(0, (await _alice.Field("mutation followUser{followUser(followUserID:\"u:1005\"){code}}", "followUser")).GetProperty("code").GetInt32());
        relations.Add(await RelationOf(Peer.Erin));
        // The list and the counts are fetched while the follow stands, since the unfollow below
        // would take erin out of both.
        var friends = await _alice.Field("query queryFriends{queryFriends(userID:\"u:1001\",typ:FRIEND,status:OFFLINE,skipLen:0,limitLen:10){userID nickname iconURL friendshipState status}}", "queryFriends");
        var count = await _alice.Query("query{ onlineCount : queryFriendsCount(userID:\"u:1001\",typ:FRIEND,status:ONLINE) offlineCount : queryFriendsCount(userID:\"u:1001\",typ:FRIEND,status:OFFLINE) allCount : queryFriendsCount(userID:\"u:1001\",typ:FRIEND)}");
        Assert.Equal(0, (await _alice.Field("mutation unfollowUser{unfollowUser(followUserID:\"u:1005\"){code}}", "unfollowUser")).GetProperty("code").GetInt32());
        relations.Add(await RelationOf(Peer.Erin));

        Assert.Equal(["FOLLOWER", "FRIEND", "FOLLOWER"], relations);
        Assert.Contains(friends.EnumerateArray(), e => e.GetProperty("userID").GetString() == Peer.Erin);
        // Bob online; carol and erin offline.
        var data = count.GetProperty("data");
        // allCount passes no status and so covers both groups: 1 online and 2 offline make 3.
        Assert.Equal((1, 2, 3), (data.GetProperty("onlineCount").GetInt32(), data.GetProperty("offlineCount").GetInt32(), data.GetProperty("allCount").GetInt32()));
    }

    [Fact]
    public async Task Follows_survive_a_restart_of_the_platform_on_the_same_data()
    {
        // Dana does not follow alice, so this follow stays one-sided and is stored as FOLLOWING,
        // not FRIEND.
        await _alice.Field("mutation followUser{followUser(followUserID:\"u:1006\"){code}}", "followUser");
        // The second server gets only the data folder of the first, so it can know of the follow
        // only from what was stored there.
        await using var again = await PlatformServer.StartAsync(new PlatformOptions { DataFolder = _platform.DataFolder });
        var database = again.Database;

        // The status callback returns an empty text because only the relation is checked here.
        Assert.Equal("FOLLOWING", database.Related(Peer.Alice, "FOLLOWING", null, 0, 50, static _ => "").Single(e => e.userID == Peer.Dana).friendshipState);
    }

    // (keyword, the users found, in order)
    public static TheoryData<string, string[]> Searches => new()
    {
        { "car", [Peer.Carol] },
        { "CAR", [Peer.Carol] },
        { "da", [Peer.Dave, Peer.Dana] },
        { "alice", [] },
        { "\"the builder\"", [Peer.Erin] },
        { "nobody", [] },
    };

    /// <summary>
    /// Alice is the one searching, so "alice" finds nobody. The keyword with quotation marks also
    /// shows that Quoted carries them through the query intact.
    /// </summary>
    [Theory]
    [MemberData(nameof(Searches))]
    public async Task The_search_finds_other_users_by_name_ignoring_case(string keyword, string[] expected)
    {
        var found = await _alice.Field(
            $"query searchUserList{{searchUserList(keyword:{Peer.Quoted(keyword)},skipLen:0,limitLen:10){{userID nickname iconURL friendshipState status}}}}", "searchUserList");

        // Arrays are compared in order, so "da" must give dave before dana.
        Assert.Equal(expected, found.EnumerateArray().Select(e => e.GetProperty("userID").GetString()!).ToArray());
    }

    /// <summary>
    /// Searches by user ID instead of by name, and Single demands exactly one match. The search
    /// reaches users outside the friend list, so it works before and after a follow.
    /// </summary>
    private async Task<string> RelationOf(string userId)
    {
        var found = await _alice.Field(
            $"query searchUserList{{searchUserList(keyword:{Peer.Quoted(userId)},skipLen:0,limitLen:10){{userID nickname iconURL friendshipState status}}}}", "searchUserList");
        return found.EnumerateArray().Single().GetProperty("friendshipState").GetString()!;
    }
}
