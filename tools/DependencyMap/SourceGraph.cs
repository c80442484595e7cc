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

    // Not found, no such member, ambiguous between two declarations, in two assemblies at once.
    private static readonly string[] s_unboundNames =
        ["CS0103", "CS0234", "CS0246", "CS0117", "CS1061", "CS0104", "CS0121", "CS0229", "CS0433"];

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
            .Append(CSharpSyntaxTree.ParseText(string.Concat(GlobalUsings(root).Select(name => $"global using {name};\n")), options))
            .ToList();
        var compilation = CSharpCompilation.Create(compiledAs, trees, References(compiledAs),
            new CSharpCompilationOptions(OutputKind.DynamicallyLinkedLibrary, allowUnsafe: true, nullableContextOptions: NullableContextOptions.Enable));

        ThrowIfUnbound(compilation);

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

    // A name the compiler cannot bind is a use the graph cannot see, so sources with such names are no measure.
    private static void ThrowIfUnbound(CSharpCompilation compilation)
    {
        var unbound = compilation.GetDiagnostics().Where(diagnostic => s_unboundNames.Contains(diagnostic.Id)).ToList();
        if (unbound.Count > 0)
            throw new InvalidOperationException(
                $"{unbound.Count} name(s) in {compilation.AssemblyName}'s sources do not bind, first: {string.Join("\n", unbound.Take(5))}");
    }

    // The namespaces every file of the project sees: the SDK's implicit ones and the project file's own Using items.
    private static IEnumerable<string> GlobalUsings(string root) =>
        Directory.EnumerateFiles(root, "*.csproj")
            .SelectMany(project => System.Xml.Linq.XDocument.Load(project).Descendants("Using"))
            .Select(item => (string?)item.Attribute("Include"))
            .OfType<string>()
            .Concat(s_implicitUsings)
            .Distinct();

    private static IEnumerable<string> SourceFiles(string root) =>
        Directory.EnumerateFiles(root, "*.cs", SearchOption.AllDirectories)
            .Where(path => Relative(root, path) is var file && !file.StartsWith("bin/") && !file.StartsWith("obj/"))
            .Order(StringComparer.Ordinal);

    private static IEnumerable<MetadataReference> References(string compiledAs)
    {
        var framework = ((string)AppContext.GetData("TRUSTED_PLATFORM_ASSEMBLIES")!).Split(Path.PathSeparator);
        var beside = Directory.EnumerateFiles(AppContext.BaseDirectory, "*.dll");
        // The trusted list holds this program's own references too, the compiled assembly among them.
        return framework.Concat(beside)
            .Where(path => Path.GetFileNameWithoutExtension(path) != compiledAs)
            .DistinctBy(Path.GetFileName)
            .Select(path => MetadataReference.CreateFromFile(path));
    }

    // Every type the file uses: the types it names (in declarations, casts, generic arguments, attributes, static
    // member access), the types whose members it reaches (a method, property, field or event, the class of an
    // extension method it calls) and the types the compiler infers as a generic method's arguments.
    private static IEnumerable<INamedTypeSymbol> NamedTypes(SemanticModel model, SyntaxTree tree)
    {
        foreach (var name in tree.GetRoot().DescendantNodes().OfType<SimpleNameSyntax>())
        {
            var info = model.GetSymbolInfo(name);
            foreach (var type in UsedTypes(info.Symbol ?? info.CandidateSymbols.FirstOrDefault()))
            {
                if (type.Locations.Any(location => location.IsInSource))
                    yield return type.OriginalDefinition;
            }
        }
    }

    private static IEnumerable<INamedTypeSymbol> UsedTypes(ISymbol? symbol) => symbol switch
    {
        INamedTypeSymbol type => [type],
        IMethodSymbol method => (method.ReducedFrom ?? method).ContainingType is { } declaring
            ? method.TypeArguments.SelectMany(TypesIn).Prepend(declaring)
            : method.TypeArguments.SelectMany(TypesIn),
        IPropertySymbol or IFieldSymbol or IEventSymbol => symbol.ContainingType is { } declaring ? [declaring] : [],
        _ => [],
    };

    // A type argument and the types it is built from (List<Gauge[]> holds List and Gauge).
    private static IEnumerable<INamedTypeSymbol> TypesIn(ITypeSymbol type) => type switch
    {
        INamedTypeSymbol named => named.TypeArguments.SelectMany(TypesIn).Prepend(named),
        IArrayTypeSymbol array => TypesIn(array.ElementType),
        IPointerTypeSymbol pointer => TypesIn(pointer.PointedAtType),
        _ => [],
    };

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
