/*
 * Checks how the engine takes part in a multiplayer room, with the test playing the other end of
 * the connection. Bob's test uses the platform's own room and joins it as a second peer; the
 * others go through JoinedToTestRoom, where the test listens on a loopback port and writes the
 * room's frames itself. PlainEntries starts and stops the game, RunUntil steps the world until
 * something has arrived, and results are read from the engine's exported member list, own member
 * id and room log. The engine outlives a test, so DisposeAsync makes it leave the room before the
 * connections, model and platform are taken away.
 */
using System.Buffers.Binary;
using System.Net;
using System.Net.Http.Headers;
using System.Net.Http.Json;
using System.Net.Sockets;
using System.Numerics;
using System.Text;
using System.Text.Json;
using Client.Avatar;
using Client.Avatar.Content;
using Client.Core;
using Client.Render;
using Client.Tests.Binding;
using Client.Tests.Render;
using Client.UI;
using DevPlatform;
using Engine;
using Engine.Resources;
using vantor.sandbox.binding;
using static TestSupport.RoomTestPeer;

namespace Client.Tests.Host;

/// <summary>
/// The stand-in engine in the hub room of the stand-in platform, signed in as alice, with bob spoken by the test
/// through the room's wire: bob's avatar comes dressed in his outfit, named, moves between the states he sends,
/// walks and jumps, is re-dressed and goes with him. And a room that sends what its wire does not allow is dropped.
/// Network arrival is waited for on the wall clock with frames; what is shown is read frame by frame.
/// </summary>
public sealed class StandInRoomTests : RenderTest, IAsyncLifetime
{
    /// <summary>
    /// Used as the game id, with "-asset" added for the asset id. The ids written out in HubSeat's
    /// query must stay equal to it.
    /// </summary>
    private const string Hub = "standin-hub";
    private static readonly TimeSpan s_patience = TimeSpan.FromSeconds(30);

    private readonly string _folder = Directory.CreateTempSubdirectory("client-room-").FullName;
    private PlatformServer _platform = null!;
    /// <summary>
    /// This and the two fields below stay null until a test sets them up, so DisposeAsync releases
    /// each with "?.".
    /// </summary>
    private Client.Tests.Avatar.AvatarTables? _tables;
    private TcpListener? _testRoom;
    private TcpClient? _engineInTestRoom;

    /// <summary>
    /// Started for tests that play the room themselves as well, because StartSignedIn writes its
    /// address into the engine's storage.
    /// </summary>
    public async Task InitializeAsync() =>
        _platform = await PlatformServer.StartAsync(new PlatformOptions { DataFolder = Path.Combine(_folder, "platform"), EnableTestControls = true });

    public async Task DisposeAsync()
    {
        // The game is stopped first and the world stepped twice, so the engine acts on the stop
        // while its connection, tables and model still exist. The platform goes before the folder
        // that holds its data.
        PlainEntries.stopGame();
        StepWorld(2);
        _engineInTestRoom?.Dispose();
        _testRoom?.Dispose();
        _tables?.Dispose();
        BuiltinResources.Register(AvatarVariationsNew.ModelPath, () => new object());
        await _platform.DisposeAsync();
        Directory.Delete(_folder, recursive: true);
    }

    [Fact]
    public async Task Bob_comes_dressed_and_named_moves_between_his_states_walks_jumps_is_redressed_and_goes_when_he_leaves()
    {
        // Kept because bob's name is a UI widget, and the factory's list is where NameTag looks
        // for it.
        var factory = WithAvatarModel();
        var aliceToken = await SignIn("alice", "alice-dev-password");
        StartSignedIn(aliceToken);
        var seat = await HubSeat(aliceToken);
        // Joins with the seat the platform handed out; its token is what lets the room accept
        // alice.
        PlainEntries.postPlayGameInRoom(Hub, Hub + "-asset", "hash", seat.Room, seat.Address, seat.Port, seat.Token, isEditor: false);
        // Alice has to be in the room before bob joins, so that she sees him arrive. Her member id
        // is 0 until the welcome is taken.
        RunUntil(() => OwnMember() > 0, "alice's welcome in the room");

        var bobToken = await SignIn("bob", "bob-dev-password");
        var bobSeat = await HubSeat(bobToken);
        var (bob, bobMember, refusal) = await JoinAsync(_platform.Rooms.Endpoint, "u:1002", bobSeat.Room, Hub, bobSeat.Token);
        // Closes bob's connection when the test ends, also after a failed assertion.
        await using var _ = bob;
        Assert.Null(refusal);
        RunUntil(() => Members().Length == 1, "bob's avatar");

        var line = Members().Single();
        Assert.Equal((bobMember.ToString(), "u:1002", "Bob"), (line[0], line[1], line[2]));
        // The avatar's object id, kept because the later checks must find the same object
        // redressed and, after bob leaves, gone.
        var avatarId = int.Parse(line[3]);
        var avatar = NodeOf(avatarId);
        Assert.Equal(GenderOf(_platform.Database.WornOutfit("u:1002")), avatar.GetComponent<AvatarVariationsNew>()!.GetCurGender());

        // Two states as bob walks east, the second after he was shown standing at the first: shown between them
        // for a tenth of a second (six frames), then at the second.
        await bob.SendMoveAsync(bobMember, 1, 0, 2, yaw: 90, motion: 1, vx: 4);
        // Field 5 counts the states kept, so "1" marks the frame in which the first move was
        // taken.
        RunUntil(() => Members().Single()[5] == "1", "bob's first state");
        // With one state there is nothing to move between, so the avatar stands exactly where bob
        // said.
        Assert.Equal(new Vector3(1, 0, 2), avatar.transform.position);
        var name = NameTag(factory, "Bob");
        // The list gives the name's root object; its parent is the board that follows the avatar,
        // expected 2.25 above bob's feet.
        var nameBoard = NodeOf(int.Parse(Members().Single()[4])).transform.parent!;
        Assert.True(Vector3.Distance(new Vector3(1, 2.25f, 2), nameBoard.position) < 0.05f, $"bob's name stands at {nameBoard.position}");

        var skeleton = avatar.GetComponent<AnimatedObjectComponent>()!;
        // Longer than the six frames a movement is spread over, so bob is settled at the first
        // state before the second arrives.
        StepWorld(7);
        await bob.SendMoveAsync(bobMember, 1.4f, 0, 2, yaw: 90, motion: 1, vx: 4);
        RunUntil(() => Members().Single()[5] == "2", "bob's second state");
        var shown = new List<float>();
        // Collects the distinct rotations of one leg bone. A walk that slid the avatar along in a
        // fixed pose would leave one entry.
        var thighs = new HashSet<Quaternion>();
        for (var frame = 0; frame < 8; frame++)
        {
            if (frame > 0)
                StepWorld(1); // the first is the frame that took the state
            shown.Add(avatar.transform.position.X);
            Assert.True(MathF.Abs(avatar.transform.position.Z - 2) < 1e-4f && avatar.transform.position.Y == 0, $"bob left his line: {avatar.transform.position}");
            thighs.Add(skeleton.m_boneLocalRotations![6]);
        }
        // The name is checked after two more steps, when the avatar has come to rest at 1.4.
        StepWorld(2);
        Assert.True(Vector3.Distance(new Vector3(1.4f, 2.25f, 2), nameBoard.position) < 0.05f, $"bob's name stayed at {nameBoard.position}; he was shown at {string.Join(", ", shown)}");
        // Allows for rounding but not for a step back, which would show as a visible jerk.
        Assert.True(shown.Zip(shown.Skip(1)).All(pair => pair.Second >= pair.First - 1e-5f), $"bob went back and forth: {string.Join(", ", shown)}");
        // The 0.4 between the states is covered in six equal steps: 1 + 0.4 × 1/6 = 1.067, then
        // 1.133 and so on to 1.4 in the sixth frame. The last two frames stay there, so bob is not
        // carried past his last state although he sent a speed of 4.
        Assert.Equal([1.067f, 1.133f, 1.2f, 1.267f, 1.333f, 1.4f, 1.4f, 1.4f], shown.Select(x => MathF.Round(x, 3)));
        Assert.True(thighs.Count > 3, "bob's legs do not swing as he walks");
        Assert.Equal("Walk", Members().Single()[6]);

        // The pose follows the motion value: 1 was shown as "Walk", 2 has to be shown as "Jump".
        await bob.SendMoveAsync(bobMember, 1.4f, 0.5f, 2, yaw: 90, motion: 2, vy: 3);
        RunUntil(() => Members().Single()[6] == "Jump", "bob's jump");

        using (var http = Authorized(bobToken))
        {
            const string Worn = """{"name":"CurrentDress","gender":2,"curDressList":["DefaultFemale"]}""";
            // Bob changes his outfit through the platform over HTTP and sends nothing about it in
            // the room, so the engine has to learn of it by way of the platform.
            using var stored = await http.PutAsync(new Uri(_platform.BaseAddress, "avatar/suits"), new StringContent("""{"suitsDatas":[""" + Worn + "]}"));
            stored.EnsureSuccessStatusCode();
        }
        // Looks the avatar up by the old id in each round: the outfit must change on the object
        // that is already there.
        RunUntil(() => NodeOf(avatarId).GetComponent<AvatarVariationsNew>()!.GetCurGender() == EGenderType.Female, "bob's new outfit");

        // Alice jumps with Space: her own avatar leaves the ground and bends, and bob hears her airborne.
        RunUntil(() => StandInAvatar.OwnAvatarId() > 0, "alice's own avatar");
        var own = NodeOf(StandInAvatar.OwnAvatarId());
        // A quaternion is a value, so this keeps the rotation from before the jump even as the
        // bone array is updated.
        var ownThigh = own.GetComponent<AnimatedObjectComponent>()!.m_boneLocalRotations![6];
        // Starts listening before the key goes down, so the first airborne move cannot slip by
        // unread.
        var heard = HeardJump(bob, (uint)OwnMember());
        StandInAvatar.SendKeys(Api, [32, 2]);
        StepWorld(5);
        Assert.True(own.transform.position.Y > 0.2f, $"alice's avatar stays at {own.transform.position}");
        Assert.NotEqual(ownThigh, own.GetComponent<AnimatedObjectComponent>()!.m_boneLocalRotations![6]);
        // Frames must go on running while bob listens, because the engine sends from them.
        // Awaiting the task straight away would stop the frames and the move would not come.
        RunUntil(() => heard.IsCompleted, "alice's jump as bob hears it");
        Assert.True(await heard > 0, "bob hears alice jump on the ground");
        StandInAvatar.SendKeys(Api, [32, 3]);

        // The leave frame carries a kind and no content.
        await bob.SendAsync(Frame(Leave, _ => { }));
        RunUntil(() => Members().Length == 0, "bob's leave");
        Assert.False(RenderBackend.Current.objects.Contains(avatarId), "bob's avatar stays after he left");
        Assert.False(Engine.Scenes.Objects.IsAlive(name), "bob's name stays after he left");
    }

    // (what the room sends after its welcome, what the engine's log must say)
    public static TheoryData<string, byte[], string> HostileFrames => new()
    {
        { "a length of a gigabyte", [0, 0, 0, 0x40], "a frame of 1073741824 bytes" },
        { "a length one over 16 KiB", BitConverter.GetBytes(16 * 1024 + 1), "a frame of 16385 bytes" },
        { "an empty frame", [0, 0, 0, 0], "a frame of 0 bytes" },
        { "a move at a position that is not a number", Frame(Moved, w => { w.U32(9); w.F32(float.NaN); w.F32(0); w.F32(0); w.F32(0); w.F32(0); w.F32(0); w.F32(0); w.Byte(1); }), "a position" },
        { "a move a million metres out", Frame(Moved, w => { w.U32(9); w.F32(1e6f); w.F32(0); w.F32(0); w.F32(0); w.F32(0); w.F32(0); w.F32(0); w.Byte(1); }), "a position" },
        { "a member whose name runs past the frame", Frame(Joined, w => { w.U32(10); w.U16(500); w.Byte(65); }), "it ends 499 bytes short" },
        { "a frame of a kind the wire has not", Frame(42, w => w.U32(9)), "a frame of kind 42" },
        { "a second welcome", Frame(Welcome, w => { w.U32(5); w.U16(30); }), "a second welcome" },
    };

    /// <summary>
    /// The first four bytes of a frame are its length, lowest byte first, so [0, 0, 0, 0x40] reads
    /// as 1073741824. The two oversized cases send no body at all: the length alone has to be
    /// refused, before anything is waited for or set aside. The overlong name claims 500 bytes
    /// where one follows, hence 499 short.
    /// </summary>
    [Theory]
    [MemberData(nameof(HostileFrames))]
    public async Task A_room_that_sends_a_malformed_frame_is_dropped_with_its_reason_logged_and_its_members_released(string wrong, byte[] frame, string reason)
    {
        var (stream, hello) = await JoinedToTestRoom();
        // The hello starts with its kind in one byte and a 16-bit number, 1, in the next two; its
        // texts follow from byte 3.
        Assert.Equal((Hello, (ushort)1), (hello[0], BinaryPrimitives.ReadUInt16LittleEndian(hello.AsSpan(1))));
        Assert.Equal(["u:1001", "hub-room-9", Hub, "seat-token"], Texts(hello, 3));

        await stream.WriteAsync(Frame(Welcome, w => { w.U32(5); w.U16(30); }));
        // An empty outfit, the last text, must still give bob an avatar. He is needed here so that
        // the drop has a member to release.
        await stream.WriteAsync(Frame(Joined, w => { w.U32(9); w.Text("u:1002"); w.Text("Bob"); w.Text(""); }));
        RunUntil(() => Members().Length == 1, "bob's avatar");
        var avatarId = int.Parse(Members().Single()[3]);
        Assert.True(NodeOf(avatarId).GetComponent<AvatarVariationsNew>() is not null, "an empty outfit gives no avatar");

        await stream.WriteAsync(frame);
        // The own member id falls back to 0 when the room is dropped, which makes it the signal to
        // wait for.
        RunUntil(() => OwnMember() == 0, $"the drop after {wrong}");
        StepWorld(3);

        Assert.True(RoomLog().Contains("a malformed frame from the room: " + reason, StringComparison.Ordinal), $"{wrong}: {RoomLog()}");
        Assert.Empty(Members());
        Assert.False(RenderBackend.Current.objects.Contains(avatarId), $"{wrong}: bob's avatar stays");
        // A read of 0 bytes means the engine closed its side. Moves sent earlier are still in the
        // stream and have to be read away first; if no close comes, the token cancels the read and
        // the test fails.
        using var closed = new CancellationTokenSource(s_patience);
        var rest = new byte[4096];
        while (await stream.ReadAsync(rest, closed.Token) > 0)
        {
            // the moves the engine sent before it dropped the room
        }
    }

    [Fact]
    public async Task A_player_who_quits_before_the_welcome_is_taken_still_says_goodbye_to_the_room()
    {
        // The hello has been read and no welcome is sent, so the engine is connected but not yet a
        // member.
        var (stream, _) = await JoinedToTestRoom();

        PlainEntries.stopGame();
        StepWorld(1);

        // The very next frame after the hello must be the goodbye, so this also shows that no move
        // is sent before the welcome.
        var bye = await ReadFrame(stream);
        Assert.Equal(Leave, bye[0]);
        Assert.Contains("left the room", RoomLog(), StringComparison.Ordinal);
    }

    // (the member id the room welcomes alice with, where her feet stand when she first moves: the hub puts her at
    // (0, 0, -3), and those who enter apart stand on a ring 1.5 m round it, eight spots and the point itself)
    public static TheoryData<uint, float, float> Spots => new()
    {
        { 1, 1.5f, -3 },
        { 3, 0, -1.5f },
        { 6, -1.0607f, -4.0607f },
        { 9, 0, -3 },
        { 10, 1.5f, -3 },
    };

    /// <summary>
    /// The spots go round in steps of 45 degrees from (1.5, -3). Member 6 is five steps on, at 225
    /// degrees: x = 1.5 × cos 225° = -1.0607 and z = -3 - 1.0607 = -4.0607. Member 9 gets the
    /// centre and member 10 starts again where member 1 stands.
    /// </summary>
    [Theory]
    [MemberData(nameof(Spots))]
    public async Task A_player_the_room_takes_in_stands_on_a_spot_of_their_own_round_the_spawn_point(uint member, float x, float z)
    {
        var (stream, _) = await JoinedToTestRoom();

        await stream.WriteAsync(Frame(Welcome, w => { w.U32(member); w.U16(30); }));
        // Reads on another thread while this one runs the frames that make the engine send. Frames
        // of other kinds are passed over, and the kind byte is cut off the one returned.
        var move = Task.Run(async () =>
        {
            while (true)
                if (await ReadFrame(stream) is var frame && frame[0] == Move) return frame[1..];
        });
        RunUntil(() => move.IsCompleted, "alice's first move");

        // The floats at 0 and 2 are x and z; the height between them is left out.
        var feet = (RoomBody.FloatAt(await move, 0), RoomBody.FloatAt(await move, 2));
        Assert.True(MathF.Abs(feet.Item1 - x) < 1e-3f && MathF.Abs(feet.Item2 - z) < 1e-3f, $"member {member} stands at {feet}, not ({x}, {z})");
    }

    /// <summary>Alice signed in and joined to a hub room the test itself listens as: the engine's connection and its hello.</summary>
    private async Task<(NetworkStream Stream, byte[] Hello)> JoinedToTestRoom()
    {
        WithAvatarModel();
        StartSignedIn("a-token");
        // Port 0 lets the system choose a free port, which is known only after Start and is read
        // back for the join.
        _testRoom = new TcpListener(IPAddress.Loopback, 0);
        _testRoom.Start();
        PlainEntries.postPlayGameInRoom(Hub, Hub + "-asset", "hash", "hub-room-9", "127.0.0.1", ((IPEndPoint)_testRoom.LocalEndpoint).Port, "seat-token", isEditor: false);
        // The join is acted on in a frame, so one has to run before there is a connection to
        // accept.
        StepWorld(1);
        _engineInTestRoom = await _testRoom.AcceptTcpClientAsync();
        var stream = _engineInTestRoom.GetStream();
        return (stream, await ReadFrame(stream));
    }

    /// <summary>The avatar model with its bones and empty item tables, as the app builds it; answers the UI factory.</summary>
    private UiFactory WithAvatarModel()
    {
        // Released in DisposeAsync rather than here, because the tables must last as long as
        // avatars are being dressed.
        _tables = new Client.Tests.Avatar.AvatarTables(resetsClient: false);
        // This model has bones, which the checks on the leg's rotation need; an avatar component
        // alone would not do.
        BuiltinResources.Register(AvatarVariationsNew.ModelPath, AvatarModelTemplate.Build);
        return WorldManagers();
    }

    private void StartSignedIn(string token)
    {
        var storage = Directory.CreateDirectory(Path.Combine(_folder, "storage")).FullName;
        // The address file must be there before the sandbox is started on the folder.
        File.WriteAllText(Path.Combine(storage, "platform_address.txt"), _platform.BaseAddress.ToString());
        PlainEntries.initPlayerSandbox(storage, "Model,Brand");
        PlainEntries.login(token, "u:1001", "alice", "Alice", "", 1);
    }

    private async Task<string> SignIn(string account, string password)
    {
        using var http = new HttpClient();
        using var signIn = await http.PostAsJsonAsync(new Uri(_platform.BaseAddress, "login"), new { account, password });
        signIn.EnsureSuccessStatusCode();
        using var body = JsonDocument.Parse(await signIn.Content.ReadAsStringAsync());
        return body.RootElement.GetProperty("token").GetString()!;
    }

    /// <summary>The hub seat the platform gives the token's user: its room, address, port and token.</summary>
    private async Task<(string Room, string Address, int Port, string Token)> HubSeat(string token)
    {
        // The query goes out as one string inside a JSON object, so the serializer escapes its
        // quotes and line breaks.
        const string JoinHub =
            "mutation {\njoinMainCity(input:{gameID: \"standin-hub\" assetID: \"standin-hub-asset\" roomID: \"hub-room-1\" version: \"1.0.2\" }) {roomInfo{roomID roomAddr roomPort roomToken}}}\n";
        using var http = Authorized(token);
        using var answer = await http.PostAsync(_platform.GraphQLEndpoint,
            new StringContent(JsonSerializer.Serialize(new { query = JoinHub }), Encoding.UTF8, "application/json"));
        using var body = JsonDocument.Parse(await answer.Content.ReadAsStringAsync());
        var room = body.RootElement.GetProperty("data").GetProperty("joinMainCity").GetProperty("roomInfo");
        return (room.GetProperty("roomID").GetString()!, room.GetProperty("roomAddr").GetString()!, room.GetProperty("roomPort").GetInt32(),
            room.GetProperty("roomToken").GetString()!);
    }

    /// <summary>
    /// The caller owns the client and disposes it; the token is then sent with each request made
    /// through it.
    /// </summary>
    private static HttpClient Authorized(string token)
    {
        var http = new HttpClient();
        http.DefaultRequestHeaders.Authorization = new AuthenticationHeaderValue("Bearer", token);
        return http;
    }

    private void RunUntil(Func<bool> done, string what)
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (!done())
        {
            if (clock.Elapsed > s_patience)
                Assert.Fail($"No {what} within {s_patience.TotalSeconds} s; the room's log: {RoomLog()}");
            // Steps the whole world rather than the engine alone, so avatars and names move on
            // while the test waits.
            StepWorld(1);
            Thread.Sleep(2);
        }
    }

    /// <summary>The members the engine shows: member id, user id, nickname, avatar id, name root id, states kept, pose.</summary>
    private static string[][] Members() =>
        [.. StandIn.ReadText(StandIn.Export("binding_test_roomMembers")).Split('\n', StringSplitOptions.RemoveEmptyEntries).Select(line => line.Split('|'))];

    /// <summary>
    /// Alice's member id in the room, or 0 while she is in none: before the welcome and after a
    /// drop.
    /// </summary>
    private static unsafe int OwnMember() => ((delegate* unmanaged<int>)StandIn.Export("binding_test_roomMember"))();

    private static string RoomLog() => StandIn.ReadText(StandIn.Export("binding_test_roomLog"));

    /// <summary>
    /// Single demands exactly one living widget with these words as both name and text, so a second
    /// copy of the name fails as much as a missing one. Widgets already destroyed are skipped.
    /// </summary>
    private static SceneObject NameTag(UiFactory factory, string words) =>
        factory.UiObjectList.Single(widget => Engine.Scenes.Objects.IsAlive(widget) && widget.name == words && widget.GetComponent<Text>()?.text == words);

    /// <summary>The height of the first move of the member that says it is airborne.</summary>
    private static async Task<float> HeardJump(RoomTestPeer peer, uint member)
    {
        while (true)
        {
            var move = await peer.ReadUntilAsync(Moved);
            // Passes over other members' moves and alice's own moves on the ground; the last byte
            // is the motion, and 2 means airborne.
            if (RoomBody.Id(move) == member && move[^1] == 2)
                return RoomBody.FloatAt(move, 1);
        }
    }

    /// <summary>
    /// The outfit's number is cast straight to the enum, so the two must keep the same numbering: 2
    /// is Female.
    /// </summary>
    private static EGenderType GenderOf(string outfit)
    {
        using var json = JsonDocument.Parse(outfit);
        return (EGenderType)json.RootElement.GetProperty("gender").GetInt32();
    }

    private static async Task<byte[]> ReadFrame(NetworkStream stream)
    {
        // One deadline covers the length and the body together, so a sender that stops halfway
        // through a frame is caught too.
        using var within = new CancellationTokenSource(s_patience);
        var length = new byte[4];
        // TCP may deliver a frame in pieces, so exactly the needed bytes are awaited; a connection
        // closed too early throws. The length does not count its own four bytes.
        await stream.ReadExactlyAsync(length, within.Token);
        var body = new byte[BinaryPrimitives.ReadInt32LittleEndian(length)];
        await stream.ReadExactlyAsync(body, within.Token);
        return body;
    }

    /// <summary>
    /// Reads texts that each follow a 16-bit length until the body ends. From 3, "u:1001" takes 2 +
    /// 6 bytes, so the next length is at 11, and the ten bytes of "hub-room-9" lead on to 23. A
    /// length of 0 gives an empty text.
    /// </summary>
    private static List<string> Texts(byte[] body, int at)
    {
        var texts = new List<string>();
        for (; at < body.Length; at += 2 + BinaryPrimitives.ReadUInt16LittleEndian(body.AsSpan(at)))
            texts.Add(Encoding.UTF8.GetString(body, at + 2, BinaryPrimitives.ReadUInt16LittleEndian(body.AsSpan(at))));
        return texts;
    }
}
