using System.Globalization;
using System.Text.Json;

namespace DevPlatform.Analytics;

/// <summary>
/// POST /analytics/events with one event {"token", "transactionId", "time"}: 204 once taken, 400 with the reason
/// for a body of another shape. GET /analytics/events: the JSON array of the events taken, in order. The app
/// reports before anyone signs in (its activation), so neither asks for a bearer token.
/// </summary>
public static class AnalyticsRoutes
{
    public const string Path = "/analytics/events";

    /// <summary>Far above the device's analytics id and a token; a longer one is not an id this app makes.</summary>
    public const int MaxTransactionIdLength = 256;

    private const string Shape =
        "The body must be a JSON object {\"token\": six lower-case letters or digits, \"transactionId\": the device's analytics id followed by the token, \"time\": an ISO-8601 UTC time}";

    private static readonly string[] s_utcTimes = ["yyyy-MM-dd'T'HH:mm:ss.FFFFFFF'Z'", "yyyy-MM-dd'T'HH:mm:ss.FFFFFFFzzz"];

    public static void Map(WebApplication app, AnalyticsSink sink)
    {
        app.MapPost(Path, async (HttpRequest request) =>
        {
            var (received, problem) = Check(await JsonBody.ObjectOf(request).ConfigureAwait(false));
            if (received is null)
                return Results.Text($"{Shape}: {problem}", statusCode: StatusCodes.Status400BadRequest);
            sink.Add(received);
            return Results.NoContent();
        });
        app.MapGet(Path, () => Results.Json(sink.Received()));
    }

    private static (AnalyticsEvent? Event, string Problem) Check(JsonElement? body)
    {
        if (body is not { } members)
            return (null, "the body is not a JSON object");
        var token = members.Text("token");
        var transactionId = members.Text("transactionId");
        var time = members.Text("time");
        var problem =
            token is null || token.Length != 6 || !token.All(static c => char.IsAsciiDigit(c) || char.IsAsciiLetterLower(c))
                ? "\"token\" is not six lower-case letters or digits"
            : transactionId is null || transactionId.Length > MaxTransactionIdLength || !transactionId.EndsWith(token, StringComparison.Ordinal)
                ? $"\"transactionId\" is not a text of at most {MaxTransactionIdLength} characters ending with the token"
            : time is null || !IsUtcTime(time)
                ? "\"time\" is not an ISO-8601 time in UTC"
            : "";
        return problem.Length == 0 ? (new AnalyticsEvent(token!, transactionId!, time!), "") : (null, problem);
    }

    private static bool IsUtcTime(string time) =>
        DateTimeOffset.TryParseExact(time, s_utcTimes, CultureInfo.InvariantCulture, DateTimeStyles.AssumeUniversal, out var parsed)
        && parsed.Offset == TimeSpan.Zero;
}
