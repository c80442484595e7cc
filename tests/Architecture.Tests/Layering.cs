using DependencyMap;

namespace Architecture.Tests;

/// <summary>
/// A project's folders in layers, lowest first. A folder may use folders of lower layers, never one above it;
/// folders that share a layer must not use each other either, so no cycle of folders can form. Folders are
/// matched by their path from the project's root; the longest named prefix wins, so a layer can name a
/// subfolder apart from its parent. Inside a named folder its subfolders may use each other in one direction
/// only: no cycle of folders at any depth.
/// </summary>
public sealed class Layering(string project, string assembly, params string[][] layersLowestFirst)
{
    private static readonly string s_repository = FindRepository();

    /// <summary>Every edge of the project's folder graph that points up or sideways, with the files that make it, and every cycle of folders.</summary>
    public IReadOnlyList<string> WrongEdges()
    {
        var sources = SourceGraph.Read(Path.Combine(s_repository, project), assembly);
        var unplaced = sources.Files.Where(file => LayerOf(file) is null).ToList();
        if (unplaced.Count > 0)
            return unplaced.Select(file => $"{file} lies in no layer").ToList();

        var graph = new FolderGraph(sources, file => PlacedFolder(file)!);
        var wrong = new List<string>();
        foreach (var from in graph.Folders)
        {
            foreach (var to in graph.Used(from).Where(to => Rank(to) >= Rank(from)))
                wrong.Add($"{Shown(from)} (layer {Rank(from)}) uses {Shown(to)} (layer {Rank(to)}): {string.Join("; ", graph.Why(from, to).Take(6))}");
        }
        var everyFolder = new FolderGraph(sources, file => SourceGraph.FolderOf(file, int.MaxValue));
        wrong.AddRange(everyFolder.Cycles().Select(cycle => $"these folders use each other: {string.Join(", ", cycle.Select(Shown))}"));
        return wrong;
    }

    private int? LayerOf(string file) => PlacedFolder(file) is { } folder ? Rank(folder) : null;

    private int Rank(string folder) => Array.FindIndex(layersLowestFirst, layer => layer.Contains(folder));

    // The longest folder named in a layer that holds the file; "" names the project's own root files.
    private string? PlacedFolder(string file) =>
        layersLowestFirst.SelectMany(layer => layer)
            .Where(folder => folder.Length == 0 ? !file.Contains('/') : file.StartsWith(folder + "/", StringComparison.Ordinal))
            .MaxBy(folder => folder.Length);

    private static string Shown(string folder) => folder.Length == 0 ? "(root)" : folder;

    internal static string FindRepository()
    {
        for (var folder = new DirectoryInfo(AppContext.BaseDirectory); folder is not null; folder = folder.Parent)
        {
            if (File.Exists(Path.Combine(folder.FullName, "Client.sln")))
                return folder.FullName;
        }
        throw new DirectoryNotFoundException($"No Client.sln above {AppContext.BaseDirectory}");
    }
}
