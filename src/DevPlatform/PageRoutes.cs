using DevPlatform.Data;
using Microsoft.Extensions.FileProviders;

namespace DevPlatform;

/// <summary>
/// The platform's pages: plain files from wwwroot/pages under /pages/, and the games list the hub page reads
/// (GET /pages/games.json) and the user a token signs in (GET /pages/me.json), both with the bearer token of a signed-in user.
/// </summary>
public static class PageRoutes
{
    public const string Prefix = "/pages";

    public static string PagesFolder => Path.Combine(AppContext.BaseDirectory, "wwwroot", "pages");

    public static void Map(WebApplication app, PlatformDatabase database)
    {
        app.MapGet(Prefix + "/games.json", (HttpRequest request) =>
            database.UserOfToken(Bearer(request)) is null ? Results.StatusCode(StatusCodes.Status401Unauthorized) : Results.Json(database.PageGames()));
        app.MapGet(Prefix + "/me.json", (HttpRequest request) =>
            database.UserOfToken(Bearer(request)) is { } userId && database.UserInfo(userId, static _ => "") is { } user
                ? Results.Json(new { userId, name = user.nickname })
                : Results.StatusCode(StatusCodes.Status401Unauthorized));
        app.UseStaticFiles(new StaticFileOptions
        {
            FileProvider = new PhysicalFileProvider(PagesFolder),
            RequestPath = Prefix,
            OnPrepareResponse = context => context.Context.Response.Headers.CacheControl = "no-store",
        });
    }

    private static string Bearer(HttpRequest request)
    {
        var header = request.Headers.Authorization.ToString();
        return header.StartsWith("Bearer ", StringComparison.Ordinal) ? header["Bearer ".Length..] : "";
    }
}
