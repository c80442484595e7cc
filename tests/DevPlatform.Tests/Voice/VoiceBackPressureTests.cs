namespace DevPlatform.Tests.Voice;

/// <summary>
/// A member that stops reading fills its own send queue and is cut off; the sender and the other members keep
/// receiving everything, in order.
/// </summary>
public sealed class VoiceBackPressureTests : IAsyncLifetime
{
    private const string Channel = "team-7";

    // Far more than the silent peer's socket buffers and its send queue hold.
    private const int MostLines = 20_000;

    private const int SilentReceiveBuffer = 4096;

    // Thousands of lines in a row: the rate a connection may send at has tests of its own.
    private readonly RunningPlatform _platform = new(configure: options => options with { Voice = options.Voice with { RequestsPerSecond = 1_000_000 } });

    public Task InitializeAsync() => _platform.InitializeAsync();

    public Task DisposeAsync() => _platform.DisposeAsync();

    [Fact]
    public async Task A_peer_that_never_reads_is_cut_off_while_another_keeps_receiving()
    {
        await using var silent = await JoinAsync("u:1001", read: false);
        await using var bob = await JoinAsync("u:1002", read: true);
        await using var carol = await JoinAsync("u:1003", read: true);
        // Each é goes out escaped, in six bytes: a line of them fills the buffers in few requests.
        var line = new string('é', 990);

        var sent = 0;
        while (_platform.Server.Voice.PeersCutOff == 0 && sent < MostLines)
        {
            var result = await bob.Request("text", new { channel = Channel, text = line + sent });
            Assert.True(result.GetProperty("ok").GetBoolean(), result.ToString());
            sent++;
        }
        await bob.Request("text", new { channel = Channel, text = "after" });

        Assert.Equal(1, _platform.Server.Voice.PeersCutOff);
        Assert.Equal("u-1001", (await carol.Next("participantRemoved", e => e.GetProperty("account").GetString() == "u-1001")).GetProperty("account").GetString());
        for (var i = 0; i < sent; i++)
            Assert.Equal(line + i, (await carol.Next("message")).GetProperty("text").GetString());
        Assert.Equal("after", (await carol.Next("message")).GetProperty("text").GetString());
    }

    private async Task<VoicePeer> JoinAsync(string userId, bool read)
    {
        var peer = await VoicePeer.LogIn(_platform.Server, userId, read ? null : SilentReceiveBuffer);
        await peer.JoinSigned(_platform.Server, Channel);
        if (!read)
            peer.StopReading();
        return peer;
    }
}
