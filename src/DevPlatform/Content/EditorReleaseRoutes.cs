using System.Text;
using System.Text.RegularExpressions;

namespace DevPlatform.Content;

/// <summary>
/// The desktop editor's release directories and its launcher, from the release folder: the editor's directory per
/// version and platform under /editor/, the launcher's directory and its files under /launcher/. A directory's
/// "${platform}" stands for this platform's own address, so the servers it lists are this platform. A directory is
/// sent as it is read, so one of any size costs the platform a buffer, not its length.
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
        return Results.Stream(body => SendReplacing(path, own, body, http.RequestAborted), "application/json");
    }

    /// <summary>
    /// Copies the file's text with every placeholder replaced by <paramref name="own"/>. The last characters of each
    /// piece read wait for the next one, since a placeholder may begin among them.
    /// </summary>
    private static async Task SendReplacing(string path, string own, Stream body, CancellationToken aborted)
    {
        using var reader = new StreamReader(path, Encoding.UTF8);
        await using var writer = new StreamWriter(body, new UTF8Encoding(encoderShouldEmitUTF8Identifier: false));
        var buffer = new char[16 * 1024];
        var carried = "";
        int read;
        while ((read = await reader.ReadAsync(buffer, aborted).ConfigureAwait(false)) > 0)
        {
            var text = string.Concat(carried, buffer.AsSpan(0, read));
            var start = 0;
            for (var found = text.IndexOf(PlatformPlaceholder, StringComparison.Ordinal); found >= 0;
                 found = text.IndexOf(PlatformPlaceholder, start, StringComparison.Ordinal))
            {
                await writer.WriteAsync(text.AsMemory(start, found - start), aborted).ConfigureAwait(false);
                await writer.WriteAsync(own.AsMemory(), aborted).ConfigureAwait(false);
                start = found + PlatformPlaceholder.Length;
            }
            var keep = Math.Min(PlatformPlaceholder.Length - 1, text.Length - start);
            await writer.WriteAsync(text.AsMemory(start, text.Length - start - keep), aborted).ConfigureAwait(false);
            carried = text[^keep..];
        }
        await writer.WriteAsync(carried.AsMemory(), aborted).ConfigureAwait(false);
    }

    /// <summary>Only plain names are taken as segments, so no request reaches outside the release folder.</summary>
    private static string? Path(string releaseFolder, params string[] segments) =>
        segments.All(segment => PlainName().IsMatch(segment) && segment is not ("." or ".."))
            ? System.IO.Path.Combine([releaseFolder, .. segments])
            : null;

    [GeneratedRegex("^[A-Za-z0-9._-]+$")]
    private static partial Regex PlainName();
}
