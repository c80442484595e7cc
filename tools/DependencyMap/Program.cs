using DependencyMap;

// Prints a project's folder graph, its cycles of folders and its largest cycle of files:
//   dotnet run --project tools/DependencyMap -- <project folder> <assembly name> [folder depth] [--why]
// --why adds, under each use, the files and the types that make it.
var why = args.Contains("--why");
args = args.Where(arg => arg != "--why").ToArray();
if (args.Length is < 2 or > 3 || (args.Length == 3 && !int.TryParse(args[2], out _)))
{
    Console.Error.WriteLine("usage: DependencyMap <project folder> <assembly name> [folder depth, 1 by default] [--why]");
    return 2;
}
var depth = args.Length == 3 ? int.Parse(args[2]) : 1;
var sources = SourceGraph.Read(args[0], args[1]);
var folders = new FolderGraph(sources, file => SourceGraph.FolderOf(file, depth));

foreach (var folder in folders.Folders)
{
    Console.WriteLine($"{Shown(folder)} -> {string.Join(", ", folders.Used(folder).Order(StringComparer.Ordinal).Select(Shown))}");
    if (!why)
        continue;
    foreach (var used in folders.Used(folder).Order(StringComparer.Ordinal))
    {
        foreach (var line in folders.Why(folder, used))
            Console.WriteLine($"    {Shown(used)}: {line}");
    }
}
var cycles = folders.Cycles();
Console.WriteLine($"{folders.Folders.Count} folders; {cycles.Sum(cycle => cycle.Count)} of them in {cycles.Count} cycle(s)");
foreach (var cycle in cycles)
    Console.WriteLine($"  cycle: {string.Join(", ", cycle.Select(Shown))}");

var files = StrongComponents.Of(sources.Files, file => sources.Uses[file].SelectMany(use => use.DeclaredIn)).MaxBy(group => group.Count);
Console.WriteLine($"{sources.Files.Count()} files; the largest cycle of files holds {files?.Count ?? 0}");
return 0;

static string Shown(string folder) => folder.Length == 0 ? "(root)" : folder;
