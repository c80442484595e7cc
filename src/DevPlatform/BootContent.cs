using DevPlatform.Content;

namespace DevPlatform;

/// <summary>
/// The content the client's download scene fetches, built by the content tool from the repository's
/// "content/boot" sources into the platform's data folder; the same for the platform started by the app and the
/// one run on its own.
/// </summary>
public static class BootContent
{
    public static readonly string SourcesFolder = Path.Combine("content", "boot");

    /// <summary>Where the sources are looked for: above the program's folder, then above the working folder.</summary>
    public static IReadOnlyList<string> SearchStarts => [AppContext.BaseDirectory, Environment.CurrentDirectory];

    /// <summary>The first "content/boot" in or above one of <paramref name="starts"/>; null when there is none.</summary>
    public static string? FindSources(IEnumerable<string> starts) =>
        starts.Select(SourcesAbove).FirstOrDefault(sources => sources is not null);

    public static string RequireSources(IReadOnlyList<string> starts) =>
        FindSources(starts) ?? throw new DirectoryNotFoundException(
            $"The content sources '{SourcesFolder}' are in none of these folders or their parents: {string.Join(", ", starts)}. " +
            "Run the platform from the repository, or from a build inside it.");

    /// <summary>Builds the content into "content" under <paramref name="dataFolder"/> and returns that folder.</summary>
    public static string Build(string sources, string dataFolder)
    {
        var output = Path.Combine(dataFolder, "content");
        ContentBuilder.Build(sources, output);
        return output;
    }

    private static string? SourcesAbove(string start)
    {
        for (var folder = new DirectoryInfo(start); folder is not null; folder = folder.Parent)
        {
            var sources = Path.Combine(folder.FullName, SourcesFolder);
            if (Directory.Exists(sources))
                return sources;
        }
        return null;
    }
}
