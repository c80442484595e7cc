using TestSupport;
using static TestSupport.RoomTestPeer;

namespace DevPlatform.Tests.Rooms;

/// <summary>A member that falls silent times out: it is dropped and its seat freed, with the reason in the log.</summary>
public sealed class RoomSilenceTests : IAsyncLifetime
{
    private const string JoinHub =
        "mutation {\njoinMainCity(input:{gameID: \"standin-hub\" assetID: \"standin-hub-asset\" roomID: \"hub-room-1\" version: \"1.0.2\" }) {roomInfo{roomID roomAddr roomPort roomToken}}}\n";

    private readonly List<string> _log = [];
    private readonly RunningPlatform _platform;

    // Alone in the room, so no one else can fall silent on a busy machine.
    public RoomSilenceTests() => _platform = new RunningPlatform(configure: options => options with
    {
        Rooms = options.Rooms with { SilenceTimeout = TimeSpan.FromMilliseconds(300), Log = line => { lock (_log) _log.Add(line); } },
    });

    public Task InitializeAsync() => _platform.InitializeAsync();

    public Task DisposeAsync() => _platform.DisposeAsync();

    [Fact]
    public async Task A_member_that_falls_silent_times_out_and_its_seat_is_freed()
    {
        var token = (await _platform.Query(JoinHub)).GetProperty("data").GetProperty("joinMainCity").GetProperty("roomInfo").GetProperty("roomToken").GetString()!;
        var (alice, _, refusal) = await JoinAsync(_platform.Server.Rooms.Endpoint, "u:1001", "hub-room-1", "standin-hub", token);
        await using var a = alice;

        Assert.Null(refusal);
        Assert.True(await alice.ClosedAsync());
        Assert.Empty(_platform.Server.Rooms.MembersOf("hub-room-1"));
        Assert.Null(_platform.Server.Database.SeatOf("u:1001"));
        lock (_log)
            Assert.Contains(_log, line => line.Contains("u:1001", StringComparison.Ordinal) && line.Contains("sent nothing", StringComparison.Ordinal));
    }
}
