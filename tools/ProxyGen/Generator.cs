namespace ProxyGen;

/// <summary>Everything the generator writes, as paths relative to the repository root.</summary>
public static class Generator
{
    public static IReadOnlyList<(string Path, string Text)> Generate(string repositoryRoot)
    {
        var schema = SchemaReader.Read(Path.Combine(repositoryRoot, "schema"));
        return new CSharpWriter(schema).Write().Concat(new CppWriter(schema).Write())
            .Concat(new PlainEntryWriter(schema).Write()).Concat(new MemberIdWriter(schema).Write())
            .Concat(new RecordWriter(schema).Write()).ToList();
    }

    /// <summary>The folders the generator owns: everything in them comes from the schema.</summary>
    public static readonly string[] OutputFolders = [CSharpWriter.OutputFolder, CppWriter.OutputFolder, .. PlainEntryWriter.OwnFolders];

    /// <summary>Writes the output and removes generated files the schema no longer produces.</summary>
    public static void WriteAll(string repositoryRoot)
    {
        var files = Generate(repositoryRoot);
        var wanted = files.Select(f => Path.GetFullPath(Path.Combine(repositoryRoot, f.Path))).ToHashSet();
        foreach (var folder in OutputFolders.Select(f => Path.Combine(repositoryRoot, f)).Where(Directory.Exists))
            foreach (var stale in Directory.GetFiles(folder, "*.g.*", SearchOption.AllDirectories).Where(f => !wanted.Contains(Path.GetFullPath(f))))
                File.Delete(stale);
        foreach (var (path, text) in files)
        {
            var full = Path.Combine(repositoryRoot, path);
            Directory.CreateDirectory(Path.GetDirectoryName(full)!);
            if (!File.Exists(full) || File.ReadAllText(full) != text)
                File.WriteAllText(full, text);
        }
    }

    /// <summary>The repository root: the nearest folder upwards that holds the schema.</summary>
    public static string FindRepositoryRoot(string start)
    {
        for (var folder = new DirectoryInfo(start); folder is not null; folder = folder.Parent)
            if (Directory.Exists(Path.Combine(folder.FullName, "schema")) && Directory.Exists(Path.Combine(folder.FullName, "tools")))
                return folder.FullName;
        throw new DirectoryNotFoundException($"No repository root (a folder with schema/ and tools/) above {start}.");
    }
}
