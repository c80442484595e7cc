using Microsoft.CodeAnalysis;
using Microsoft.CodeAnalysis.CSharp;
using Microsoft.CodeAnalysis.CSharp.Syntax;

namespace DependencyMap;

/// <summary>
/// Which file of a project names which type declared in another file, found by binding the sources with the
/// compiler (a name is a type only where the compiler says so, never by its spelling).
/// </summary>
public sealed class SourceGraph
{
    private static readonly string[] s_implicitUsings =
        ["System", "System.IO", "System.Linq", "System.Collections.Generic", "System.Net.Http", "System.Threading", "System.Threading.Tasks"];

    private SourceGraph(string root, IReadOnlyDictionary<string, IReadOnlySet<TypeUse>> uses)
    {
        Root = root;
        Uses = uses;
    }

    /// <summary>The project's folder; every path below is relative to it, with '/' between parts.</summary>
    public string Root { get; }

    /// <summary>Per file, the types it names that only other files declare, with the declaring files.</summary>
    public IReadOnlyDictionary<string, IReadOnlySet<TypeUse>> Uses { get; }

    public IEnumerable<string> Files => Uses.Keys.Order(StringComparer.Ordinal);

    /// <summary>Binds every C# source under <paramref name="projectFolder"/> (bin and obj left out) against the assemblies beside this program.</summary>
    /// <param name="compiledAs">The assembly the sources build, left out of the references so its types come from the sources.</param>
    public static SourceGraph Read(string projectFolder, string compiledAs)
    {
        var root = Path.GetFullPath(projectFolder);
        var options = CSharpParseOptions.Default.WithLanguageVersion(LanguageVersion.Preview);
        var trees = SourceFiles(root)
            .Select(path => CSharpSyntaxTree.ParseText(File.ReadAllText(path), options, path))
            .Append(CSharpSyntaxTree.ParseText(string.Concat(s_implicitUsings.Select(name => $"global using {name};\n")), options))
            .ToList();
        var compilation = CSharpCompilation.Create(compiledAs, trees, References(compiledAs),
            new CSharpCompilationOptions(OutputKind.DynamicallyLinkedLibrary, allowUnsafe: true, nullableContextOptions: NullableContextOptions.Enable));

        // Each file binds against its own semantic model, so the files are read side by side.
        var uses = new System.Collections.Concurrent.ConcurrentDictionary<string, IReadOnlySet<TypeUse>>();
        Parallel.ForEach(trees.Where(tree => tree.FilePath.Length > 0), tree =>
        {
            var file = Relative(root, tree.FilePath);
            uses[file] = NamedTypes(compilation.GetSemanticModel(tree), tree)
                .Select(type => new TypeUse(type.ToDisplayString(), DeclaringFiles(root, type)))
                .Where(use => use.DeclaredIn.Count > 0 && !use.DeclaredIn.Contains(file))
                .DistinctBy(use => use.Type)
                .ToHashSet();
        });
        return new SourceGraph(root, uses.ToDictionary(StringComparer.Ordinal));
    }

    /// <summary>The folder a file belongs to, counted <paramref name="depth"/> parts deep ("" for the project's own root files).</summary>
    public static string FolderOf(string file, int depth)
    {
        var parts = file.Split('/');
        return string.Join('/', parts.Take(Math.Min(depth, parts.Length - 1)));
    }

    private static IEnumerable<string> SourceFiles(string root) =>
        Directory.EnumerateFiles(root, "*.cs", SearchOption.AllDirectories)
            .Where(path => Relative(root, path) is var file && !file.StartsWith("bin/") && !file.StartsWith("obj/"))
            .Order(StringComparer.Ordinal);

    private static IEnumerable<MetadataReference> References(string compiledAs)
    {
        var framework = ((string)AppContext.GetData("TRUSTED_PLATFORM_ASSEMBLIES")!).Split(Path.PathSeparator);
        var beside = Directory.EnumerateFiles(AppContext.BaseDirectory, "*.dll")
            .Where(path => Path.GetFileNameWithoutExtension(path) != compiledAs);
        return framework.Concat(beside)
            .DistinctBy(Path.GetFileName)
            .Select(path => MetadataReference.CreateFromFile(path));
    }

    // Every type the file names: in declarations, casts, generic arguments, attributes, static member access.
    private static IEnumerable<INamedTypeSymbol> NamedTypes(SemanticModel model, SyntaxTree tree)
    {
        foreach (var name in tree.GetRoot().DescendantNodes().OfType<SimpleNameSyntax>())
        {
            var symbol = model.GetSymbolInfo(name).Symbol ?? model.GetSymbolInfo(name).CandidateSymbols.FirstOrDefault();
            if (symbol is IMethodSymbol { MethodKind: MethodKind.Constructor } constructor)
                symbol = constructor.ContainingType;
            if (symbol is INamedTypeSymbol type && type.Locations.Any(location => location.IsInSource))
                yield return type.OriginalDefinition;
        }
    }

    private static IReadOnlyList<string> DeclaringFiles(string root, INamedTypeSymbol type) =>
        type.DeclaringSyntaxReferences.Select(reference => reference.SyntaxTree.FilePath)
            .Where(path => path.Length > 0)
            .Select(path => Relative(root, path))
            .Distinct()
            .Order(StringComparer.Ordinal)
            .ToList();

    private static string Relative(string root, string path) => Path.GetRelativePath(root, path).Replace('\\', '/');
}

/// <summary>A type a file names, and the files that declare it (more than one for a partial type).</summary>
public sealed record TypeUse(string Type, IReadOnlyList<string> DeclaredIn);
