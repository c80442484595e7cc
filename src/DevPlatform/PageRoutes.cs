using DevPlatform.Data;
using Microsoft.Extensions.FileProviders;

namespace DevPlatform;

/// <summary>
/// The platform's pages: plain files from wwwroot/pages under /pages/, and the games list the hub page reads
/// (GET /pages/games.json) with the bearer token of a signed-in user, and the login page's settings
/// (GET /pages/login.json: whether the platform allows guest starts).
/// </summary>
public static class PageRoutes
{
    public const string Prefix = "/pages";

    public static string PagesFolder => Path.Combine(AppContext.BaseDirectory, "wwwroot", "pages");

    public static void Map(WebApplication app, PlatformDatabase database, bool guestStarts)
    {
        app.MapGet(Prefix + "/login.json", () => Results.Json(new { guestStarts }));
        app.MapGet(Prefix + "/games.json", (HttpRequest request) =>
            UserOf(database, request) is null ? Results.StatusCode(StatusCodes.Status401Unauthorized) : Results.Json(database.PageGames()));
        app.UseStaticFiles(new StaticFileOptions
        {
            FileProvider = new PhysicalFileProvider(PagesFolder),
            RequestPath = Prefix,
            OnPrepareResponse = context => context.Context.Response.Headers.CacheControl = "no-store",
        });
    }

    private static string? UserOf(PlatformDatabase database, HttpRequest request) =>
        BearerToken.Of(request) is { } token ? database.UserOfToken(token) : null;
}
