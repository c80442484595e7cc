using System.Text.Json;
using DevPlatform.Data;

namespace DevPlatform;

/// <summary>
/// The hub page's team calls, with the bearer token of a signed-in user. POST /pages/team/invite with {"gameID",
/// "userIDList"} invites the listed friends into the caller's team for that game (what the app's "teamInvite"
/// asks of the page): the team, its version and who was invited or refused, and when anyone was invited the
/// caller, now the team's leader, is seated in the team's room to wait for them there: "playGame" is the argument
/// the page hands the caller's app, null while the caller already waits there. POST /pages/team/join with
/// {"gameID"} seats the caller in the room of the team they joined for that game (the page's "joinTeam" and
/// "leaveAndJoinGame"): the "playGame" argument for the app, 404 when the caller joined no team for it.
/// </summary>
public static class TeamRoutes
{
    public const string InvitePath = PageRoutes.Prefix + "/team/invite";
    public const string JoinPath = PageRoutes.Prefix + "/team/join";

    internal static void Map(WebApplication app, PlatformDatabase database)
    {
        app.MapPost(InvitePath, (HttpRequest request) => Invite(database, request));
        app.MapPost(JoinPath, (HttpRequest request) => Join(database, request));
    }

    private static async Task<IResult> Invite(PlatformDatabase database, HttpRequest request)
    {
        if (BearerToken.UserOf(database, request) is not { } userId)
            return Results.StatusCode(StatusCodes.Status401Unauthorized);
        var body = await JsonBody.ObjectOf(request).ConfigureAwait(false);
        if (body?.Text("gameID") is not { } gameId || UserIds(body.Value) is not { } invitees)
            return Results.Text("The body must be a JSON object with a \"gameID\" string and a \"userIDList\" array of strings.", statusCode: StatusCodes.Status400BadRequest);
        if (database.Invite(userId, gameId, invitees, friendsOnly: true) is not { } outcome)
            return Results.Text("The hub page lists no game " + gameId + ".", statusCode: StatusCodes.Status404NotFound);
        var playGame = outcome.invited.Count > 0 ? database.WaitInTeamRoom(userId, outcome.teamID) : null;
        return Results.Json(new PageInviteOutcome(outcome.teamID, outcome.version, outcome.invited, outcome.refused, playGame));
    }

    /// <summary>The page's invite answer: the team's outcome, and the inviter's "playGame" while the inviter is not yet waiting in the team's room.</summary>
    private sealed record PageInviteOutcome(string teamID, string version, List<string> invited, List<string> refused, PlayCall? playGame);

    private static async Task<IResult> Join(PlatformDatabase database, HttpRequest request)
    {
        if (BearerToken.UserOf(database, request) is not { } userId)
            return Results.StatusCode(StatusCodes.Status401Unauthorized);
        if ((await JsonBody.ObjectOf(request).ConfigureAwait(false))?.Text("gameID") is not { } gameId)
            return Results.Text("The body must be a JSON object with a \"gameID\" string.", statusCode: StatusCodes.Status400BadRequest);
        return database.JoinTeam(userId, gameId) is { } call
            ? Results.Json(call)
            : Results.Text("You joined no team of game " + gameId + ".", statusCode: StatusCodes.Status404NotFound);
    }

    /// <summary>The "userIDList" member when it is an array of strings only, or nothing.</summary>
    private static List<string>? UserIds(JsonElement body)
    {
        if (!body.TryGetProperty("userIDList", out var list) || list.ValueKind != JsonValueKind.Array)
            return null;
        var ids = new List<string>();
        foreach (var item in list.EnumerateArray())
        {
            if (item.ValueKind != JsonValueKind.String)
                return null;
            ids.Add(item.GetString()!);
        }
        return ids;
    }
}
