using DevPlatform.Data;
using GraphQL;
using GraphQL.SystemTextJson;
using GraphQL.Validation;
using GraphQL.Validation.Complexity;
using GraphQL.Validation.Rules.Custom;
using GraphQLParser;
using GraphQLParser.AST;
using GraphQLParser.Exceptions;

namespace DevPlatform.GraphQL;

/// <summary>
/// POST /graphql: a JSON body with a "query" member, run by the GraphQL engine for the bearer token's user.
/// A request without a valid token is refused with 401 before anything runs, but one whose sign-in the platform
/// ended runs, every field answering so (<see cref="PlatformSchema.SessionEndedCode"/>); a query that does not
/// parse or validate answers 200 with its "errors", as GraphQL servers answer JSON clients. So does a query past a bound
/// of its cost, before any field resolves: the number of selections (<see cref="SelectionBound"/>), then the
/// depth and the complexity (every field counts, aliases too, and a list multiplies what it holds).
/// </summary>
public static class GraphQLRoutes
{
    public const string Path = "/graphql";

    public const int MaxDepth = 6;
    public const int MaxComplexity = 1000;

    private static readonly DocumentExecuter s_executer = new();
    private static readonly IValidationRule[] s_rules =
        [.. DocumentValidator.CoreRules, new ComplexityValidationRule(new ComplexityOptions { MaxDepth = MaxDepth, MaxComplexity = MaxComplexity })];
    private static readonly GraphQLSerializer s_serializer = new(indent: false, new PlatformErrorInfoProvider());

    public static void Map(WebApplication app) => app.MapPost(Path, Handle);

    private static async Task Handle(HttpContext http)
    {
        var database = http.RequestServices.GetRequiredService<PlatformDatabase>();
        var token = BearerToken.Of(http.Request);
        var caller = token is null ? null : Caller(database, token);
        if (token is null || caller is null)
        {
            http.Response.StatusCode = StatusCodes.Status401Unauthorized;
            return;
        }
        var query = (await JsonBody.ObjectOf(http.Request).ConfigureAwait(false))?.Text("query");
        if (query is null)
        {
            http.Response.StatusCode = StatusCodes.Status400BadRequest;
            await http.Response.WriteAsync("The body must be a JSON object with a \"query\" string.").ConfigureAwait(false);
            return;
        }
        var result = await Execute(http, query, new RequestContext(caller.Value.UserId, token, caller.Value.SessionEnded, new Uri($"{http.Request.Scheme}://{http.Request.Host}/"))).ConfigureAwait(false);
        http.Response.ContentType = "application/json; charset=utf-8";
        await s_serializer.WriteAsync(http.Response.Body, result, http.RequestAborted).ConfigureAwait(false);
    }

    /// <summary>The token's user and whether the platform ended that sign-in, or nothing for a token it never issued or that ran out.</summary>
    private static (string UserId, bool SessionEnded)? Caller(PlatformDatabase database, string token) =>
        database.UserOfToken(token) is { } live ? (live, false)
        : database.UserOfEndedToken(token) is { } ended ? (ended, true)
        : null;

    private static async Task<ExecutionResult> Execute(HttpContext http, string query, RequestContext caller)
    {
        var document = Parsed(query);
        if (document is not null && !SelectionBound.Holds(document))
            return new ExecutionResult { Errors = [new ExecutionError($"The query holds more than {SelectionBound.MaxSelections} selections.")] };
        return await s_executer.ExecuteAsync(options =>
        {
            options.Schema = http.RequestServices.GetRequiredService<PlatformSchema>().Schema;
            options.Query = query;
            options.Document = document;
            options.ValidationRules = s_rules;
            options.UserContext = caller;
            options.CancellationToken = http.RequestAborted;
        }).ConfigureAwait(false);
    }

    /// <summary>The parsed document, or nothing when it does not parse: the engine then answers the syntax error itself.</summary>
    private static GraphQLDocument? Parsed(string query)
    {
        try
        {
            return Parser.Parse(query);
        }
        catch (GraphQLParserException)
        {
            return null;
        }
    }
}
