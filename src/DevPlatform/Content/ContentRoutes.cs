using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.StaticFiles;
using Microsoft.Extensions.FileProviders;

namespace DevPlatform.Content;

/// <summary>
/// Content delivery: the files of the content folder under /content/, with HTTP ranges, so a download can resume.
/// The content tool builds that folder (file lists, bundles, archives, the release directory "dir.json"); what the
/// lists hold and how the folder is laid out belongs to it, not to this route.
/// </summary>
public static class ContentRoutes
{
    public const string ContentPrefix = "/content";

    public static void Map(WebApplication app, string? contentFolder)
    {
        if (contentFolder is null)
            return;
        Directory.CreateDirectory(contentFolder);
        app.UseStaticFiles(new StaticFileOptions
        {
            FileProvider = new PhysicalFileProvider(Path.GetFullPath(contentFolder)),
            RequestPath = ContentPrefix,
            ServeUnknownFileTypes = true,
            DefaultContentType = "application/octet-stream",
            ContentTypeProvider = new FileExtensionContentTypeProvider(),
        });
    }
}
