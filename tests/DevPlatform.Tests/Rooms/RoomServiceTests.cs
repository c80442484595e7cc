/*
 * Drives the room service over real connections, with the platform's HTTP side handing out the
 * seats. A test first asks the platform for a hub or team room, takes the token from the answer,
 * and opens a room connection with it. It then sends frames as one peer and reads what the others
 * receive, comparing that with the room's member list, the database's seats and the log. The
 * service runs on a manual clock with a small cap and move rate, so limits are reached with few
 * peers and frames and time passes only when a test advances it.
 */
using System.Net.Http.Headers;
using System.Text;
using System.Text.Json;
using DevPlatform.Data;
using DevPlatform.Rooms;
using TestSupport;
using static TestSupport.RoomTestPeer;

namespace DevPlatform.Tests.Rooms;

/// <summary>
/// Players meet in a room: each joins the hub room the platform seated them in, with the token of its join answer,
/// and sees who comes and goes, how they move and what they wear; whatever a peer sends wrong ends only that peer.
/// </summary>
public sealed class RoomServiceTests : IAsyncLifetime
{
    /// <summary>
    /// Asking for the hub both seats the caller and returns the token for that seat, so each test
    /// that needs a token sends this mutation first.
    /// </summary>
    private const string JoinHub =
        "mutation {\njoinMainCity(input:{gameID: \"standin-hub\" assetID: \"standin-hub-asset\" roomID: \"hub-room-1\" version: \"1.0.2\" }) {roomInfo{roomID roomAddr roomPort roomToken}}}\n";

    private const string Hub = "standin-hub", HubRoom = "hub-room-1";

    private readonly List<string> _log = [];
    private readonly ManualClock _clock = new();
    private readonly RunningPlatform _platform;

    /// <summary>
    /// Three members and five moves a second are low enough to overrun within a test. The log
    /// callback locks the list because the server calls it while the test is running.
    /// </summary>
    public RoomServiceTests() => _platform = new RunningPlatform(configure: options => options with
    {
        Clock = _clock,
        Rooms = options.Rooms with
        {
            MaxMembersPerRoom = 3,
            MovesPerSecond = 5,
            Log = line => { lock (_log) _log.Add(line); },
        },
    });

    public Task InitializeAsync() => _platform.InitializeAsync();

    public Task DisposeAsync() => _platform.DisposeAsync();

    [Fact]
    public async Task The_join_answer_leads_to_the_service_and_its_token_opens_the_seat()
    {
        var room = (await _platform.Query(JoinHub)).GetProperty("data").GetProperty("joinMainCity").GetProperty("roomInfo");

        // The port in the answer must be the one the service really listens on, since a client
        // learns where to connect from here alone.
        Assert.Equal(_platform.Server.Rooms.Endpoint.Port, room.GetProperty("roomPort").GetInt32());
        var (peer, member, refusal) = await JoinAsync(_platform.Server.Rooms.Endpoint, "u:1001", HubRoom, Hub, room.GetProperty("roomToken").GetString()!);
        await using var _ = peer;
        Assert.Null(refusal);
        Assert.NotEqual(0u, member);
    }

    // (what is wrong with the hello, how the hello is made from alice's good one)
    public static TheoryData<string, Func<string, (string User, string Room, string Game, string Token, ushort Version)>> WrongHellos => new()
    {
        { "another token", token => ("u:1001", HubRoom, Hub, new string('0', 64), 1) },
        { "another user's seat", token => ("u:1002", HubRoom, Hub, token, 1) },
        { "another room", token => ("u:1001", "game-room-1", "standin-game", token, 1) },
        { "another game", token => ("u:1001", HubRoom, "standin-game", token, 1) },
        { "an empty token", token => ("u:1001", HubRoom, Hub, "", 1) },
        { "an empty user", token => ("", HubRoom, Hub, token, 1) },
        { "another version", token => ("u:1001", HubRoom, Hub, token, 2) },
    };

    [Theory]
    [MemberData(nameof(WrongHellos))]
    public async Task A_hello_that_opens_no_seat_is_refused_with_its_reason_and_closed(string wrong, Func<string, (string User, string Room, string Game, string Token, ushort Version)> hello)
    {
        // Each row turns alice's good token into a hello with one thing wrong, so a refusal can be
        // traced to that one difference. Version 1 is the one the other rows use as right.
        var (user, room, game, token, version) = hello(await SeatToken(_platform.Token));

        var (peer, _, refusal) = await JoinAsync(_platform.Server.Rooms.Endpoint, user, room, game, token, version);
        await using var _ = peer;

        Assert.False(string.IsNullOrEmpty(refusal), wrong);
        Assert.True(await peer.ClosedAsync(), wrong);
        // The reason sent to the peer must also stand in the log, in a line that says it was
        // refused, so both sides can be matched.
        Assert.Contains(_log, line => line.Contains("refused", StringComparison.Ordinal) && line.Contains(refusal!, StringComparison.Ordinal));
        Assert.Empty(_platform.Server.Rooms.MembersOf(HubRoom));
    }

    [Fact]
    public async Task A_token_opens_nothing_once_its_lifetime_is_over_or_its_holder_signed_out()
    {
        var late = await SeatToken(_platform.Token);
        // One second past the lifetime puts the token clearly beyond its end, with no real waiting
        // because the clock is manual.
        _clock.Advance(PlatformDatabase.RoomTokenLifetime + TimeSpan.FromSeconds(1));
        var (expired, _, expiredRefusal) = await JoinAsync(_platform.Server.Rooms.Endpoint, "u:1001", HubRoom, Hub, late);
        await using var a = expired;

        // Bob signs in after the clock has moved, so his seat token is fresh and only the logout
        // can be what makes it useless.
        var bobToken = await SignIn("bob");
        var bobSeat = await SeatToken(bobToken);
        await _platform.Query("mutation {logout}", bobToken);
        var (signedOut, _, signedOutRefusal) = await JoinAsync(_platform.Server.Rooms.Endpoint, "u:1002", HubRoom, Hub, bobSeat);
        await using var b = signedOut;

        Assert.NotNull(expiredRefusal);
        Assert.NotNull(signedOutRefusal);
    }

    [Fact]
    public async Task Two_members_see_each_others_join_moves_outfit_and_leave_and_the_seat_is_freed()
    {
        var bobToken = await SignIn("bob");
        // Alice joins first and bob second, yet both must receive a Joined frame: the newcomer is
        // told of those already present, and those present are told of the newcomer.
        var (alice, aliceId, _) = await JoinAsync(_platform.Server.Rooms.Endpoint, "u:1001", HubRoom, Hub, await SeatToken(_platform.Token));
        await using var a = alice;
        var (bob, bobId, _) = await JoinAsync(_platform.Server.Rooms.Endpoint, "u:1002", HubRoom, Hub, await SeatToken(bobToken));
        await using var b = bob;

        // Each learns of the other with the name and the worn outfit the platform keeps.
        var bobSeesAlice = RoomBody.TextsAfterId(await bob.ReadUntilAsync(Joined));
        var aliceSeesBob = RoomBody.TextsAfterId(await alice.ReadUntilAsync(Joined));
        // The first two texts after the member id are the user id and the display name, and the
        // third is the outfit as JSON.
        Assert.Equal(["u:1001", "Alice"], bobSeesAlice[..2]);
        Assert.Equal(["u:1002", "Bob"], aliceSeesBob[..2]);
        Assert.Equal("CurrentDress", JsonDocument.Parse(bobSeesAlice[2]).RootElement.GetProperty("name").GetString());

        await alice.SendMoveAsync(aliceId, 1.5f, 0, -2.25f, yaw: 90, motion: 2, vy: 4);
        var moved = await bob.ReadUntilAsync(Moved);
        Assert.Equal(aliceId, RoomBody.Id(moved));
        // The seven floats are x, y, z, yaw and then the x, y and z velocity, so yaw 90 is found
        // at index 3 and vy 4 at index 5. The motion is the frame's last byte.
        Assert.Equal([1.5f, 0f, -2.25f, 90f, 0f, 4f, 0f], Enumerable.Range(0, 7).Select(i => RoomBody.FloatAt(moved, i)));
        Assert.Equal(2, moved[^1]);
        // A move at the bounds of every axis is a move all the same.
        await alice.SendMoveAsync(aliceId, 100_000, -100_000, 100_000, yaw: -540, motion: 0, vx: 1_000, vy: -1_000, vz: 1_000);
        moved = await bob.ReadUntilAsync(Moved);
        // The heading has no such bound: -540 arrives as sent, not wrapped into a single turn.
        Assert.Equal([100_000f, -100_000f, 100_000f, -540f, 1_000f, -1_000f, 1_000f], Enumerable.Range(0, 7).Select(i => RoomBody.FloatAt(moved, i)));
        Assert.Equal(0, moved[^1]);

        // The outfit is stored over HTTP, not sent through the room, and alice must still hear of
        // it on her room connection.
        await StoreOutfit(bobToken, """{"suitsDatas":[{"name":"CurrentDress","gender":1,"skinColor":"3"}]}""");
        var outfit = await alice.ReadUntilAsync(Outfit);
        Assert.Equal(bobId, RoomBody.Id(outfit));
        Assert.Equal("3", JsonDocument.Parse(RoomBody.TextsAfterId(outfit)[0]).RootElement.GetProperty("skinColor").GetString());

        await bob.SendAsync(Frame(Leave, _ => { }));
        var left = await alice.ReadUntilAsync(Left);
        // The byte after the four-byte member id tells why the member left.
        Assert.Equal((bobId, (byte)RoomProtocol.LeftWhy.Left), (RoomBody.Id(left), left[4]));
        // No wait precedes these checks, so they also require that bob's seat is free by the time
        // alice has been told he left. Alice's own seat must be untouched.
        Assert.Null(_platform.Server.Database.SeatOf("u:1002"));
        Assert.NotNull(_platform.Server.Database.SeatOf("u:1001"));
    }

    [Fact]
    public async Task A_member_that_disconnects_is_gone_for_the_others_and_its_seat_is_freed()
    {
        var (alice, _, _) = await JoinAsync(_platform.Server.Rooms.Endpoint, "u:1001", HubRoom, Hub, await SeatToken(_platform.Token));
        await using var a = alice;
        var (bob, bobId, _) = await JoinAsync(_platform.Server.Rooms.Endpoint, "u:1002", HubRoom, Hub, await SeatToken(await SignIn("bob")));

        // Closing without a Leave frame first is what makes this a disconnection, and the reason
        // byte below must tell the two apart.
        await bob.DisposeAsync();
        var left = await alice.ReadUntilAsync(Left);

        Assert.Equal((bobId, (byte)RoomProtocol.LeftWhy.Disconnected), (RoomBody.Id(left), left[4]));
        Assert.Null(_platform.Server.Database.SeatOf("u:1002"));
        Assert.Equal(["u:1001"], _platform.Server.Rooms.MembersOf(HubRoom));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public async Task A_leader_who_says_it_leaves_the_teams_room_ends_its_team_and_one_whose_connection_broke_keeps_it(bool saysItLeaves)
    {
        // Inviting bob seats alice, the team's leader, in the team's room to wait.
        using var request = new HttpRequestMessage(HttpMethod.Post, new Uri(_platform.Server.BaseAddress, "pages/team/invite"))
        {
            Content = new StringContent("""{"gameID":"standin-game","userIDList":["u:1002"]}""", Encoding.UTF8, "application/json"),
        };
        // The invitation is made with alice's token, which makes her the one seated and the one
        // whose room token comes back in the answer.
        request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", _platform.Token);
        using var answer = await _platform.Http.SendAsync(request);
        var room = JsonDocument.Parse(await answer.Content.ReadAsStringAsync()).RootElement.GetProperty("playGame").GetProperty("roomInfo");
        var (alice, _, refusal) = await JoinAsync(_platform.Server.Rooms.Endpoint, "u:1001", "game-room-1", "standin-game", room.GetProperty("roomToken").GetString()!);
        Assert.Null(refusal);

        // The connection closes in both cases, so the Leave frame sent before it is the only
        // difference between ending the team and keeping it.
        if (saysItLeaves)
            await alice.SendAsync(Frame(Leave, _ => { }));
        await alice.DisposeAsync();
        // Nobody else is in this room to receive a Left frame, so the test polls the member list
        // until the service has noticed the departure.
        while (_platform.Server.Rooms.MembersOf("game-room-1").Count > 0)
            await Task.Delay(20);

        Assert.Null(_platform.Server.Database.SeatOf("u:1001"));
        // The seat is freed either way, but the team is gone exactly when the leader said it
        // leaves.
        Assert.Equal(saysItLeaves, _platform.Server.Database.Team("u:1001", "0", "0") is null);
    }

    // (what is wrong, the frame alice sends given her member id)
    public static TheoryData<string, Func<uint, byte[]>> WrongFrames => new()
    {
        { "another member's id", id => MoveFrame(id + 1000, 0, 0, 0) },
        { "a NaN x", id => MoveFrame(id, float.NaN, 0, 0) },
        { "an infinite y", id => MoveFrame(id, 0, float.PositiveInfinity, 0) },
        { "a huge z", id => MoveFrame(id, 0, 0, -1e9f) },
        { "a huge x velocity", id => MoveFrame(id, 0, 0, 0, vx: 1e6f) },
        { "a NaN z velocity", id => MoveFrame(id, 0, 0, 0, vz: float.NaN) },
        { "an x just past 100000", id => MoveFrame(id, 100_000.01f, 0, 0) },
        { "a y just past -100000", id => MoveFrame(id, 0, -100_000.01f, 0) },
        { "a y velocity just past 1000", id => MoveFrame(id, 0, 0, 0, vy: 1_000.001f) },
        { "a z velocity just past -1000", id => MoveFrame(id, 0, 0, 0, vz: -1_000.001f) },
        { "an infinite x velocity", id => MoveFrame(id, 0, 0, 0, vx: float.NegativeInfinity) },
        { "a NaN heading", id => MoveFrame(id, 0, 0, 0, yaw: float.NaN) },
        { "an infinite heading", id => MoveFrame(id, 0, 0, 0, yaw: float.PositiveInfinity) },
        { "an unknown motion", id => MoveFrame(id, 0, 0, 0, motion: 7) },
        { "the motion after a jump", id => MoveFrame(id, 0, 0, 0, motion: 3) },
        { "a move cut short", id => MoveFrame(id, 0, 0, 0)[..^3] is var cut ? [.. BitConverter.GetBytes(cut.Length - 4), .. cut[4..]] : [] },
        { "a move with a byte after its end", id => MoveFrame(id, 0, 0, 0) is var whole ? [.. BitConverter.GetBytes(whole.Length - 4 + 1), .. whole[4..], 0] : [] },
        { "a second hello", id => Frame(Hello, w => { w.U16(1); w.Text("u:1001"); w.Text(HubRoom); w.Text(Hub); w.Text("x"); }) },
        { "a frame over the bound", id => [.. BitConverter.GetBytes(RoomProtocol.MaxFrameBytes + 1), .. new byte[RoomProtocol.MaxFrameBytes + 1]] },
        { "an empty frame", id => BitConverter.GetBytes(0) },
        { "a negative length", id => BitConverter.GetBytes(-5) },
    };

    /// <summary>
    /// The rows near a limit use the closest practical floats: 100_000.01f is stored as
    /// 100000.0078125, the next float above 100000, and 1_000.001f as about 1000.00098. The
    /// shortened and lengthened moves get a rewritten length prefix that matches the bytes sent. A
    /// frame of N bytes cut by three carries the prefix N - 7, so the service receives a complete
    /// frame with a wrong body instead of waiting for the rest.
    /// </summary>
    [Theory]
    [MemberData(nameof(WrongFrames))]
    public async Task A_wrong_frame_refuses_its_sender_alone_with_a_reason(string wrong, Func<uint, byte[]> frame)
    {
        var (alice, aliceId, _) = await JoinAsync(_platform.Server.Rooms.Endpoint, "u:1001", HubRoom, Hub, await SeatToken(_platform.Token));
        await using var a = alice;
        var (bob, bobId, _) = await JoinAsync(_platform.Server.Rooms.Endpoint, "u:1002", HubRoom, Hub, await SeatToken(await SignIn("bob")));
        await using var b = bob;
        // Carol fills the room to its cap of three and serves as the witness: she must see alice
        // go and must still receive bob's move.
        var (carol, _, _) = await JoinAsync(_platform.Server.Rooms.Endpoint, "u:1003", HubRoom, Hub, await SeatToken(await SignIn("carol")));
        await using var c = carol;

        // The frame is built from the id alice was really given, so a row fails for its own fault
        // and not for a wrong sender, except the row that alters the id on purpose.
        await alice.SendAsync(frame(aliceId));
        var refusal = await alice.ReadUntilAsync(Refused);

        Assert.True(await alice.ClosedAsync(), wrong);
        var left = await carol.ReadUntilAsync(Left);
        // The others are told that alice was refused, which is neither a leave of her own nor a
        // broken connection.
        Assert.Equal((aliceId, (byte)RoomProtocol.LeftWhy.Refused), (RoomBody.Id(left), left[4]));
        // The text alice was refused with must appear in the log too.
        Assert.Contains(_log, line => line.Contains(RoomBody.TextAt(refusal, 0), StringComparison.Ordinal));
        // Bob and carol still meet.
        await bob.SendMoveAsync(bobId, 3, 0, 3);
        Assert.Equal(bobId, RoomBody.Id(await carol.ReadUntilAsync(Moved)));
    }

    [Fact]
    public async Task Moves_beyond_the_rate_are_a_flood_that_refuses_the_sender()
    {
        var (alice, aliceId, _) = await JoinAsync(_platform.Server.Rooms.Endpoint, "u:1001", HubRoom, Hub, await SeatToken(_platform.Token));
        await using var a = alice;

        // The platform's clock stands still: five moves fit the budget, the sixth is over it.
        for (var i = 0; i < 6; i++)
            await alice.SendMoveAsync(aliceId, i, 0, 0);

        // With the clock still, nothing is refilled between the sends, so moves 0 to 4 use up the
        // budget and move 5 brings the refusal.
        Assert.Contains("flood", RoomBody.TextAt(await alice.ReadUntilAsync(Refused), 0), StringComparison.Ordinal);
    }

    [Fact]
    public async Task The_move_budget_refills_at_the_rate_and_a_long_stall_saves_up_no_more_than_one_burst()
    {
        var (alice, aliceId, _) = await JoinAsync(_platform.Server.Rooms.Endpoint, "u:1001", HubRoom, Hub, await SeatToken(_platform.Token));
        await using var a = alice;
        var (bob, _, _) = await JoinAsync(_platform.Server.Rooms.Endpoint, "u:1002", HubRoom, Hub, await SeatToken(await SignIn("bob")));
        await using var b = bob;

        // Five moves a second in bursts of five: a burst at once, a burst a second later, a burst after a long stall.
        var sent = 0;
        // Traced by x: 0 to 4 spend the first burst, 5 to 9 spend what one second gives back, and
        // 10 to 14 follow a stall of ten seconds. That stall would be worth fifty moves if it were
        // all saved, but only five are granted, so the move with x 15 is one too many.
        foreach (var pause in new[] { TimeSpan.Zero, TimeSpan.FromSeconds(1), TimeSpan.FromSeconds(10) })
        {
            _clock.Advance(pause);
            for (var i = 0; i < 5; i++)
                await alice.SendMoveAsync(aliceId, sent + i, 0, 0);
            // Bob reads all five moves before the clock is advanced again. Without this, moves
            // still on their way could be counted after the next refill and the budget would no
            // longer be predictable.
            for (var i = 0; i < 5; i++)
                Assert.Equal(sent + i, RoomBody.FloatAt(await bob.ReadUntilAsync(Moved), 0));
            sent += 5;
        }
        await alice.SendMoveAsync(aliceId, sent, 0, 0);

        Assert.Contains("flood", RoomBody.TextAt(await alice.ReadUntilAsync(Refused), 0), StringComparison.Ordinal);
    }

    [Fact]
    public async Task The_member_over_the_rooms_cap_is_refused_and_told_the_cap()
    {
        // The connections are kept open here until the end, because a member whose connection
        // closes would give up its place and the room would not be full.
        var peers = new List<RoomTestPeer>();
        foreach (var account in new[] { "bob", "carol", "dave" })
        {
            var user = account switch { "bob" => "u:1002", "carol" => "u:1003", _ => "u:1004" };
            var (peer, _, refusal) = await JoinAsync(_platform.Server.Rooms.Endpoint, user, HubRoom, Hub, await SeatToken(await SignIn(account)));
            Assert.Null(refusal);
            peers.Add(peer);
        }

        // Alice holds a valid token for the room, so the cap is the only ground for refusing her.
        var (fourth, _, full) = await JoinAsync(_platform.Server.Rooms.Endpoint, "u:1001", HubRoom, Hub, await SeatToken(_platform.Token));
        peers.Add(fourth);

        // The whole sentence is compared, so changing the wording or the configured cap of three
        // means changing this line as well.
        Assert.Equal($"room {HubRoom} is full: it holds at most 3 members", full);
        foreach (var peer in peers)
            await peer.DisposeAsync();
    }

    [Fact]
    public async Task Joining_again_with_a_new_token_replaces_the_old_connection_and_keeps_the_seat()
    {
        var (first, _, _) = await JoinAsync(_platform.Server.Rooms.Endpoint, "u:1001", HubRoom, Hub, await SeatToken(_platform.Token));
        await using var a = first;
        // The second token is fetched and used while the first connection is still open, so the
        // service meets the same user twice in one room.
        var (second, _, refusal) = await JoinAsync(_platform.Server.Rooms.Endpoint, "u:1001", HubRoom, Hub, await SeatToken(_platform.Token));
        await using var b = second;

        Assert.Null(refusal);
        Assert.True(await first.ClosedAsync());
        // The user must be listed once, and the end of the old connection must not remove the new
        // member or free the seat they share.
        Assert.Equal(["u:1001"], _platform.Server.Rooms.MembersOf(HubRoom));
        Assert.Equal(HubRoom, _platform.Server.Database.SeatOf("u:1001"));
    }

    /// <summary>
    /// Relies on the seed's accounts having their name followed by -dev-password as their password,
    /// and throws when a sign-in fails so that a test stops at the cause.
    /// </summary>
    private async Task<string> SignIn(string account) =>
        await _platform.SignIn(account, account + "-dev-password") ?? throw new InvalidOperationException(account + " could not sign in.");

    /// <summary>
    /// Not a mere read: each call sends the join mutation for the bearer's user, so the user is
    /// seated in the hub before any room connection exists.
    /// </summary>
    private async Task<string> SeatToken(string bearer) =>
        (await _platform.Query(JoinHub, bearer)).GetProperty("data").GetProperty("joinMainCity").GetProperty("roomInfo").GetProperty("roomToken").GetString()!;

    /// <summary>
    /// Replaces the outfit through the HTTP endpoint as the bearer's user, and throws on a failure
    /// status so that a test does not wait for an Outfit frame that cannot come.
    /// </summary>
    private async Task StoreOutfit(string bearer, string list)
    {
        using var request = new HttpRequestMessage(HttpMethod.Put, new Uri(_platform.Server.BaseAddress, "avatar/suits"))
        {
            Content = new StringContent(list, Encoding.UTF8, "application/json"),
        };
        request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", bearer);
        using var answer = await _platform.Http.SendAsync(request);
        answer.EnsureSuccessStatusCode();
    }
}
