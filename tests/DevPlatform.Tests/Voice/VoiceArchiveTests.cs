/*
 * Fills a channel archive and a direct message archive with sixty messages each, then asks for
 * more than the cap of fifty. A request's result carries the total, while the messages themselves
 * arrive as separate events that the tests collect with Take. The request rate is raised far above
 * its use here, so that sending sixty in a row is not refused.
 */
namespace DevPlatform.Tests.Voice;

/// <summary>Archives answer at most 50 messages, the newest ones, oldest first, with the count of all that match.</summary>
public sealed class VoiceArchiveTests : IAsyncLifetime
{
    private const string Channel = "team-7";

    // Sixty messages in a row: the rate a connection may send at has tests of its own.
    private readonly RunningPlatform _platform = new(configure: options => options with { Voice = options.Voice with { RequestsPerSecond = 1_000_000 } });

    public Task InitializeAsync() => _platform.InitializeAsync();

    public Task DisposeAsync() => _platform.DisposeAsync();

    [Fact]
    public async Task A_session_archive_of_sixty_messages_answers_the_last_fifty_and_a_search_its_matches()
    {
        await using var alice = await VoicePeer.LogIn(_platform.Server, "u:1001");
        await alice.JoinSigned(_platform.Server, Channel);
        for (var i = 1; i <= 60; i++)
            await alice.Request("text", new { channel = Channel, text = "line " + i });
        alice.Take("message");

        var result = await alice.Request("sessionArchive", new { channel = Channel, text = (string?)null, max = 100 });
        // Taken before the search is sent, so that only the first request's messages are in it.
        var answered = alice.Take("sessionArchiveMessage");
        var searched = await alice.Request("sessionArchive", new { channel = Channel, text = "LINE 5", max = 100 });

        Assert.Equal(60, result.GetProperty("total").GetInt32());
        Assert.Equal(Enumerable.Range(11, 50).Select(i => "line " + i), answered.Select(m => m.GetProperty("text").GetString()));
        Assert.All(answered, m => Assert.Equal("u-1001", m.GetProperty("from").GetString()));
        Assert.Equal(11, searched.GetProperty("total").GetInt32());
        Assert.Equal("not in channel", await alice.Refused("sessionArchive", new { channel = "elsewhere", text = (string?)null, max = 10 }));
    }

    [Fact]
    public async Task An_account_archive_holds_the_direct_messages_both_ways_and_answers_at_most_fifty()
    {
        await using var alice = await VoicePeer.LogIn(_platform.Server, "u:1001");
        await using var bob = await VoicePeer.LogIn(_platform.Server, "u:1002");
        // 59 whispers and bob's one answer make sixty. The newest fifty are then whispers 11 to
        // 59, which are 49, and the answer.
        for (var i = 1; i <= 59; i++)
            await alice.Request("direct", new { to = "u-1002", text = "whisper " + i, ns = (string?)null, body = (string?)null });
        await bob.Request("direct", new { to = "u-1001", text = "answer", ns = (string?)null, body = (string?)null });

        var result = await alice.Request("accountArchive", new { text = (string?)null, max = 60 });
        var answered = alice.Take("accountArchiveMessage");

        Assert.Equal(60, result.GetProperty("total").GetInt32());
        Assert.Equal(50, answered.Count);
        Assert.Equal("whisper 11", answered[0].GetProperty("text").GetString());
        // Direction and remote are seen from the asking account: bob's answer is inbound to alice,
        // her own whispers are not.
        Assert.Equal(("answer", true, "u-1002"), (answered[^1].GetProperty("text").GetString(), answered[^1].GetProperty("inbound").GetBoolean(), answered[^1].GetProperty("remote").GetString()));
        Assert.False(answered[0].GetProperty("inbound").GetBoolean());
        // Each archive message repeats the rid of its request, which ties it to that result.
        Assert.All(answered, m => Assert.Equal(result.GetProperty("rid").GetInt32(), m.GetProperty("rid").GetInt32()));
    }
}
