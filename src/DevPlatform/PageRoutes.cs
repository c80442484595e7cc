using DevPlatform.Data;
using Microsoft.Extensions.FileProviders;

namespace DevPlatform;

/// <summary>
/// The platform's pages: plain files from wwwroot/pages under /pages/; with the bearer token of a signed-in user,
/// the games list the hub page reads (GET /pages/games.json) and its play buttons' seat in a game (POST
/// /pages/play with {"gameID"}: the "playGame" argument for the app, 404 for a game the page does not list);
/// the login page's settings (GET /pages/login.json: whether the platform allows guest starts) and, with the
/// bearer token, the signed-in user's avatar (GET /pages/avatar.json: {"setAvatar","avatarJSON"}, setAvatar true
/// exactly while the user has stored no outfit list yet, avatarJSON the stored list as the avatar store keeps it or
/// empty), which the page hands the app with "userLogin" so a new player creates an avatar first. A listed
/// game's detail page is /pages/hub.html/{id}, the address the app opens for the list's Details button; the page
/// reads the game from the games list, so the id itself is never written into it, and any other id is a plain 404.
/// </summary>
public static class PageRoutes
{
    public const string Prefix = "/pages";

    public const string AvatarPath = Prefix + "/avatar.json";

    public static string PagesFolder => Path.Combine(AppContext.BaseDirectory, "wwwroot", "pages");

    public static void Map(WebApplication app, PlatformDatabase database, bool guestStarts)
    {
        app.MapGet(Prefix + "/login.json", () => Results.Json(new { guestStarts }));
        app.MapGet(Prefix + "/games.json", (HttpRequest request) =>
            BearerToken.UserOf(database, request) is null ? Results.StatusCode(StatusCodes.Status401Unauthorized) : Results.Json(database.PageGames()));
        app.MapGet(AvatarPath, (HttpRequest request) =>
            BearerToken.UserOf(database, request) is { } userId ? Results.Json(LoginAvatarOf(database, userId)) : Results.StatusCode(StatusCodes.Status401Unauthorized));
        app.MapPost(Prefix + "/play", (HttpRequest request) => Play(database, request));
        app.MapGet(Prefix + "/hub.html/{id}", (string id, HttpResponse response) => GameDetail(database, id, response));
        app.UseStaticFiles(new StaticFileOptions
        {
            FileProvider = new PhysicalFileProvider(PagesFolder),
            RequestPath = Prefix,
            OnPrepareResponse = context => context.Context.Response.Headers.CacheControl = "no-store",
        });
    }

    private static string GameDetailPage => Path.Combine(AppContext.BaseDirectory, "wwwroot", "templates", "hub-game.html");

    private static IResult GameDetail(PlatformDatabase database, string id, HttpResponse response)
    {
        if (!database.IsPageGame(id))
            return Results.Text("The hub page lists no such game.", statusCode: StatusCodes.Status404NotFound);
        response.Headers.CacheControl = "no-store";
        return Results.File(GameDetailPage, "text/html; charset=utf-8");
    }

    private static async Task<IResult> Play(PlatformDatabase database, HttpRequest request)
    {
        if (BearerToken.UserOf(database, request) is not { } userId)
            return Results.StatusCode(StatusCodes.Status401Unauthorized);
        if ((await JsonBody.ObjectOf(request).ConfigureAwait(false))?.Text("gameID") is not { } gameId)
            return Results.Text("The body must be a JSON object with a \"gameID\" string.", statusCode: StatusCodes.Status400BadRequest);
        return database.Seat(userId, gameId) is { } call
            ? Results.Json(call)
            : Results.Text("The hub page lists no game " + gameId + ".", statusCode: StatusCodes.Status404NotFound);
    }

    private static LoginAvatar LoginAvatarOf(PlatformDatabase database, string userId) =>
        database.SuitList(userId) is { } list ? new LoginAvatar(false, list) : new LoginAvatar(true, "");

    private sealed record LoginAvatar(bool setAvatar, string avatarJSON);
}
