using DevPlatform.Data;

namespace DevPlatform;

/// <summary>POST /login with {"account", "password"}: a bearer token for the GraphQL endpoint, or 401.</summary>
public static class SignInRoutes
{
    public const string Path = "/login";

    public static void Map(WebApplication app, PlatformDatabase database) =>
        app.MapPost(Path, (Credentials credentials) =>
            database.SignIn(credentials.account ?? "", credentials.password ?? "") is { } signedIn
                ? Results.Json(signedIn)
                : Results.StatusCode(StatusCodes.Status401Unauthorized));

    public sealed record Credentials(string? account, string? password);
}
