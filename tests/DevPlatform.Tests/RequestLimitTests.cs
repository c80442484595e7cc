/*
 * Guards the limits on a single GraphQL request against a running platform, one bound at a time.
 * The size test posts a raw body and reads the HTTP status, while the query tests go through the
 * helper that requires a success status and then look at the JSON answer. Two tables feed those:
 * one holds queries of exactly 200 selections, which must run, the other holds queries past a
 * bound, which must answer an error before any field runs. Both tables build their text with the
 * same small string helpers.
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
        // The padding alone is 262,144 bytes, so the braces, the field name and the JSON wrapper
        // push the body past the limit while the query stays valid with one field.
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
        { "201 aliases, one past the bound", "query {" + Repeated(201, i => $" a{i}:isOnline") + "}", "selections" },
        { "205 selections over 41 nested sets", "query {" + Repeated(41, i => $" u{i}:" + UserInfoWith(4)) + "}", "selections" },
        { "201 aliases inside an inline fragment", "query { ... on Query {" + Repeated(201, i => $" a{i}:isOnline") + "}}", "selections" },
        { "201 aliases inside a fragment definition", "query { ...F } fragment F on Query {" + Repeated(201, i => $" a{i}:isOnline") + "}", "selections" },
    };

    /// <summary>
    /// Counts as five selections with four nicknames, the field itself and its four children: 40 of
    /// them make 200, 41 make 205.
    /// </summary>
    private static string UserInfoWith(int nicknames) =>
        "queryUserInfo(queryUserID:\"u:1002\"){" + Repeated(nicknames, i => $" n{i}:nickname") + "}";

    // (shape, a query of exactly 200 selections)
    public static TheoryData<string, string> AtTheSelectionBound => new()
    {
        { "200 aliases at the top", "query {" + Repeated(200, i => $" a{i}:isOnline") + "}" },
        { "200 selections over 40 nested sets", "query {" + Repeated(40, i => $" u{i}:" + UserInfoWith(4)) + "}" },
    };

    [Theory]
    [MemberData(nameof(AtTheSelectionBound))]
    public async Task A_query_of_200_selections_runs(string shape, string query)
    {
        var answer = await _platform.Query(query);

        Assert.False(answer.TryGetProperty("errors", out _), $"{shape}: {answer}");
        Assert.Equal(JsonValueKind.Object, answer.GetProperty("data").ValueKind);
    }

    [Theory]
    [MemberData(nameof(Costly))]
    public async Task A_query_past_the_bound_answers_errors_and_runs_no_field(string shape, string query, string bound)
    {
        // Keeps the query text under the body limit, so that the refusal comes from the query's
        // shape and not from its size.
        Assert.True(Encoding.UTF8.GetByteCount(query) < 256 * 1024, shape);
        // Arms an error for isOnline that is still there to be taken at the end only if no field
        // has used it up.
        _platform.Server.Database.ForceError("isOnline", 500, "a field ran");

        var answer = await _platform.Query(query);

        Assert.Contains(bound, answer.GetProperty("errors")[0].GetProperty("message").GetString(), StringComparison.OrdinalIgnoreCase);
        // Accepts both forms of an answer without data: the member missing, or present as null.
        Assert.False(answer.TryGetProperty("data", out var data) && data.ValueKind != JsonValueKind.Null, $"{shape}: {answer}");
        Assert.NotNull(_platform.Server.Database.TakeForcedError("isOnline"));
    }
}
