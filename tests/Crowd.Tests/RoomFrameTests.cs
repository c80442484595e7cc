/*
 * Checks the room wire in two ways: frames built and parsed directly through RoomFrames, and whole
 * conversations between a RoomLink and a small TCP service on the loopback address. For most
 * conversations HearAsync plays the service: it swallows the hello, sends prepared bytes and
 * returns a Heard with the events, the counters and the exception that ended the reading. Events
 * turns each callback into a line of text, so order and content are compared together. The
 * expected bytes come from literals and from Frame, U32 and Text, not from the code under test,
 * apart from the kind byte of a relayed move.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;
using Crowd;

namespace Crowd.Tests;

/// <summary>
/// The crowd's side of the room wire against frames laid out byte by byte as the wire is described: a 32-bit
/// little-endian length, the kind, then the fields; texts a 16-bit length and UTF-8.
/// </summary>
public sealed class RoomFrameTests
{
    // Member 7 at (1.5, 0, -2.25) heading 90 degrees, rising at 4 m/s, jumping.
    private static readonly byte[] s_move =
    [
        0x22, 0, 0, 0, 6, 7, 0, 0, 0,
        0, 0, 0xC0, 0x3F, 0, 0, 0, 0, 0, 0, 0x10, 0xC0, 0, 0, 0xB4, 0x42,
        0, 0, 0, 0, 0, 0, 0x80, 0x40, 0, 0, 0, 0,
        2,
    ];

    // The same move as the service relays it to the others.
    private static byte[] Moved => [.. s_move[..4], RoomFrames.Moved, .. s_move[5..]];

    /// <summary>
    /// Writing covers the whole frame, length included, while reading starts at the kind, hence the
    /// skip of 4 bytes. The length 0x22 is 34: kind 1, member id 4, seven floats 28, motion 1. With
    /// its own 4 bytes the frame is 38, which MoveFrameBytes must equal for the arrays to match.
    /// </summary>
    [Fact]
    public void A_move_is_written_and_read_as_the_wire_lays_it_out()
    {
        var move = new Move(7, 1.5f, 0, -2.25f, 90, 0, 4, 0, Motion.Jump);
        var written = new byte[RoomFrames.MoveFrameBytes];
        RoomFrames.WriteMove(written, move);

        Assert.Equal(s_move, written);
        Assert.Equal(move, RoomFrames.ReadMove(Moved.AsSpan(4)));
    }

    /// <summary>
    /// The length 20 is the kind (1), the version (2) and the texts with their 16-bit lengths (3 +
    /// 4 + 3 + 7). The last text has four characters but a length of 5, because lengths count UTF-8
    /// bytes and the accented letter takes two. A leave frame is its kind alone, so its length is
    /// 1.
    /// </summary>
    [Fact]
    public void A_hello_carries_the_version_and_four_texts()
    {
        byte[] expected = [20, 0, 0, 0, 1, 1, 0, 1, 0, (byte)'u', 2, 0, (byte)'r', (byte)'1', 1, 0, (byte)'g', 5, 0, .. "t\u00e9st"u8];

        Assert.Equal(expected, RoomFrames.HelloFrame("u", "r1", "g", "t\u00e9st"));
        Assert.Equal([1, 0, 0, 0, 9], RoomFrames.LeaveFrame());
    }

    [Fact]
    public async Task Frames_split_anywhere_by_the_connection_reach_the_member_whole_and_in_order()
    {
        // The frames start at bytes 0, 11, 59, 97, 135 and 148, and the stream ends at 158. The
        // cuts below are offsets into this layout, so a change to any text here moves what they
        // fall on.
        byte[] stream =
        [
            .. Frame(2, [.. U32(41), 10, 0]),
            .. Frame(4, [.. U32(3), .. Text("u:1002"), .. Text("B\u00f6b"), .. Text("{\"name\":\"CurrentDress\"}")]),
            .. Moved, .. Moved,
            .. Frame(8, [.. U32(3), .. Text("{}")]),
            .. Frame(5, [.. U32(3), 2]),
        ];
        // Cut inside the welcome, inside a length, inside a text, a few bytes short of a frame's end, just past a
        // whole frame and between the two moves.
        var heard = await HearAsync(stream, [3, 9, 14, 30, 54, 66, 97]);

        Assert.Equal(["joined 3 u:1002 B\u00f6b {\"name\":\"CurrentDress\"}", "moved 7 1.5 -2.25 Jump", "moved 7 1.5 -2.25 Jump", "outfit 3 {}", "left 3 TimedOut"], heard.Lines);
        Assert.Equal((41u, 10), (heard.MemberId, heard.MoveRate));
        // The count takes in everything, the welcome and the length prefixes too; HearAsync paces
        // its pieces by it.
        Assert.Equal(stream.Length, heard.BytesReceived);
        Assert.Null(heard.Ended);
    }

    /// <summary>
    /// The same frame surfaces in two places: as the first answer it makes JoinAsync throw, after a
    /// welcome it faults the link's Reading, which HearAsync hands back as Ended.
    /// </summary>
    [Fact]
    public async Task A_refusal_of_the_hello_or_later_says_the_services_reason()
    {
        var atHello = await Assert.ThrowsAsync<RoomRefusedException>(() => HearAsync(Frame(3, Text("room hub-room-1 is full")), []));
        var later = await HearAsync([.. Frame(2, [.. U32(1), 10, 0]), .. Frame(3, Text("a flood"))], []);

        Assert.Equal("room hub-room-1 is full", atHello.Reason);
        Assert.Equal("a flood", Assert.IsType<RoomRefusedException>(later.Ended).Reason);
    }

    /// <summary>
    /// Zero is out of bounds because the length counts the kind byte, so the smallest frame has
    /// length 1. The bytes of -1 are all 0xFF, which must be refused as well.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(16 * 1024 + 1)]
    [InlineData(-1)]
    public async Task A_frame_length_outside_the_bound_ends_the_reading(int length)
    {
        var heard = await HearAsync([.. Frame(2, [.. U32(1), 10, 0]), .. BitConverter.GetBytes(length), 6], []);

        Assert.IsType<InvalidDataException>(heard.Ended);
    }

    [Fact]
    public async Task A_frame_of_the_longest_length_is_read()
    {
        // 16 KiB in all: the kind, the member id and a text of 16 KiB - 7 bytes.
        var outfit = new string('o', 16 * 1024 - 7);

        var heard = await HearAsync([.. Frame(2, [.. U32(1), 10, 0]), .. Frame(8, [.. U32(3), .. Text(outfit)])], []);

        Assert.Equal(["outfit 3 " + outfit], heard.Lines);
        Assert.Null(heard.Ended);
    }

    /// <summary>
    /// The reason byte may be missing: a body of just the member id reads as Disconnected, while an
    /// explicit 0 reads as Left.
    /// </summary>
    [Fact]
    public async Task A_leaving_without_a_reason_is_a_disconnection()
    {
        var heard = await HearAsync([.. Frame(2, [.. U32(1), 10, 0]), .. Frame(5, U32(3)), .. Frame(5, [.. U32(4), 0])], []);

        Assert.Equal(["left 3 Disconnected", "left 4 Left"], heard.Lines);
    }

    /// <summary>
    /// Bodies from the kind onwards, without a length. The test prefixes the true byte count, so
    /// the length is within bounds and only the fields disagree with it.
    /// </summary>
    public static TheoryData<string, byte[]> ShortBodies => new()
    {
        { "a moved frame a byte short", [.. Moved[4..^1]] },
        { "a moved frame a byte long", [.. Moved[4..], 0] },
        { "a leaving without its member", [5, 3, 0, 0] },
        { "an outfit whose text runs past the frame", [8, .. U32(3), 5, 0, (byte)'{', (byte)'}'] },
        { "a joining without its outfit", [4, .. U32(3), .. Text("u:1002"), .. Text("Bob")] },
        { "a refusal without its reason's length", [3, 1] },
    };

    [Theory]
    [MemberData(nameof(ShortBodies))]
    public async Task A_frame_whose_fields_do_not_fit_its_length_ends_the_reading(string what, byte[] body)
    {
        var heard = await HearAsync([.. Frame(2, [.. U32(1), 10, 0]), .. U32((uint)body.Length), .. body], []);

        Assert.True(heard.Ended is InvalidDataException, what);
        // Nothing may be reported from a frame that fails part way through its fields.
        Assert.Empty(heard.Lines);
    }

    [Fact]
    public async Task A_member_sends_its_moves_under_the_id_it_was_given_and_says_when_it_leaves()
    {
        using var service = new TcpListener(IPAddress.Loopback, 0);
        service.Start();
        // Takes the hello unchecked, welcomes the member as 7 and collects the rest until the
        // member's side closes.
        var serving = Task.Run(async () =>
        {
            using var peer = await service.AcceptTcpClientAsync();
            var stream = peer.GetStream();
            var hello = new byte[4];
            await stream.ReadExactlyAsync(hello);
            await stream.ReadExactlyAsync(new byte[BitConverter.ToInt32(hello)]);
            await stream.WriteAsync(Frame(2, [.. U32(7), 10, 0]));
            var heard = new MemoryStream();
            await stream.CopyToAsync(heard);
            return heard.ToArray();
        });
        var link = await RoomLink.JoinAsync(new RoomSeat("127.0.0.1", ((IPEndPoint)service.LocalEndpoint).Port, "hub-room-1", "standin-hub", "token"), "u:1001", new Events(), CancellationToken.None);

        // The move is given id 0, yet the bytes expected below carry 7: the link puts in the id
        // from the welcome.
        await link.SendMoveAsync(new Move(0, 1.5f, 0, -2.25f, 90, 0, 4, 0, Motion.Jump), CancellationToken.None);
        await link.LeaveAsync();
        // CopyToAsync returns only at the end of the stream, and this wait comes before
        // DisposeAsync, so LeaveAsync by itself has to end the sending.
        var sent = await serving.WaitAsync(TimeSpan.FromMinutes(1));
        await link.DisposeAsync();

        Assert.Equal([.. s_move, 1, 0, 0, 0, 9], sent);
    }

    [Fact]
    public async Task A_room_nobody_serves_fails_the_join_with_the_connections_error()
    {
        // Starting and stopping a listener yields a port number that was free a moment ago, so the
        // connection is refused.
        var nobody = new TcpListener(IPAddress.Loopback, 0);
        nobody.Start();
        var port = ((IPEndPoint)nobody.LocalEndpoint).Port;
        nobody.Stop();

        await Assert.ThrowsAsync<SocketException>(() => RoomLink.JoinAsync(new RoomSeat("127.0.0.1", port, "hub-room-1", "standin-hub", "token"), "u:1001", new Events(), CancellationToken.None));
    }

    // A service that takes the hello, sends the bytes in pieces cut at the given places and closes. Past the
    // first frame, each piece waits until the member has read the one before, so every cut is a read of its own.
    private static async Task<Heard> HearAsync(byte[] bytes, int[] cuts)
    {
        using var service = new TcpListener(IPAddress.Loopback, 0);
        service.Start();
        var port = ((IPEndPoint)service.LocalEndpoint).Port;
        // Keeps SetResult from running the service's continuation inline, on the path that goes on
        // to await Reading.
        var joined = new TaskCompletionSource<RoomLink>(TaskCreationOptions.RunContinuationsAsynchronously);
        // JoinAsync needs the welcome before it can return a link, so pieces starting within the
        // first frame, or right at its end, go out without waiting. With a first frame of 11 bytes
        // and cuts 3, 9, 14, the piece from 14 is the first to wait. A refused join never sets the
        // link, so it must not be given cuts beyond its first frame.
        var firstFrame = 4 + BitConverter.ToInt32(bytes);
        var serving = Task.Run(async () =>
        {
            using var peer = await service.AcceptTcpClientAsync();
            // Lets small pieces leave at once instead of being gathered into one packet.
            peer.NoDelay = true;
            var stream = peer.GetStream();
            var hello = new byte[4];
            await stream.ReadExactlyAsync(hello);
            await stream.ReadExactlyAsync(new byte[BitConverter.ToInt32(hello)]);
            var from = 0;
            foreach (var cut in cuts.Append(bytes.Length))
            {
                if (from > firstFrame)
                    await ReadAsync(await joined.Task.WaitAsync(TimeSpan.FromMinutes(1)), from);
                await stream.WriteAsync(bytes.AsMemory(from, cut - from));
                await stream.FlushAsync();
                from = cut;
            }
            // Closes only the sending half: the member sees the end of the stream but can still
            // write.
            peer.Client.Shutdown(SocketShutdown.Send);
            // Until the member closes too, so nothing it sent is cut off.
            while (await stream.ReadAsync(new byte[256]) > 0)
            {
            }
        });
        var events = new Events();
        try
        {
            var link = await RoomLink.JoinAsync(new RoomSeat("127.0.0.1", port, "hub-room-1", "standin-hub", "token"), "u:1001", events, CancellationToken.None);
            joined.SetResult(link);
            Exception? ended = null;
            try
            {
                await link.Reading;
            }
            catch (Exception e)
            {
                ended = e;
            }
            var heard = new Heard(events.Lines, link.MemberId, link.MoveRate, link.BytesReceived, ended);
            // The service reads until the member closes, so the link has to be disposed before the
            // finally block waits for the service.
            await link.DisposeAsync();
            return heard;
        }
        finally
        {
            service.Stop();
            // Stopping the listener also ends an accept still pending. The empty continuation
            // waits for the service but drops its exception, so the test sees the join's own
            // error.
            await serving.ContinueWith(_ => { });
        }
    }

    private static async Task ReadAsync(RoomLink link, long bytes)
    {
        var waited = System.Diagnostics.Stopwatch.StartNew();
        // A finished Reading also ends the wait, since the count will not grow any more.
        while (link.BytesReceived < bytes && !link.Reading.IsCompleted)
        {
            Assert.True(waited.Elapsed < TimeSpan.FromMinutes(1), $"The member read {link.BytesReceived} of {bytes} bytes.");
            await Task.Delay(1);
        }
    }

    /// <summary>
    /// The length counts the kind and the body but not its own four bytes, hence the + 1.
    /// </summary>
    private static byte[] Frame(byte kind, byte[] body) => [.. U32((uint)body.Length + 1), kind, .. body];

    private static byte[] U32(uint value) => BitConverter.GetBytes(value);

    /// <summary>
    /// The cast to ushort does not check for overflow, so texts must stay within 65535 UTF-8 bytes.
    /// </summary>
    private static byte[] Text(string text) => [.. BitConverter.GetBytes((ushort)Encoding.UTF8.GetByteCount(text)), .. Encoding.UTF8.GetBytes(text)];

    private sealed record Heard(List<string> Lines, uint MemberId, int MoveRate, long BytesReceived, Exception? Ended);

    private sealed class Events : IRoomEvents
    {
        public List<string> Lines { get; } = [];

        public void Joined(uint memberId, string userId, string nickname, string outfit) => Lines.Add($"joined {memberId} {userId} {nickname} {outfit}");

        public void Left(uint memberId, LeftWhy why) => Lines.Add($"left {memberId} {why}");

        public void Moved(in Move move) => Lines.Add($"moved {move.MemberId} {move.X} {move.Z} {move.Motion}");

        public void OutfitChanged(uint memberId, string outfit) => Lines.Add($"outfit {memberId} {outfit}");
    }
}
