/*
 * Sends requests that are too large or too costly and checks how each is turned away: an oversized
 * body by HTTP status, a costly query by a GraphQL error. The costly queries come from Costly,
 * which builds them with Repeated.
 */
using System.Net;
using System.Text;
using System.Text.Json;

namespace DevPlatform.Tests;

/// <summary>What one GraphQL request may cost: its body size, its depth and its number of fields.</summary>
public sealed class RequestLimitTests : IAsyncLifetime
{
    private readonly RunningPlatform _platform = new();

    public Task InitializeAsync() => _platform.InitializeAsync();

    public Task DisposeAsync() => _platform.DisposeAsync();

    [Fact]
    public async Task A_body_over_256_KiB_is_refused_with_413()
    {
        // The padding alone is 262,144 bytes, so the text around it takes the body over the bound,
        // while the query itself stays a single field.
        var query = "query {" + new string(' ', 256 * 1024) + "isOnline}";

        using var answer = await _platform.Post(query, _platform.Token);

        Assert.Equal(HttpStatusCode.RequestEntityTooLarge, answer.StatusCode);
    }

    private static string Repeated(int times, Func<int, string> part) => string.Concat(Enumerable.Range(0, times).Select(part));

    // (shape, query, a word of the error that names the bound)
    public static TheoryData<string, string, string> Costly => new()
    {
        { "thousands of aliases", "query {" + Repeated(5000, i => $" a{i}:isOnline") + "}", "selections" },
        { "thousands of one field", "query {" + Repeated(20000, _ => " isOnline") + "}", "selections" },
        {
            "fragments spread many times",
            "query {" + Repeated(60, i => " ...F" + (i % 2)) + "}" + Repeated(2, f => $" fragment F{f} on Query {{" + Repeated(60, i => $" a{i}:isOnline") + "}"),
            "complex"
        },
        { "deep introspection", "query {__schema{types{fields{type{ofType{ofType{ofType{ofType{name}}}}}}}}}", "depth" },
    };

    /// <summary>
    /// The fragment row is short but expands: 60 spreads of 60 fields each come to 3,600 fields.
    /// </summary>
    [Theory]
    [MemberData(nameof(Costly))]
    public async Task A_query_past_the_bound_answers_errors_and_runs_no_field(string shape, string query, string bound)
    {
        // Keeps the body limit out of play, so the refusal comes from the query's shape.
        Assert.True(Encoding.UTF8.GetByteCount(query) < 256 * 1024, shape);
        // Serves as a tripwire: an isOnline that ran would take this error, and the last assertion
        // finds it still armed.
        _platform.Server.Database.ForceError("isOnline", 500, "a field ran");

        var answer = await _platform.Query(query);

        Assert.Contains(bound, answer.GetProperty("errors")[0].GetProperty("message").GetString(), StringComparison.OrdinalIgnoreCase);
        Assert.False(answer.TryGetProperty("data", out var data) && data.ValueKind != JsonValueKind.Null, $"{shape}: {answer}");
        Assert.NotNull(_platform.Server.Database.TakeForcedError("isOnline"));
    }
}
