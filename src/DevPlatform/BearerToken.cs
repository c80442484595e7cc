using DevPlatform.Data;

namespace DevPlatform;

/// <summary>The bearer token a request carries, read one way for every route that needs a signed-in user.</summary>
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

    /// <summary>The signed-in user whose live token the request carries, or nothing.</summary>
    public static string? UserOf(PlatformDatabase database, HttpRequest request) =>
        Of(request) is { } token ? database.UserOfToken(token) : null;
}
