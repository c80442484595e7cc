using Microsoft.AspNetCore.Builder;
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
        Serve(app, contentFolder, ContentPrefix);
        Serve(app, releaseFolder, ReleasePrefix);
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
