using Microsoft.AspNetCore.StaticFiles;
using Microsoft.Extensions.FileProviders;

namespace DevPlatform.Content;

/// <summary>
/// Content delivery: the files of the content folder under /content/ and the app's release directory under
/// /player/ (the update check reads "/player/0.0/android/dir.json"), both with HTTP ranges so a download can
/// resume. The content tool builds both folders (file lists, bundles, archives, "dir.json"); what they hold and
/// how they are laid out belongs to it, not to these routes.
/// </summary>
public static class ContentRoutes
{
    public const string ContentPrefix = "/content";
    public const string ReleasePrefix = "/player";

    public static void Map(WebApplication app, string? contentFolder, string? releaseFolder)
    {
        app.Use((http, next) =>
        {
            http.Request.Path = DataFilePath(http.Request.Path.Value ?? "");
            return next(http);
        });
        Serve(app, contentFolder, ContentPrefix);
        Serve(app, releaseFolder, ReleasePrefix);
    }

    /// <summary>
    /// The client puts its version word (its version, or a test word per environment) in the data files' address;
    /// this platform serves one set of data files, so every word maps to the content tool's data folder.
    /// </summary>
    public static string DataFilePath(string path)
    {
        var parts = path.Split('/', 5);
        if (parts.Length < 5 || parts[0].Length != 0 || "/" + parts[1] != ContentPrefix || parts[3] != "android")
            return path;
        if (parts[2] is "dev" or "oversea" or "assetbundle" || ContentBuilder.DataRoot == parts[2] + "/android")
            return path;
        return $"{ContentPrefix}/{ContentBuilder.DataRoot}/{parts[4]}";
    }

    private static void Serve(WebApplication app, string? folder, string prefix)
    {
        if (folder is null)
            return;
        Directory.CreateDirectory(folder);
        app.UseStaticFiles(new StaticFileOptions
        {
            FileProvider = new PhysicalFileProvider(Path.GetFullPath(folder)),
            RequestPath = prefix,
            ServeUnknownFileTypes = true,
            DefaultContentType = "application/octet-stream",
            ContentTypeProvider = new FileExtensionContentTypeProvider(),
        });
    }
}
