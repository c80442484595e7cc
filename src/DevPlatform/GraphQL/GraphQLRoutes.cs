using System.Text.Json;
using DevPlatform.Data;
using GraphQL;
using GraphQL.SystemTextJson;

namespace DevPlatform.GraphQL;

/// <summary>
/// POST /graphql: a JSON body with a "query" member, run by the GraphQL engine for the bearer token's user.
/// A request without a valid token is refused with 401 before anything runs; a query that does not parse or
/// validate answers 200 with its "errors", as GraphQL servers answer JSON clients.
/// </summary>
public static class GraphQLRoutes
{
    public const string Path = "/graphql";

    private static readonly DocumentExecuter s_executer = new();
    private static readonly GraphQLSerializer s_serializer = new(indent: false, new PlatformErrorInfoProvider());

    public static void Map(WebApplication app) => app.MapPost(Path, Handle);

    private static async Task Handle(HttpContext http)
    {
        var database = http.RequestServices.GetRequiredService<PlatformDatabase>();
        var token = BearerToken.Of(http.Request);
        var userId = token is null ? null : database.UserOfToken(token);
        if (token is null || userId is null)
        {
            http.Response.StatusCode = StatusCodes.Status401Unauthorized;
            return;
        }
        var query = await ReadQuery(http.Request).ConfigureAwait(false);
        if (query is null)
        {
            http.Response.StatusCode = StatusCodes.Status400BadRequest;
            await http.Response.WriteAsync("The body must be a JSON object with a \"query\" string.").ConfigureAwait(false);
            return;
        }
        var baseAddress = new Uri($"{http.Request.Scheme}://{http.Request.Host}/");
        var result = await s_executer.ExecuteAsync(options =>
        {
            options.Schema = http.RequestServices.GetRequiredService<PlatformSchema>().Schema;
            options.Query = query;
            options.UserContext = new RequestContext(userId, token, baseAddress);
            options.CancellationToken = http.RequestAborted;
        }).ConfigureAwait(false);
        http.Response.ContentType = "application/json; charset=utf-8";
        await s_serializer.WriteAsync(http.Response.Body, result, http.RequestAborted).ConfigureAwait(false);
    }

    private static async Task<string?> ReadQuery(HttpRequest request)
    {
        try
        {
            using var body = await JsonDocument.ParseAsync(request.Body).ConfigureAwait(false);
            return body.RootElement.ValueKind == JsonValueKind.Object
                && body.RootElement.TryGetProperty("query", out var query)
                && query.ValueKind == JsonValueKind.String
                ? query.GetString()
                : null;
        }
        catch (JsonException)
        {
            return null;
        }
    }
}

internal static class BearerToken
{
    private const string Scheme = "Bearer ";

    /// <summary>The token of an "Authorization: Bearer …" header, or nothing when there is none or it is empty.</summary>
    public static string? Of(HttpRequest request)
    {
        var header = request.Headers.Authorization.ToString();
        if (!header.StartsWith(Scheme, StringComparison.Ordinal))
            return null;
        var token = header[Scheme.Length..].Trim();
        return token.Length == 0 ? null : token;
    }
}
