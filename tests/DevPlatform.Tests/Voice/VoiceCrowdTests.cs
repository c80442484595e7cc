/*
 * Loads a single channel with many peers and checks that nothing is lost, reordered or cut off.
 * Peers are logged in one after another through a shared group, then act all at once, and only
 * afterwards is each one's incoming traffic read. The server's count of cut-off peers is checked
 * last, once everything has been received.
 */
namespace DevPlatform.Tests.Voice;

/// <summary>
/// Crowds in one channel: every join is answered, and a burst of lines from every member reaches every member
/// while nobody who keeps reading is cut off.
/// </summary>
public sealed class VoiceCrowdTests : IAsyncLifetime
{
    private const string Channel = "town";

    private readonly RunningPlatform _platform = new();
    private readonly PeerGroup _group = new();

    public Task InitializeAsync() => _platform.InitializeAsync();

    public async Task DisposeAsync()
    {
        // The group holds the peers the tests log in, so they are closed here together, before
        // their server.
        await _group.DisposeAsync();
        await _platform.DisposeAsync();
    }

    [Fact]
    public async Task Three_hundred_joiners_at_once_are_each_answered_and_each_is_shown_the_whole_channel()
    {
        const int joiners = 300;
        var peers = await LogInAsync(joiners);

        // WhenAll keeps the order of its tasks, so joins[i] is the rid peers[i] sent and its
        // result can be matched below. Each token is signed only now, after the slow logins, so
        // its 90 seconds are not used up by them.
        var joins = await Task.WhenAll(peers.Select(peer => peer.Send("join", VoicePeer.JoinRequest(Channel, Signed(peer)))));
        for (var i = 0; i < joiners; i++)
        {
            var result = await peers[i].Next("result", result => result.GetProperty("rid").GetInt32() == joins[i]);
            Assert.True(result.GetProperty("ok").GetBoolean(), result.ToString());
        }

        foreach (var peer in peers)
        {
            // An early joiner sees the others arrive one by one and a late one gets most at its
            // own join, yet both must end at 300 distinct accounts. The set keeps a repeated
            // account from counting twice.
            var shown = new HashSet<string>();
            while (shown.Count < joiners)
                shown.Add((await peer.Next("participantAdded")).GetProperty("account").GetString()!);
        }
        Assert.Equal(0, _platform.Server.Voice.PeersCutOff);
    }

    [Fact]
    public async Task Fifty_members_sending_twenty_lines_at_once_each_get_every_line_in_order_and_none_is_cut()
    {
        const int members = 50;
        const int lines = 20;
        var peers = await LogInAsync(members, Channel);

        // Each peer sends its own lines one after another without waiting for answers, while the
        // 50 peers overlap. Order is thus fixed per sender only.
        var sent = await Task.WhenAll(peers.Select(async peer =>
        {
            var rids = new List<int>();
            for (var line = 0; line < lines; line++)
                rids.Add(await peer.Send("text", new { channel = Channel, text = $"{peer.Account} line {line}" }));
            return rids;
        }));

        for (var i = 0; i < members; i++)
        {
            var peer = peers[i];
            // The answers are picked out by rid first, so messages arriving in between must still
            // be there for the loop below.
            foreach (var rid in sent[i])
                Assert.True((await peer.Next("result", result => result.GetProperty("rid").GetInt32() == rid)).GetProperty("ok").GetBoolean());
            var next = peers.ToDictionary(sender => sender.Account, _ => 0);
            for (var received = 0; received < members * lines; received++)
            {
                var message = await peer.Next("message");
                var from = message.GetProperty("from").GetString()!;
                Assert.Equal($"{from} line {next[from]++}", message.GetProperty("text").GetString());
            }
        }
        Assert.Equal(0, _platform.Server.Voice.PeersCutOff);
    }

    /// <summary>
    /// Returns the whole group, not just the new peers, so a second call in one test would also
    /// hand back the earlier ones. Without a channel the peers are logged in only.
    /// </summary>
    private async Task<IReadOnlyList<VoicePeer>> LogInAsync(int count, string? channel = null)
    {
        for (var i = 0; i < count; i++)
            await _group.LogIn(_platform.Server, $"u:crowd-{i:D3}", channel);
        return _group.Peers;
    }

    private string Signed(VoicePeer peer) =>
        SignedToken.Make(_platform.Server.Voice.Options.SigningKey, VoicePeer.Issuer, peer.Account, Channel, DateTimeOffset.UtcNow.AddSeconds(90));
}
