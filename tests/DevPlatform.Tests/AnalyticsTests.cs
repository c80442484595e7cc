/*
 * Drives the analytics endpoint over HTTP on a running platform, and AnalyticsSink directly for
 * its capacity. Accepted events are posted one by one and read back through GET, while refused
 * ones must leave the list empty. A new platform starts for each test case, so the list holds
 * nothing but what that case posted.
 */
using System.Net;
using System.Text;
using System.Text.Json;
using DevPlatform.Analytics;

namespace DevPlatform.Tests;

/// <summary>
/// The analytics sink: POST /analytics/events takes one milestone event {"token", "transactionId", "time"} and
/// answers 204; GET answers what it took, in order; a body of another shape is refused with 400 and says why.
/// </summary>
public sealed class AnalyticsTests : IAsyncLifetime
{
    private readonly RunningPlatform _platform = new();

    public Task InitializeAsync() => _platform.InitializeAsync();

    public Task DisposeAsync() => _platform.DisposeAsync();

    private Uri Events => new(_platform.Server.BaseAddress, "analytics/events");

    [Fact]
    public async Task Posted_events_are_answered_204_and_read_back_in_order()
    {
        // Entering a game twice sends the same token and transaction id twice; with no device id yet the token
        // alone is the transaction id.
        string[] bodies =
        [
            """{"token":"k7wq2d","transactionId":"device-42k7wq2d","time":"2026-12-28T05:51:03Z"}""",
            """{"token":"fy6c0r","transactionId":"device-42fy6c0r","time":"2026-12-28T05:52:10.125Z"}""",
            """{"token":"fy6c0r","transactionId":"device-42fy6c0r","time":"2026-12-28T05:53:00+00:00"}""",
            """{"token":"h3nz9b","transactionId":"h3nz9b","time":"2026-12-28T05:54:00.5Z"}""",
        ];
        // Each post is awaited before the next is sent; that fixes the order the sink must keep.
        foreach (var body in bodies)
        {
            using var answer = await Post(body);
            Assert.True(answer.StatusCode == HttpStatusCode.NoContent, $"{(int)answer.StatusCode} for {body}: {await answer.Content.ReadAsStringAsync()}");
        }

        var received = JsonDocument.Parse(await _platform.Http.GetStringAsync(Events)).RootElement;

        // For an object, ToString gives its raw JSON text, so the comparison covers spelling as
        // well as value: a time ending in "+00:00" or ".5Z" must come back as it was sent, with
        // the properties in the same order.
        Assert.Equal(bodies.Select(b => JsonDocument.Parse(b).RootElement.ToString()), received.EnumerateArray().Select(e => e.ToString()));
    }

    /// <summary>
    /// The rows show the rules: a token of five characters or with capitals is refused, a
    /// transaction ID must end in its own token ("d1h3nz9b" fails for "k7wq2d"), and a time needs a
    /// UTC offset. No offset and "+01:00" are refused, whereas "+00:00" is accepted in the test
    /// above.
    /// </summary>
    [Theory]
    [InlineData("not json", "JSON")]
    [InlineData("""["k7wq2d"]""", "object")]
    [InlineData("""{"transactionId":"d1k7wq2d","time":"2026-12-28T05:51:03Z"}""", "token")]
    [InlineData("""{"token":7,"transactionId":"d1k7wq2d","time":"2026-12-28T05:51:03Z"}""", "token")]
    [InlineData("""{"token":"K7WQ2D","transactionId":"d1K7WQ2D","time":"2026-12-28T05:51:03Z"}""", "token")]
    [InlineData("""{"token":"k7wq2","transactionId":"d1k7wq2","time":"2026-12-28T05:51:03Z"}""", "token")]
    [InlineData("""{"token":"k7wq2d","time":"2026-12-28T05:51:03Z"}""", "transactionId")]
    [InlineData("""{"token":"k7wq2d","transactionId":"d1h3nz9b","time":"2026-12-28T05:51:03Z"}""", "transactionId")]
    [InlineData("""{"token":"k7wq2d","transactionId":"d1k7wq2d"}""", "time")]
    [InlineData("""{"token":"k7wq2d","transactionId":"d1k7wq2d","time":"yesterday"}""", "time")]
    [InlineData("""{"token":"k7wq2d","transactionId":"d1k7wq2d","time":"2026-12-28T05:51:03"}""", "time")]
    [InlineData("""{"token":"k7wq2d","transactionId":"d1k7wq2d","time":"2026-12-28T06:51:03+01:00"}""", "time")]
    public async Task A_body_of_another_shape_is_refused_with_400_naming_what_is_wrong(string body, string named)
    {
        using var answer = await Post(body);
        var message = await answer.Content.ReadAsStringAsync();

        Assert.Equal(HttpStatusCode.BadRequest, answer.StatusCode);
        // The message must name the offending property, compared with exact case.
        Assert.Contains(named, message, StringComparison.Ordinal);
        Assert.Equal("[]", await _platform.Http.GetStringAsync(Events));
    }

    [Fact]
    public void The_sink_keeps_only_the_newest_events_up_to_its_bound()
    {
        // With room for 3, adding events 1 to 5 drops 1 and 2; the rest come back oldest first.
        var sink = new AnalyticsSink(capacity: 3);

        foreach (var n in Enumerable.Range(1, 5))
            sink.Add(new AnalyticsEvent("k7wq2d", "d" + n + "k7wq2d", "2026-12-28T05:51:03Z"));

        Assert.Equal(["d3k7wq2d", "d4k7wq2d", "d5k7wq2d"], sink.Received().Select(e => e.transactionId));
    }

    /// <summary>
    /// Takes the body as finished text rather than an object, so that malformed JSON can be sent
    /// unchanged under a JSON content type.
    /// </summary>
    private Task<HttpResponseMessage> Post(string body) =>
        _platform.Http.PostAsync(Events, new StringContent(body, Encoding.UTF8, "application/json"));
}
