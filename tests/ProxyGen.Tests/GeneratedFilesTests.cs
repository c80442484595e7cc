/*
 * Runs the generator on the repository's schema and compares its result with the committed files
 * in both directions: files that are missing or differ, and files on disk that are no longer
 * produced. Mismatches are collected first, so one failure names them all.
 */
namespace ProxyGen.Tests;

public class GeneratedFilesTests
{
    // The build compiles the committed files, not the schema, so a schema edit
    // without a regeneration would ship proxies that disagree with it.
    [Fact]
    public void CommittedFilesAreWhatTheSchemaGenerates()
    {
        var root = Generator.FindRepositoryRoot(AppContext.BaseDirectory);
        var produced = Generator.Generate(root);

        var stale = new List<string>();
        foreach (var (path, text) in produced)
        {
            var full = Path.Combine(root, path);
            if (!File.Exists(full))
                stale.Add($"{path} (missing)");
            else if (File.ReadAllText(full) != text)
                stale.Add($"{path} (differs)");
        }
        // Full paths on both sides, so differing separators or relative parts don't make a wanted
        // file look stale.
        var wanted = produced.Select(f => Path.GetFullPath(Path.Combine(root, f.Path))).ToHashSet();
        // Output folders that don't exist are skipped, because listing one would throw.
        foreach (var folder in Generator.OutputFolders.Select(f => Path.Combine(root, f)).Where(Directory.Exists))
            foreach (var file in Directory.GetFiles(folder, "*.g.*", SearchOption.AllDirectories))
                if (!wanted.Contains(Path.GetFullPath(file)))
                    stale.Add($"{Path.GetRelativePath(root, file)} (no longer generated)");

        Assert.True(stale.Count == 0,
            $"Generated files are stale:\n  {string.Join("\n  ", stale.Order(StringComparer.Ordinal))}\n" +
            "Run `dotnet run --project tools/ProxyGen` from the repository root.");
    }
}
