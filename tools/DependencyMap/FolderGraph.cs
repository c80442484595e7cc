namespace DependencyMap;

/// <summary>
/// The folders of a project and which uses which: a folder uses another when one of its files names a type
/// that only the other declares (a partial type spread over both is neither's, so it draws no edge).
/// </summary>
public sealed class FolderGraph
{
    private readonly Dictionary<string, Dictionary<string, List<string>>> _edges = [];

    /// <param name="folderOf">Which folder a file counts in.</param>
    public FolderGraph(SourceGraph sources, Func<string, string> folderOf)
    {
        foreach (var file in sources.Files)
        {
            var from = folderOf(file);
            Folders.Add(from);
            foreach (var use in sources.Uses[file])
            {
                var declaring = use.DeclaredIn.Select(folderOf).Distinct().ToList();
                if (declaring.Count != 1 || declaring[0] == from)
                    continue;
                Evidence(from, declaring[0]).Add($"{file} names {use.Type}");
            }
        }
    }

    public SortedSet<string> Folders { get; } = new(StringComparer.Ordinal);

    /// <summary>Every folder <paramref name="from"/> uses.</summary>
    public IEnumerable<string> Used(string from) => _edges.TryGetValue(from, out var to) ? to.Keys : [];

    /// <summary>Why <paramref name="from"/> uses <paramref name="to"/>: one line per file and type.</summary>
    public IReadOnlyList<string> Why(string from, string to) =>
        _edges.TryGetValue(from, out var targets) && targets.TryGetValue(to, out var lines) ? lines : [];

    /// <summary>The groups of folders that reach each other (strongly connected, more than one folder), largest first.</summary>
    public IReadOnlyList<IReadOnlyList<string>> Cycles() =>
        StrongComponents.Of(Folders, Used).Where(group => group.Count > 1).OrderByDescending(group => group.Count).ToList();

    private List<string> Evidence(string from, string to)
    {
        if (!_edges.TryGetValue(from, out var targets))
            _edges[from] = targets = new Dictionary<string, List<string>>(StringComparer.Ordinal);
        if (!targets.TryGetValue(to, out var lines))
            targets[to] = lines = [];
        return lines;
    }
}
