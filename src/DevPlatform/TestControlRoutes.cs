using System.Text.Json;
using DevPlatform.Data;

namespace DevPlatform;

/// <summary>
/// Controls for tests and the two-player script, mapped only when the platform was started with its test
/// controls: POST /test/invitation with {"inviterID", "inviteeID", "gameID"} pushes an invitation to a user, as
/// the inviter's page would but without asking whether the two are friends; POST /test/team with {"teamID",
/// "userID", "membership": "JOINED" | "PENDING" | "NONE"} changes a team, moving its version on. A pushed
/// invitation leaves its invitee pending in the inviter's team, with the team's game and room, which the invitee's
/// next sign-in offers to rejoin. POST /test/seat with {"userID", "gameID"} seats the user in the first room of
/// any game, the hub's too, giving up any other seat, so that a join elsewhere is refused until the user leaves:
/// the "playGame" argument of that seat. POST /test/crowd with {"count": N} makes sure the accounts crowd-1 to
/// crowd-N exist, for the crowd tool's simulated players, and answers them with their passwords
/// ({"accounts": [{"account", "password", "userID", "nickname"}]}). POST /test/item with {"userID", "id", "type"
/// (a slot, 0 to 20), "timeLimitDays" (optional; none: it never runs out)} grants the user an avatar item (an ID of at most
/// 64 characters), new to them until the engine next takes their new items.
/// </summary>
public static class TestControlRoutes
{
    public const string InvitationPath = "/test/invitation";
    public const string TeamPath = "/test/team";
    public const string SeatPath = "/test/seat";
    public const string CrowdPath = "/test/crowd";
    public const string ItemPath = "/test/item";

    /// <summary>The outfit slots an item can be granted in: the face (0) to the last ornament slot (20).</summary>
    public const int MaxItemType = 20;

    /// <summary>Far longer than any item table's IDs, and short enough that a full take of new items stays small.</summary>
    public const int MaxItemIdLength = 64;

    /// <summary>The most crowd accounts one call asks for (the accounts are never removed, so this bounds them all).</summary>
    public const int MaxCrowd = 200;

    internal static void Map(WebApplication app, PlatformDatabase database)
    {
        app.MapPost(InvitationPath, (HttpRequest request) => PushInvitation(database, request));
        app.MapPost(TeamPath, (HttpRequest request) => ChangeTeam(database, request));
        app.MapPost(SeatPath, (HttpRequest request) => Seat(database, request));
        app.MapPost(CrowdPath, (HttpRequest request) => MakeCrowd(database, request));
        app.MapPost(ItemPath, (HttpRequest request) => GrantItem(database, request));
    }

    private static async Task<IResult> GrantItem(PlatformDatabase database, HttpRequest request)
    {
        var body = await JsonBody.ObjectOf(request).ConfigureAwait(false);
        if (body?.Text("userID") is not { } userId || body.Value.Text("id") is not { Length: > 0 and <= MaxItemIdLength } itemId
            || IntegerOf(body.Value, "type") is not (>= 0 and <= MaxItemType and var type)
            || LimitOf(body.Value, database.UnixNow()) is not (true, var limit))
            return Results.Text($"The body must be a JSON object with \"userID\" and \"id\" strings (an ID of 1 to {MaxItemIdLength} characters), a \"type\" of 0 to {MaxItemType} and an optional whole \"timeLimitDays\".", statusCode: StatusCodes.Status400BadRequest);
        if (!database.UserExists(userId))
            return Results.Text("No user " + userId + ".", statusCode: StatusCodes.Status404NotFound);
        database.GiveItem(userId, new OwnedItem(itemId, type, limit), announce: true);
        return Results.NoContent();
    }

    private static int? IntegerOf(JsonElement body, string name) =>
        body.TryGetProperty(name, out var value) && value.ValueKind == JsonValueKind.Number && value.TryGetInt32(out var number) ? number : null;

    // Absent or null: no limit. Days from now, as the seed states them.
    private static (bool Valid, long? Limit) LimitOf(JsonElement body, long now) =>
        !body.TryGetProperty("timeLimitDays", out var days) || days.ValueKind == JsonValueKind.Null ? (true, null)
        : IntegerOf(body, "timeLimitDays") is { } count ? (true, now + count * (long)TimeSpan.SecondsPerDay)
        : (false, null);

    private static async Task<IResult> PushInvitation(PlatformDatabase database, HttpRequest request)
    {
        var body = await JsonBody.ObjectOf(request).ConfigureAwait(false);
        if (body?.Text("inviterID") is not { } inviter || body.Value.Text("inviteeID") is not { } invitee || body.Value.Text("gameID") is not { } gameId)
            return Results.Text("The body must be a JSON object with \"inviterID\", \"inviteeID\" and \"gameID\" strings.", statusCode: StatusCodes.Status400BadRequest);
        if (!database.UserExists(inviter))
            return Results.Text("No user " + inviter + ".", statusCode: StatusCodes.Status404NotFound);
        return database.Invite(inviter, gameId, [invitee], friendsOnly: false) is { } outcome
            ? Results.Json(outcome)
            : Results.Text("The hub page lists no game " + gameId + ".", statusCode: StatusCodes.Status404NotFound);
    }

    private static async Task<IResult> ChangeTeam(PlatformDatabase database, HttpRequest request)
    {
        var body = await JsonBody.ObjectOf(request).ConfigureAwait(false);
        if (body?.Text("teamID") is not { } teamId || body.Value.Text("userID") is not { } userId
            || !Enum.TryParse<TeamMembership>(body.Value.Text("membership"), ignoreCase: true, out var membership))
            return Results.Text("The body must be a JSON object with \"teamID\" and \"userID\" strings and a \"membership\" of JOINED, PENDING or NONE.", statusCode: StatusCodes.Status400BadRequest);
        return database.ChangeTeam(teamId, userId, membership)
            ? Results.Json(new { teamID = teamId, version = database.TeamVersion(teamId) })
            : Results.Text("No team " + teamId + " or no user " + userId + ".", statusCode: StatusCodes.Status404NotFound);
    }

    // Accounts made by an earlier call are kept as they are, so a second crowd run signs in at once. Their
    // passwords follow the seed's development accounts: the account's name and "-dev-password".
    private static async Task<IResult> MakeCrowd(PlatformDatabase database, HttpRequest request)
    {
        var body = await JsonBody.ObjectOf(request).ConfigureAwait(false);
        if (body is not { } crowd || !crowd.TryGetProperty("count", out var count) || count.ValueKind != JsonValueKind.Number
            || !count.TryGetInt32(out var n) || n is < 1 or > MaxCrowd)
            return Results.Text($"The body must be a JSON object with a \"count\" of 1 to {MaxCrowd} crowd accounts.", statusCode: StatusCodes.Status400BadRequest);
        var accounts = Enumerable.Range(1, n).Select(i => new CrowdAccount("crowd-" + i, $"crowd-{i}-dev-password", "u:crowd-" + i, "Crowd " + i)).ToList();
        // Each password's hash takes a while on purpose: the missing accounts are made side by side.
        Parallel.ForEach(accounts.Where(a => !database.UserExists(a.userID)).ToList(), a =>
            database.AddUser(a.userID, a.account, a.password, a.nickname, CrowdColor, "OFFLINE"));
        return Results.Json(new { accounts });
    }

    private const string CrowdColor = "#7a5cd0";

    private sealed record CrowdAccount(string account, string password, string userID, string nickname);

    private static async Task<IResult> Seat(PlatformDatabase database, HttpRequest request)
    {
        var body = await JsonBody.ObjectOf(request).ConfigureAwait(false);
        if (body?.Text("userID") is not { } userId || body.Value.Text("gameID") is not { } gameId)
            return Results.Text("The body must be a JSON object with \"userID\" and \"gameID\" strings.", statusCode: StatusCodes.Status400BadRequest);
        return database.SeatInGame(userId, gameId) is { } call
            ? Results.Json(call)
            : Results.Text("No user " + userId + " or no room of game " + gameId + ".", statusCode: StatusCodes.Status404NotFound);
    }
}
