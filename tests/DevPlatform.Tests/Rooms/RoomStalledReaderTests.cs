/*
 * Puts three members in one room, one of which never reads, and sends moves until the service
 * drops that one. The sender and the reading member go in lockstep: a burst is sent only after the
 * reader has heard the last one whole, so only the stalled member's queue can build up. The member
 * list shows when the drop has happened, and the seats show whom it touched.
 */
using TestSupport;
using static TestSupport.RoomTestPeer;

namespace DevPlatform.Tests.Rooms;

/// <summary>A member that stops reading fills only its own queue: it is dropped, and the others go on hearing everything.</summary>
public sealed class RoomStalledReaderTests : IAsyncLifetime
{
    private const string JoinHub =
        "mutation {\njoinMainCity(input:{gameID: \"standin-hub\" assetID: \"standin-hub-asset\" roomID: \"hub-room-1\" version: \"1.0.2\" }) {roomInfo{roomID roomAddr roomPort roomToken}}}\n";

    /// <summary>
    /// The rate is far beyond what the sender reaches, so the flood rule does not end it first. The
    /// queue of 64 frames must stay larger than Burst, or the reading member could overflow too.
    /// </summary>
    private readonly RunningPlatform _platform = new(configure: options => options with
    {
        Rooms = options.Rooms with { MovesPerSecond = 1_000_000, SendQueueFrames = 64, Log = _ => { } },
    });

    public Task InitializeAsync() => _platform.InitializeAsync();

    public Task DisposeAsync() => _platform.DisposeAsync();

    [Fact]
    public async Task A_member_that_stops_reading_is_dropped_alone()
    {
        var service = _platform.Server.Rooms.Endpoint;
        // A small receive buffer makes the unread frames back up into the service's queue sooner.
        var stalled = await RoomTestPeer.ConnectAsync(service, receiveBuffer: 4096);
        await using var a = stalled;
        var aliceToken = await Token(_platform.Token);
        // The hello is written by hand because this peer must not read anything, not even the
        // answer to its join.
        await stalled.SendAsync(Frame(Hello, w => { w.U16(1); w.Text("u:1001"); w.Text("hub-room-1"); w.Text("standin-hub"); w.Text(aliceToken); }));
        var (sender, senderId, _) = await JoinAsync(service, "u:1002", "hub-room-1", "standin-hub", await Token(await SignIn("bob")));
        await using var b = sender;
        var (reader, _, _) = await JoinAsync(service, "u:1003", "hub-room-1", "standin-hub", await Token(await SignIn("carol")));
        await using var c = reader;
        // With that answer unread, the member list is the way to know that the stalled peer is in.
        while (_platform.Server.Rooms.MembersOf("hub-room-1").Count < 3)
            await Task.Delay(20);

        // Bursts smaller than a queue, each heard whole by the reading member before the next, until the members'
        // frames fill the stalled member's socket and then its queue.
        var chunk = new MemoryStream();
        for (var i = 0; i < Burst; i++)
            chunk.Write(MoveFrame(senderId, i, 0, 0));
        var bursts = 0;
        // The bound ends the loop after 20,000 bursts, 1,000,000 moves in all. If nobody has been
        // dropped by then, the member list below still holds three and the test fails.
        while (_platform.Server.Rooms.MembersOf("hub-room-1").Count == 3 && bursts++ < 20_000)
        {
            await sender.SendAsync(chunk.ToArray());
            // Only moves count towards the burst; other frames, such as news of members, are read
            // and passed over.
            for (var heard = 0; heard < Burst;)
                heard += (await reader.ReadAsync()).Kind == Moved ? 1 : 0;
        }

        Assert.Equal(["u:1002", "u:1003"], _platform.Server.Rooms.MembersOf("hub-room-1"));
        Assert.Null(_platform.Server.Database.SeatOf("u:1001"));
        Assert.Equal("hub-room-1", _platform.Server.Database.SeatOf("u:1003"));
    }

    private const int Burst = 50;

    private async Task<string> SignIn(string account) =>
        await _platform.SignIn(account, account + "-dev-password") ?? throw new InvalidOperationException(account + " could not sign in.");

    private async Task<string> Token(string bearer) =>
        (await _platform.Query(JoinHub, bearer)).GetProperty("data").GetProperty("joinMainCity").GetProperty("roomInfo").GetProperty("roomToken").GetString()!;
}
