using System.Diagnostics;
using System.Globalization;
using System.Text.Json;
using Xunit.Abstractions;

namespace DevPlatform.Tests.Social;

/// <summary>
/// Many players at once, each polling its invitations every 5 s and its team every 4 s as a signed-in client
/// does, each with the version of its last answer. The test holds that every poll is answered without an error;
/// the latency figures are written to the output, since a busy machine must not fail a test.
/// SOCIAL_LOAD_SECONDS sets the span (15 s by default; the full load runs a minute).
/// </summary>
public sealed class SocialLoadTests(ITestOutputHelper output) : IAsyncLifetime
{
    private const int Peers = 200;
    private static readonly TimeSpan s_invitationPeriod = TimeSpan.FromSeconds(5);
    private static readonly TimeSpan s_teamPeriod = TimeSpan.FromSeconds(4);
    private static readonly string[] s_accounts = ["alice", "bob", "carol", "dave", "erin", "dana"];

    // Every peer signs in from this machine at once; the guard against guessed passwords counts each sign-in under
    // way against the address, so it is widened here to let the crowd in.
    private readonly RunningPlatform _platform = new(configure: options =>
        options with { SignInLimits = new SignInLimits { FailuresPerAccountAtAddress = 2 * Peers, FailuresPerAddress = 2 * Peers } });

    public Task InitializeAsync() => _platform.InitializeAsync();

    public Task DisposeAsync() => _platform.DisposeAsync();

    private static TimeSpan Span =>
        TimeSpan.FromSeconds(int.TryParse(Environment.GetEnvironmentVariable("SOCIAL_LOAD_SECONDS"), NumberStyles.Integer, CultureInfo.InvariantCulture, out var seconds) ? seconds : 15);

    [Fact]
    public async Task Two_hundred_players_polling_invitations_and_teams_are_all_answered()
    {
        var peers = await Task.WhenAll(Enumerable.Range(0, Peers).Select(i => Peer.SignIn(_platform, s_accounts[i % s_accounts.Length])));
        // Each peer's first answers (its connection, the platform's first queries) come before the measured span.
        await Task.WhenAll(peers.Select(peer => Task.WhenAll(peer.Invitations("0"), peer.TeamInfo("0", "0"))));
        var record = new PollRecord();
        var end = Stopwatch.GetTimestamp() + (long)(Span.TotalSeconds * Stopwatch.Frequency);

        await Task.WhenAll(peers.SelectMany((peer, i) => new[]
        {
            Poll(s_invitationPeriod, Offset(i, s_invitationPeriod), end, record, peer.Invitations, "version"),
            Poll(s_teamPeriod, Offset(i, s_teamPeriod), end, record, version => peer.TeamInfo("0", version), "version"),
        }));

        output.WriteLine(record.Summary(Span));
        Assert.True(record.Errors.IsEmpty, record.Summary(Span) + Environment.NewLine + string.Join(Environment.NewLine, record.Errors.Take(10)));
        // Every peer polls both kinds at least once within the span.
        Assert.True(record.Count >= Peers * 2, record.Summary(Span));
    }

    // The peers' first polls are spread over one period, as players who signed in at different moments.
    private static TimeSpan Offset(int peer, TimeSpan period) => period * peer / Peers;

    private static async Task Poll(TimeSpan period, TimeSpan offset, long end, PollRecord record, Func<string, Task<JsonElement>> ask, string versionField)
    {
        var version = "0";
        var next = Stopwatch.GetTimestamp() + (long)(offset.TotalSeconds * Stopwatch.Frequency);
        while (next < end)
        {
            var wait = Stopwatch.GetElapsedTime(Stopwatch.GetTimestamp(), next);
            if (wait > TimeSpan.Zero)
                await Task.Delay(wait);
            var started = Stopwatch.GetTimestamp();
            try
            {
                var answer = await ask(version);
                record.Answered(Stopwatch.GetElapsedTime(started));
                if (answer.ValueKind == JsonValueKind.Object)
                    version = answer.GetProperty(versionField).GetString()!;
            }
            catch (Exception failure) when (failure is HttpRequestException or TaskCanceledException or Xunit.Sdk.XunitException or KeyNotFoundException)
            {
                record.Failed(failure);
            }
            next += (long)(period.TotalSeconds * Stopwatch.Frequency);
        }
    }
}
