using System.Globalization;
using DevPlatform.Data;

namespace DevPlatform;

/// <summary>
/// POST /login with {"account", "password"}: a bearer token for the GraphQL endpoint, or 401; 429 with
/// Retry-After once the account has failed too often from this address, or the address with any accounts.
/// POST /login/renew with the bearer token of a saved sign-in: the same answer with a new token, the old one
/// ended, or 401.
/// </summary>
public static class SignInRoutes
{
    public const string Path = "/login";
    public const string RenewPath = "/login/renew";

    internal static void Map(WebApplication app, PlatformDatabase database, SignInThrottle throttle)
    {
        app.MapPost(Path, (Credentials credentials, HttpContext http) => SignIn(database, throttle, credentials, http));
        app.MapPost(RenewPath, (HttpRequest request) =>
            BearerToken.Of(request) is { } token && database.Renew(token) is { } signedIn
                ? Results.Json(signedIn)
                : Results.StatusCode(StatusCodes.Status401Unauthorized));
    }

    private static IResult SignIn(PlatformDatabase database, SignInThrottle throttle, Credentials credentials, HttpContext http)
    {
        var account = credentials.account ?? "";
        var address = http.Connection.RemoteIpAddress?.ToString() ?? "";
        var wait = throttle.Attempt(account, address);
        if (wait > TimeSpan.Zero)
        {
            http.Response.Headers.RetryAfter = Math.Ceiling(wait.TotalSeconds).ToString(CultureInfo.InvariantCulture);
            return Results.StatusCode(StatusCodes.Status429TooManyRequests);
        }
        if (database.SignIn(account, credentials.password ?? "") is not { } signedIn)
            return Results.StatusCode(StatusCodes.Status401Unauthorized);
        throttle.Succeeded(account, address);
        return Results.Json(signedIn);
    }

    public sealed record Credentials(string? account, string? password);
}
