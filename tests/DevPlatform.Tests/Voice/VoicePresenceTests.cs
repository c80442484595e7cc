/*
 * Checks who hears about whose presence by logging real peers in to a running platform and reading
 * the events they receive. Each test has its own platform, because xUnit builds a new instance of
 * the class per test and awaits InitializeAsync before it. Expected events are awaited with Next,
 * which tolerates other events in between. Absent ones are checked with Take, which does not wait
 * and so has to follow a round trip or a closed connection.
 */
namespace DevPlatform.Tests.Voice;

/// <summary>
/// Presence passes between platform friends only. In the seed alice and bob follow each other; alice follows dave,
/// who does not follow her back, so to each other they are strangers.
/// </summary>
public sealed class VoicePresenceTests : IAsyncLifetime
{
    private readonly RunningPlatform _platform = new();

    public Task InitializeAsync() => _platform.InitializeAsync();

    public Task DisposeAsync() => _platform.DisposeAsync();

    [Fact]
    public async Task Friends_online_are_subscribed_both_ways_at_login_and_see_each_others_presence_come_change_and_go()
    {
        await using var alice = await VoicePeer.LogIn(_platform.Server, "u:1001");
        // Not declared with await using, because his disposal is itself a step of the test.
        var bob = await VoicePeer.LogIn(_platform.Server, "u:1002");

        Assert.Equal("u-1002", (await alice.Next("subscriptionAdded")).GetProperty("account").GetString());
        // Kept whole because its location id is compared at the end: the removal must name the
        // same location that was announced.
        var bobAtAlice = await alice.Next("locationAdded");
        Assert.Equal("u-1001", (await bob.Next("subscriptionAdded")).GetProperty("account").GetString());
        Assert.Equal("u-1001", (await bob.Next("locationAdded")).GetProperty("account").GetString());
        Assert.Equal("u-1002", bobAtAlice.GetProperty("account").GetString());

        await bob.Request("presence", new { status = 4, message = "lunch" });
        var updated = await alice.Next("locationUpdated");
        Assert.Equal((4, "lunch"), (updated.GetProperty("status").GetInt32(), updated.GetProperty("message").GetString()));
        // Status 4 was accepted above and 6 is refused, so the service checks the value.
        Assert.Equal("invalid status", await bob.Refused("presence", new { status = 6, message = "" }));

        await bob.DisposeAsync();
        var removed = await alice.Next("locationRemoved");
        Assert.Equal(bobAtAlice.GetProperty("location").GetString(), removed.GetProperty("location").GetString());
    }

    [Fact]
    public async Task A_stranger_is_told_nobodys_presence_and_may_not_subscribe_to_it()
    {
        await using var alice = await VoicePeer.LogIn(_platform.Server, "u:1001");
        await using var dave = await VoicePeer.LogIn(_platform.Server, "u:1004");

        Assert.Equal("not a friend", await dave.Refused("subscribe", new { account = "u-1001" }));
        Assert.Equal("not a friend", await alice.Refused("subscribe", new { account = "u-1004" }));
        await dave.Request("presence", new { status = 1, message = "" });
        await alice.Request("presence", new { status = 3, message = "busy" });
        await alice.Request("logout");
        // Once her connection has ended, whatever the service sent her is in her queue and Take
        // misses nothing.
        await alice.Closed();
        // The answer itself is not looked at. Awaiting it makes dave read past whatever was sent
        // to him before it, including any news of alice's logout.
        await dave.Request("accountArchive", new { text = (string?)null, max = 1 });

        Assert.All(new[] { "subscriptionAdded", "locationAdded", "locationUpdated", "locationRemoved" }, op => Assert.Empty(dave.Take(op)));
        Assert.All(new[] { "subscriptionAdded", "locationAdded", "locationUpdated", "locationRemoved" }, op => Assert.Empty(alice.Take(op)));
    }

    [Fact]
    public async Task A_friend_subscribed_again_is_shown_where_it_is()
    {
        await using var alice = await VoicePeer.LogIn(_platform.Server, "u:1001");
        await using var bob = await VoicePeer.LogIn(_platform.Server, "u:1002");
        // Uses up the event from bob's login; left in the backlog, it would satisfy the wait for
        // the second locationAdded below.
        await alice.Next("locationAdded");

        await alice.Request("unsubscribe", new { account = "u-1002" });
        Assert.Equal("u-1002", (await alice.Next("subscriptionRemoved")).GetProperty("account").GetString());
        // Changed while alice is not subscribed, so it must not reach her as an update, not even
        // after she subscribes again.
        await bob.Request("presence", new { status = 2, message = "" });
        await alice.Request("subscribe", new { account = "u-1002" });

        Assert.Equal("u-1002", (await alice.Next("locationAdded")).GetProperty("account").GetString());
        Assert.Empty(alice.Take("locationUpdated"));
    }
}
