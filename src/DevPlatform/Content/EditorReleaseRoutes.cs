using System.Text.RegularExpressions;

namespace DevPlatform.Content;

/// <summary>
/// The desktop editor's release directories and its launcher, from the release folder: the editor's directory per
/// version and platform under /editor/, the launcher's directory and its files under /launcher/. A directory's
/// "${platform}" stands for this platform's own address, so the servers it lists are this platform.
/// </summary>
public static partial class EditorReleaseRoutes
{
    public const string PlatformPlaceholder = "${platform}";

    public static void Map(WebApplication app, string releaseFolder)
    {
        app.MapGet("/editor/{version}/{platform}/dir.json", (HttpContext http, string version, string platform) =>
            Directory(http, releaseFolder, "editor", version, platform));
        app.MapGet("/launcher/{platform}/dir.json", (HttpContext http, string platform) =>
            Directory(http, releaseFolder, "launcher", platform));
        app.MapGet("/launcher/{platform}/{file}", (string platform, string file) =>
            Path(releaseFolder, "launcher", platform, file) is { } path && File.Exists(path)
                ? Results.File(path, "application/octet-stream")
                : Results.NotFound());
    }

    private static IResult Directory(HttpContext http, string releaseFolder, params string[] segments)
    {
        if (Path(releaseFolder, [.. segments, "dir.json"]) is not { } path || !File.Exists(path))
            return Results.NotFound();
        var own = $"{http.Request.Scheme}://{http.Request.Host}";
        return Results.Text(File.ReadAllText(path).Replace(PlatformPlaceholder, own, StringComparison.Ordinal), "application/json");
    }

    /// <summary>Only plain names are taken as segments, so no request reaches outside the release folder.</summary>
    private static string? Path(string releaseFolder, params string[] segments) =>
        segments.All(segment => PlainName().IsMatch(segment) && segment is not ("." or ".."))
            ? System.IO.Path.Combine([releaseFolder, .. segments])
            : null;

    [GeneratedRegex("^[A-Za-z0-9._-]+$")]
    private static partial Regex PlainName();
}
